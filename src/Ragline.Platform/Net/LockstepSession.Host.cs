using System.Net;
using LiteNetLib;

namespace Ragline.Platform.Net;

/// <summary>How a host listens and how many seats its match has.</summary>
public sealed record HostOptions
{
    public int Port { get; init; } = 7777;
    /// <summary>The address listened on (any by default; tests listen on the loopback only).</summary>
    public IPAddress Bind { get; init; } = IPAddress.Any;
    public int Seats { get; init; } = LockstepStart.MaxSeats;
    /// <summary>People let in at most (the host among them when it plays); the seats past them are the computer's.</summary>
    public int Room { get; init; } = LockstepStart.MaxSeats;
    /// <summary>The host plays seat 0 itself; otherwise it only relays (and simulates, to check everyone).</summary>
    public bool PlaysSeat { get; init; } = true;
    /// <summary>Connection attempts one address may make per <see cref="AttemptWindowMs"/>; past that it gets no answer.</summary>
    public int AttemptsPerAddress { get; init; } = 12;
    public int AttemptWindowMs { get; init; } = 10_000;
}

public sealed partial class LockstepSession
{
    sealed class Client(NetPeer peer, string name)
    {
        public readonly NetPeer Peer = peer;
        public readonly string Name = name;
        public int Seat = -1;
        public bool Ready, Gone, FinalAgreed, DuplicateDue;
        /// <summary>The person ticked Ready in the lobby.</summary>
        public bool Ticked;
        public int Complete = -1;
        public long LastHeardMs, LastSentMs;
        public int[] SentNewest = Array.Empty<int>();
        public readonly List<double> RoundTrips = new();
        public readonly List<(int frame, ulong hash, bool final)> Pending = new();
    }

    HostOptions hostOptions = new();
    readonly List<Client> clients = new();
    readonly Dictionary<IPAddress, (int count, long since)> attempts = new();
    readonly Dictionary<int, ulong> ownHashes = new();
    long lastProbeMs;
    ushort probeId;
    bool localReady;

    /// <summary>Opens a match on a port; throws <see cref="IOException"/> when the port cannot be listened on.</summary>
    public static LockstepSession Host(NetIdentity me, HostOptions options, Func<uint, bool> inputCheck)
    {
        var s = new LockstepSession(true, me, inputCheck) { hostOptions = options };
        if (!s.manager.Start(options.Bind, IPAddress.IPv6Any, options.Port))
            throw new IOException($"cannot listen on port {options.Port} (is another program using it?)");
        s.Phase = SessionPhase.Lobby;
        Log.Info($"online: hosting on port {s.manager.LocalPort}, {options.Seats} seats");
        return s;
    }

    /// <summary>People in the match so far, the host included when it plays.</summary>
    public int PlayersConnected => clients.Count(c => !c.Gone) + (hostOptions.PlaysSeat && IsHost ? 1 : 0);

    /// <summary>Enough people are in and every client's round trip has been measured a few times.</summary>
    public bool CanStart(int wanted) => IsHost && Phase == SessionPhase.Lobby && PlayersConnected >= Math.Max(2, wanted)
        && clients.All(c => c.Gone || c.RoundTrips.Count >= 5);

    /// <summary>The names of the people in so far (the host's first when it plays).</summary>
    public IReadOnlyList<string> Roster { get; private set; } = Array.Empty<string>();

    /// <summary>Every client still here has had its final state hash compared with the host's.</summary>
    public bool FinalsIn => clients.All(c => c.Gone || c.Seat < 0 || c.FinalAgreed);

    /// <summary>Every client has gone (each leaves once its final hash is answered, so the host can leave then too).</summary>
    public bool ClientsLeft => clients.All(c => c.Gone);

    /// <summary>
    /// The worst client's round trip in milliseconds (0 with none measured): the fastest of its samples, the link's
    /// own time without the moments a packet queued somewhere; the delay's three extra frames are for those.
    /// </summary>
    public double WorstRoundTrip => clients.Where(c => c.RoundTrips.Count > 0).Select(c => c.RoundTrips.Min()).DefaultIfEmpty(0).Max();

