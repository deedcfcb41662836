/*
 * Get renders a named sound on first request and returns the same clip from then on; a name that
 * SoundBank.Names lacks gives null, and nothing is stored for it.
 */
using Ragline.Art;
using Ragline.Platform.Audio;

namespace Ragline.Weapons;

/// <summary>Shot and blast clips, synthesised once per name on first use.</summary>
public static class WeaponSounds
{
    static readonly Dictionary<string, AudioClip> clips = new();

    public static AudioClip? Get(string name)
    {
        // Held through the rendering too, so two threads asking for one name cannot both render
        // it.
        lock (clips)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            if (Array.IndexOf(SoundBank.Names, name) < 0) return null;
            c = AudioClip.FromSamples(SoundBank.Render(name), SoundBank.SampleRate, name);
            clips[name] = c;
            return c;
        }
    }
}
