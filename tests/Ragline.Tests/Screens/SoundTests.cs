/*
 * Renders the sound effects and music loops to sample arrays and checks the numbers, without
 * playing anything. Each effect name becomes its own theory case, while the music clips are
 * checked together.
 */
using Ragline.Art;

namespace Ragline.Tests.Screens;

public class SoundTests
{
    public static IEnumerable<object[]> AllSounds() => SoundBank.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_effect_is_audible_bounded_and_repeatable(string name)
    {
        var a = SoundBank.Render(name);
        // Sample counts over the rate give time, so an effect lasts from a twentieth of a second
        // to two seconds.
        Assert.InRange(a.Length, SoundBank.SampleRate / 20, SoundBank.SampleRate * 2);
        Assert.All(a, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));
        Assert.True(a.Max(Math.Abs) > 0.3f, "too quiet");
        Assert.Equal(a, SoundBank.Render(name));
    }

    [Fact]
    public void Music_loops_are_distinct_and_long_enough()
    {
        var clips = MusicComposer.Names.Select(MusicComposer.Render).ToArray();
        foreach (var c in clips)
        {
            Assert.InRange(c.Length / (float)MusicComposer.SampleRate, 20f, 60f);
            Assert.All(c, x => Assert.True(float.IsFinite(x) && Math.Abs(x) <= 1f));
        }
        Assert.NotEqual(clips[0].Length, clips[2].Length);
    }
}
