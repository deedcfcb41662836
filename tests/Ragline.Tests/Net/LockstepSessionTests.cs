/*
 * Runs a host and its clients over loopback and checks that they simulate the same match, and how
 * they deal with loss, refusals, garbage, lost peers and diverging simulations. LoopbackPeers
 * drives the peers whenever Until is called, and records in Ended and Fold where each peer
 * finished and what its simulation came to. Most match tests begin with StartMatch, disturb one
 * peer, wait for the others, and compare what they agree on. Sessions made directly with Join or
 * Host are not part of that set, so those tests poll and flush them by hand.
 */
using Ragline.Platform.Net;

namespace Ragline.Tests.Net;

public sealed class LockstepSessionTests
{
    /// <summary>
    /// The players figure includes the host, so callers pass the number of clients plus one.
    /// CanStart has to hold before BeginMatch is called.
    /// </summary>
    static void StartMatch(LoopbackPeers m, int players)
    {
        Assert.True(m.Until(() => m.Host.CanStart(players)), "everyone reached the lobby and was measured");
        m.Host.BeginMatch(7, new byte[] { 1, 2, 3 });
    }

    [Theory]
    [InlineData(1, 0.0, 0, 0)]
    [InlineData(3, 0.0, 0, 0)]
    [InlineData(1, 0.05, 5, 20)]
    [InlineData(3, 0.05, 5, 20)]
    public void Every_peer_simulates_every_frame_on_the_same_inputs(int clients, double loss, int minDelay, int maxDelay)
    {
        using var m = new LoopbackPeers(clients, loss, minDelay, maxDelay);
        StartMatch(m, clients + 1);
        // Reaching the last frame is not enough: the host must also have the final reports and
        // each client its confirmation, or the checks below could run too early.
        Assert.True(m.Until(() => m.Ended.Count == clients + 1 && m.Host.FinalsIn && m.Clients.All(c => c.FinalConfirmed)), "the match reached its end on every peer");
        // One distinct fold over the peers means that their simulations came to the same result,
        // even in the rows with loss and delay.
        Assert.Single(m.Fold.Values.Distinct());
        Assert.All(m.All, p => Assert.Equal(SessionPhase.Running, p.Phase));
        Assert.All(m.All, p => Assert.Equal(0, p.GarbagePackets));
        // the settings and seats the host fixed reached everyone
        Assert.All(m.Clients, c => Assert.Equal(new byte[] { 1, 2, 3 }, c.Start!.Settings));
        // Seats are handed out without gaps or repeats, from 0 up to the number of clients.
        Assert.Equal(Enumerable.Range(0, clients + 1), m.All.Select(p => p.LocalSeat).Order());
        Assert.InRange(m.Host.Delay, InputDelay.Least, InputDelay.Most);
    }

    [Theory]
    [InlineData("other-key", "1.2.3", "build-a", "connection key")]
    [InlineData(NetIdentity.GameKey, "1.2.4", "build-a", "version 1.2.3")]
    [InlineData(NetIdentity.GameKey, "1.2.3", "build-b", "another build")]
    public void A_peer_with_another_key_version_or_build_is_refused_with_the_reason(string key, string version, string build, string reason)
    {
        // No clients here: the stranger is created separately, so the condition passed to Until
        // has to poll and flush it.
        using var m = new LoopbackPeers(0);
        using var stranger = LockstepSession.Join(new NetIdentity(key, version, build, "x"), "127.0.0.1", m.Host.LocalPort, LoopbackPeers.Valid);
        Assert.True(m.Until(() => { stranger.Poll(); stranger.Flush(); return stranger.Phase == SessionPhase.Ended; }, 10));
        Assert.Contains("refused", stranger.EndMessage);
        Assert.Contains(reason, stranger.EndMessage);
        // The one player left is the host itself, so the refused peer took no seat.
        Assert.Equal(1, m.Host.PlayersConnected);
    }

