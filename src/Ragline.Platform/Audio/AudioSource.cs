namespace Ragline.Platform.Audio;

/// <summary>
/// Plays clips from a node: <see cref="Play"/> (once, or endlessly with <see cref="Loop"/> through a music
/// stream), <see cref="PlayOneShot"/> (overlapping itself), <see cref="Stop"/>. Without a device it stays
/// silent but still reports <see cref="IsPlaying"/> for the clip's length in real time, so game logic that
/// waits for a sound behaves the same headless. The music stream is the backend's part of this class.
/// </summary>
public sealed partial class AudioSource : Behaviour
{
    float volume = 1f;
    double silentUntil = double.NegativeInfinity;
    bool silentLoop;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            ApplyMusicVolume();
        }
    }

    static bool Device => AudioSystem.Current.DeviceReady;

    public bool IsPlaying
    {
        get
        {
            if (!Device) return silentLoop || (Node?.Scene != null && Clock.RealTime < silentUntil);
            if (StreamsMusic) return MusicPlaying;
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
        if (Loop) PlayMusic(clip);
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
        StopMusic();
        Clip?.StopMain();
    }

    protected override void Update(float dt)
    {
        if (Device) PumpMusic();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseMusic();
}
