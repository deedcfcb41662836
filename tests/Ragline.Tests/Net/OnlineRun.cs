using System.Globalization;
using Ragline.Online;
using Ragline.Platform.Net;

namespace Ragline.Tests.Net;

/// <summary>
/// A headless host and its clients as separate processes of the game on 127.0.0.1, the clients reaching the
/// host through the impairing relay when loss or delay is asked for. Each peer records its replay into a
/// folder of the run's own.
/// </summary>
sealed class OnlineRun : IDisposable
{
    public const int Bound = 240;
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "ragline-online-test-" + Guid.NewGuid().ToString("N")[..8]);
    public readonly PeerProcess Host;
    public readonly List<PeerProcess> Clients = new();
    public readonly ImpairingRelay? Relay;

    public OnlineRun(int clients, IEnumerable<string> hostArgs, double loss = 0, int minDelay = 0, int maxDelay = 0, Func<int, IEnumerable<string>>? clientArgs = null)
    {
        Directory.CreateDirectory(Dir);
        int port = PeerProcess.FreePort();
        Host = new PeerProcess(new[] { "--headless", "--host", Str(port), "--seats", Str(clients + 1), "--play-seat", "--record", Replay("host") }.Concat(hostArgs));
        int target = port;
        if (loss > 0 || maxDelay > 0) { Relay = new ImpairingRelay(port, loss, minDelay, maxDelay); target = Relay.Port; }
        for (int i = 0; i < clients; i++)
            Clients.Add(new PeerProcess(new[] { "--headless", "--join", "127.0.0.1:" + Str(target), "--name", "c" + Str(i), "--record", Replay("c" + Str(i)) }.Concat(clientArgs?.Invoke(i) ?? Array.Empty<string>())));
    }

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string Replay(string who) => Path.Combine(Dir, who + ".rglr");

    public IEnumerable<PeerProcess> All => Clients.Prepend(Host);

    /// <summary>Waits for every peer to end by itself (each within the bound).</summary>
    public void WaitAll(IEnumerable<PeerProcess>? peers = null)
    {
        foreach (var p in peers ?? All) Assert.True(p.WaitForExit(Bound), "a peer was still running after the bound:\n" + Tail(p.Errors));
    }

    public static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;

    /// <summary>The final state hash of a replay simulated again by another process.</summary>
    public static string Resimulated(string replay)
    {
        using var p = new PeerProcess(new[] { "--headless", "--replay", replay });
        Assert.True(p.WaitForExit(Bound), Tail(p.Errors));
        Assert.True(p.ExitCode == 0, Tail(p.Errors));
        return (string)p.Result!["stateHash"]!;
    }

    public void Dispose()
    {
        foreach (var p in All) p.Dispose();
        Relay?.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
