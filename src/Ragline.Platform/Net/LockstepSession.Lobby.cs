using LiteNetLib;

namespace Ragline.Platform.Net;

/// <summary>One person in a lobby as the host sees them: their name, measured round trip and whether it is measured enough to start.</summary>
public sealed record LobbyPeer(string Name, int PingMs, bool Ready, bool IsHost)
{
    /// <summary>At least one round trip is in (before that <see cref="PingMs"/> is 0 for lack of one).</summary>
    public bool Measured { get; init; }
    /// <summary>The person ticked Ready (a host that plays always counts as ready).</summary>
    public bool Ticked { get; init; }
}

public sealed partial class LockstepSession
{
    /// <summary>What the host tells a client it drops for silence; the client shows it as the reason.</summary>
    public const string SilentReason = "you were silent for 3 s, so the computer took your seat";

    /// <summary>
    /// The host's lobby, the host's own seat first when it plays: names, round trips (0 for the host itself), and
    /// ready once a round trip has been measured often enough for the input delay. A client sees only itself here.
    /// </summary>
    public IReadOnlyList<LobbyPeer> LobbyPeers
    {
        get
        {
            var list = new List<LobbyPeer>();
            if (!IsHost)
            {
                if (server != null && Phase != SessionPhase.Connecting) list.Add(new LobbyPeer(Identity.Name, server.RoundTripTime, true, false));
                return list;
            }
            if (hostOptions.PlaysSeat) list.Add(new LobbyPeer(Identity.Name.Length > 0 ? Identity.Name : "Host", 0, true, true) { Ticked = true });
            foreach (var c in clients)
                if (!c.Gone) list.Add(new LobbyPeer(c.Name, c.RoundTrips.Count > 0 ? (int)Math.Round(c.RoundTrips.Average()) : 0, c.RoundTrips.Count >= 5, false) { Measured = c.RoundTrips.Count > 0, Ticked = c.Ticked });
            return list;
        }
    }

    /// <summary>How often a running match tells every client each seat's round trip.</summary>
    public const int PingsEveryMs = 1000;
    long lastPingsMs;
    int?[] seatPings = new int?[LockstepStart.MaxSeats];

    /// <summary>
    /// The round trip to the host in milliseconds of a lobby row (before the start: the order people came in, which
    /// is the seats' order) or of a seat (once the match is fixed), as the host measures it: null for the host's own,
    /// for one not measured yet, and for a seat nobody plays. Every peer sees everyone's, from the host's messages.
    /// </summary>
    public int? SeatPingMs(int index)
    {
        if ((uint)index >= LockstepStart.MaxSeats) return null;
        if (!IsHost) return seatPings[index];
        if (Start == null)
        {
            var peers = LobbyPeers;
            return index < peers.Count && !peers[index].IsHost && peers[index].Measured ? peers[index].PingMs : null;
        }
        var c = clients.Find(x => x.Seat == index && !x.Gone);
        return c == null ? null : c.Peer.RoundTripTime;
    }

    bool[] rowTicks = new bool[LockstepStart.MaxSeats];

    /// <summary>This client's row in the host's lobby (-1 until the host's first lobby message).</summary>
    public int OwnRow { get; private set; } = -1;

    /// <summary>What this client has ticked (a host that plays is always ready).</summary>
    public bool LocalTicked { get; private set; }

    /// <summary>Whether the person in a lobby row ticked Ready, as the host last said (on the host: as it knows).</summary>
    public bool TickedOf(int row)
    {
        if (IsHost) { var peers = LobbyPeers; return (uint)row < (uint)peers.Count && peers[row].Ticked; }
        return (uint)row < (uint)rowTicks.Length && rowTicks[row];
    }

    /// <summary>A client ticks or clears Ready in the lobby; the host hears it for this client's own row only.</summary>
    public void SetTicked(bool on)
    {
        if (IsHost || Phase != SessionPhase.Lobby) return;
        LocalTicked = on;
        SendTick();
    }

    void SendTick()
    {
        if (server == null || OwnRow < 0) return;
        Send(server, stackalloc byte[] { Wire.Tick, (byte)OwnRow, LocalTicked ? (byte)1 : (byte)0 }, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    void SendPings()
    {
        if (Start == null) return;
        var w = new WireWriter(sendBuffer);
        w.U8(Wire.Pings); w.U8((byte)Start.Seats);
        for (int s = 0; s < Start.Seats; s++) PutPing(ref w, SeatPingMs(s));
        foreach (var c in clients) if (!c.Gone) Send(c.Peer, w.Written, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    static void PutPing(ref WireWriter w, int? ms) => w.U16(ms is int v ? (ushort)Math.Clamp(v, 0, Wire.MostPing) : Wire.NoPing);

    static bool TakePing(ref WireReader r, out int? ms)
    {
        ms = null;
        if (!r.U16(out ushort v) || (v > Wire.MostPing && v != Wire.NoPing)) return false;
        if (v != Wire.NoPing) ms = v;
        return true;
    }

    /// <summary>This client's round trip to the host in milliseconds (0 on the host, or before it is known).</summary>
    public int HostPingMs => !IsHost && server != null && Phase != SessionPhase.Connecting ? server.RoundTripTime : 0;

    /// <summary>The seats a host's match has (a client knows them once the match starts).</summary>
    public int SeatCount => IsHost ? hostOptions.Seats : Start?.Seats ?? LockstepStart.MaxSeats;

    /// <summary>Whether the host itself plays a seat.</summary>
    public bool HostPlays => IsHost && hostOptions.PlaysSeat;
}
