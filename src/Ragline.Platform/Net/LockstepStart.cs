namespace Ragline.Platform.Net;

/// <summary>
/// What the host fixes for everyone when the match starts: the seed, the input delay, which seats people play
/// (the rest are the computer's), their names, and the game's own settings as bytes only the game reads.
/// </summary>
public sealed record LockstepStart
{
    public const int MaxSeats = 4, MaxSettings = 256;

    public required ulong Seed { get; init; }
    /// <summary>Frames between a seat's input and the frame it acts in (see <see cref="InputDelay.ForRoundTrip"/>).</summary>
    public required int Delay { get; init; }
    /// <summary>Per seat: a person plays it (true) or the computer does from the start.</summary>
    public required bool[] Played { get; init; }
    public required string[] Names { get; init; }
    public required byte[] Settings { get; init; }
    /// <summary>The seat this peer plays (-1: none, a host that only relays).</summary>
    public int LocalSeat { get; init; } = -1;

    public int Seats => Played.Length;

    internal byte[] Encode(int localSeat)
    {
        var w = new WireWriter(stackalloc byte[1024]);
        w.U8(Wire.Start); w.U8((byte)(localSeat < 0 ? 255 : localSeat)); w.U64(Seed); w.U8((byte)Delay); w.U8((byte)Seats);
        for (int i = 0; i < Seats; i++) { w.U8(Played[i] ? (byte)1 : (byte)0); w.Str(Names[i], NetIdentity.MaxName * 4); }
        w.Bytes(Settings);
        return w.Written.ToArray();
    }

    internal static LockstepStart? Decode(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (!r.U8(out var kind) || kind != Wire.Start) return null;
        if (!r.U8(out var seat) || !r.U64(out var seed) || !r.U8(out var delay) || !r.U8(out var seats)) return null;
        if (seats is < 1 or > MaxSeats || delay is < InputDelay.Least or > InputDelay.Most || (seat != 255 && seat >= seats)) return null;
        var played = new bool[seats];
        var names = new string[seats];
        for (int i = 0; i < seats; i++)
        {
            if (!r.U8(out var p) || p > 1 || !r.Str(out var n, NetIdentity.MaxName * 4)) return null;
            played[i] = p == 1; names[i] = NetIdentity.CleanName(n);
        }
        if (!r.Bytes(out var settings, MaxSettings) || !r.AtEnd) return null;
        if (seat != 255 && !played[seat]) return null;
        return new LockstepStart { Seed = seed, Delay = delay, Played = played, Names = names, Settings = settings.ToArray(), LocalSeat = seat == 255 ? -1 : seat };
    }
}

/// <summary>The input delay from the measured round trip: one frame per 16.7 ms of it plus three for loss and jitter.</summary>
public static class InputDelay
{
    public const int Least = 3, Most = 12;

    public static int ForRoundTrip(double milliseconds) =>
        Math.Clamp((int)Math.Ceiling(Math.Max(0, milliseconds) / (1000.0 / 60.0)) + 3, Least, Most);
}

/// <summary>The first byte of every message: what it is.</summary>
static class Wire
{
    // unreliable, one each frame or so
    public const byte Inputs = 1, Relay = 2, Probe = 3, Echo = 4;
    // reliable ordered on the control channel
    public const byte Start = 10, Ready = 11, Go = 12, Drop = 13, Desync = 14, Lobby = 15, Pings = 16, Tick = 17;
    // reliable ordered on the hash channel
    public const byte Hash = 20, FinalAck = 21;

    public const byte ControlChannel = 0, HashChannel = 1;
    /// <summary>No message of ours is longer; a longer one is garbage.</summary>
    public const int MaxPacket = 1024;
    /// <summary>The most frames of one seat a single packet carries.</summary>
    public const int MaxBatch = 48;
    /// <summary>Every packet repeats at least this many of a seat's latest frames, so one lost packet costs nothing.</summary>
    public const int Window = 8;
    /// <summary>A round trip on the wire: milliseconds up to <see cref="MostPing"/>, or <see cref="NoPing"/> when not measured.</summary>
    public const ushort NoPing = ushort.MaxValue, MostPing = 10_000;
}