    void Request(ConnectionRequest req)
    {
        if (!IsHost) { req.RejectForce(); return; }
        var address = req.RemoteEndPoint.Address;
        long now = NowMs;
        if (attempts.TryGetValue(address, out var a) && now - a.since < hostOptions.AttemptWindowMs)
        {
            attempts[address] = (a.count + 1, a.since);
            if (a.count + 1 > hostOptions.AttemptsPerAddress)
            {
                if (a.count == hostOptions.AttemptsPerAddress) Log.Warn($"online: {address} knocks too often; ignored for a while");
                req.RejectForce();
                return;
            }
        }
        else attempts[address] = (1, now);
        if (attempts.Count > 4096) attempts.Clear();

        var data = req.Data.GetRemainingBytesSpan();
        string? refusal = null;
        var id = data.Length > 512 ? null : NetIdentity.Decode(data, out refusal);
        if (id == null) refusal = "this is an online match of Ragline, and " + (refusal ?? "the handshake is too long");
        else refusal = Identity.RefusalOf(id);
        if (refusal == null && Phase != SessionPhase.Lobby) refusal = "the match has already begun";
        if (refusal == null && PlayersConnected >= Math.Min(hostOptions.Seats, hostOptions.Room)) refusal = "the match is full";
        if (refusal != null)
        {
            Log.Info($"online: refused {req.RemoteEndPoint}: {refusal}");
            req.Reject(System.Text.Encoding.UTF8.GetBytes(refusal));
            return;
        }
        var peer = req.Accept();
        var name = id!.Name.Length > 0 ? id.Name : "Player " + (PlayersConnected + 1);
        clients.Add(new Client(peer, name) { LastHeardMs = now });
        Log.Info($"online: {name} joined from {req.RemoteEndPoint}");
        SendRoster();
    }

    void Connected(NetPeer peer)
    {
        if (!IsHost && peer == server) { Phase = SessionPhase.Lobby; Log.Info("online: in the host's lobby"); }
    }

