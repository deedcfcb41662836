using System.Diagnostics;

namespace Ragline.Platform.Render;

/// <summary>Finds the installed TrueType files through fontconfig (run as a plain process, no shell).</summary>
public static class FontLocator
{
    public const string BoldPattern = "DejaVu Sans:bold";
    public const string RegularPattern = "DejaVu Sans";

    /// <summary>The font file fontconfig picks for a pattern, or null when fontconfig or the file is missing.</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || path.Length == 0) return null;
            // fontconfig falls back to any font for an unknown family; only TrueType/OpenType files load
            if (!File.Exists(path)) return null;
            string ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
