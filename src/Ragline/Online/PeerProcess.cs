using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Ragline.Online;

/// <summary>
/// This game started again as another process (a peer of a measured or tested match), its output lines kept.
/// It runs the same program file as this process, through the dotnet host.
/// </summary>
public sealed class PeerProcess : IDisposable
{
    readonly Process process;
    readonly List<string> lines = new();
    readonly StringBuilder errors = new();

    public PeerProcess(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(PeerProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new IOException("cannot start a peer process");
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) if (errors.Length < 1 << 20) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h) return h;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>A UDP port on the loopback nobody listens on just now.</summary>
    public static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;
    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>Waits until the process has written <paramref name="text"/> to its log (false when it had not within the bound or ended).</summary>
    public bool WaitForLog(string text, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (Errors.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return false;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the process to end by itself; false when it was still running after <paramref name="seconds"/> (it is then ended).</summary>
    public bool WaitForExit(int seconds)
    {
        if (process.WaitForExit(seconds * 1000)) { process.WaitForExit(); return true; }
        Kill();
        return false;
    }

    /// <summary>Ends it at once, as a crash would.</summary>
    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }

    /// <summary>The last JSON line it printed (null when none).</summary>
    public JsonObject? Result
    {
        get
        {
            lock (lines)
                for (int i = lines.Count - 1; i >= 0; i--)
                    if (lines[i].StartsWith('{'))
                        try { return JsonNode.Parse(lines[i]) as JsonObject; } catch (System.Text.Json.JsonException) { }
            return null;
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
