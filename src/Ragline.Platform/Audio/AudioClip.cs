using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragline.Platform.Audio;

/// <summary>
/// A sound we synthesised: mono float samples in −1..1 at a sample rate. The native sound (and a small pool of
/// aliases so one-shots can overlap themselves) is made on first play, and only when a device is open.
/// </summary>
public sealed unsafe class AudioClip
{
    public const int AliasPoolSize = 4;

    readonly float[] samples;
    Sound sound;
    readonly Sound[] aliases = new Sound[AliasPoolSize];
    int aliasCount, nextAlias;
    bool loaded;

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

    bool EnsureLoaded()
    {
        if (loaded) return Raylib.IsSoundValid(sound);
        if (!AudioSystem.Current.DeviceReady || samples.Length == 0) return false;
        loaded = true;
        short* data = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        try
        {
            for (int i = 0; i < samples.Length; i++) data[i] = ToPcm(samples[i]);
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);   // copies the samples
        }
        finally { NativeMemory.Free(data); }
        if (!Raylib.IsSoundValid(sound)) { Log.Warn($"audio: clip '{Name}' could not be loaded"); return false; }
        // aliases only of a valid sound: aliasing an invalid one crashes the process
        for (int i = 0; i < AliasPoolSize; i++) aliases[aliasCount++] = Raylib.LoadSoundAlias(sound);
        return true;
    }

    internal void PlayMain(float volume)
    {
        if (!EnsureLoaded()) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    internal void StopMain() { if (loaded && Raylib.IsSoundValid(sound)) Raylib.StopSound(sound); }

    internal bool MainPlaying => loaded && Raylib.IsSoundValid(sound) && Raylib.IsSoundPlaying(sound);

    /// <summary>Plays on the next alias of the pool, so quick repeats overlap instead of restarting.</summary>
    internal void PlayOverlapping(float volume)
    {
        if (!EnsureLoaded()) return;
        if (aliasCount == 0) { PlayMain(volume); return; }
        var a = aliases[nextAlias];
        nextAlias = (nextAlias + 1) % aliasCount;
        Raylib.SetSoundVolume(a, volume);
        Raylib.PlaySound(a);
    }

    internal void ReleaseNative()
    {
        if (!loaded) return;
        for (int i = 0; i < aliasCount; i++) Raylib.UnloadSoundAlias(aliases[i]);
        aliasCount = 0;
        if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        sound = default;
        loaded = false;
    }

    public override string ToString() => $"AudioClip '{Name}' {Duration:0.###} s";
}
