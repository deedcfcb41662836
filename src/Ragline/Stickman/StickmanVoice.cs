namespace Ragline.Stickman;

/// <summary>
/// A stickman's one-shot sound player. Clips are sound names of the game's sound bank; the host binds
/// <see cref="Output"/> to the audio device (nothing plays while it is unbound, e.g. headless).
/// </summary>
public sealed class StickmanVoice
{
    public bool playOnAwake;
    public bool loop;
    /// <summary>Plays one clip at a volume over whatever is playing.</summary>
    public Action<string, float>? Output;
    public int PlayCount { get; private set; }
    public string? LastClip { get; private set; }

    public void PlayOneShot(string? clip, float volume)
    {
        if (string.IsNullOrEmpty(clip)) return;
        PlayCount++;
        LastClip = clip;
        Output?.Invoke(clip, volume);
    }
}
