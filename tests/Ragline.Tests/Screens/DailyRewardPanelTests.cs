/*
 * Checks the daily reward panel: which tile it offers, how tiles look, when they slide in, and
 * what collecting pays and saves. Dates come from a fixed source, so each test decides whether the
 * last reward was taken today or the day before. Progress is the index of the last tile collected,
 * -1 before the first. Tests write it first and then call Start, because the panel picks its offer
 * when the scene comes up.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

[Collection(PersistenDataCollection.Name)]
public sealed class DailyRewardPanelTests : IDisposable
{
    /// <summary>
    /// Tolerance for the timing checks: events are noticed only at frame ends, so a time may be off
    /// by one frame, plus a little for rounding.
    /// </summary>
    const double Frame = MenuFixture.Dt + 1e-6;
    static readonly DateTime Today = new(2024, 3, 7);
    readonly MenuFixture f = new(Today);

    public void Dispose() => f.Dispose();

    DailyRewardUI Start()
    {
        f.Build();
        f.Frames(1);
        return f.Screen<DailyRewardUI>();
    }

    [Theory]
    [InlineData(2, 3, "Day 2", "Rewarded", "khung-1")]
    [InlineData(3, 3, "Today", "+150", "khung_nho_chon")]
    [InlineData(4, 3, "Day 4", "+150", "khung-1")]
    public void A_tile_has_three_looks(int day, int today, string caption, string amount, string frame)
    {
        var ui = Start();
        var tile = ui.rewardItems[0];
        // The look depends only on how day compares with today, so one tile can stand for all
        // three: 2 < 3 is past, 3 = 3 is today, 4 > 3 is still to come.
        tile.SetItem(150, day, today);
        Assert.Equal(caption, tile.lbDay!.Text);
        Assert.Equal(amount, tile.lbAmount!.Text);
        Assert.Equal(frame, tile.spriteBG!.SpriteName);
        var (dayColour, amountColour) = day < today ? (new Color(165, 159, 115, 255), new Color(115, 110, 80, 255))
            : day == today ? (new Color(255, 234, 0, 255), new Color(255, 234, 0, 255)) : (Color.White, Color.White);
        Assert.Equal(dayColour, tile.lbDay.Color);
        Assert.Equal(amountColour, tile.lbAmount.Color);
    }

    [Fact]
    public void The_first_start_ever_offers_tile_one()
    {
        var ui = Start();
        Assert.True(ui.IsShown);
        Assert.Equal(7, ui.rewardItems.Length);
        Assert.Equal(0, ui.rewardDay);
        Assert.Equal("Today", ui.rewardItems[0].lbDay!.Text);
        for (int i = 1; i < 7; i++)
        {
            Assert.Equal("Day " + (i + 1), ui.rewardItems[i].lbDay!.Text);
            Assert.Equal("+" + ui.rewards[i], ui.rewardItems[i].lbAmount!.Text);
        }
    }

    [Theory]
    [InlineData(2, 3)]    // tiles 1..3 collected: tile 4 is today
    [InlineData(6, 0)]    // after tile 7 the ladder starts again at tile 1
    public void The_next_day_offers_the_next_tile(int collected, int offered)
    {
        // Saving stamps the date the source gives, so yesterday's source is in use only for the
        // save. The fixture's own dates must be back before Start, or the panel would take the
        // reward as collected today.
        PersistenData.UseDates(new FixedDateSource(Today.AddDays(-1)));
        PersistenData.SaveRewardProgress(collected);
        PersistenData.UseDates(f.Store.Dates);
        var ui = Start();
        Assert.True(ui.IsShown);
        Assert.Equal(offered, ui.rewardDay);
        for (int i = 0; i < 7; i++)
        {
            // Tiles before the offered one read as collected. When the ladder restarts at 0 there
            // are none, and all seven show their amounts again.
            string want = i < offered ? "Rewarded" : "+" + ui.rewards[i];
            Assert.Equal(want, ui.rewardItems[i].lbAmount!.Text);
        }
        Assert.Equal("Today", ui.rewardItems[offered].lbDay!.Text);
    }

    [Fact]
    public void No_panel_when_today_was_collected()
    {
        PersistenData.SaveRewardProgress(3);
        Assert.False(Start().IsShown);
    }

    [Fact]
    public void Tiles_and_buttons_slide_in_on_their_real_time_schedule()
    {
        f.Build();
        f.Frames(1);
        var ui = f.Screen<DailyRewardUI>();
        // One frame has already run, so the schedule's start lies one frame before the clock's
        // present time.
        double origin = f.Scene.Clock.RealTime - MenuFixture.Dt;
        f.Scene.Clock.TimeScale = 0f;   // game time has no say in it
        // every tile waits 600 px below its place, every button 200 px
        foreach (var t in ui.DayTweener) { Assert.Equal(t.To + new Vector3(0, 600, 0), t.From); Assert.Equal(0.5f, t.Duration); }
        foreach (var t in ui.ClaimButtonTweener) { Assert.Equal(t.To + new Vector3(0, 200, 0), t.From); Assert.Equal(0.4f, t.Duration); }
        Assert.Equal(ui.DayTweener[6].From, ui.DayTweener[6].Node.LocalPosition);
        // The waits must follow the schedule, 0.7, 1.05 and 1.15 seconds, since running frames to
        // reach one event cannot go back to an earlier one.
        double last = f.TimeUntil(() => ui.DayTweener[6].IsPlaying, origin);
        double b1 = f.TimeUntil(() => ui.ClaimButtonTweener[0].IsPlaying, origin);
        double b2 = f.TimeUntil(() => ui.ClaimButtonTweener[1].IsPlaying, origin);
        Assert.InRange(last, 0.7 - Frame, 0.7 + Frame);
        Assert.InRange(b1, 1.05 - Frame, 1.05 + Frame);
        Assert.InRange(b2, 1.15 - Frame, 1.15 + Frame);
        // The last tile starts at 0.7 and takes 0.5 seconds, so it is still moving when the second
        // button starts; these frames let it arrive.
        f.Frames(40);
        Assert.All(ui.DayTweener, t => Assert.Equal(t.To, t.Node.LocalPosition));
    }

    [Fact]
    public void Collect_pays_once_stamps_today_and_closes()
    {
        var ui = Start();
        // Gives the buttons time to slide in before the click.
        f.Frames(80);
        f.Click("bt_collect");
        Assert.False(ui.IsShown);
        Assert.Equal(ui.rewards[0], PersistenData.Coin);
        // The stamp is year, month and day without padding, then the index of the tile collected,
        // here 0.
        Assert.Equal("2024:3:7:0", PersistenData.GetString("DailyRewardDay", ""));
        Assert.Null(f.Ui.FindButton("bt_collect"));
    }

    [Fact]
    public void The_video_pays_twice_only_when_watched_to_the_end()
    {
        var ui = Start();
        f.Frames(80);
        f.Click("bt_collect_x2");
        Assert.NotNull(f.Ads.Pending);
        // An unfinished video must leave the panel open and the progress at -1, so the same button
        // can be used again for the second half of the test.
        f.Ads.Finish(false);
        Assert.True(ui.IsShown);
        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
        f.Click("bt_collect_x2");
        f.Ads.Finish(true);
        Assert.False(ui.IsShown);
        Assert.Equal(2 * ui.rewards[0], PersistenData.Coin);
        Assert.Equal(0, PersistenData.DailyRewardProgress);
    }

    [Fact]
    public void The_panel_covers_the_menu_until_it_is_collected()
    {
        Start();
        f.Frames(120);
        // the dim layer takes every press: the menu's buttons cannot be reached through it
        var play = f.Ui.FindButton("bt_play")!;
        // The play button can still be found by name, so only the hit test tells whether a press
        // would reach it.
        Assert.NotSame(play, f.Ui.HitTest(play.ScreenRect.Center));
    }
}
