using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragline.Platform.Audio;

// the backend's part of a source: a looping clip plays as a music stream
public sealed unsafe partial class AudioSource
{
    Music music;
    byte* musicData;
    bool hasMusic;
    AudioClip? musicClip;

    bool StreamsMusic => hasMusic;

    bool MusicPlaying => Raylib.IsMusicStreamPlaying(music);

    void ApplyMusicVolume()
    {
        if (hasMusic) Raylib.SetMusicVolume(music, volume);
    }

    /// <summary>Plays the clip endlessly from its start as a stream (nothing when it cannot stream).</summary>
    void PlayMusic(AudioClip clip)
    {
        if (!EnsureMusic(clip)) return;
        Raylib.SeekMusicStream(music, 0f);
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
    }

    void StopMusic()
    {
        if (hasMusic) Raylib.StopMusicStream(music);
    }

    /// <summary>Feeds the stream its next buffers (every frame while it plays).</summary>
    void PumpMusic()
    {
        if (hasMusic) Raylib.UpdateMusicStream(music);
    }

    bool EnsureMusic(AudioClip clip)
    {
        if (hasMusic && ReferenceEquals(musicClip, clip)) return true;
        ReleaseMusic();
        var wav = clip.ToWav();
        // raylib streams from this memory for the music's whole life: it must not move or be collected
        musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicData, wav.Length));
        fixed (byte* ext = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, musicData, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warn($"audio: cannot stream clip '{clip.Name}'");
            NativeMemory.Free(musicData); musicData = null;
            return false;
        }
        music.Looping = true;
        hasMusic = true;
        musicClip = clip;
        return true;
    }

    void ReleaseMusic()
    {
        if (hasMusic && Device) { Raylib.StopMusicStream(music); Raylib.UnloadMusicStream(music); }
        hasMusic = false;
        musicClip = null;
        if (musicData != null) { NativeMemory.Free(musicData); musicData = null; }
    }
}
