namespace Ragline.Platform;

/// <summary>
/// The one random generator of a run (xoshiro256**). Seeded from the command line so a run repeats exactly;
/// we keep our own generator so the sequence never depends on the runtime's implementation.
/// </summary>
public sealed class GameRandom
{
    ulong s0, s1, s2, s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // splitmix64 spreads a small seed over the whole state
        ulong x = seed;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    static ulong Rotl(ulong x, int k) => (x << k) | (x >> (64 - k));

    public ulong NextULong()
    {
        ulong result = Rotl(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = Rotl(s3, 45);
        return result;
    }

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>Float in [min, max] (inclusive at both ends like an engine's range helper).</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextULong() >> 40) * (1f / ((1 << 24) - 1)));

    /// <summary>A random 128-bit identifier (the group shuffle sorts by these).</summary>
    public Guid NextGuid()
    {
        Span<byte> b = stackalloc byte[16];
        BitConverter.TryWriteBytes(b, NextULong());
        BitConverter.TryWriteBytes(b[8..], NextULong());
        return new Guid(b);
    }
}
