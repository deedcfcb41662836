using System.Net;
using Ragline.Platform.Net;
using Ragline.Replays;

namespace Ragline.Online;

/// <summary>Where a lobby stands as its card shows it.</summary>
public enum LobbyStage { Reaching, Waiting, Starting, Playing, Failed }

/// <summary>One row of the lobby card: a seat, who sits in it, their round trip (null: not known here) and the ready tick.</summary>
public sealed record LobbySeat(int Seat, string Name, string Kind, int? PingMs, bool Ready, bool Person, bool Mine);

/// <summary>
/// A lobby behind the online cards: hosting on a port (its seats, the people it waits for, the rounds and seed
/// it will start with, and a beacon so the local network can find it) or joining an address. It turns the
/// session's state into seat rows, a start rule and a notice for every way it can fail; the card only draws it.
/// The host's clock is the caller's (<see cref="Tick"/>), so giving up after <see cref="ReachSeconds"/> is the
/// same in a window, a headless run and a test.
/// </summary>
public sealed class OnlineLobby : IDisposable
{
    /// <summary>A join gives up when the host has not answered in this long.</summary>
    public const double ReachSeconds = 5;

    readonly LanBeacon? beacon;
    readonly ulong seed;
    double age;

    public LockstepSession? Session { get; }
    public bool Hosting { get; }
    /// <summary>"port 7777" for a host, "ADDR:PORT" for a join (what the messages name).</summary>
    public string Where { get; }
    /// <summary>People the host waits for before it may start (2 to 4); the rest of the seats are the computer's.</summary>
    public int PlayersNeeded { get; }
    public int Rounds { get; }
    public OnlineNotice? Failure { get; private set; }

    OnlineLobby(LockstepSession? session, bool hosting, string where, int needed, int rounds, ulong seed, LanBeacon? beacon)
    {
        Session = session; Hosting = hosting; Where = where; PlayersNeeded = needed; Rounds = rounds; this.seed = seed; this.beacon = beacon;
    }

    public static NetIdentity Identity(string name) =>
        new(NetIdentity.GameKey, OnlineStage.Current?.ClaimVersion ?? Replay.GameVersion, Replay.GameBuild, NetIdentity.CleanName(name) is { Length: > 0 } n ? n : "Player");

    /// <summary>
    /// Opens a lobby on a port; a port that cannot be listened on comes back as a failed lobby with its notice.
    /// <paramref name="beaconPort"/> null keeps it off the local network's list (tests); <paramref name="bind"/> the loopback in tests.
    /// </summary>
    public static OnlineLobby Host(string name, int port, int needed, int rounds, ulong seed, int? beaconPort = LanDiscovery.DefaultPort, IPAddress? bind = null, NetIdentity? identity = null)
    {
        needed = Math.Clamp(needed, 2, OnlineSetup.Seats);
        try
        {
            var session = LockstepSession.Host(identity ?? Identity(name), new HostOptions { Port = port, Room = needed, Bind = bind ?? IPAddress.Any }, IntentWire.Valid);
            OnlineLobby? lobby = null;
            var beacon = beaconPort is int bp ? new LanBeacon(() => lobby!.Advert, bp, bind) : null;
            lobby = new OnlineLobby(session, true, $"port {port}", needed, rounds, seed, beacon);
            return lobby;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            return new OnlineLobby(null, true, $"port {port}", needed, rounds, seed, null) { Failure = new("CAN'T OPEN THE LOBBY", $"Port {port} cannot be listened on: another program may be using it. Pick another port.") };
        }
    }

    /// <summary>Knocks at an address ("ADDR" or "ADDR:PORT"); an address that cannot be read or found comes back failed.</summary>
    public static OnlineLobby Join(string name, string address, NetIdentity? identity = null)
    {
        var parsed = OnlineAddress.Parse(address);
        if (parsed == null)
            return new OnlineLobby(null, false, address, 0, 0, 0, null) { Failure = new("NOT AN ADDRESS", "Type the host's address, and its port after a colon if it is not 7777 (for example 192.168.1.20:7777).") };
        var (host, port) = parsed.Value;
        string where = $"{host}:{port}";
        try
        {
            return new OnlineLobby(LockstepSession.Join(identity ?? Identity(name), host, port, IntentWire.Valid), false, where, 0, 0, 0, null);
        }
        catch (Exception e) when (e is IOException or ArgumentException or System.Net.Sockets.SocketException)
        {
            return new OnlineLobby(null, false, where, 0, 0, 0, null) { Failure = OnlineNotice.CannotReach(where) };
        }
    }

