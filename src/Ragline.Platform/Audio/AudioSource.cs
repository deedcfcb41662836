using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragline.Platform.Audio;

/// <summary>
/// Plays clips from a node: <see cref="Play"/> (once, or endlessly with <see cref="Loop"/> through a music
/// stream), <see cref="PlayOneShot"/> (overlapping itself), <see cref="Stop"/>. Without a device it stays
/// silent but still reports <see cref="IsPlaying"/> for the clip's length in real time, so game logic that
/// waits for a sound behaves the same headless.
/// </summary>
public sealed unsafe class AudioSource : Behaviour
{
    float volume = 1f;
    double silentUntil = double.NegativeInfinity;
    bool silentLoop;
    Music music;
    byte* musicData;
    bool hasMusic;
    AudioClip? musicClip;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (hasMusic) Raylib.SetMusicVolume(music, volume);
        }
    }

    static bool Device => AudioSystem.Current.DeviceReady;

    public bool IsPlaying
    {
        get
        {
            if (!Device) return silentLoop || (Node?.Scene != null && Clock.RealTime < silentUntil);
            if (hasMusic) return Raylib.IsMusicStreamPlaying(music);
            return Clip != null && Clip.MainPlaying;
        }
    }

    protected override void Start() { if (PlayOnAwake) Play(); }

    /// <summary>Plays the clip from its start (endlessly with Loop).</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null) return;
        Stop();
        if (!Device)
        {
            silentLoop = Loop;
            silentUntil = Clock.RealTime + clip.Duration;
            return;
        }
        if (Loop)
        {
            if (!EnsureMusic(clip)) return;
            Raylib.SeekMusicStream(music, 0f);
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
        }
        else clip.PlayMain(volume);
    }

    /// <summary>Plays a clip (the source's own when null) on top of whatever plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? clip = null, float volumeScale = 1f)
    {
        clip ??= Clip;
        if (clip == null) return;
        if (!Device) { silentUntil = Math.Max(silentUntil, Clock.RealTime + clip.Duration); return; }
        clip.PlayOverlapping(Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    public void Stop()
    {
        silentLoop = false;
        silentUntil = double.NegativeInfinity;
        if (!Device) return;
        if (hasMusic) Raylib.StopMusicStream(music);
        Clip?.StopMain();
    }

    protected override void Update(float dt)
    {
        if (hasMusic && Device) Raylib.UpdateMusicStream(music);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseMusic();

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
