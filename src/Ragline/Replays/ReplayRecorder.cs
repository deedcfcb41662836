using System.Buffers.Binary;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Replays;

/// <summary>
/// Records a run as it is simulated, into one buffer allocated at the start (nothing is allocated per frame).
/// Each frame packs: a flags byte (1 = the frame time changed and follows, 2 = input changes follow, 4 = host
/// actions follow, 8 = only actions, no frame is run, 16 = seat intents follow, 32 = stored values written during
/// the frame's input follow), the physics steps run, then the parts the flags name. An input change is (kind, index,
/// value); seat intents are a mask of the seats whose intent changed and each of those packed. Both are compared
/// against the last frame's, so a frame without anything new costs two bytes. Stored values (a script's sets) are
/// a count, then per value its key, kind and text, each string as a 16-bit UTF-8 length and its bytes.
/// </summary>
public sealed class ReplayRecorder
{
    public const int DefaultCapacity = 8 << 20;
    const int Keys = InputState.MaxKeys, Pads = InputState.MaxPads, PadButtons = 18, PadAxes = 6;
    internal const int MaxChanges = Keys + Pads * (PadButtons + PadAxes + 1) + 8;
    /// <summary>The flag bits a frame can carry (see the summary above).</summary>
    internal const byte KnownFlags = 1 | 2 | 4 | 8 | 16 | 32;
    /// <summary>Stored values one frame carries at most, and the longest key or text of one (UTF-8 bytes).</summary>
    internal const int MaxStoredWrites = 16, MaxStoredBytes = ushort.MaxValue;
    /// <summary>The seats whose intents a record keeps.</summary>
    public const int Seats = Match.Game.PlayerCount;
    const int MaxActions = 8;

    public enum Change : byte { Key, PointerX, PointerY, Pointer, Secondary, Wheel, Focus, PadAvailable, PadButton, PadAxis }

    readonly byte[] buffer;
    int length;
    int frames;
    bool full;

    // the last frame's input and this frame's changes and actions
    readonly bool[] keys = new bool[Keys];
    readonly bool[] padButtons = new bool[Pads * PadButtons];
    readonly float[] padAxes = new float[Pads * PadAxes];
    readonly bool[] padAvailable = new bool[Pads];
    float pointerX, pointerY, wheel;
    bool pointer, secondary, focus;
    readonly byte[] changeKind = new byte[MaxChanges];
    readonly ushort[] changeIndex = new ushort[MaxChanges];
    readonly float[] changeValue = new float[MaxChanges];
    int changes;
    readonly byte[] actions = new byte[MaxActions];
    int actionCount;
    float frameTime, lastFrameTime = float.NaN;
    readonly Stickman.Intent[] seatIntents = new Stickman.Intent[Seats];
    int seatMask;
    // a script's sets are rare: these few bytes may be made when they happen
    readonly List<byte[]> storedWrites = new();

    public ReplayMode Mode { get; init; }
    public ulong Seed { get; init; }
    public int ForcedLevel { get; init; } = -1;
    public bool Dev { get; init; }
    public bool Help { get; init; }
    public DateTime Day { get; init; } = DateTime.Today;
    public int MatchStartFrame { get; set; } = -1;
    List<(string, StoredKind, string)> stored = new();
    List<(string, string)> arenas = new();

    public ReplayRecorder(int capacity = DefaultCapacity)
    {
        buffer = new byte[capacity];
        Array.Fill(seatIntents, Stickman.Intent.None);
    }

    public int Frames => frames;
    public int Bytes => length;
    /// <summary>The buffer ran out: the run goes on unrecorded from there.</summary>
    public bool Full => full;

    /// <summary>The store and the player's arena files as the run starts.</summary>
    public void SnapshotStore(PreferencesStore? store, string? dataDir)
    {
        stored = new List<(string, StoredKind, string)>();
        if (store != null)
            foreach (var k in store.Keys())
                if (store.TryGetRaw(k, out var kind, out var text)) stored.Add((k, kind, text));
        // what the run will play, read as the run will read it: a refused or oversized file stays out of the record
        arenas = Match.PlayerArenas.Read(dataDir, log: false).Select(a => (a.Name, a.Text)).ToList();
    }

    public void BeginFrame(float realDelta) => frameTime = realDelta;

    /// <summary>A host action (not input) that happens before the frame's input, e.g. starting a level.</summary>
    public void Action(byte action)
    {
        if (actionCount < MaxActions) actions[actionCount++] = action;
    }

    /// <summary>The frame's input after its source polled.</summary>
    public void Capture(InputState s)
    {
        for (int k = 0; k < Keys; k++)
        {
            bool d = s.KeyDown((Key)k);
            if (d != keys[k]) { keys[k] = d; Add(Change.Key, k, d ? 1 : 0); }
        }
        var p = s.PointerPosition;
        if (p.X != pointerX) { pointerX = p.X; Add(Change.PointerX, 0, p.X); }
        if (p.Y != pointerY) { pointerY = p.Y; Add(Change.PointerY, 0, p.Y); }
        if (s.PointerDown != pointer) { pointer = s.PointerDown; Add(Change.Pointer, 0, pointer ? 1 : 0); }
        if (s.SecondaryDown != secondary) { secondary = s.SecondaryDown; Add(Change.Secondary, 0, secondary ? 1 : 0); }
        if (s.Wheel != wheel) { wheel = s.Wheel; Add(Change.Wheel, 0, wheel); }
        if (s.FocusLost != focus) { focus = s.FocusLost; Add(Change.Focus, 0, focus ? 1 : 0); }
        for (int pad = 0; pad < Pads; pad++)
        {
            bool a = s.PadAvailable(pad);
            if (a != padAvailable[pad]) { padAvailable[pad] = a; Add(Change.PadAvailable, pad, a ? 1 : 0); }
            for (int b = 0; b < PadButtons; b++)
            {
                bool d = s.PadDown(pad, (PadButton)b);
                int i = pad * PadButtons + b;
                if (d != padButtons[i]) { padButtons[i] = d; Add(Change.PadButton, i, d ? 1 : 0); }
            }
            for (int x = 0; x < PadAxes; x++)
            {
                float v = s.PadAxisValue(pad, (PadAxis)x);
                int i = pad * PadAxes + x;
                if (v != padAxes[i]) { padAxes[i] = v; Add(Change.PadAxis, i, v); }
            }
        }
    }

