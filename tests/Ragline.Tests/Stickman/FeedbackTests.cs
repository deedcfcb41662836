/*
 * Checks what a player sees and hears of a fight: the camera kick, the floating damage numbers and
 * the body sounds. The kick comes from a static function and needs no scene, while labels and
 * speakers are tested on a running StickmanFixture. Sounds also depend on the static
 * PersistenData.Sound setting, so the classes here belong to the shared collection.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Weapons;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

[Collection(PersistenDataCollection.Name)]
public sealed class FeedbackTests
{
    // direction, camera speed → velocity change
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 5f)]      // a unit kick on a camera at rest
    [InlineData(0f, -1f, 0f, 0f, -5f, 0f)]
    [InlineData(0f, 0f, 1f, 0.5f, 0f, 1f)]    // moving at 0.5: a fifth
    [InlineData(0f, 0f, 1f, 0.1f, 0f, 5f)]    // 10 x 0.1 is not above 1: full kick
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]      // depth only: nothing
    public void Shake_kicks_in_the_plane_with_full_strength(float dx, float dy, float dz, float speed, float ey, float ez)
    {
        // Worked through for a speed of 0.5: 10 x 0.5 = 5 is above 1, so the kick of 5 is divided
        // by 5 and leaves 1.
        var k = CameraShakeController.KickFor(new Vector3(dx, dy, dz), speed);
        Assert.Equal(0f, k.X);
        Assert.Equal(ey, k.Y, 4);
        Assert.Equal(ez, k.Z, 4);
    }

    [Fact]
    public void Shake_keeps_the_length_when_the_depth_part_goes()
    {
        // The z part of this direction is about 0.707, so merely dropping x would give a kick of
        // about 3.54. Expecting 5 means the rest is stretched back to full length.
        var k = CameraShakeController.KickFor(Vector3.Normalize(new Vector3(1, 0, 1)), 0f);
        Assert.Equal(5f, k.Length(), 4);
    }

    [Theory]
    [InlineData(37.5f, true, "38", 50)]
    [InlineData(12.5f, false, "12", 30)]
    [InlineData(13.5f, false, "14", 30)]
    public void Damage_labels(float damage, bool head, string text, int size)
    {
        // Halves round to the even neighbour: 37.5 gives 38, 12.5 gives 12 and 13.5 gives 14. The
        // sample label is put in front of the number.
        using var f = new StickmanFixture();
        var show = f.Lab.Game.damageDisplay!;
        show.sampleLabel = "-";
        show.OnTakeDamage(damage, head, Vector3.Zero);
        var l = show.Labels[^1];
        Assert.Equal("-" + text, l.text);
        Assert.Equal(size, l.fontSize);
        Assert.Equal(head ? Color.FromFloats(1f, 0.92f, 0.016f) : Color.White, l.color);
        f.Seconds(1.2f);
        Assert.Contains(l, show.Labels);
        f.Seconds(0.1f);
        Assert.DoesNotContain(l, show.Labels);               // gone 1.25 x duration later
    }
}

[Collection(PersistenDataCollection.Name)]
public sealed class StickmanSoundTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Body_sounds_reach_the_stickmans_speaker_only_with_sound_on(bool soundOn, bool plays)
    {
        using var f = new StickmanFixture();
        var a = f.Spawn();
        f.Frames(1);
        // Changed after the spawn, so the setting has to be looked up when a sound is played, not
        // when the fighter is built.
        Ragline.Progress.PersistenData.Sound = soundOn;
        var speaker = a.GetComponent<Ragline.Platform.Audio.AudioSource>()!;
        Assert.False(speaker.IsPlaying);
        a.PlayJump();
        Assert.Equal(plays, speaker.IsPlaying);
        Assert.Equal(plays ? "jump" : null, a.source.LastClip);
    }

    [Fact]
    public void Every_stickman_shares_one_clip_per_sound()
    {
        // Asking twice must return the same clip object, and an unknown name gives null, not an
        // exception.
        var one = Ragline.Stickman.StickmanSounds.Get("swing");
        Assert.NotNull(one);
        Assert.Same(one, Ragline.Stickman.StickmanSounds.Get("swing"));
        Assert.Null(Ragline.Stickman.StickmanSounds.Get("no such sound"));
    }
}
