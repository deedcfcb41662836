using System.Diagnostics;
using System.Net;
using Ragline.Platform.Net;

namespace Ragline.Tests.Net;

/// <summary>
/// A host and its clients in one process on 127.0.0.1, optionally through the impairing relay, playing a
/// stand-in simulation: every frame folds all seats' inputs into one number, so equal numbers mean every peer
/// saw the same inputs for every frame. The loop is bounded in turns and in wall time.
/// </summary>
sealed class LoopbackPeers : IDisposable
{
    public static readonly NetIdentity Me = new(NetIdentity.GameKey, "1.2.3", "build-a", "tester");
    public static bool Valid(uint v) => v <= 1000;

    public readonly LockstepSession Host;
    public readonly List<LockstepSession> Clients = new();
    public readonly ImpairingRelay? Relay;
    public readonly Dictionary<LockstepSession, ulong> Fold = new();
    public readonly Dictionary<LockstepSession, int> Ended = new();
    /// <summary>A peer whose simulation goes its own way from this frame (desync tests).</summary>
    public LockstepSession? Stray;
    public int StrayFrom = int.MaxValue;
    public int EndFrame = 600;

    public LoopbackPeers(int clients, double loss = 0, int minDelay = 0, int maxDelay = 0, bool hostPlays = true)
    {
        Host = LockstepSession.Host(Me with { Name = "host" }, new HostOptions { Port = 0, Bind = IPAddress.Loopback, PlaysSeat = hostPlays }, Valid);
        int port = Host.LocalPort;
        if (loss > 0 || maxDelay > 0) { Relay = new ImpairingRelay(port, loss, minDelay, maxDelay); port = Relay.Port; }
        for (int i = 0; i < clients; i++) Clients.Add(LockstepSession.Join(Me with { Name = "c" + i }, "127.0.0.1", port, Valid));
    }

    public IEnumerable<LockstepSession> All => Clients.Prepend(Host);

    /// <summary>Turns the loop until <paramref name="done"/> holds; false when the bound ran out first.</summary>
    public bool Until(Func<bool> done, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Turn();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Turn()
    {
        Span<uint> inputs = stackalloc uint[LockstepStart.MaxSeats];
        foreach (var p in All.ToList())
        {
            p.Poll();
            if (p.Phase == SessionPhase.Starting) p.MarkReady();
            if (!Fold.ContainsKey(p)) Fold[p] = 14695981039346656037UL;
            while (!Ended.ContainsKey(p) && p.TryFrame(inputs))
            {
                int f = p.Frame;
                ulong h = Fold[p];
                for (int s = 0; s < p.Start!.Seats; s++)
                {
                    uint v = f >= p.ComputerFrom(s) ? (uint)(900 + s) : inputs[s];
                    h = (h ^ v) * 1099511628211UL;
                }
                if (p == Stray && f >= StrayFrom) h++;
                Fold[p] = h;
                if (p.LocalSeat >= 0) p.SubmitLocal((uint)((f * 7 + p.LocalSeat * 13) % 100 + 1));
                p.Advance();
                if (p.Frame % 60 == 0 || p.Frame == EndFrame) p.ReportHash(p.Frame, h, final: p.Frame == EndFrame);
                if (p.Frame == EndFrame) Ended[p] = p.Frame;
            }
            p.Flush();
        }
    }

    public void Dispose()
    {
        foreach (var p in All) p.Dispose();
        Relay?.Dispose();
    }
}
