namespace Ragline.Platform.Net;

/// <summary>One person in a lobby as the host sees them: their name, measured round trip and whether it is measured enough to start.</summary>
public sealed record LobbyPeer(string Name, int PingMs, bool Ready, bool IsHost);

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
            if (hostOptions.PlaysSeat) list.Add(new LobbyPeer(Identity.Name.Length > 0 ? Identity.Name : "Host", 0, true, true));
            foreach (var c in clients)
                if (!c.Gone) list.Add(new LobbyPeer(c.Name, c.RoundTrips.Count > 0 ? (int)Math.Round(c.RoundTrips.Average()) : 0, c.RoundTrips.Count >= 5, false));
            return list;
        }
    }

    /// <summary>This client's round trip to the host in milliseconds (0 on the host, or before it is known).</summary>
    public int HostPingMs => !IsHost && server != null && Phase != SessionPhase.Connecting ? server.RoundTripTime : 0;

    /// <summary>The seats a host's match has (a client knows them once the match starts).</summary>
    public int SeatCount => IsHost ? hostOptions.Seats : Start?.Seats ?? LockstepStart.MaxSeats;

    /// <summary>Whether the host itself plays a seat.</summary>
    public bool HostPlays => IsHost && hostOptions.PlaysSeat;
}
