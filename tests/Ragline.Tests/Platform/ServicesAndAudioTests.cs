/*
 * Checks the desktop services, the audio and the sprite and font code without a window or a sound
 * device. The first class covers sponsor breaks on a UiFixture, link filtering, sharing, screen
 * capture and audio sources. The second paints sprites in memory, packs them into an atlas and
 * measures text. Expected results are picked so that they can be worked out from sample counts,
 * frame counts or pixel coverage.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

public class ServicesAndAudioTests
{
    [Fact]
    public void Rewarded_break_completes_after_its_countdown_in_real_time()
    {
        var f = new UiFixture();
        var ads = new SponsorBreakAdvertising(f.Ui) { RewardedSeconds = 1f };
        ads.Initialize();
        (bool completed, string who)? result = null;
        Assert.True(ads.IsRewardedReady);
        ads.ShowRewarded((c, who) => result = (c, who));
        // Only one break can be up at a time, so readiness goes away while it shows and returns
        // when it is over.
        Assert.False(ads.IsRewardedReady);
        f.Scene.Clock.TimeScale = 0f;   // a paused match does not stop the break
        f.Frames(30);
        // 30 frames are half of the 1 s countdown. The 40 after them bring it to about 1.17 s,
        // although game time stands still throughout.
        Assert.Null(result);
        Assert.NotNull(f.Ui.FindButton(SponsorBreak.CloseButtonName));
        f.Frames(40);
        Assert.Equal((true, SponsorBreakAdvertising.Advertiser), result);
        Assert.True(ads.IsRewardedReady);
        Assert.Null(f.Ui.FindButton(SponsorBreak.CloseButtonName));
    }

    [Fact]
    public void Closing_a_rewarded_break_early_does_not_complete_it_and_the_card_blocks_the_screen()
    {
        var f = new UiFixture();
        var behind = f.Add<Button>("behind", new Vector2(100, 100), new Vector2(80, 80));
        var ads = new SponsorBreakAdvertising(f.Ui);
        bool? completed = null;
        ads.ShowRewarded((c, _) => completed = c);
        f.Frames(2);
        // The card covers the screen, so a click at the button's place must land on something
        // else.
        Assert.NotSame(behind, f.Ui.HitTest(new Vector2(100, 100)));
        Assert.True(f.Ui.Click(SponsorBreak.CloseButtonName));
        // The variable starts as null and this assertion fails on null too, so it also proves that
        // the callback was called.
        Assert.False(completed);
        // The button behind is checked only after a frame has passed, so the card has that long to
        // go away.
        f.Frames(1);
        Assert.Same(behind, f.Ui.HitTest(new Vector2(100, 100)));

        bool closed = false;
        ads.ShowInterstitial(() => closed = true);
        // An interstitial has no click here: it has to close by itself within 3 s.
        f.Frames(3 * 60);
        Assert.True(closed);
    }

    [Theory]
    [InlineData("https://example.com/app?id=1&x=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Url_opener_takes_only_absolute_web_links(string url, bool allowed)
    {
        Assert.Equal(allowed, DesktopUrlOpener.IsAllowed(url, out _));
        // inert (headless): never starts anything, refuses bad links and reports false
        Assert.False(new DesktopUrlOpener(inert: true).Open(url));
    }

    [Fact]
    public void Headless_share_and_capture_are_inert()
    {
        Assert.Equal("", new DesktopShareSheet(() => false).Share("/tmp/none.png", "s", "t"));
        Assert.False(new HeadlessRenderer().Capture("/tmp/ragline-none/x.png"));
        // Looks at the disk as well, since a false result alone would not show that nothing was
        // written.
        Assert.False(File.Exists("/tmp/ragline-none/x.png"));
    }

    [Fact]
    public void Without_a_device_sources_stay_silent_but_report_playing_for_the_clip_length()
    {
        Assert.False(AudioSystem.Current.DeviceReady);   // tests never open one
        var f = new UiFixture();
        // 22050 samples at 44100 per second make half a second of sound, built in memory so that
        // no file is needed.
        var clip = AudioClip.FromSamples(Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.05f)).ToArray(), 44100, "beep");
        Assert.Equal(0.5f, clip.Duration, 4);
        var src = f.Scene.CreateNode("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        Assert.True(src.IsPlaying);
        // 33 frames are 0.55 s, just past the end of the clip, so the play time has to be counted
        // without a device.
        f.Frames(33);
        Assert.False(src.IsPlaying);
        src.Loop = true;
        src.Play();
        // Two seconds are four lengths of the clip, so a looping source must not stop at its end.
        f.Frames(120);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.PlayOneShot();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Clip_wav_has_a_valid_header_and_clipped_samples()
    {
        var clip = AudioClip.FromSamples([0f, 2f, -2f, float.NaN], 22050, "t");
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        // The header takes 44 bytes and the four 16-bit samples 8 more. The sample rate sits at
        // byte 24, and the samples start at byte 44, two bytes apart.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // The second sample, 2, is cut to full scale, 32767. The third, -2, becomes -32767 and not
        // -32768, so both sides have the same range, and NaN turns into silence.
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, 48));
        Assert.Equal(0, BitConverter.ToInt16(wav, 50));
    }
}

public class SpriteArtTests
{
    [Fact]
    public void Painter_antialiases_edges_and_blends_over()
    {
        var p = new SpritePainter(20, 20);
        p.Circle(new Vector2(10, 10), 5.5f, Color.White);
        Assert.Equal(255, p.GetPixel(10, 10).A);
        Assert.Equal(0, p.GetPixel(1, 1).A);
        // a pixel the edge crosses is partly covered
        var edge = p.GetPixel(15, 10);
        // The circle ends at x = 10 + 5.5 = 15.5, the middle of pixel 15, so about half of that
        // pixel is covered.
        Assert.InRange(edge.A, 60, 200);
        p.Rect(0, 0, 20, 20, new Color(255, 0, 0, 128));
        var c = p.GetPixel(10, 10);
        Assert.Equal(255, c.A);
        Assert.InRange(c.R, 250, 255);
        // Half-transparent red over white leaves green at 255 × (1 − 128/255) = 127. Red stays
        // full, and the opaque pixel stays opaque.
        Assert.InRange(c.G, 120, 135);
    }

    [Fact]
    public void Atlas_packs_every_sprite_without_overlap_and_a_failing_painter_is_logged_not_thrown()
    {
        var atlas = new SpriteAtlas();
        // Widths run from 40 to 243 and heights from 30 to 110, a mix that gives the packer uneven
        // shapes to fit.
        for (int i = 0; i < 30; i++) atlas.Register("s" + i, 40 + i * 7, 30 + (i % 5) * 20, p => p.Circle(new Vector2(p.Width / 2, p.Height / 2), 10, Color.White));
        atlas.Register("broken", 10, 10, _ => throw new InvalidOperationException("boom"));
        atlas.Build();
        var rects = new List<UiRect>();
        for (int i = 0; i < 30; i++)
        {
            Assert.True(atlas.TryGet("s" + i, out var e));
            Assert.Equal(new Vector2(40 + i * 7, 30 + (i % 5) * 20), e.Size);
            Assert.Equal((40 + i * 7) * 2, e.Source.Width);   // painted at 2 pixels per unit
            Assert.True(e.Source.Right <= SpriteAtlas.PageSize && e.Source.Bottom <= SpriteAtlas.PageSize);
            rects.Add(e.Source);
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.True(rects[i].Intersect(rects[j]).Width * rects[i].Intersect(rects[j]).Height == 0, $"s{i} overlaps s{j}");
        // A sprite whose painter throws keeps its entry, so looking it up still succeeds; only
        // names that were never registered are missing.
        Assert.True(atlas.TryGet("broken", out _));
        Assert.False(atlas.TryGet("missing", out _));
        Assert.False(atlas.HasTextures);   // no window: nothing was uploaded
    }

    [Fact]
    public void True_type_metrics_work_without_a_window()
    {
        // On a machine without a matching font the test ends here and passes without checking
        // anything.
        if (FontLocator.Find(FontLocator.BoldPattern) == null) return;   // no fonts installed on this machine
        Log.Quiet = true;
        using var fonts = new FontSet(forDrawing: false);
        var one = fonts.Measure("Hello", 32);
        var two = fonts.Measure("Hello Hello", 32);
        Assert.InRange(one.X, 60, 120);
        Assert.Equal(32, one.Y);
        // The second text is the first one twice plus a space, so it must be more than twice as
        // wide.
        Assert.True(two.X > 2 * one.X);
        // Width grows in step with the font size. Comparing with no decimals leaves room for
        // rounding in the glyph widths.
        Assert.Equal(2 * fonts.Measure("Hello", 16).X, one.X, 0);
        Assert.True(fonts.Measure("Hello", 32, bold: false).X < one.X);
    }
}
