using Ragline.Platform.Net;

namespace Ragline.Tests.Net;

/// <summary>Each seat's round trip as the host measures it, seen by every peer in the lobby and in the match.</summary>
public sealed class LockstepPingTests
{
    [Fact]
    public void Every_peer_sees_every_persons_ping_in_the_lobby_and_in_the_match_and_a_dropped_seat_loses_its_own()
    {
        using var m = new LoopbackPeers(2) { EndFrame = 100_000 };
        // the host's own row has no round trip; each client's is the host's measure of it, on every machine
        Assert.True(m.Until(() => m.All.All(p => p.SeatPingMs(1) != null && p.SeatPingMs(2) != null)), "everyone's ping reached everyone");
        Assert.All(m.All, p => Assert.Null(p.SeatPingMs(0)));
        Assert.All(m.All, p => Assert.Null(p.SeatPingMs(3)));
        Assert.All(m.All, p => Assert.InRange(p.SeatPingMs(1)!.Value, 0, Wire.MostPing));
        Assert.True(m.Until(() => m.Host.CanStart(3)));
        m.Host.BeginMatch(7, new byte[] { 1 });
        Assert.True(m.Until(() => m.Host.Frame > 60));
        var gone = m.Clients[1];
        gone.Vanish();
        m.Ended[gone] = -1;
        var stays = m.Clients[0];
        Assert.True(m.Until(() => m.Host.ComputerFrom(2) != int.MaxValue && stays.SeatPingMs(2) == null), "the host's next pings leave the dropped seat out");
        Assert.NotNull(stays.SeatPingMs(1));
        Assert.Null(m.Host.SeatPingMs(2));
    }

    [Theory]
    // a round trip past ten seconds, a lobby row cut short, more rows than seats
    [InlineData(new byte[] { 15, 0, 1, 2, 0, (byte)'Z', (byte)'z', 0x20, 0x4E, 0 })]
    [InlineData(new byte[] { 15, 0, 1, 2, 0, (byte)'Z', (byte)'z', 5 })]
    [InlineData(new byte[] { 15, 0, 5, 2, 0, (byte)'Z', (byte)'z', 5, 0, 0 })]
    // a ready tick that is neither on nor off, and the reader's own row past the rows
    [InlineData(new byte[] { 15, 0, 1, 2, 0, (byte)'Z', (byte)'z', 5, 0, 2 })]
    [InlineData(new byte[] { 15, 3, 1, 2, 0, (byte)'Z', (byte)'z', 5, 0, 1 })]
    // per-seat pings before any match, and with a seat count that is not the match's
    [InlineData(new byte[] { 16, 4, 5, 0, 5, 0, 5, 0, 5, 0 })]
    public void A_host_message_with_pings_out_of_bounds_is_skipped_and_changes_nothing(byte[] bad)
    {
        using var m = new LoopbackPeers(1);
        var client = m.Clients[0];
        Assert.True(m.Until(() => client.Roster.Count == 2 && client.SeatPingMs(1) != null));
        var before = client.Roster.ToList();
        for (int i = 0; i < 5; i++) m.Host.SendRaw(bad);
        Assert.True(m.Until(() => client.GarbagePackets >= 1), "the client noticed the bad message");
        Assert.Equal(before, client.Roster);
        Assert.DoesNotContain("Zz", client.Roster);
        Assert.Equal(SessionPhase.Lobby, client.Phase);
    }

    [Fact]
    public void A_client_ticks_only_its_own_row_and_a_malformed_tick_gets_it_dropped()
    {
        using var m = new LoopbackPeers(2);
        var (c0, c1) = (m.Clients[0], m.Clients[1]);
        Assert.True(m.Until(() => c0.OwnRow == 1 && c1.OwnRow == 2));
        Assert.True(m.Host.TickedOf(0));   // the host plays: ready by playing
        c0.SetTicked(true);
        Assert.True(m.Until(() => m.Host.TickedOf(1) && c1.TickedOf(1) && c0.TickedOf(1)), "c0's tick reached everyone");
        // c0 ticks c1's row: nothing changes, and c0 stays in
        for (int i = 0; i < 5; i++) c0.SendRaw(new byte[] { 17, 2, 1 });
        c0.SetTicked(false);
        Assert.True(m.Until(() => !m.Host.TickedOf(1) && !c1.TickedOf(1)));
        Assert.False(m.Host.TickedOf(2));
        Assert.False(c1.TickedOf(2));
        Assert.Equal(3, m.Host.PlayersConnected);
        for (int i = 0; i < 5; i++) c0.SendRaw(new byte[] { 17, 1, 7 });
        Assert.True(m.Until(() => m.Host.PlayersConnected == 2), "a tick that is neither on nor off is garbage");
        Assert.True(m.Host.GarbagePackets >= 1);
    }
}
