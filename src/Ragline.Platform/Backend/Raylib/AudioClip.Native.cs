using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragline.Platform.Audio;

// the backend's part of a clip: its native sound and the aliases one-shots overlap on
public sealed unsafe partial class AudioClip
{
    Sound sound;
    readonly Sound[] aliases = new Sound[AliasPoolSize];
    int aliasCount, nextAlias;
    bool loaded;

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
}
