/*
 * Covers the options panel and the music player, both of which follow switches kept in
 * PersistenData. The panel tests build the whole menu and open the panel by a click. The music
 * tests skip Build and put a MusicBox and an AudioSource on a node in the bare scene, so only
 * those two are at work. A switch thrown through PersistenData reaches the player through a change
 * event, without waiting for a frame.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>
/// The switches are static state, so these tests must not overlap with others that use
/// PersistenData.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class OptionsAndMusicTests : IDisposable
{
    readonly MenuFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stored switches that the panel should show have to be written before this call.
    /// </summary>
    OptionsUI OpenOptions()
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(120);
        f.Click("bt_options");
        return f.Screen<OptionsUI>();
    }

    [Theory]
    [InlineData(1, 1, 45f)]
    [InlineData(0, 0, -45f)]
    [InlineData(2, 0, -45f)]   // only exactly 1 means on
    public void The_knobs_show_the_stored_switches_when_the_panel_opens(int stored, int reads, float knobX)
    {
        // Written as a raw number, because the bool property could not store the 2 that one case
        // needs.
        PersistenData.SetInt("Sound", stored);
        PersistenData.SetInt("Music", stored);
        var o = OpenOptions();
        Assert.Equal(reads == 1, PersistenData.Sound);
        Assert.Equal(new Vector3(knobX, 0, 0), o.soundTransform!.LocalPosition);
        Assert.Equal(new Vector3(knobX, 0, 0), o.musicTransform!.LocalPosition);
    }

    [Fact]
    public void Each_tap_of_a_switch_writes_the_store_and_moves_its_knob()
    {
        var o = OpenOptions();
        f.Click("bt_sound");
        // The fallback is the opposite of the expected value, here and below, so a key that was
        // not written fails the test.
        Assert.Equal(0, PersistenData.GetInt("Sound", 1));
        Assert.Equal(OptionsUI.KnobOff, o.soundTransform!.LocalPosition);
        Assert.Equal(OptionsUI.KnobOn, o.musicTransform!.LocalPosition);
        // Starts as null to tell "not raised" from "raised with false"; Assert.False rejects null.
        bool? raised = null;
        PersistenData.OnMusicChange += on => raised = on;
        f.Click("bt_music");
        Assert.False(raised);
        Assert.Equal(OptionsUI.KnobOff, o.musicTransform.LocalPosition);
        f.Click("bt_sound");
        Assert.Equal(1, PersistenData.GetInt("Sound", 0));
        Assert.Equal(OptionsUI.KnobOn, o.soundTransform.LocalPosition);
    }

    /// <summary>
    /// The next index is the current one plus one, modulo the number of names: with 3 names, 2 goes
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 0)]    // the last name wraps to the first
    [InlineData(6, 5, 0)]
    public void The_language_button_cycles_through_the_names(int names, int from, int to)
    {
        var o = OpenOptions();
        // Cuts the layout's own list to the wanted length, so the wrap is tested against the
        // list's size and not a fixed count.
        o.allLanguages = ScreenLayout.Load().languages[..names];
        PersistenData.Language = from;
        o.NextLanguageButton();
        Assert.Equal(to, PersistenData.Language);
        Assert.Equal(o.allLanguages[to], o.lbLanguage!.Text);
    }

    [Fact]
    public void The_panel_pops_in_and_closes_back_to_the_menu()
    {
        var o = OpenOptions();
        Assert.True(o.IsShown);
        // The click already ran one frame, so the pop may be under way or over; both are accepted
        // here, and the full size is required 30 frames later.
        Assert.True(o.tweener!.IsPlaying || o.tweener.Node.LocalScale == Vector3.One);
        f.Frames(30);
        Assert.Equal(Vector3.One, o.tweener.Node.LocalScale);
        f.Click("bt_options_close");
        Assert.False(o.IsShown);
        Assert.True(f.Game.menuUI!.outmenu!.ActiveSelf);
    }

    // ---- music ----

    (MusicBox box, AudioSource source) Music(bool musicOn, int clips = 3)
    {
        // Set before the box exists, so that it finds the switch in this position when it starts.
        PersistenData.Music = musicOn;
        var n = f.Scene.CreateNode("Music");
        var source = n.AddComponent<AudioSource>();
        var list = new AudioClip[clips];
        // half-second clips of silence: the silent device reports them as playing for their length
        for (int i = 0; i < clips; i++) list[i] = AudioClip.FromSamples(new float[11025], 22050, "clip" + i);
        var box = n.AddComponent(new MusicBox { clips = list });
        f.Frames(1);
        return (box, source);
    }

    [Fact]
    public void With_music_on_a_clip_plays_at_three_quarters_and_the_next_follows_in_order()
    {
        var (box, source) = Music(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(MusicBox.Volume, source.Volume);
        Assert.False(source.Loop);
        int first = box.currentIndex;
        Assert.Same(box.clips[first], source.Clip);
        var order = new List<int> { first };
        // Three changes take about 1.5 s, and 200 frames allow about 3.3 s. Only changes of the
        // index are noted, so starting from 1 the list should read 1, 2, 0, 1.
        for (int i = 0; i < 200 && order.Count < 4; i++)
        {
            f.Frames(1);
            if (box.currentIndex != order[^1]) order.Add(box.currentIndex);
        }
        Assert.Equal(new[] { first, (first + 1) % 3, (first + 2) % 3, first }, order);
    }

    [Fact]
    public void With_music_off_nothing_plays_until_it_is_switched_on()
    {
        var (box, source) = Music(false);
        f.Frames(60);
        Assert.False(source.IsPlaying);
        PersistenData.Music = true;
        // No frame runs between the switch and this check, so the player has to react within the
        // setter.
        Assert.True(source.IsPlaying);
        PersistenData.Music = false;
        Assert.False(source.IsPlaying);
        // One second is longer than a clip, so a player that still moved on to the next one would
        // be caught.
        f.Frames(60);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clips_composed_after_the_first_frame_start_the_music_when_they_arrive()
    {
        PersistenData.Music = true;
        var n = f.Scene.CreateNode("Music");
        var source = n.AddComponent<AudioSource>();
        // Lets the test choose the moment at which the clips are ready, as slow composing would.
        var later = new TaskCompletionSource<AudioClip[]>();
        var box = n.AddComponent(new MusicBox { composing = later.Task });
        f.Frames(3);
        Assert.False(source.IsPlaying);
        later.SetResult(new[] { AudioClip.FromSamples(new float[22050], 22050, "late") });
        // The finished task is picked up in the next frame, which fills the clips and starts
        // playing.
        f.Frames(1);
        Assert.True(source.IsPlaying);
        Assert.Single(box.clips);
    }

    [Fact]
    public void The_first_clip_is_drawn_at_random()
    {
        var firsts = new HashSet<int>();
        for (int run = 0; run < 12; run++)
        {
            // Boxes from earlier rounds stay in the scene, so the index is read from the new one
            // only: once at its start and once after the music goes off and on, 24 readings in
            // all.
            var (box, _) = Music(true);
            firsts.Add(box.currentIndex);
            PersistenData.Music = false;
            PersistenData.Music = true;
            firsts.Add(box.currentIndex);
        }
        Assert.True(firsts.Count > 1);
    }
}
