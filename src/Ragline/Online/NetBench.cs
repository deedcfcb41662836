using System.Globalization;
using System.Text.Json.Nodes;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Net;
using Ragline.Replays;

namespace Ragline.Online;

/// <summary>
/// --bench net [--loss P] [--delay MS]: a headless host playing a seat and three clients, each its own process,
/// the clients reaching the host through the impairing relay on 127.0.0.1 (the loss on each hop, the one-way
/// delay MS ± 5 ms on each hop), all paced at 60 frames a wall-clock second for three minutes (--frames to
/// change it). One JSON line per peer, then the summary: the input delay, frames waited for per minute (worst
/// peer), bytes sent per second (worst client, the transport's header in, IP and UDP out), the lockstep's share
/// of a frame (worst peer), and whether every peer's final hash and a replay's equal.
/// </summary>
public static class NetBench
{
    public const int DefaultFrames = 3 * 60 * 60, Jitter = 5;
    public const double DefaultLoss = 0.05;
    public const int DefaultDelay = 50;

    public static int Run(RunOptions o, TextWriter stdout)
    {
        double loss = o.Loss ?? DefaultLoss;
        int delay = o.Delay ?? DefaultDelay;
        int frames = o.Frames ?? DefaultFrames;
        var dir = Path.Combine(Path.GetTempPath(), "ragline-netbench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
        string Replay(string who) => Path.Combine(dir, who + Replays.Replay.Extension);
        int port = PeerProcess.FreePort();
        var peers = new List<PeerProcess>();
        try
        {
            Log.Info($"bench net: 4 peers, {loss:P0} loss and {delay} ± {Jitter} ms each hop, {frames} frames paced");
            peers.Add(new PeerProcess(new[] { "--headless", "--host", Str(port), "--seats", "4", "--play-seat", "--paced", "--frames", Str(frames), "--seed", Str((int)(o.Seed ?? 1)), "--dev", "--set", "VersusRounds=99", "--record", Replay("host") }));
            using var relay = new ImpairingRelay(port, loss, Math.Max(0, delay - Jitter), delay + Jitter);
            for (int i = 1; i <= 3; i++)
                peers.Add(new PeerProcess(new[] { "--headless", "--join", "127.0.0.1:" + Str(relay.Port), "--name", "Peer " + Str(i + 1), "--paced", "--record", Replay("c" + Str(i)) }));
            int bound = frames / 60 + 180;
            foreach (var p in peers)
                if (!p.WaitForExit(bound)) throw new StartupException($"bench net: a peer did not end within {bound} s:\n{Tail(p.Errors)}", 1);
            if (Environment.GetEnvironmentVariable("RAGLINE_NET_TRACE") == "1")
                foreach (var p in peers) foreach (var l in p.Errors.Split('\n')) if (l.Contains("online:", StringComparison.Ordinal)) Console.Error.WriteLine(l);
            var results = new List<JsonObject>();
            foreach (var p in peers)
            {
                var r = p.Result ?? throw new StartupException("bench net: a peer printed no result:\n" + Tail(p.Errors), 1);
                stdout.WriteLine(r.ToJsonString());
                results.Add(r);
            }
            var hashes = results.Select(r => (string)r["stateHash"]!).ToList();
            var (replayHash, _) = OnlineRecord.Resimulate(Replays.Replay.Load(Replay("c1")), Path.Combine(dir, "resim"));
            string final = hashes[0];
            bool equal = hashes.All(h => h == final) && replayHash.ToString("x16", CultureInfo.InvariantCulture) == final && results.All(r => (bool)r["hashesEqual"]!);
            double Minutes(JsonObject r) => Math.Max(1e-9, (double)r["seconds"]!) / 60.0;
            var line = new JsonLine()
                .Add("bench", "net")
                .Add("peers", results.Count)
                .Add("loss", loss)
                .Add("delayMs", delay)
                .Add("roundTripMs", Math.Round(2.0 * delay, 1))
                .Add("measuredRoundTripMs", (double)results[0]["roundTripMs"]!)
                .Add("frames", (int)results[0]["frames"]!)
                .Add("inputDelayFrames", (int)results[0]["inputDelayFrames"]!)
                .Add("stallsPerMinute", Math.Round(results.Max(r => (int)r["stalls"]! / Minutes(r)), 3))
                .Add("clientBytesUpPerSecond", Math.Round(results.Skip(1).Max(r => (long)r["bytesUp"]! / (Minutes(r) * 60.0)), 1))
                .Add("hostBytesUpPerSecond", Math.Round((long)results[0]["bytesUp"]! / (Minutes(results[0]) * 60.0), 1))
                .Add("lockstepShare", Math.Round(results.Max(r => (double)r["lockstepShare"]!), 5))
                .Add("relayDropped", relay.Dropped)
                .Add("relayForwarded", relay.Forwarded)
                .Add("hashesEqual", equal)
                .Add("finalHash", final);
            line.WriteTo(stdout);
            return equal ? 0 : 1;
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Tail(string text) => text.Length > 2000 ? text[^2000..] : text;
}