    /// <summary>What the beacon tells finders on the local network.</summary>
    public LanAdvert Advert => new(Session?.Identity.Name ?? "", Session?.LocalPort ?? 0, Session?.PlayersConnected ?? 0, PlayersNeeded, Replay.GameVersion);

    public LobbyStage Stage => Failure != null ? LobbyStage.Failed : Session?.Phase switch
    {
        SessionPhase.Connecting => LobbyStage.Reaching,
        SessionPhase.Lobby => LobbyStage.Waiting,
        SessionPhase.Starting => LobbyStage.Starting,
        SessionPhase.Running => LobbyStage.Playing,
        _ => LobbyStage.Failed,
    };

    /// <summary>Seconds since the lobby opened (the caller's clock).</summary>
    public double Age => age;

    /// <summary>Network in and out, the reach deadline, and a failure notice when the session ends.</summary>
    public void Tick(double dt, string? replays = null)
    {
        if (Session == null || Failure != null) return;
        age += dt;
        Session.Poll();
        beacon?.Poll();
        if (Session.Phase == SessionPhase.Connecting && age >= ReachSeconds) { Failure = OnlineNotice.CannotReach(Where); Session.Dispose(); return; }
        if (Session.Phase == SessionPhase.Ended) { Failure = OnlineNotice.From(Session.EndMessage ?? "", Where, replays); return; }
        Session.Flush();
    }

    /// <summary>People in the lobby (the host among them) who have all been measured and ticked Ready: the host may start.</summary>
    public bool CanStart => Hosting && Failure == null && Session != null && Session.CanStart(PlayersNeeded)
        && Session.LobbyPeers.All(p => p.Ready && p.Ticked);

    /// <summary>Everyone in is measured, and someone has still to tick Ready.</summary>
    public bool WaitingForTicks => Hosting && Session != null && Session.LobbyPeers.All(p => p.Ready) && Session.LobbyPeers.Any(p => !p.Ticked);

    /// <summary>This client's Ready tick (a host is ready by playing).</summary>
    public bool Ticked => !Hosting && Session?.LocalTicked == true;

    /// <summary>A client ticks Ready, or takes the tick back.</summary>
    public void ToggleReady()
    {
        if (!Hosting && Failure == null) Session?.SetTicked(!Session.LocalTicked);
    }

    /// <summary>The input delay the match would start with now, from the worst round trip measured so far.</summary>
    public int InputDelayFrames => Session?.Start?.Delay ?? InputDelay.ForRoundTrip(Session?.WorstRoundTrip ?? 0);

    /// <summary>The host starts the match: the seed, rounds and the host's difficulty go to everyone, the seats are fixed.</summary>
    public OnlineSetup? StartMatch()
    {
        if (!CanStart) return null;
        var setup = new OnlineSetup { Seed = seed, Played = new bool[OnlineSetup.Seats], Rounds = Math.Clamp(Rounds, 1, 99), EndFrame = Math.Max(0, OnlineStage.Current?.EndFrame ?? 0), Difficulty = Control.Difficulty.Current };
        Session!.BeginMatch(seed, setup.Settings());
        return setup;
    }

    /// <summary>The four seat rows: people in the order they came (the host's first), then the computer's seats.</summary>
    public IReadOnlyList<LobbySeat> Seats()
    {
        var rows = new List<LobbySeat>();
        if (Session == null) return rows;
        string me = Session.Identity.Name;
        if (Hosting)
        {
            foreach (var p in Session.LobbyPeers)
                rows.Add(new LobbySeat(rows.Count, p.Name, p.IsHost ? "HOST" : "PLAYER", p.IsHost ? null : p.PingMs, p.Ready && p.Ticked, true, p.IsHost));
            for (int i = rows.Count; i < PlayersNeeded; i++) rows.Add(new LobbySeat(i, "Open seat", "OPEN", null, false, false, false));
        }
        else
        {
            var roster = Session.Roster;
            bool mineFound = false;
            for (int i = 0; i < roster.Count && i < OnlineSetup.Seats; i++)
            {
                // the last seat with this client's name is its own: it joined after anyone of the same name
                bool mine = !mineFound && roster.Skip(i + 1).All(n => n != me) && roster[i] == me;
                mineFound |= mine;
                rows.Add(new LobbySeat(i, roster[i], i == 0 ? "HOST" : mine ? "YOU" : "PLAYER", mine ? Session.HostPingMs : Session.SeatPingMs(i), Session.TickedOf(i), true, mine));
            }
        }
        for (int i = rows.Count; i < OnlineSetup.Seats; i++) rows.Add(new LobbySeat(i, "Computer", "COMPUTER", null, true, false, false));
        return rows;
    }

    public void Dispose()
    {
        beacon?.Dispose();
        Session?.Dispose();
    }
}