    /// <summary>Garbage a client could send, made for its own seat (or, for the first case, another's).</summary>
    static byte[] Garbage(string kind, int seat)
    {
        // Builds an input message: the seat is the sixth byte, followed by four bytes of first
        // frame, a frame count and the runs. The runs open with their number, and each then takes
        // two bytes of input and one of length.
        byte[] Inputs(int forSeat, int first, byte count, params byte[] runs)
        {
            var b = new List<byte> { 1, 0, 0, 0, 0, (byte)forSeat };
            b.AddRange(BitConverter.GetBytes(first)); b.Add(count); b.AddRange(runs);
            return b.ToArray();
        }
        // Each case breaks one thing. Seat 2 writes for seat 3, and seat 3 for seat 1. The runs
        // that do not add up announce 3 frames but cover 1. In the zero-length case the lengths 0
        // and 1 still add up to the announced 1, so the empty run alone is at fault.
        return kind switch
        {
            "another seat's inputs" => Inputs(seat % 3 + 1 == seat ? seat % 3 + 2 : seat % 3 + 1, 20, 1, 1, 5, 0, 1),
            "a frame far past the match" => Inputs(seat, int.MaxValue - 5, 1, 1, 5, 0, 1),
            "an input the game refuses" => Inputs(seat, 20, 1, 1, 0xFF, 0xFF, 1),
            "runs that do not add up" => Inputs(seat, 20, 3, 1, 5, 0, 1),
            "a run of length nought" => Inputs(seat, 20, 1, 2, 5, 0, 0, 5, 0, 1),
            "no message of ours" => new byte[] { 99, 1, 2, 3 },
            "a hash cut short" => new byte[] { 20, 1 },
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [InlineData("another seat's inputs")]
    [InlineData("a frame far past the match")]
    [InlineData("an input the game refuses")]
    [InlineData("runs that do not add up")]
    [InlineData("a run of length nought")]
    [InlineData("no message of ours")]
    [InlineData("a hash cut short")]
    public void A_client_sending_garbage_is_dropped_and_the_computer_plays_its_seat_while_the_match_goes_on(string kind)
    {
        using var m = new LoopbackPeers(3);
        StartMatch(m, 4);
        var bad = m.Clients[1];
        var garbage = Garbage(kind, bad.LocalSeat);
        // Waiting past frame 120 puts the garbage in a running match, and gives the takeover frame
        // its lower bound of 121.
        Assert.True(m.Until(() => m.Host.Frame > 120));
        for (int i = 0; i < 50; i++) bad.SendRaw(garbage);
        m.Ended[bad] = -1;   // it plays no further
        var rest = m.All.Where(p => p != bad).ToList();
        Assert.True(m.Until(() => rest.All(p => m.Ended.ContainsKey(p)) && m.Host.FinalsIn));
        Assert.True(m.Host.GarbagePackets >= 1);
        Assert.InRange(m.Host.ComputerFrom(bad.LocalSeat), 121, 600);
        // The takeover frame has to be the same on each remaining peer; otherwise one would still
        // use the client's input where another uses the computer's, and their folds would part.
        Assert.All(rest, p => Assert.Equal(m.Host.ComputerFrom(bad.LocalSeat), p.ComputerFrom(bad.LocalSeat)));
        Assert.Single(rest.Select(p => m.Fold[p]).Distinct());
    }

    [Fact]
    public void A_client_that_vanishes_is_handed_to_the_computer_at_one_announced_frame()
    {
        using var m = new LoopbackPeers(3, loss: 0.05, minDelay: 5, maxDelay: 15);
        StartMatch(m, 4);
        var gone = m.Clients[2];
        Assert.True(m.Until(() => m.Host.Frame > 100));
        gone.Vanish();
        // Marks the vanished peer as finished; it is also left out of rest, so no result is
        // expected from it.
        m.Ended[gone] = -1;
        var rest = m.All.Where(p => p != gone).ToList();
        Assert.True(m.Until(() => rest.All(p => m.Ended.ContainsKey(p)) && m.Host.FinalsIn));
        int from = m.Host.ComputerFrom(gone.LocalSeat);
        // The host was past frame 100 when the client went silent, so the handover cannot lie
        // before 101.
        Assert.InRange(from, 101, 600);
        Assert.All(rest, p => Assert.Equal(from, p.ComputerFrom(gone.LocalSeat)));
        Assert.Single(rest.Select(p => m.Fold[p]).Distinct());
    }

    [Fact]
    public void A_peer_whose_simulation_differs_stops_the_match_for_everyone_within_sixty_frames()
    {
        using var m = new LoopbackPeers(2);
        StartMatch(m, 3);
        m.Stray = m.Clients[0];
        // The first client's simulation differs from frame 200 on, so the mismatch must be found
        // between 200 and 260.
        m.StrayFrom = 200;
        Assert.True(m.Until(() => m.All.All(p => p.Phase == SessionPhase.Ended)));
        Assert.InRange(m.Host.DesyncFrame, 200, 260);
        // The peers must name the same frame, both as a number and in the message they end with.
        Assert.All(m.All, p => Assert.Equal(m.Host.DesyncFrame, p.DesyncFrame));
        Assert.All(m.All, p => Assert.Contains($"frame {m.Host.DesyncFrame}", p.EndMessage));
        Assert.Contains("c0", m.Host.EndMessage);
    }

    [Fact]
    public void Clients_end_with_a_message_when_the_host_is_gone()
    {
        using var m = new LoopbackPeers(2);
        StartMatch(m, 3);
        Assert.True(m.Until(() => m.Host.Frame > 60));
        m.Host.Dispose();
        // Marked as finished because the disposed host takes no further part; only the clients are
        // waited for.
        m.Ended[m.Host] = -1;
        Assert.True(m.Until(() => m.Clients.All(c => c.Phase == SessionPhase.Ended)));
        Assert.All(m.Clients, c => Assert.Equal("the host left the match", c.EndMessage));
    }

    [Fact]
    public void An_address_that_knocks_too_often_gets_no_answer_at_all()
    {
        // Port 0 lets the system pick a free port, which LocalPort then gives to the strangers.
        using var host = LockstepSession.Host(LoopbackPeers.Me, new HostOptions { Port = 0, Bind = System.Net.IPAddress.Loopback, AttemptsPerAddress = 2 }, LoopbackPeers.Valid);
        // ToList makes the three joins happen once; a lazy query would open new sessions each time
        // it was walked. They share one address, so the third exceeds the limit of two attempts.
        var strangers = Enumerable.Range(0, 3).Select(i => LockstepSession.Join(LoopbackPeers.Me with { Key = "wrong" }, "127.0.0.1", host.LocalPort, LoopbackPeers.Valid)).ToList();
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Gives up after 20 s, and the counts below then fail if a stranger has not ended.
            while (strangers.Any(s => s.Phase != SessionPhase.Ended) && clock.Elapsed.TotalSeconds < 20)
            {
                host.Poll(); host.Flush();
                foreach (var s in strangers) { s.Poll(); s.Flush(); }
                Thread.Sleep(2);
            }
            var messages = strangers.Select(s => s.EndMessage ?? "").ToList();
            // two were told why; the one past the limit heard nothing, as a host that is not there
            Assert.Equal(2, messages.Count(m => m.Contains("connection key")));
            Assert.Equal(1, messages.Count(m => m.StartsWith("no host answered", StringComparison.Ordinal)));
        }
        finally { foreach (var s in strangers) s.Dispose(); }
    }

    /// <summary>
    /// In these rows the delay starts at 3 frames and grows by 3 for each 50 of round trip: 100
    /// gives 3 + 6 = 9 and 150 gives 12. At 400 the same sum would give 27, and the cap holds it at
    /// 12.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(50, 6)]
    [InlineData(100, 9)]
    [InlineData(150, 12)]
    [InlineData(400, 12)]
    public void The_input_delay_follows_the_round_trip_and_never_passes_twelve(double rtt, int frames)
        => Assert.Equal(frames, InputDelay.ForRoundTrip(rtt));
}
