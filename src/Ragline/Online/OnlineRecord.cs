using System.Buffers.Binary;
using System.Text;
using Ragline.Replays;

namespace Ragline.Online;

/// <summary>
/// An online match as a replay: the host's setup, then per lockstep frame the seats the computer holds from that
/// frame and every seat's intent. Written into the same replay file as a local match (its own start mode), so
/// <c>--headless --replay</c> simulates it again on any machine with the same build.
/// </summary>
public sealed class OnlineRecord
{
    const int FrameBytes = 1 + 4 * OnlineSetup.Seats;
    byte[] buffer = new byte[64 * 1024];
    int length;
    readonly ulong seed;

    public int Frames { get; private set; }

    public OnlineRecord(OnlineSetup s)
    {
        seed = s.Seed;
        var head = new List<byte> { (byte)s.Rounds };
        head.AddRange(BitConverter.GetBytes(s.EndFrame));
        head.Add(OnlineSetup.DifficultyByte(s.Difficulty));
        head.Add(OnlineSetup.Seats);
        for (int i = 0; i < OnlineSetup.Seats; i++)
        {
            head.Add(s.Played[i] ? (byte)1 : (byte)0);
            var name = Encoding.UTF8.GetBytes(s.Names[i] ?? "");
            head.Add((byte)Math.Min(name.Length, 64));
            head.AddRange(name.Take(64));
        }
        head.CopyTo(buffer);
        length = head.Count;
    }

    public void Add(ReadOnlySpan<uint> inputs, int computerMask)
    {
        if (length + FrameBytes > buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[length++] = (byte)computerMask;
        for (int s = 0; s < OnlineSetup.Seats; s++) { BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), inputs[s]); length += 4; }
        Frames++;
    }

    public Replay ToReplay() => new() { Mode = ReplayMode.Online, Seed = seed, FrameCount = Frames, MatchStartFrame = 0, Frames = buffer.AsSpan(0, length).ToArray() };

    /// <summary>Writes the replay; false (and a log line) when the file cannot be written.</summary>
    public bool Save(string path)
    {
        try { ToReplay().Save(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Platform.Log.Error($"replay: cannot write {path} ({e.Message})"); return false; }
    }

    /// <summary>The setup at the head of a record and where its frames begin; null with the reason when it is damaged.</summary>
    public static OnlineSetup? ReadSetup(ulong seed, byte[] data, out int framesAt, out string problem)
    {
        framesAt = 0; problem = "its online setup is cut short";
        int at = 0;
        if (data.Length < 7) return null;
        int rounds = data[at++];
        int end = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at)); at += 4;
        var difficulty = OnlineSetup.DifficultyOf(data[at++]);
        int seats = data[at++];
        if (rounds is < 1 or > 99 || end < 0 || difficulty == null || seats != OnlineSetup.Seats) { problem = "its online setup is impossible"; return null; }
        var played = new bool[seats];
        var names = new string[seats];
        for (int i = 0; i < seats; i++)
        {
            if (data.Length - at < 2) return null;
            if (data[at] > 1) { problem = "its online setup is impossible"; return null; }
            played[i] = data[at++] == 1;
            int n = data[at++];
            if (n > 64 || data.Length - at < n) return null;
            try { names[i] = Platform.Net.NetIdentity.CleanName(new UTF8Encoding(false, true).GetString(data, at, n)); }
            catch (ArgumentException) { problem = "a seat name in its online setup is not text"; return null; }
            at += n;
        }
        if (played.Count(p => p) < 2) { problem = "its online setup has fewer than two people"; return null; }
        framesAt = at;
        problem = "";
        return new OnlineSetup { Seed = seed, Played = played, Names = names, Rounds = rounds, EndFrame = end, Difficulty = difficulty };
    }

    /// <summary>Why an online record's frames cannot be played (null when they can).</summary>
    public static string? Problem(ulong seed, byte[] data, int frames)
    {
        if (ReadSetup(seed, data, out int at, out var problem) == null) return problem;
        if ((data.Length - at) != (long)frames * FrameBytes) return $"it holds {(data.Length - at) / (double)FrameBytes:0.#} frames of intents where its header says {frames}";
        for (int f = 0; f < frames; f++, at += FrameBytes)
        {
            if ((data[at] & ~0xF) != 0) return $"frame {f + 1} hands unknown seats to the computer";
            for (int s = 0; s < OnlineSetup.Seats; s++)
                if (!IntentWire.Valid(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 1 + 4 * s)))) return $"frame {f + 1} holds an intent no seat can send";
        }
        return null;
    }

    /// <summary>Simulates an online replay again without a window: the final state hash and the frames run.</summary>
    public static (ulong hash, int frames) Resimulate(Replay r, string dataDir)
    {
        var setup = ReadSetup(r.Seed, r.Frames, out int at, out var problem) ?? throw new ReplayException("the replay is damaged: " + problem);
        using var match = OnlineMatch.Headless(setup, dataDir);
        Span<uint> inputs = stackalloc uint[OnlineSetup.Seats];
        for (int f = 0; f < r.FrameCount; f++, at += FrameBytes)
        {
            int mask = r.Frames[at];
            for (int s = 0; s < OnlineSetup.Seats; s++) inputs[s] = BinaryPrimitives.ReadUInt32LittleEndian(r.Frames.AsSpan(at + 1 + 4 * s));
            match.Step(inputs, mask);
        }
        return (match.Hash, match.Frame);
    }
}
