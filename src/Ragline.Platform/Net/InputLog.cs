namespace Ragline.Platform.Net;

/// <summary>
/// One seat's inputs by frame in a ring, with the highest frame up to which all of them are known. Frames
/// before the input delay hold the neutral input on every peer, so nobody waits for them.
/// </summary>
sealed class InputLog
{
    public const int Size = 1024;
    readonly uint[] values = new uint[Size];
    readonly int[] frames = new int[Size];

    public InputLog(int delay, uint neutral)
    {
        Array.Fill(frames, -1);
        for (int f = 0; f < delay; f++) { values[f] = neutral; frames[f] = f; }
        Contiguous = delay - 1;
        Newest = delay - 1;
    }

    /// <summary>Every frame up to this one is known.</summary>
    public int Contiguous { get; private set; }
    public int Newest { get; private set; }

    public bool Has(int frame) => frame >= 0 && frames[frame % Size] == frame;

    public uint this[int frame] => values[frame % Size];

    /// <summary>Stores one frame (a duplicate changes nothing); true when it was new.</summary>
    public bool Put(int frame, uint value)
    {
        if (frame <= Contiguous || Has(frame)) return false;
        values[frame % Size] = value;
        frames[frame % Size] = frame;
        if (frame > Newest) Newest = frame;
        while (Has(Contiguous + 1)) Contiguous++;
        return true;
    }
}