    /// <summary>The intent each seat's fighter was handed this frame (an empty seat stands).</summary>
    public void CaptureSeats(IReadOnlyList<Stickman.CharacterInformation?> fighters)
    {
        for (int i = 0; i < Seats; i++)
        {
            var now = SeatIntent(fighters, i);
            if (now != seatIntents[i]) { seatIntents[i] = now; seatMask |= 1 << i; }
        }
    }

    /// <summary>What seat <paramref name="i"/> was handed, as a record keeps it.</summary>
    public static Stickman.Intent SeatIntent(IReadOnlyList<Stickman.CharacterInformation?> fighters, int i)
    {
        var f = i < fighters.Count ? fighters[i] : null;
        return f == null || f.IsDestroyed ? Stickman.Intent.None : f.Seat?.Current ?? Stickman.Intent.None;
    }

    /// <summary>A value the run wrote into the store during this frame's input (a script's set), to be written again there on replay.</summary>
    public void Stored(string key, StoredKind kind, string text)
    {
        var k = System.Text.Encoding.UTF8.GetBytes(key);
        var t = System.Text.Encoding.UTF8.GetBytes(text);
        if (storedWrites.Count >= MaxStoredWrites || k.Length > MaxStoredBytes || t.Length > MaxStoredBytes)
        {
            Log.Warn($"replay: the set of {key} cannot go into the record; its replay may play differently");
            return;
        }
        var entry = new byte[2 + k.Length + 1 + 2 + t.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(entry, (ushort)k.Length);
        k.CopyTo(entry, 2);
        entry[2 + k.Length] = (byte)kind;
        BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(3 + k.Length), (ushort)t.Length);
        t.CopyTo(entry, 5 + k.Length);
        storedWrites.Add(entry);
    }

    void Add(Change kind, int index, float value)
    {
        if (changes >= MaxChanges) return;
        changeKind[changes] = (byte)kind;
        changeIndex[changes] = (ushort)index;
        changeValue[changes] = value;
        changes++;
    }

    public void EndFrame(int steps)
    {
        int need = 2 + 4 + 1 + actionCount + 2 + changes * 7 + 1 + Seats * Stickman.Intent.PackedSize + 1;
        foreach (var w in storedWrites) need += w.Length;
        if (full || length + need > buffer.Length)
        {
            if (!full) Log.Warn($"replay: the record is full after {frames} frames; the rest of this run is not recorded");
            full = true;
            changes = 0; actionCount = 0; seatMask = 0; storedWrites.Clear();
            return;
        }
        bool newTime = BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(lastFrameTime);
        byte flags = (byte)((newTime ? 1 : 0) | (changes > 0 ? 2 : 0) | (actionCount > 0 ? 4 : 0) | (seatMask != 0 ? 16 : 0) | (storedWrites.Count > 0 ? 32 : 0));
        buffer[length++] = flags;
        buffer[length++] = (byte)Math.Min(steps, 255);
        if (newTime) { BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), frameTime); length += 4; lastFrameTime = frameTime; }
        if (actionCount > 0)
        {
            buffer[length++] = (byte)actionCount;
            for (int i = 0; i < actionCount; i++) buffer[length++] = actions[i];
        }
        if (changes > 0)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)changes); length += 2;
            for (int i = 0; i < changes; i++)
            {
                buffer[length++] = changeKind[i];
                BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), changeIndex[i]); length += 2;
                BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), changeValue[i]); length += 4;
            }
        }
        if (seatMask != 0)
        {
            buffer[length++] = (byte)seatMask;
            for (int i = 0; i < Seats; i++)
                if ((seatMask & (1 << i)) != 0) { seatIntents[i].WriteTo(buffer.AsSpan(length)); length += Stickman.Intent.PackedSize; }
        }
        if (storedWrites.Count > 0)
        {
            buffer[length++] = (byte)storedWrites.Count;
            foreach (var w in storedWrites) { w.CopyTo(buffer, length); length += w.Length; }
            storedWrites.Clear();
        }
        changes = 0;
        actionCount = 0;
        seatMask = 0;
        frames++;
    }

    /// <summary>Host actions taken after the last frame (a level called off at the very end) go in without a frame.</summary>
    public void EndActionsOnly()
    {
        if (actionCount == 0 || full || length + 3 + actionCount > buffer.Length) { actionCount = 0; return; }
        buffer[length++] = 4 | 8;
        buffer[length++] = 0;
        buffer[length++] = (byte)actionCount;
        for (int i = 0; i < actionCount; i++) buffer[length++] = actions[i];
        actionCount = 0;
    }

    /// <summary>The run so far as a replay (a copy: recording goes on).</summary>
    public Replay ToReplay() => new()
    {
        Mode = Mode, Seed = Seed, ForcedLevel = ForcedLevel, Dev = Dev, Help = Help, Day = Day,
        FrameCount = frames, MatchStartFrame = Math.Max(0, MatchStartFrame),
        Stored = stored, Arenas = arenas, Frames = buffer.AsSpan(0, length).ToArray(),
    };
}
