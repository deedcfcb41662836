using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Audio;

namespace Ragline.Stickman;

/// <summary>
/// The stickmen's clips, synthesised once per process on first use and shared by every stickman (each one
/// plays them on its own <see cref="AudioSource"/>). A name the sound bank does not know logs once and stays silent.
/// </summary>
public static class StickmanSounds
{
    static readonly Dictionary<string, AudioClip?> clips = new();
    static readonly object gate = new();

    public static AudioClip? Get(string name)
    {
        lock (gate)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            try { c = AudioClip.FromSamples(SoundBank.Render(name), SoundBank.SampleRate, name); }
            catch (ArgumentException e)
            {
                Log.Warn($"stickman: sound '{name}' cannot be made ({e.Message}); it stays silent");
                c = null;
            }
            clips[name] = c;
            return c;
        }
    }

    /// <summary>Synthesises the named clips ahead of their first use.</summary>
    public static void Prepare(IEnumerable<string> names)
    {
        foreach (var n in names) Get(n);
    }

    /// <summary>Routes a stickman's voice to an audio source.</summary>
    public static void Bind(StickmanVoice voice, AudioSource output) =>
        voice.Output = (name, volume) => output.PlayOneShot(Get(name), volume);
}
