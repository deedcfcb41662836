using System.Diagnostics;

namespace Ragline.Platform.Services;

/// <summary>
/// Opens absolute http/https URLs with xdg-open: the URL is one argument (no shell ever sees it) and the
/// process is started on a background thread, so a slow opener never stalls a frame.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    readonly bool inert;
    bool warnedInert;

    /// <param name="inert">Headless runs: log once and open nothing.</param>
    public DesktopUrlOpener(bool inert = false) => this.inert = inert;

    /// <summary>The program that opens URLs (xdg-open on Linux desktops).</summary>
    public string Opener { get; init; } = "xdg-open";

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var uri)) { Log.Warn($"url: refused '{url}' (only absolute http/https links open)"); return false; }
        if (inert)
        {
            if (!warnedInert) { Log.Info($"url: no window, not opening {uri!.AbsoluteUri}"); warnedInert = true; }
            return false;
        }
        string target = uri!.AbsoluteUri;
        string opener = Opener;
        var thread = new Thread(() =>
        {
            try
            {
                var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
                psi.ArgumentList.Add(target);
                using var p = Process.Start(psi);
                p?.WaitForExit(30_000);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warn($"url: cannot start {opener}: {e.Message}");
            }
        })
        { IsBackground = true, Name = "url opener" };
        thread.Start();
        return true;
    }
}
