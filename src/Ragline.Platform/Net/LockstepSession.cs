using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Ragline.Platform.Net;

/// <summary>Where a session stands: reaching the host, gathering players, starting, playing, or over.</summary>
public enum SessionPhase { Connecting, Lobby, Starting, Running, Ended }

/// <summary>
/// Input lockstep for two to four machines, the host in the middle relaying for everyone. Each peer hands in its
/// seat's input for frame N + delay while it simulates frame N, and simulates a frame only once every seat's
/// input for it is here. Inputs travel unreliable, each packet repeating every frame the other side has not yet
/// confirmed (eight at least); the start, seat changes and state hashes travel reliable and ordered on channels
/// of their own. Inputs are 16-bit values the game packs and checks; 0 is the neutral input. Everything happens
/// on the caller's thread inside <see cref="Poll"/> and <see cref="Flush"/>.
/// </summary>
public sealed partial class LockstepSession : IDisposable
{
    /// <summary>A seat silent this long is handed to the computer.</summary>
    public const int SilenceDropMs = 3000;
    /// <summary>
    /// Each packet of new inputs goes a second time this long after the first, so one lost datagram never costs a
    /// frame (the next frame's packet would come a whole frame later); with nothing new, the window goes again at
    /// least every <see cref="ResendMs"/>.
    /// </summary>
    const int DuplicateMs = 8, ResendMs = 33;
    /// <summary>How far past a seat's known inputs a packet may reach; farther is garbage.</summary>
    const int Horizon = 256;

    readonly NetManager manager;
    readonly EventBasedNetListener listener = new();
    readonly Func<uint, bool> inputCheck;
    readonly byte[] sendBuffer = new byte[Wire.MaxPacket];
    static readonly long TicksPerMs = Stopwatch.Frequency / 1000;

    InputLog[] logs = Array.Empty<InputLog>();
    int[] computerFrom = Array.Empty<int>();
    long lastSentMs;
    int sentNewest = -1;
    bool duplicateDue;

    /// <summary>Whether a send is due now: new inputs, the duplicate of the last packet, or the resend of a quiet window.</summary>
    static bool SendDue(bool fresh, long now, ref long lastSent, ref bool duplicate)
    {
        if (fresh) { lastSent = now; duplicate = true; return true; }
        if (duplicate && now - lastSent >= DuplicateMs) { duplicate = false; return true; }
        if (now - lastSent >= ResendMs) { lastSent = now; return true; }
        return false;
    }

    public bool IsHost { get; }
    public NetIdentity Identity { get; }
    public SessionPhase Phase { get; private set; } = SessionPhase.Connecting;
    /// <summary>Why the session ended early (refused, host gone, out of step); null while all is well.</summary>
    public string? EndMessage { get; private set; }
    /// <summary>The frame a desync was found at (-1: none).</summary>
    public int DesyncFrame { get; private set; } = -1;
    public LockstepStart? Start { get; private set; }
    public int LocalSeat => Start?.LocalSeat ?? -1;
    public int Delay => Start?.Delay ?? 0;
    /// <summary>The next frame to simulate.</summary>
    public int Frame { get; private set; }
    /// <summary>Packets refused as garbage (from a peer that was then dropped, or from the host, ignored).</summary>
    public int GarbagePackets { get; private set; }
    /// <summary>UDP payload sent and received, the transport's header included (no IP or UDP headers).</summary>
    public long BytesSent => manager.Statistics.BytesSent;
    public long BytesReceived => manager.Statistics.BytesReceived;
    public long PacketsSent => manager.Statistics.PacketsSent;
    /// <summary>The port the session listens on (the host's, or the client's own).</summary>
    public int LocalPort => manager.LocalPort;

