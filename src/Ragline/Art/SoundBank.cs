/*
 * Builds the game's sound effects as sample arrays from code, with no audio files. Render makes a
 * Synth seeded from the sound's name, mixes one or more voices into a buffer and returns what
 * Synth.Master makes of it. Shot and Arpeggio hold the recipes that several gunshots and tunes
 * share. No state is kept between calls, so a sound is computed anew whenever Render is asked for
 * it.
 */
namespace Ragline.Art;

/// <summary>
/// Every sound effect of the game, rendered by <see cref="Synth"/> under a name. Weapons name their shot sound
/// in content (e.g. "shot_pistol"); stickmen use the five body sounds; screens use "click", "coin", "reward".
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Samples have to be played at this rate, or pitch and length change; 0.22 s takes 4851
    /// samples.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Has to match the cases in Render: a name listed here without a case makes Render throw, and
    /// a case not listed here is missed by code that walks this array. readonly protects the
    /// reference, not the elements.
    /// </summary>
    public static readonly string[] Names =
    {
        "gethit", "jump", "pickup", "swing", "die",
        "shot_pistol", "shot_revolver", "shot_shotgun", "shot_rifle", "shot_smg", "shot_launcher", "shot_ricochet", "shot_laser",
        "explosion", "bounce", "click", "coin", "reward", "countdown", "fight", "win", "fail",
    };

    public static float[] Render(string name)
    {
        // The seed depends on the name alone, so renaming a sound also changes its noise.
        var s = new Synth(SampleRate, StableHash(name));
        switch (name)
        {
            case "gethit":
            {
                // Buffers are a little longer than the latest end of a voice, here 0.22 s for a
                // voice of 0.2 s. When you lengthen or delay a voice, check the buffer too.
                var b = s.Buffer(0.22f);
                s.Voice(b, 0, 0.08f, Synth.Wave.Noise, 1, 1, 0.8f, 0.001f, 0.07f, 0.35f);
                // The pitch slides from the first frequency to the second, here 180 down to 70.
                // Noise voices pass 1, 1 in that place.
                s.Voice(b, 0, 0.2f, Synth.Wave.Sine, 180, 70, 0.9f, 0.001f, 0.18f);
                return Synth.Master(b, 0.85f);
            }
            case "jump":
            {
                var b = s.Buffer(0.2f);
                s.Voice(b, 0, 0.18f, Synth.Wave.Triangle, 260, 620, 0.7f, 0.005f, 0.12f);
                s.Voice(b, 0, 0.06f, Synth.Wave.Noise, 1, 1, 0.15f, 0.001f, 0.05f, 0.2f);
                return Synth.Master(b, 0.6f);
            }
            case "pickup":
            {
                var b = s.Buffer(0.25f);
                s.Voice(b, 0, 0.08f, Synth.Wave.Square, Synth.Hz(76), Synth.Hz(76), 0.4f, 0.002f, 0.05f, 0.5f);
                // The second note starts at 0.07 s, just before the first ends at 0.08 s, so there
                // is no gap between them.
                s.Voice(b, 0.07f, 0.15f, Synth.Wave.Square, Synth.Hz(83), Synth.Hz(83), 0.4f, 0.002f, 0.12f, 0.5f);
                s.Voice(b, 0, 0.05f, Synth.Wave.Noise, 1, 1, 0.3f, 0.001f, 0.04f, 0.6f);
                return Synth.Master(b, 0.6f);
            }
            case "swing":
            {
                var b = s.Buffer(0.18f);
                s.Voice(b, 0, 0.17f, Synth.Wave.Noise, 1, 1, 0.9f, 0.03f, 0.12f, 0.12f);
                return Synth.Master(b, 0.5f);
            }
            case "die":
            {
                var b = s.Buffer(0.7f);
                s.Voice(b, 0, 0.65f, Synth.Wave.Saw, 300, 60, 0.6f, 0.005f, 0.5f, 0.3f, 0.03f);
                s.Voice(b, 0, 0.15f, Synth.Wave.Noise, 1, 1, 0.6f, 0.001f, 0.14f, 0.3f);
                return Synth.Master(b, 0.8f);
            }
            case "shot_pistol": return Shot(s, 0.22f, 0.55f, 900, 120, 0.7f);
            case "shot_revolver": return Shot(s, 0.4f, 0.35f, 500, 60, 1f);
            case "shot_shotgun":
            {
                var b = s.Buffer(0.5f);
                // Written out because Shot fixes both its noise level and its master level at 0.9,
                // while this sound uses 1 and 0.95.
                s.Voice(b, 0, 0.45f, Synth.Wave.Noise, 1, 1, 1f, 0.001f, 0.4f, 0.25f);
                s.Voice(b, 0, 0.25f, Synth.Wave.Sine, 140, 40, 0.9f, 0.001f, 0.22f);
                return Synth.Master(b, 0.95f);
            }
            case "shot_rifle": return Shot(s, 0.16f, 0.6f, 1200, 160, 0.6f);
            case "shot_smg": return Shot(s, 0.1f, 0.7f, 1500, 220, 0.45f);
            case "shot_launcher":
            {
                var b = s.Buffer(0.35f);
                s.Voice(b, 0, 0.3f, Synth.Wave.Sine, 160, 55, 1f, 0.002f, 0.28f);
                s.Voice(b, 0, 0.12f, Synth.Wave.Noise, 1, 1, 0.5f, 0.001f, 0.1f, 0.15f);
                return Synth.Master(b, 0.9f);
            }
            case "shot_ricochet":
            {
                var b = s.Buffer(0.3f);
                s.Voice(b, 0, 0.1f, Synth.Wave.Noise, 1, 1, 0.7f, 0.001f, 0.09f, 0.5f);
                s.Voice(b, 0.02f, 0.26f, Synth.Wave.Sine, 2400, 900, 0.5f, 0.002f, 0.22f, 1f, 0.02f);
                return Synth.Master(b, 0.75f);
            }
            case "shot_laser":
            {
                var b = s.Buffer(0.25f);
                s.Voice(b, 0, 0.24f, Synth.Wave.Square, 1800, 300, 0.5f, 0.002f, 0.2f, 0.4f);
                return Synth.Master(b, 0.6f);
            }
            case "explosion":
            {
                var b = s.Buffer(1.2f);
                // Three voices start together and end at 0.12, 0.6 and 1.15 s, so the sharp crack
                // goes first and the low rumble remains.
                s.Voice(b, 0, 1.15f, Synth.Wave.Noise, 1, 1, 1f, 0.002f, 1.0f, 0.08f);
                s.Voice(b, 0, 0.6f, Synth.Wave.Sine, 90, 30, 1f, 0.002f, 0.55f);
                s.Voice(b, 0, 0.12f, Synth.Wave.Noise, 1, 1, 0.8f, 0.001f, 0.1f, 0.7f);
                return Synth.Master(b, 1f);
            }
            case "bounce":
            {
                var b = s.Buffer(0.12f);
                s.Voice(b, 0, 0.11f, Synth.Wave.Sine, 1300, 1900, 0.5f, 0.001f, 0.1f);
                return Synth.Master(b, 0.5f);
            }
            case "click":
            {
                var b = s.Buffer(0.09f);
                s.Voice(b, 0, 0.06f, Synth.Wave.Square, Synth.Hz(84), Synth.Hz(79), 0.4f, 0.001f, 0.05f, 0.4f);
                s.Voice(b, 0, 0.02f, Synth.Wave.Noise, 1, 1, 0.3f, 0.001f, 0.02f, 0.8f);
                return Synth.Master(b, 0.5f);
            }
            case "coin":
            {
                var b = s.Buffer(0.35f);
                s.Voice(b, 0, 0.08f, Synth.Wave.Square, Synth.Hz(83), Synth.Hz(83), 0.35f, 0.001f, 0.06f, 0.6f);
                s.Voice(b, 0.07f, 0.26f, Synth.Wave.Square, Synth.Hz(88), Synth.Hz(88), 0.35f, 0.001f, 0.24f, 0.6f);
                return Synth.Master(b, 0.55f);
            }
            case "reward": return Arpeggio(s, new[] { 72, 76, 79, 84, 88 }, 0.09f, Synth.Wave.Triangle, 0.7f);
            case "countdown":
            {
                var b = s.Buffer(0.2f);
                s.Voice(b, 0, 0.18f, Synth.Wave.Square, Synth.Hz(69), Synth.Hz(69), 0.4f, 0.002f, 0.15f, 0.35f);
                return Synth.Master(b, 0.55f);
            }
            case "fight":
            {
                var b = s.Buffer(0.5f);
                s.Voice(b, 0, 0.45f, Synth.Wave.Square, Synth.Hz(81), Synth.Hz(81), 0.4f, 0.002f, 0.4f, 0.35f);
                s.Voice(b, 0, 0.45f, Synth.Wave.Square, Synth.Hz(76), Synth.Hz(76), 0.3f, 0.002f, 0.4f, 0.35f);
                s.Voice(b, 0, 0.2f, Synth.Wave.Noise, 1, 1, 0.3f, 0.001f, 0.18f, 0.2f);
                return Synth.Master(b, 0.7f);
            }
            case "win": return Arpeggio(s, new[] { 67, 72, 76, 79, 84 }, 0.13f, Synth.Wave.Square, 0.9f);
            case "fail": return Arpeggio(s, new[] { 67, 63, 60, 55 }, 0.2f, Synth.Wave.Triangle, 0.9f);
        }
        // Reached only when no case matches, since the cases all return. Matching is exact, so
        // "Click" fails; a null name fails earlier, in StableHash.
        throw new ArgumentException($"no sound named '{name}'", nameof(name));
    }

    /// <summary>FNV-1a: string.GetHashCode changes between runs, the noise of a sound must not.</summary>
    public static uint StableHash(string text)
    {
        uint h = 2166136261;
        // The product is meant to wrap at 32 bits, so this must not run in a checked context. It
        // hashes UTF-16 chars, which for ASCII names equals hashing the bytes.
        foreach (char c in text) { h ^= c; h *= 16777619; }
        // Setting the lowest bit keeps the seed from being zero; two hashes that differ only in
        // that bit give the same seed.
        return h | 1u;
    }

    /// <summary>
    /// Mixes a noise burst with a shorter falling sine. The sine starts at a quarter of f0 but ends
    /// at f1 itself, so "shot_smg" with 1500 and 220 slides from 375 to 220. Keep f0 above four
    /// times f1 if the pitch is to fall.
    /// </summary>
    static float[] Shot(Synth s, float length, float noiseCut, double f0, double f1, float body)
    {
        var b = s.Buffer(length + 0.02f);
        s.Voice(b, 0, length, Synth.Wave.Noise, 1, 1, 0.9f, 0.0005f, length * 0.8f, noiseCut);
        s.Voice(b, 0, length * 0.7f, Synth.Wave.Sine, f0 * 0.25, f1, body, 0.0005f, length * 0.6f);
        return Synth.Master(b, 0.9f);
    }

    /// <summary>
    /// Starts a note at every step and lets it last 1.6 steps, so neighbours overlap; the last one
    /// rings for tail seconds. "reward" has 5 notes at 0.09 s and a tail of 0.7 s: the last starts
    /// at 0.36 s and ends at 1.06 s, within the 1.15 s buffer.
    /// </summary>
    static float[] Arpeggio(Synth s, int[] notes, float step, Synth.Wave wave, float tail)
    {
        var b = s.Buffer(step * notes.Length + tail);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            s.Voice(b, i * step, last ? tail : step * 1.6f, wave, Synth.Hz(notes[i]), Synth.Hz(notes[i]), 0.45f, 0.003f, -1, 0.5f, last ? 0.006f : 0);
        }
        return Synth.Master(b, 0.6f);
    }
}
