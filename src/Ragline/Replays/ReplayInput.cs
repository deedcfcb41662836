using System.Buffers.Binary;
using System.Numerics;
using Ragline.Platform.Input;
using Ragline.Platform.Store;

namespace Ragline.Replays;

/// <summary>
/// Plays a replay's frames back: <see cref="Next"/> reads one frame (its time, steps, host actions and input
/// changes, the seats' intents) and each poll then writes the whole recorded input state, exactly as the recording
/// source left it; the intents tell what each fighter must be handed, to check a re-run against.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    const int Keys = InputState.MaxKeys, Pads = InputState.MaxPads, PadButtons = 18, PadAxes = 6;

    readonly byte[] data;
    int at;
    readonly bool[] keys = new bool[Keys];
    readonly bool[] padButtons = new bool[Pads * PadButtons];
    readonly float[] padAxes = new float[Pads * PadAxes];
    readonly bool[] padAvailable = new bool[Pads];
    float pointerX, pointerY, wheel;
    bool pointer, secondary, focus;
    float frameTime = 1f / 60f;
    readonly Stickman.Intent[] seats = CreateSeats();

    static Stickman.Intent[] CreateSeats()
    {
        var s = new Stickman.Intent[ReplayRecorder.Seats];
        Array.Fill(s, Stickman.Intent.None);
        return s;
    }

    /// <summary>The intent seat <paramref name="i"/> was handed in the frame last read.</summary>
    public Stickman.Intent SeatIntent(int i) => seats[i];

    // the stored values written during the frame just read, written again when its input is polled
    readonly List<(string key, StoredKind kind, string text)> storedWrites = new();
    static readonly System.Text.UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public ReplayInput(Replay replay) : this(replay.Frames, replay.FrameCount) { }

    internal ReplayInput(byte[] frames, int frameCount) { data = frames; FrameCount = frameCount; }

    public int FrameCount { get; }
    public int Frame { get; private set; }
    public bool Finished => at >= data.Length;
    public bool QuitRequested => false;

    /// <summary>Why the frames stopped early: the record is damaged from <see cref="Frame"/> on (null while sound).</summary>
    public string? Problem { get; private set; }

    /// <summary>Reads the next frame; the host applies <paramref name="actions"/> before running it. False at the end, or where the frames are damaged (see <see cref="Problem"/>).</summary>
    public bool Next(out float realDelta, out int steps, List<byte> actions, out bool runFrame)
    {
        actions.Clear();
        storedWrites.Clear();
        realDelta = frameTime; steps = 0; runFrame = false;
        if (Finished || Problem != null) return false;
        int start = at;
        if (!TryFrame(actions, out steps, out runFrame, out var problem))
        {
            Problem = $"frame {Frame + 1} (byte {start} of the frames) {problem}";
            at = data.Length;
            actions.Clear();
            storedWrites.Clear();
            return false;
        }
        realDelta = frameTime;
        if (runFrame) Frame++;
        return true;
    }

    /// <summary>One frame as <see cref="ReplayRecorder.EndFrame"/> packs it, every length and value checked before it is used.</summary>
    bool TryFrame(List<byte> actions, out int steps, out bool runFrame, out string problem)
    {
        steps = 0; runFrame = false; problem = "is cut short";
        if (data.Length - at < 2) return false;
        byte flags = data[at++];
        if ((flags & ~ReplayRecorder.KnownFlags) != 0) { problem = $"has unknown flags {flags}"; return false; }
        runFrame = (flags & 8) == 0;
        steps = data[at++];
        if ((flags & 1) != 0)
        {
            if (data.Length - at < 4) return false;
            float t = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at)); at += 4;
            if (!float.IsFinite(t) || t < 0) { problem = $"has a frame time of {t}"; return false; }
            frameTime = t;
        }
        if ((flags & 4) != 0)
        {
            if (data.Length - at < 1) return false;
            int n = data[at++];
            if (data.Length - at < n) return false;
            for (; n > 0; n--) actions.Add(data[at++]);
        }
        if ((flags & 2) != 0)
        {
            if (data.Length - at < 2) return false;
            int n = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at)); at += 2;
            if (n > ReplayRecorder.MaxChanges) { problem = $"claims {n} input changes"; return false; }
            if (data.Length - at < 7 * n) return false;
            for (; n > 0; n--)
            {
                var kind = (ReplayRecorder.Change)data[at];
                int i = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 1));
                float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at + 3));
                at += 7;
                if (kind > ReplayRecorder.Change.PadAxis) { problem = $"has an input change of unknown kind {(int)kind}"; return false; }
                if (!float.IsFinite(v)) { problem = $"has an input value of {v}"; return false; }
                Apply(kind, i, v);
            }
        }
        if ((flags & 16) != 0)
        {
            if (data.Length - at < 1) return false;
            int mask = data[at++];
            if (mask == 0 || mask >= 1 << ReplayRecorder.Seats) { problem = $"has a seat mask of {mask}"; return false; }
            for (int i = 0; i < ReplayRecorder.Seats; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                if (data.Length - at < Stickman.Intent.PackedSize) return false;
                var intent = Stickman.Intent.ReadFrom(data.AsSpan(at, Stickman.Intent.PackedSize));
                if (intent == null) { problem = $"has a damaged intent for seat {i + 1}"; return false; }
                seats[i] = intent.Value;
                at += Stickman.Intent.PackedSize;
            }
        }
        if ((flags & 32) != 0)
        {
            if (data.Length - at < 1) return false;
            int n = data[at++];
            if (n == 0 || n > ReplayRecorder.MaxStoredWrites) { problem = $"claims {n} stored values"; return false; }
            for (; n > 0; n--)
            {
                if (!TryText(out var key) || data.Length - at < 1) return false;
                var kind = (StoredKind)data[at++];
                if (!TryText(out var text)) return false;
                if (key == null || text == null) { problem = "holds a stored value that is not UTF-8 text"; return false; }
                if (kind is not (StoredKind.Int or StoredKind.Float or StoredKind.String)) { problem = $"stores {key} as an unknown kind {(int)kind}"; return false; }
                storedWrites.Add((key, kind, text));
            }
        }
        return true;
    }

    /// <summary>A 16-bit length and that many UTF-8 bytes; false when cut short, a null text when the bytes are not UTF-8.</summary>
    bool TryText(out string? text)
    {
        text = null;
        if (data.Length - at < 2) return false;
        int n = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at)); at += 2;
        if (data.Length - at < n) return false;
        try { text = Strict.GetString(data, at, n); }
        catch (System.Text.DecoderFallbackException) { text = null; }
        at += n;
        return true;
    }

    void Apply(ReplayRecorder.Change kind, int i, float v)
    {
        switch (kind)
        {
            case ReplayRecorder.Change.Key: if ((uint)i < Keys) keys[i] = v != 0; break;
            case ReplayRecorder.Change.PointerX: pointerX = v; break;
            case ReplayRecorder.Change.PointerY: pointerY = v; break;
            case ReplayRecorder.Change.Pointer: pointer = v != 0; break;
            case ReplayRecorder.Change.Secondary: secondary = v != 0; break;
            case ReplayRecorder.Change.Wheel: wheel = v; break;
            case ReplayRecorder.Change.Focus: focus = v != 0; break;
            case ReplayRecorder.Change.PadAvailable: if ((uint)i < Pads) padAvailable[i] = v != 0; break;
            case ReplayRecorder.Change.PadButton: if ((uint)i < padButtons.Length) padButtons[i] = v != 0; break;
            case ReplayRecorder.Change.PadAxis: if ((uint)i < padAxes.Length) padAxes[i] = v; break;
        }
    }

    public void Poll(InputState s)
    {
        // where the recorded run's script wrote them: during this frame's input, before anything reads them
        if (storedWrites.Count > 0 && Progress.PersistenData.Current is { } store)
        {
            foreach (var (key, kind, text) in storedWrites) ReplayRunner.Put(store, key, kind, text);
            storedWrites.Clear();
        }
        for (int k = 0; k < Keys; k++) s.SetKey((Key)k, keys[k]);
        s.PointerPosition = new Vector2(pointerX, pointerY);
        s.SetPointerDown(pointer);
        s.SetSecondaryDown(secondary);
        s.Wheel = wheel;
        s.FocusLost = focus;
        for (int p = 0; p < Pads; p++)
        {
            s.SetPadAvailable(p, padAvailable[p]);
            for (int b = 0; b < PadButtons; b++) s.SetPadButton(p, (PadButton)b, padButtons[p * PadButtons + b]);
            for (int x = 0; x < PadAxes; x++) s.SetPadAxis(p, (PadAxis)x, padAxes[p * PadAxes + x]);
        }
    }
}