    void Disconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!IsHost) { ClientDisconnected(peer, info); return; }
        var c = clients.Find(x => x.Peer == peer);
        if (c == null) return;
        if (Phase == SessionPhase.Lobby) { clients.Remove(c); Log.Info($"online: {c.Name} left the lobby"); SendRoster(); return; }
        DropClient(c, $"left ({info.Reason})");
    }

    void HostReceive(NetPeer peer, ReadOnlySpan<byte> data)
    {
        var c = clients.Find(x => x.Peer == peer);
        if (c == null || c.Gone) return;
        var r = new WireReader(data);
        r.U8(out byte kind);
        switch (kind)
        {
            case Wire.Inputs:
                if (Phase != SessionPhase.Running || c.Seat < 0) return;
                if (!r.I32(out int complete) || !r.U8(out byte seat) || seat != c.Seat || !TakeInputs(ref r, seat, false) || !r.AtEnd)
                { Garbage(c, "inputs that are malformed, out of range or not for its own seat"); return; }
                if (complete > c.Complete) c.Complete = complete;
                c.LastHeardMs = NowMs;
                return;
            case Wire.Echo:
                if (!r.U16(out _) || !r.U64(out ulong sent) || !r.AtEnd) { Garbage(c, "a malformed echo"); return; }
                long ms = NowMs - (long)sent;
                if (ms >= 0 && ms < 10_000 && c.RoundTrips.Count < 64) c.RoundTrips.Add(ms);
                return;
            case Wire.Tick:
            {
                if (!r.U8(out byte row) || !r.U8(out byte on) || on > 1 || !r.AtEnd) { Garbage(c, "a malformed ready tick"); return; }
                // a tick for a row that is not its own changes nothing (one sent just as someone before it left is late, not hostile)
                if (Phase != SessionPhase.Lobby || row != RowOf(c)) return;
                if (c.Ticked != (on == 1)) { c.Ticked = on == 1; SendRoster(); }
                return;
            }
            case Wire.Ready:
                if (Phase == SessionPhase.Starting) c.Ready = true;
                return;
            case Wire.Hash:
                if (!r.I32(out int frame) || !r.U64(out ulong hash) || !r.U8(out byte final) || final > 1 || !r.AtEnd || frame < 0)
                { Garbage(c, "a malformed state hash"); return; }
                if (c.Pending.Count >= 64) { Garbage(c, "state hashes far ahead of the match"); return; }
                c.Pending.Add((frame, hash, final == 1));
                CompareHashes(c);
                return;
            default:
                Garbage(c, $"a message of unknown kind {kind}");
                return;
        }
    }

    void Garbage(Client c, string what)
    {
        GarbagePackets++;
        Log.Warn($"online: {c.Name} sent {what}; dropped");
        DropClient(c, "was dropped for sending garbage");
        c.Peer.Disconnect();
    }

    void HostTick()
    {
        long now = NowMs;
        switch (Phase)
        {
            case SessionPhase.Lobby:
                if (now - lastProbeMs < 100) return;
                lastProbeMs = now;
                probeId++;
                // everyone's round trip changes as it is measured: the lobby goes out again now and then
                if (probeId % 5 == 0) SendRoster();
                foreach (var c in clients)
                {
                    var w = new WireWriter(sendBuffer);
                    w.U8(Wire.Probe); w.U16(probeId); w.U64((ulong)now);
                    Send(c.Peer, w.Written, 0, DeliveryMethod.Unreliable);
                }
                return;
            case SessionPhase.Starting:
                if (!localReady || !clients.All(c => c.Gone || c.Ready)) return;
                ReadOnlySpan<byte> go = stackalloc byte[] { Wire.Go };
                foreach (var c in clients) { c.LastHeardMs = now; if (!c.Gone) Send(c.Peer, go, Wire.ControlChannel, DeliveryMethod.ReliableOrdered); }
                Phase = SessionPhase.Running;
                Log.Info($"online: the match is on, input delay {Delay} frames");
                return;
            case SessionPhase.Running:
                if (now - lastPingsMs >= PingsEveryMs) { lastPingsMs = now; SendPings(); }
                foreach (var c in clients)
                    if (!c.Gone && now - c.LastHeardMs > SilenceDropMs) { DropClient(c, $"was silent for {SilenceDropMs / 1000} s"); c.Peer.Disconnect(System.Text.Encoding.UTF8.GetBytes(SilentReason)); }
                return;
        }
    }

    /// <summary>
    /// Fixes the match for everyone (seats in the order people joined, the host's first when it plays; the input
    /// delay from the worst measured round trip) and sends it; the match runs once every peer is ready.
    /// </summary>
    public LockstepStart BeginMatch(ulong seed, byte[] settings)
    {
        if (!IsHost || Phase != SessionPhase.Lobby) throw new InvalidOperationException("only a host in its lobby starts a match");
        if (settings.Length > LockstepStart.MaxSettings) throw new ArgumentException("settings too long");
        int seats = hostOptions.Seats, next = 0;
        var played = new bool[seats];
        var names = new string[seats];
        for (int i = 0; i < seats; i++) names[i] = "";
        if (hostOptions.PlaysSeat) { played[0] = true; names[0] = Identity.Name.Length > 0 ? Identity.Name : "Host"; next = 1; }
        foreach (var c in clients)
        {
            if (c.Gone || next >= seats) continue;
            c.Seat = next; played[next] = true; names[next] = c.Name; next++;
            c.SentNewest = new int[seats];
        }
        int delay = InputDelay.ForRoundTrip(WorstRoundTrip);
        Start = new LockstepStart { Seed = seed, Delay = delay, Played = played, Names = names, Settings = settings, LocalSeat = hostOptions.PlaysSeat ? 0 : -1 };
        BeginLogs(Start);
        foreach (var c in clients)
        {
            if (c.Gone || c.Seat < 0) continue;
            Array.Fill(c.SentNewest, -1);
            Send(c.Peer, Start.Encode(c.Seat), Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        }
        Phase = SessionPhase.Starting;
        Log.Info($"online: starting with {next} people, round trip {WorstRoundTrip:0} ms, input delay {delay} frames");
        return Start;
    }

    /// <summary>This peer has built its match and can play.</summary>
    public void MarkReady()
    {
        if (IsHost) { localReady = true; return; }
        if (server != null && Phase == SessionPhase.Starting) Send(server, stackalloc byte[] { Wire.Ready }, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    void DropClient(Client c, string why)
    {
        if (c.Gone) return;
        c.Gone = true;
        if (Start == null || c.Seat < 0 || computerFrom[c.Seat] != int.MaxValue) { Log.Info($"online: {c.Name} {why}"); return; }
        // nobody can have simulated past the last input the host holds: the computer takes over right after it
        int from = logs[c.Seat].Contiguous + 1;
        computerFrom[c.Seat] = from;
        Log.Info($"online: {c.Name} (seat {c.Seat + 1}) {why}; the computer plays the seat from frame {from}");
        foreach (var o in clients)
        {
            if (o.Gone) continue;
            var w = new WireWriter(sendBuffer);
            w.U8(Wire.Drop); w.U8((byte)c.Seat); w.I32(from);
            Send(o.Peer, w.Written, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        }
    }

    void HostSend()
    {
        long now = NowMs;
        foreach (var c in clients)
        {
            if (c.Gone || c.Seat < 0) continue;
            bool fresh = false;
            for (int s = 0; s < logs.Length; s++) if (s != c.Seat && logs[s].Contiguous > c.SentNewest[s]) fresh = true;
            if (!SendDue(fresh, now, ref c.LastSentMs, ref c.DuplicateDue)) continue;
            var w = new WireWriter(sendBuffer);
            w.U8(Wire.Relay); w.I32(logs[c.Seat].Contiguous);
            int blocks = 0;
            for (int s = 0; s < logs.Length; s++) if (s != c.Seat && Start!.Played[s]) blocks++;
            w.U8((byte)blocks);
            for (int s = 0; s < logs.Length; s++)
            {
                if (s == c.Seat || !Start!.Played[s]) continue;
                PutInputs(ref w, s, c.Complete);
                c.SentNewest[s] = logs[s].Contiguous;
            }
            Send(c.Peer, w.Written, 0, DeliveryMethod.Unreliable);
        }
    }

    /// <summary>
    /// This peer's state hash after a frame (every 60 frames, and the final one). The host keeps its own and
    /// compares each client's with it; a difference stops the match for everyone, naming the frame.
    /// </summary>
    public void ReportHash(int frame, ulong hash, bool final = false)
    {
        if (!IsHost)
        {
            if (server == null || Phase != SessionPhase.Running) return;
            var w = new WireWriter(sendBuffer);
            w.U8(Wire.Hash); w.I32(frame); w.U64(hash); w.U8(final ? (byte)1 : (byte)0);
            Send(server, w.Written, Wire.HashChannel, DeliveryMethod.ReliableOrdered);
            return;
        }
        ownHashes[frame] = hash;
        if (ownHashes.Count > 32) ownHashes.Remove(ownHashes.Keys.Min());
        foreach (var c in clients) if (!c.Gone) CompareHashes(c);
    }

    void CompareHashes(Client c)
    {
        int oldest = ownHashes.Count > 0 ? ownHashes.Keys.Min() : int.MaxValue;
        for (int i = c.Pending.Count - 1; i >= 0; i--)
        {
            var (frame, hash, final) = c.Pending[i];
            if (!ownHashes.TryGetValue(frame, out var own)) { if (frame < oldest && ownHashes.Count >= 32) c.Pending.RemoveAt(i); continue; }
            c.Pending.RemoveAt(i);
            if (own != hash) { Desync(frame, c); return; }
            if (final)
            {
                c.FinalAgreed = true;
                var w = new WireWriter(sendBuffer);
                w.U8(Wire.FinalAck); w.I32(frame); w.U8(1);
                Send(c.Peer, w.Written, Wire.HashChannel, DeliveryMethod.ReliableOrdered);
            }
        }
    }

    void Desync(int frame, Client c)
    {
        if (Phase == SessionPhase.Ended) return;
        DesyncFrame = frame;
        foreach (var o in clients)
        {
            if (o.Gone) continue;
            var w = new WireWriter(sendBuffer);
            w.U8(Wire.Desync); w.I32(frame); w.U8((byte)c.Seat);
            Send(o.Peer, w.Written, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        }
        End($"the match went out of step at frame {frame}: {c.Name}'s game (seat {c.Seat + 1}) differs from the host's");
    }

    /// <summary>A client's row in the lobby: the order people came in, the host's first when it plays.</summary>
    int RowOf(Client c)
    {
        int row = hostOptions.PlaysSeat ? 1 : 0;
        foreach (var o in clients)
        {
            if (o == c) return row;
            if (!o.Gone) row++;
        }
        return -1;
    }

    void SendRoster()
    {
        var names = new List<string>();
        if (hostOptions.PlaysSeat) names.Add(Identity.Name.Length > 0 ? Identity.Name : "Host");
        foreach (var c in clients) if (!c.Gone) names.Add(c.Name);
        Roster = names;
        var peers = LobbyPeers;
        foreach (var c in clients)
        {
            if (c.Gone) continue;
            // the same rows for everyone, and which of them is the reader's own
            var w = new WireWriter(sendBuffer);
            w.U8(Wire.Lobby); w.U8((byte)RowOf(c)); w.U8((byte)Math.Min(names.Count, LockstepStart.MaxSeats));
            for (int i = 0; i < names.Count && i < LockstepStart.MaxSeats; i++)
            {
                var p = i < peers.Count ? peers[i] : null;
                w.Str(names[i], NetIdentity.MaxName * 4);
                PutPing(ref w, p is { IsHost: false, Measured: true } ? p.PingMs : null);
                w.U8(p?.Ticked == true ? (byte)1 : (byte)0);
            }
            Send(c.Peer, w.Written, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
        }
    }
}
