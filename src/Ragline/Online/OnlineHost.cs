using System.Diagnostics;
using System.Globalization;
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Net;
using Ragline.Replays;

namespace Ragline.Online;

/// <summary>
/// --host / --join from the command line. Headless: a host waits for --seats people (itself among them only with
/// --play-seat), starts, relays and simulates to check everyone; a client plays its seat with the pilot. Each
/// prints one JSON line at the end and writes its replay (--record FILE, or a file in the temp folder when the
/// match broke off, so it can be looked into). A window run is <see cref="OnlineWindow"/>.
/// </summary>
public static class OnlineHost
{
    /// <summary>A headless host gives up on its lobby after this long; a peer lingers this long for the last hashes.</summary>
    public const int LobbySeconds = 300, LingerSeconds = 10;

    public static NetIdentity Identity(RunOptions o, string fallbackName) =>
        new(NetIdentity.GameKey, Replay.GameVersion, Replay.GameBuild, NetIdentity.CleanName(o.Name ?? fallbackName) is { Length: > 0 } n ? n : fallbackName);

    /// <summary>What the host fixes from its own choices: the stored rounds and difficulty, the seed, --frames as the last frame.</summary>
    public static OnlineSetup HostChoices(RunOptions o) => new()
    {
        Seed = o.EffectiveSeed,
        Played = new bool[OnlineSetup.Seats],
        Rounds = Math.Clamp(VersusRules.Load().Rounds, 1, 99),
        EndFrame = o.Frames ?? 0,
        Difficulty = Control.Difficulty.Current,
    };

    public static LockstepSession Open(RunOptions o, bool playsSeat)
    {
        try
        {
            if (o.Host is int port)
                return LockstepSession.Host(Identity(o, "Host"), new HostOptions { Port = port, PlaysSeat = playsSeat }, IntentWire.Valid);
            var (address, p) = OnlineAddress.Parse(o.Join!)!.Value;
            return LockstepSession.Join(Identity(o, "Player"), address, p, IntentWire.Valid);
        }
        catch (Exception e) when (e is IOException or ArgumentException or System.Net.Sockets.SocketException)
        {
            throw new StartupException("online: " + e.Message, 1);
        }
    }

    /// <summary>A folder of the match's own for its store, removed afterwards.</summary>
    public static string MatchDir() => Path.Combine(Path.GetTempPath(), "ragline-online-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    public static int Run(RunOptions o, string dataDir, TextWriter stdout)
    {
        if (!o.Headless) return OnlineWindow.Run(o, dataDir);
        bool hosting = o.Host != null;
        var dir = MatchDir();
        var choices = HostChoices(o);
        using var session = Open(o, !hosting || o.PlaySeat);
        var peer = new OnlinePeer(session, s => { var m = OnlineMatch.Headless(s, dir); m.StrayFrame = o.StrayFrame ?? -1; return m; }) { Paced = o.Paced };
        OnlinePilot? pilot = null;
        peer.LocalIntent = m => (pilot ??= new OnlinePilot(session.LocalSeat)).Next(m.Versus);
        var clock = Stopwatch.StartNew();
        double lingerFrom = -1, settledAt = -1;
        try
        {
            while (true)
            {
                bool ran = peer.Tick();
                // a command-line player is ready as soon as it is in
                if (!hosting && session.Phase == SessionPhase.Lobby && !session.LocalTicked) session.SetTicked(true);
                if (hosting && session.CanStart(o.Seats ?? 2))
                    session.BeginMatch(choices.Seed, choices.Settings());
                if (session.Phase == SessionPhase.Ended || peer.Problem != null) break;
                if (peer.Finished && settledAt < 0 && (hosting ? session.FinalsIn : session.FinalConfirmed)) settledAt = clock.Elapsed.TotalSeconds;
                if (session.Phase is SessionPhase.Lobby or SessionPhase.Connecting && clock.Elapsed.TotalSeconds > LobbySeconds)
                    throw new StartupException($"online: nobody started a match within {LobbySeconds} s", 1);
                if (peer.Finished)
                {
                    if (lingerFrom < 0) lingerFrom = clock.Elapsed.TotalSeconds;
                    // the others may still need this seat's last inputs and the host its final hash
                    // and a host leaves after its clients, or one still waiting for its answer would read it as the host gone
                    bool settled = settledAt >= 0 && (!hosting || session.ClientsLeft || clock.Elapsed.TotalSeconds - settledAt > LingerSeconds / 2.0);
                    if (settled || clock.Elapsed.TotalSeconds - lingerFrom > LingerSeconds) break;
                }
                if (!ran) Thread.Sleep(1);
            }
            return Report(o, peer, hosting, clock.Elapsed.TotalSeconds, stdout);
        }
        finally
        {
            peer.Match?.Dispose();
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Report(RunOptions o, OnlinePeer peer, bool hosting, double seconds, TextWriter stdout)
    {
        var session = peer.Session;
        var m = peer.Match;
        // a host that leaves after this machine's last frame ends nothing: the match was over here
        string? fault = peer.Problem ?? (peer.Finished && session.DesyncFrame < 0 ? null : session.EndMessage);
        string? replay = o.Record;
        if (m != null && (replay != null || fault != null))
        {
            replay ??= Path.Combine(Path.GetTempPath(), $"ragline-online-{Environment.ProcessId}-seat{session.LocalSeat + 1}{Replay.Extension}");
            if (m.Record.Save(replay)) Log.Info($"replay: {replay} ({m.Record.Frames} frames)");
            else replay = null;
        }
        double played = peer.StartedAt > 0 ? (double)(Stopwatch.GetTimestamp() - peer.StartedAt) / Stopwatch.Frequency : seconds;
        var line = new JsonLine()
            .Add("online", hosting ? "host" : "client")
            .Add("seat", session.LocalSeat)
            .Add("people", m?.Setup.People ?? 0)
            .Add("inputDelayFrames", session.Delay)
            .Add("roundTripMs", Math.Round(hosting ? session.WorstRoundTrip : 0, 1))
            .Add("frames", m?.Frame ?? 0)
            .Add("stateHash", (peer.Finished ? peer.FinalHash : m?.Hash ?? 0).ToString("x16", CultureInfo.InvariantCulture))
            .Add("finished", peer.Finished)
            .Add("hashesEqual", peer.Finished && (hosting ? session.FinalsIn : session.FinalConfirmed))
            .Add("stalls", peer.Stalls)
            .Add("bytesUp", session.BytesSent)
            .Add("bytesDown", session.BytesReceived)
            .Add("seconds", Math.Round(played, 2))
            .Add("lockstepShare", Math.Round(peer.LockstepShare, 5))
            .Add("garbagePackets", session.GarbagePackets)
            .Add("exceptions", m?.Scene.ExceptionCount ?? 0);
        for (int s = 0; s < OnlineSetup.Seats; s++)
            if (m != null && m.Setup.Played[s] && session.ComputerFrom(s) != int.MaxValue) line.Add("computerFrom" + s, session.ComputerFrom(s));
        if (replay != null) line.Add("replay", replay);
        if (fault != null) { line.Add("ended", fault); Console.Error.WriteLine("ragline: " + fault); }
        line.WriteTo(stdout);
        return fault != null ? 1 : 0;
    }
}
