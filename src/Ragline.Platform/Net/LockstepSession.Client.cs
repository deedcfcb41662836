/*
 * Runs the client's side of a lockstep match: joining a host, reading its messages, sending this
 * seat's inputs and explaining a lost connection. Join starts the connection, and Receive passes
 * the host's packets to ClientReceive, which switches on the first byte. Those messages carry
 * Phase from the lobby through Starting to Running, and only then are relayed inputs taken into
 * the logs. ClientSend reports this seat's inputs along with how far the client's own knowledge
 * reaches, while hostConfirmed remembers how far the host's does.
 */
using LiteNetLib;

namespace Ragline.Platform.Net;

public sealed partial class LockstepSession
{
    NetPeer? server;
    string target = "";
    /// <summary>
    /// The newest frame up to which the host says it holds this seat's inputs; -1 until a relay
    /// packet reports one.
    /// </summary>
    int hostConfirmed = -1;

    /// <summary>The host's answer to this client's final state hash has come (true: equal).</summary>
    public bool FinalConfirmed { get; private set; }

    /// <summary>Knocks at a host; the session then waits in its lobby until the host starts the match.</summary>
    public static LockstepSession Join(NetIdentity me, string address, int port, Func<uint, bool> inputCheck)
    {
        var s = new LockstepSession(false, me, inputCheck);
        var endpoint = Endpoint(address, port);
        if (!s.manager.Start()) throw new IOException("cannot open a network socket");
        s.target = $"{address}:{port}";
        // The encoded identity travels with the connection request, where the host's Request
        // decodes it. The outcome comes later, through Connected or ClientDisconnected.
        s.server = s.manager.Connect(endpoint, me.Encode());
        Log.Info($"online: joining {s.target} as {me.Name}");
        return s;
    }

    /// <summary>
    /// Both roles enter here. A host drops a client over a packet of impossible size, whereas a
    /// client only counts and skips a bad one from its host.
    /// </summary>
    void Receive(NetPeer peer, ReadOnlySpan<byte> data)
    {
        if (IsHost)
        {
            if (data.Length == 0 || data.Length > Wire.MaxPacket)
            {
                var c = clients.Find(x => x.Peer == peer);
                if (c is { Gone: false }) Garbage(c, $"a packet of {data.Length} bytes");
                return;
            }
            HostReceive(peer, data);
            return;
        }
        if (peer != server) return;
        // The length is tested first, so ClientReceive can rely on the kind byte being there.
        if (data.Length == 0 || data.Length > Wire.MaxPacket || !ClientReceive(data))
        {
            // the host is the one authority: what it sends wrong is counted and skipped, never acted on
            if (GarbagePackets++ == 0) Log.Warn($"online: the host sent a packet this game cannot read ({data.Length} bytes, kind {(data.Length > 0 ? data[0] : -1)}); skipped");
        }
    }

