/*
 * Checks the main menu's start state, the timing of its button slide-in, and the ways out to other
 * screens and back. Each test builds a scene through StartCollected, which runs just one frame, so
 * the delays that LoadMenu(true) sets are still almost wholly ahead. Time moves only when the test
 * runs frames of 1/60 s, which makes delays measurable as frame counts. LoadMenu(false) is the way
 * back to the menu and uses shorter delays than the first start.
 */
using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>
/// PersistenData is static, so tests that use it share one collection and xUnit runs them one after
/// another.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// The tolerance for measured start times: a tween can be seen only between frames, so up to
    /// one frame off, and the extra 1e-6 absorbs rounding.
    /// </summary>
    const double Frame = MenuFixture.Dt + 1e-6;
    MenuFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Starts the game with today's reward already collected, so the menu alone is on screen.</summary>
    MenuFixture StartCollected()
    {
        // Has to come before Build, because the scene offers an uncollected reward by itself.
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(1);
        return f;
    }

    [Fact]
    public void A_first_start_shows_level_one_owns_outfit_zero_and_aims_at_sixty_frames()
    {
        StartCollected();
        var game = f.Game;
        Assert.Equal("Level 1", game.lbLevelOutMenu!.Text);
        Assert.Equal(0, PersistenData.GetOutfitLevel(0));
        Assert.Equal(60, f.Scene.Clock.TargetFrameRate);
        Assert.True(game.menuUI!.IsShown);
        Assert.False(game.inGameplay);
        Assert.Equal("bg_menu", game.mapBackground!.SpriteName);
        Assert.True(game.shopcoin!.coinTopRight!.ActiveSelf);
    }

    [Fact]
    public void The_level_label_follows_the_stored_level()
    {
        // The stored level counts from zero and the label from one, so 11 reads "Level 12".
        PersistenData.SetInt("QuickPlayLevel", 11);
        StartCollected();
        Assert.Equal("Level 12", f.Game.lbLevelOutMenu!.Text);
    }

    /// <summary>
    /// The first start waits one second longer than a return to the menu. After that both follow
    /// the same steps: a slide each 0.1 s, and the play button's pop 0.1 s after the last slide
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1.1, 1.2, 1.3, 1.4, 1.5 }, 1.6)]
    [InlineData(false, new[] { 0.1, 0.2, 0.3, 0.4, 0.5 }, 0.6)]
    public void The_menu_buttons_slide_in_one_after_another(bool start, double[] slideAt, double popAt)
    {
        StartCollected();
        var game = f.Game;
        double origin = f.Scene.Clock.RealTime;
        if (!start)
        {
            // Two seconds let the first slide-in end, so the second LoadMenu is measured from
            // buttons at rest.
            f.Frames(120);
            origin = f.Scene.Clock.RealTime;
            game.LoadMenu(false);
        }
        else origin -= MenuFixture.Dt;   // the first frame already ran LoadMenu(true)
        var tweens = game.MenuButtonTween;
        Assert.Equal(slideAt.Length, tweens.Length);
        // every button waits 122 px to the left of its place, then slides to it in 0.5 s
        foreach (var t in tweens)
        {
            Assert.Equal(t.To - new Vector3(Game.ButtonSlide, 0, 0), t.From);
            Assert.Equal(0.5f, t.Duration);
            // A tween that has not started must already hold its node at From, or the button would
            // stand in place and then jump left.
            if (!t.IsPlaying) Assert.Equal(t.From, t.Node.LocalPosition);
        }
        for (int i = 0; i < tweens.Length; i++)
        {
            var t = tweens[i];
            // The clock only runs forward, so the tweens are checked in their starting order. One
            // that began too early is already playing when its turn comes and gives too small a
            // time, which the range rejects; 1.1 s accepts about 1.083 to 1.117.
            double at = f.TimeUntil(() => t.IsPlaying, origin);
            Assert.InRange(at, slideAt[i] - Frame, slideAt[i] + Frame);
        }
        double pop = f.TimeUntil(() => game.PlayButtonTween!.IsPlaying, origin);
        Assert.InRange(pop, popAt - Frame, popAt + Frame);
        // One second is enough for the last slide, which began 0.1 s before the pop and lasts 0.5
        // s.
        f.Frames(60);
        Assert.All(tweens, t => Assert.Equal(t.To, t.Node.LocalPosition));
        Assert.Equal(Vector3.One, game.PlayButtonTween!.Node.LocalScale);
    }

    [Fact]
    public void The_slide_in_runs_in_real_time_while_game_time_stands_still()
    {
        StartCollected();
        // Stops game time before any slide has begun, so tweens that reach their end must be
        // running on the real clock.
        f.Scene.Clock.TimeScale = 0f;
        f.Frames(130);   // the last slide starts at 1.4 s and takes 0.5 s
        Assert.All(f.Game.MenuButtonTween, t => Assert.Equal(t.To, t.Node.LocalPosition));
    }

    [Theory]
    [InlineData("bt_options", "bt_options_close")]
    [InlineData("bt_missions", "bt_missions_close")]
    [InlineData("bt_shop", "bt_shop_close")]
    public void Each_sub_screen_opens_over_the_menu_and_closes_back_to_it(string open, string close)
    {
        StartCollected();
        f.Frames(120);
        var menu = f.Game.menuUI!;
        f.Click(open);
        Assert.False(menu.outmenu!.ActiveSelf);
        // FindButton gives null for a button whose panel is hidden, so this shows that the menu
        // behind cannot be pressed.
        Assert.Null(f.Ui.FindButton("bt_play"));
        f.Click(close);
        Assert.True(menu.IsShown);
        Assert.NotNull(f.Ui.FindButton("bt_play"));
        // back through LoadMenu(false): the buttons slide in again after 0.1 s
        Assert.False(f.Game.MenuButtonTween[0].IsPlaying);
        // The last slide starts 0.5 s after the return and takes 0.5 s, so 1.5 s leaves half a
        // second to spare.
        f.Frames(90);
        Assert.All(f.Game.MenuButtonTween, t => Assert.Equal(t.To, t.Node.LocalPosition));
    }

    [Fact]
    public void Play_leaves_the_menu_and_the_way_back_brings_it_again()
    {
        StartCollected();
        f.Frames(120);
        f.Click("bt_play");
        Assert.True(f.Game.inGameplay);
        Assert.False(f.Game.menuUI!.IsShown);
        Assert.False(f.Game.visualEffect!.Node.ActiveSelf);
        Assert.False(f.Game.shopcoin!.coinTopRight!.ActiveSelf);
        f.Click("bt_pause");
        f.Click("bt_pause_menu");
        Assert.False(f.Game.inGameplay);
        Assert.True(f.Game.menuUI.IsShown);
        Assert.True(f.Game.visualEffect.Node.ActiveSelf);
        Assert.True(f.Game.shopcoin.coinTopRight.ActiveSelf);
        Assert.Equal("bg_menu", f.Game.mapBackground!.SpriteName);
    }

    [Fact]
    public void The_missions_badge_follows_waiting_prizes_a_tenth_of_a_second_after_the_menu_shows()
    {
        StartCollected();
        var missions = f.Game.dailyMission!;
        f.Frames(2);
        Assert.False(missions.tweener!.Node.ActiveSelf);
        var m = missions.todayMissions[0];
        m.CurrentProgress = m.Amount;
        // Changing a mission's progress does not light the badge by itself; showing the menu again
        // schedules the check that does.
        f.Game.LoadMenu(false);
        f.Frames(3);
        Assert.False(missions.tweener.Node.ActiveSelf);   // not yet: the check runs 0.1 s later
        // Three frames are 0.05 s and the eight in total about 0.133 s, so the two asserts lie on
        // either side of the 0.1 s delay.
        f.Frames(5);
        Assert.True(missions.tweener.Node.ActiveSelf);
    }
}
