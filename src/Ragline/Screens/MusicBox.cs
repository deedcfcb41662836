using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The background music: a random clip first, then the clips in order, in a loop; it follows the music
/// switch at once and keeps playing across menu and match.
/// </summary>
public sealed class MusicBox : Behaviour
{
    public const float Volume = 0.75f;

    public AudioSource? musicSource;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public int currentIndex;
    /// <summary>Clips still being composed off the main thread; they join <see cref="clips"/> when ready.</summary>
    public Task<AudioClip[]>? composing;
    /// <summary>
    /// The music's own picks: composing ends at a wall-clock moment, so drawing from the scene's generator
    /// then would shift every later draw of the fight and a replay would not play the same.
    /// </summary>
    readonly GameRandom pick = new((ulong)System.Random.Shared.NextInt64());

    protected override void Start()
    {
        musicSource = GetComponent<AudioSource>();
        PersistenData.OnMusicChange += OnMusicChange;
        if (PersistenData.Music) PlayRandom();
    }

    protected override void OnDestroy() => PersistenData.OnMusicChange -= OnMusicChange;

    protected override void Update(float dt)
    {
        if (composing is { IsCompleted: true }) TakeComposed();
        if (musicSource == null || clips.Length == 0) return;
        if (!musicSource.IsPlaying && PersistenData.Music) PlayMusic((currentIndex + 1) % clips.Length);
    }

    void TakeComposed()
    {
        var task = composing!;
        composing = null;
        if (!task.IsCompletedSuccessfully) { Log.Warn($"music: the clips could not be composed ({task.Exception?.GetBaseException().Message}); playing none"); return; }
        clips = task.Result;
        // the start of the music, late by the time composing took
        if (PersistenData.Music && musicSource is { IsPlaying: false }) PlayRandom();
    }

    void PlayRandom()
    {
        if (clips.Length > 0) PlayMusic(pick.Range(0, clips.Length));
    }

    void PlayMusic(int index)
    {
        currentIndex = index;
        if (musicSource == null || clips.Length == 0) return;
        musicSource.Loop = false;
        musicSource.Clip = clips[index];
        musicSource.Volume = Volume;
        musicSource.Play();
    }

    void OnMusicChange(bool flag)
    {
        if (flag) PlayRandom();
        else musicSource?.Stop();
    }
}
