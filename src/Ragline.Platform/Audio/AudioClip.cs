namespace Ragline.Platform.Audio;

/// <summary>
/// A sound we synthesised: mono float samples in −1..1 at a sample rate. The native sound (and a small pool of
/// aliases so one-shots can overlap themselves) is made on first play, and only when a device is open;
/// it is the backend's part of this class.
/// </summary>
public sealed partial class AudioClip
{
    public const int AliasPoolSize = 4;

    readonly float[] samples;

    AudioClip(float[] samples, int sampleRate, string name)
    {
        this.samples = samples;
        SampleRate = sampleRate;
        Name = name;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => samples.Length;
    public float Duration => samples.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Makes a clip from mono samples (copied; values outside −1..1 are clipped, NaN becomes silence).</summary>
    public static AudioClip FromSamples(float[] mono, int sampleRate, string name)
    {
        ArgumentNullException.ThrowIfNull(mono);
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}': sample rate {sampleRate}");
        var copy = new float[mono.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = float.IsFinite(mono[i]) ? Math.Clamp(mono[i], -1f, 1f) : 0f;
        var clip = new AudioClip(copy, sampleRate, name);
        AudioSystem.Current.Track(clip);
        return clip;
    }

    /// <summary>The clip as a 16-bit PCM WAV file in memory (music streams read this).</summary>
    public byte[] ToWav()
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void U32(int at, uint v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); b[at + 2] = (byte)(v >> 16); b[at + 3] = (byte)(v >> 24); }
        void U16(int at, ushort v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); }
        "RIFF"u8.CopyTo(b); U32(4, (uint)(36 + dataBytes)); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, (uint)SampleRate);
        U32(28, (uint)(SampleRate * 2)); U16(32, 2); U16(34, 16);
        "data"u8.CopyTo(b.AsSpan(36)); U32(40, (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++) { short s = ToPcm(samples[i]); b[44 + 2 * i] = (byte)s; b[45 + 2 * i] = (byte)(s >> 8); }
        return b;
    }

    static short ToPcm(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);

    public override string ToString() => $"AudioClip '{Name}' {Duration:0.###} s";
}
