using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Ragline.Tests.Net;

/// <summary>Whole online versus matches between separate processes of the game on the loopback.</summary>
public sealed class OnlineMatchTests
{
    static string Hash(JsonObject r) => (string)r["stateHash"]!;

    [Theory]
    // two machines, a clean link, a fixed number of frames
    [InlineData(1, 0.0, 0, 0, new[] { "--frames", "900" })]
    // four machines on the bare loopback, a match of three round wins (arena changes, the slow beat, respawns)
    [InlineData(3, 0.0, 0, 0, new[] { "--dev", "--set", "VersusRounds=3" })]
    // four machines through 5 % loss and 25–75 ms each way, a whole match of one round to its results
    [InlineData(3, 0.05, 25, 75, new[] { "--dev", "--set", "VersusRounds=1" })]
    public void Every_machine_ends_on_the_same_state_and_each_replay_simulates_to_it(int clients, double loss, int minDelay, int maxDelay, string[] hostArgs)
    {
        using var run = new OnlineRun(clients, hostArgs, loss, minDelay, maxDelay);
        run.WaitAll();
        var results = run.All.Select(p => p.Result ?? throw new Xunit.Sdk.XunitException("no result line:\n" + OnlineRun.Tail(p.Errors))).ToList();
        Assert.All(run.All, p => Assert.True(p.ExitCode == 0, OnlineRun.Tail(p.Errors) + "\n---- the host:\n" + OnlineRun.Tail(run.Host.Errors)));
        Assert.All(results, r => Assert.True((bool)r["finished"]! && (bool)r["hashesEqual"]!, r.ToJsonString() + "\n---- the host:\n" + OnlineRun.Tail(run.Host.Errors)));
        Assert.Single(results.Select(Hash).Distinct());
        Assert.Single(results.Select(r => (int)r["frames"]!).Distinct());
        Assert.Equal(Enumerable.Range(0, clients + 1), results.Select(r => (int)r["seat"]!).Order());
        Assert.All(results, r => Assert.Equal(0, (int)r["exceptions"]!));
        // a client's replay, simulated on its own, lands on the same state
        Assert.Equal(Hash(results[0]), OnlineRun.Resimulated(run.Replay("c0")));
    }
}

/// <summary>Online matches that something goes wrong in: a machine gone, a simulation that strays.</summary>
public sealed class OnlineFaultTests
{
    static string Hash(JsonObject r) => (string)r["stateHash"]!;

    [Fact]
    public void A_client_killed_mid_match_goes_to_the_computer_at_one_frame_and_the_rest_finish_equal()
    {
        using var run = new OnlineRun(3, new[] { "--frames", "1500" }, loss: 0.05, minDelay: 5, maxDelay: 20);
        var victim = run.Clients[1];
        // junk from a stranger at the host's port changes nothing either
        using (var junk = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            for (int i = 0; i < 200; i++) junk.Send(new byte[] { (byte)i, 0xFF, 0x00, (byte)(i * 7) }, 4, new IPEndPoint(IPAddress.Loopback, run.Relay!.Port));
        Assert.True(run.Host.WaitForLog("the match is on", OnlineRun.Bound), OnlineRun.Tail(run.Host.Errors));
        Thread.Sleep(1500);
        victim.Kill();
        var rest = run.All.Where(p => p != victim).ToList();
        run.WaitAll(rest);
        var results = rest.Select(p => p.Result ?? throw new Xunit.Sdk.XunitException("no result line:\n" + OnlineRun.Tail(p.Errors))).ToList();
        Assert.All(results, r => Assert.True((bool)r["hashesEqual"]!, r.ToJsonString()));
        Assert.Single(results.Select(Hash).Distinct());
        // the killed client's seat was handed over at the same frame everywhere
        int seat = Enumerable.Range(1, 3).Single(s => results.All(r => (int)r["seat"]! != s));
        Assert.Single(results.Select(r => (int?)r["computerFrom" + seat]).Distinct());
        Assert.NotNull(results[0]["computerFrom" + seat]);
        Assert.Equal(Hash(results[0]), OnlineRun.Resimulated(run.Replay("host")));
    }

    [Fact]
    public void A_machine_whose_simulation_strays_stops_the_match_for_everyone_naming_the_frame_and_each_keeps_its_replay()
    {
        using var run = new OnlineRun(2, new[] { "--frames", "3000" }, clientArgs: i => i == 1 ? new[] { "--dev", "--stray-frame", "250" } : Array.Empty<string>());
        run.WaitAll();
        foreach (var p in run.All)
        {
            Assert.Equal(1, p.ExitCode);
            var r = p.Result!;
            int frame = int.Parse(System.Text.RegularExpressions.Regex.Match((string)r["ended"]!, @"frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(frame, 251, 251 + 60);
            Assert.Contains("out of step", (string)r["ended"]!);
            Assert.True(File.Exists((string)r["replay"]!));
        }
        Assert.Contains("c1", (string)run.Host.Result!["ended"]!);
    }
}