    bool ClientReceive(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        r.U8(out byte kind);
        switch (kind)
        {
            case Wire.Probe:
            {
                // One kind byte, a two-byte probe id and the host's eight-byte clock make 11. Only
                // the kind changes in the echo, so the host can subtract its own time from its own
                // clock to get the round trip.
                if (data.Length != 11) return false;
                Span<byte> echo = stackalloc byte[11];
                data.CopyTo(echo);
                echo[0] = Wire.Echo;
                Send(server!, echo, 0, DeliveryMethod.Unreliable);
                return true;
            }
            case Wire.Lobby:
            {
                // Requiring own to be below n also refuses an empty roster, and makes ticks[own]
                // below a valid index.
                if (!r.U8(out byte own) || !r.U8(out byte n) || n > LockstepStart.MaxSeats || own >= n) return false;
                var names = new List<string>();
                var pings = new int?[LockstepStart.MaxSeats];
                var ticks = new bool[LockstepStart.MaxSeats];
                for (int i = 0; i < n; i++)
                {
                    if (!r.Str(out var name, NetIdentity.MaxName * 4) || !TakePing(ref r, out pings[i]) || !r.U8(out byte t) || t > 1) return false;
                    names.Add(NetIdentity.CleanName(name));
                    ticks[i] = t == 1;
                }
                if (!r.AtEnd) return false;
                // Published only once the whole packet has parsed, so a malformed one leaves the
                // previous lobby intact.
                Roster = names;
                seatPings = pings;
                rowTicks = ticks;
                OwnRow = own;
                // the host has not heard this tick yet (or it was sent for a row that has since moved): again
                if (Phase == SessionPhase.Lobby && ticks[own] != LocalTicked) SendTick();
                return true;
            }
            case Wire.Start:
            {
                // A start that arrives after the match was set up is accepted but ignored, so it
                // cannot reset the logs.
                if (Phase is not (SessionPhase.Lobby or SessionPhase.Connecting)) return true;
                var start = LockstepStart.Decode(data);
                if (start == null || start.LocalSeat < 0) return false;
                Start = start;
                BeginLogs(start);
                Phase = SessionPhase.Starting;
                Log.Info($"online: the host starts the match; you play seat {start.LocalSeat + 1}, input delay {start.Delay} frames");
                return true;
            }
            case Wire.Go:
                // The host sends this once it and its remaining clients have reported ready.
                if (Phase == SessionPhase.Starting) Phase = SessionPhase.Running;
                return data.Length == 1;
            case Wire.Relay:
            {
                // Relays travel unreliably and may overtake the reliable Go, so an early one is
                // ignored without counting as garbage.
                if (Phase != SessionPhase.Running) return true;
                if (!r.I32(out int confirmed) || !r.U8(out byte blocks) || blocks > logs.Length) return false;
                for (int b = 0; b < blocks; b++)
                    if (!r.U8(out byte seat) || seat >= logs.Length || seat == LocalSeat || !TakeInputs(ref r, seat, true)) return false;
                // Unreliable packets can arrive out of order, so the mark only rises: 120 followed
                // by a late 117 stays at 120.
                if (confirmed > hostConfirmed) hostConfirmed = confirmed;
                return r.AtEnd;
            }
            case Wire.Pings:
            {
                if (Start == null) return false;
                if (!r.U8(out byte seats) || seats != Start.Seats) return false;
                var pings = new int?[LockstepStart.MaxSeats];
                for (int i = 0; i < seats; i++) if (!TakePing(ref r, out pings[i])) return false;
                if (!r.AtEnd) return false;
                seatPings = pings;
                return true;
            }
            case Wire.Drop:
            {
                if (Start == null) return false;
                if (!r.U8(out byte seat) || !r.I32(out int from) || !r.AtEnd || seat >= logs.Length || from < 0) return false;
                // The earliest takeover frame wins, and int.MaxValue means the seat is still a
                // person's. If the host last held input 240 without a gap, it sends 241 here.
                if (from < computerFrom[seat]) computerFrom[seat] = from;
                Log.Info($"online: {Start.Names[seat]} (seat {seat + 1}) is gone; the computer plays the seat from frame {from}");
                return true;
            }
            case Wire.Desync:
            {
                if (!r.I32(out int frame) || !r.U8(out byte seat) || !r.AtEnd) return false;
                DesyncFrame = frame;
                string who = Start != null && seat < Start.Seats ? Start.Names[seat] : "a player";
                End($"the match went out of step at frame {frame}: {who}'s game differs from the host's");
                return true;
            }
            case Wire.FinalAck:
                if (!r.I32(out _) || !r.U8(out byte agree) || !r.AtEnd) return false;
                // The host sends this answer after its own hash for the final frame matched; a
                // mismatch comes as Desync instead.
                FinalConfirmed = agree == 1;
                return true;
            default:
                return false;
        }
    }

    void ClientSend()
    {
        int seat = LocalSeat;
        if (seat < 0 || server == null) return;
        long now = NowMs;
        // A contiguous frame beyond sentNewest counts as fresh input; SendDue weighs that with the
        // time since the last send.
        if (!SendDue(logs[seat].Contiguous > sentNewest, now, ref lastSentMs, ref duplicateDue)) return;
        var w = new WireWriter(sendBuffer);
        // The host stores this frame as the client's Complete and passes it to PutInputs when
        // relaying the other seats back.
        w.U8(Wire.Inputs); w.I32(CompleteFrame());
        PutInputs(ref w, seat, hostConfirmed);
        Send(server, w.Written, 0, DeliveryMethod.Unreliable);
        sentNewest = logs[seat].Contiguous;
    }

    void ClientDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // An ended session keeps its first message, so the disconnect that follows a desync does
        // not replace the reason.
        if (peer != server || Phase == SessionPhase.Ended) return;
        string message;
        // Tested before the phase, because a refused client is still Connecting and would
        // otherwise be told that no host answered.
        if (info.Reason == DisconnectReason.ConnectionRejected)
        {
            var why = info.AdditionalData != null ? Text(info.AdditionalData.GetRemainingBytesSpan()) : "";
            message = "the host refused to let you in" + (why.Length > 0 ? ": " + why : "");
        }
        else if (Phase == SessionPhase.Connecting) message = $"no host answered at {target} ({info.Reason})";
        else if (info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: > 0 } said)
            message = "the host dropped you: " + Text(said.GetRemainingBytesSpan());
        else message = "the host left the match";
        End(message);
    }
}