    LockstepSession(bool host, NetIdentity identity, Func<uint, bool> inputCheck)
    {
        IsHost = host;
        Identity = identity;
        this.inputCheck = inputCheck;
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            ChannelsCount = 2,
            IPv6Enabled = false,
            DisconnectTimeout = SilenceDropMs,
            PingInterval = 300,
            EnableStatistics = true,
            UnconnectedMessagesEnabled = false,
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) => Receive(peer, reader.GetRemainingBytesSpan());
        listener.PeerDisconnectedEvent += (peer, info) => Disconnected(peer, info);
        listener.PeerConnectedEvent += Connected;
        listener.ConnectionRequestEvent += Request;
    }

    static long NowMs => Stopwatch.GetTimestamp() / TicksPerMs;

    /// <summary>Network in: every message since the last call is handled here, on this thread.</summary>
    public void Poll()
    {
        manager.PollEvents();
        if (IsHost) HostTick();
    }

    /// <summary>Network out: inputs the others have not confirmed, then the transport flushes at once.</summary>
    public void Flush()
    {
        if (Phase is SessionPhase.Running)
        {
            if (IsHost) HostSend(); else ClientSend();
        }
        manager.TriggerUpdate();
    }

    void BeginLogs(LockstepStart start)
    {
        logs = new InputLog[start.Seats];
        computerFrom = new int[start.Seats];
        for (int s = 0; s < start.Seats; s++)
        {
            logs[s] = new InputLog(start.Delay, 0);
            computerFrom[s] = start.Played[s] ? int.MaxValue : 0;
        }
    }

    /// <summary>The seat is the computer's from this frame on (int.MaxValue: a person plays it throughout).</summary>
    public int ComputerFrom(int seat) => (uint)seat < (uint)computerFrom.Length ? computerFrom[seat] : 0;

    bool Known(int seat, int frame) => frame >= computerFrom[seat] || logs[seat].Has(frame);

    /// <summary>
    /// Every seat's input for <see cref="Frame"/> when all are here (a computer's seat reads 0): true, and the
    /// game simulates the frame and calls <see cref="Advance"/>. False while playing has not begun or one is missing.
    /// </summary>
    public bool TryFrame(Span<uint> inputs)
    {
        if (Phase != SessionPhase.Running || Start == null) return false;
        for (int s = 0; s < logs.Length; s++) if (!Known(s, Frame)) return false;
        for (int s = 0; s < logs.Length; s++) inputs[s] = Frame >= computerFrom[s] ? 0u : logs[s][Frame];
        return true;
    }

    /// <summary>The seat whose input for the next frame is missing (-1: none).</summary>
    public int WaitingFor()
    {
        if (Phase != SessionPhase.Running) return -1;
        for (int s = 0; s < logs.Length; s++) if (!Known(s, Frame)) return s;
        return -1;
    }

    /// <summary>This peer's input for frame <see cref="Frame"/> + delay, handed in while <see cref="Frame"/> is simulated.</summary>
    public void SubmitLocal(uint input)
    {
        if (input > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(input), "an input travels in 16 bits");
        int seat = LocalSeat;
        if (seat < 0 || Phase != SessionPhase.Running) return;
        int frame = Frame + Delay;
        if (frame != logs[seat].Contiguous + 1) return;
        logs[seat].Put(frame, input);
    }

    /// <summary>The frame was simulated.</summary>
    public void Advance() => Frame++;

    /// <summary>
    /// Checks one seat's inputs from a packet and stores them; false when anything in it is out of bounds. The
    /// frames go as runs of one value (a held key is the same input frame after frame): first frame, count, then
    /// (value, length) pairs whose lengths add up to the count.
    /// </summary>
    bool TakeInputs(ref WireReader r, int seat, bool fromHost)
    {
        if (!r.I32(out int first) || !r.U8(out byte count) || !r.U8(out byte runs) || count > Wire.MaxBatch || runs > count || first < 0) return false;
        var log = logs[seat];
        if (count > 0 && (long)first + count - 1 > (long)log.Contiguous + Horizon) return false;
        int f = first, end = first + count;
        for (int i = 0; i < runs; i++)
        {
            if (!r.U16(out ushort v) || !r.U8(out byte length) || length == 0 || f + length > end || !inputCheck(v)) return false;
            for (int k = 0; k < length; k++, f++)
            {
                // the computer has the seat from here on: what a slow packet still carries is history
                if (f >= computerFrom[seat]) continue;
                if (!fromHost || f >= Delay) log.Put(f, v);
            }
        }
        return f == end;
    }

    /// <summary>Writes one seat's unconfirmed inputs: from the oldest the other side lacks, at least the last eight.</summary>
    void PutInputs(ref WireWriter w, int seat, int confirmed)
    {
        var log = logs[seat];
        int newest = Math.Min(log.Contiguous, computerFrom[seat] - 1);
        int first = Math.Max(Delay, Math.Min(confirmed + 1, newest - Wire.Window + 1));
        int count = Math.Clamp(newest - first + 1, 0, Wire.MaxBatch);
        w.U8((byte)seat); w.I32(first); w.U8((byte)count);
        int runsAt = w.Length;
        w.U8(0);
        int runs = 0;
        for (int i = 0; i < count;)
        {
            uint v = log[first + i];
            int length = 1;
            while (i + length < count && log[first + i + length] == v) length++;
            w.U16((ushort)v); w.U8((byte)length);
            runs++;
            i += length;
        }
        w.Patch(runsAt, (byte)runs);
    }

    /// <summary>The highest frame for which every seat's input is known here.</summary>
    int CompleteFrame()
    {
        int c = int.MaxValue;
        // a seat the computer holds is complete once everything before its hand-over is in
        for (int s = 0; s < logs.Length; s++)
            if (logs[s].Contiguous < computerFrom[s] - 1) c = Math.Min(c, logs[s].Contiguous);
        return c == int.MaxValue ? Frame : c;
    }

    void End(string message)
    {
        if (Phase == SessionPhase.Ended) return;
        EndMessage ??= message;
        Phase = SessionPhase.Ended;
        Log.Warn("online: " + message);
    }

    /// <summary>A reason sent by the other side, as a message can show it.</summary>
    static string Text(ReadOnlySpan<byte> data)
    {
        try
        {
            var sb = new System.Text.StringBuilder();
            foreach (var c in System.Text.Encoding.UTF8.GetString(data[..Math.Min(data.Length, 400)])) if (!char.IsControl(c)) sb.Append(c);
            return sb.ToString();
        }
        catch (ArgumentException) { return ""; }
    }

    void Send(NetPeer peer, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method) => peer.Send(data, channel, method);

    public void Dispose()
    {
        manager.Stop(true);
    }

    /// <summary>Leaves without a word, as a crash would (tests of a vanished peer).</summary>
    public void Vanish() => manager.Stop(false);

    static IPEndPoint Endpoint(string address, int port)
    {
        if (!IPAddress.TryParse(address, out var ip))
        {
            var found = Dns.GetHostAddresses(address).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                ?? throw new ArgumentException($"no address found for {address}");
            ip = found;
        }
        return new IPEndPoint(ip, port);
    }
}

public sealed partial class LockstepSession
{
    /// <summary>Sends raw bytes to the other side as one unreliable packet (tests of a hostile peer).</summary>
    internal void SendRaw(ReadOnlySpan<byte> data)
    {
        var to = IsHost ? clients.FirstOrDefault(c => !c.Gone)?.Peer : server;
        if (to != null) to.Send(data, 0, DeliveryMethod.Unreliable);
    }
}
