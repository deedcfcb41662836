/*
 * Drives the results card of the real game UI through a menu fixture and reads back its texts,
 * colours, button states and screen rectangles. Each test that needs the UI calls Build first,
 * then either ShowGameStats, to fill the card with given figures, or Show and ShowPostGame, to lay
 * out the whole panel. The fixture is disposed with the test class instance, which xUnit creates
 * anew for each case.
 */
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Match;

/// <summary>What the results card says and shows after a won or a lost level, and where its buttons sit.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class ResultsScreenTests : IDisposable
{
    readonly MenuFixture f = new();
    IngameUI UI => f.Game.ingameUI!;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reward progress is stored as 0 before the fixture builds, and computer play is switched off
    /// before the first frame runs, so the cases start from the same state.
    /// </summary>
    void Build()
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Game.AllowComputer = false;
        f.Frames(1);
    }

    [Theory]
    [InlineData(true, 2, "Level 3 completed", "You Win")]
    [InlineData(false, 2, "Level 3 failed", "You Lose")]
    [InlineData(false, 0, "Level 1 failed", "You Lose")]
    public void A_lost_level_says_failed_and_a_won_one_completed(bool win, int level, string line, string title)
    {
        Build();
        // The level index counts from zero and the card from one, so 2 reads as "Level 3".
        UI.ShowGameStats(1, 120f, 0, level, win);
        Assert.Equal(line, UI.lbMissionLevel!.Text);
        Assert.Equal(title, UI.lbWinOrLose!.Text);
        Assert.Equal(title, UI.resultsTitle!.Shown);
        Assert.Equal(win ? IngameUI.WinColour : IngameUI.LoseColour, UI.lbWinOrLose.Color);
        if (win) Assert.Equal("1ST PLACE", UI.lbPlace!.Text);
        else Assert.NotEqual("1ST PLACE", UI.lbPlace!.Text);
    }

    [Theory]
    [InlineData(1, "1ST PLACE")]
    [InlineData(2, "2ND PLACE")]
    [InlineData(3, "3RD PLACE")]
    [InlineData(4, "4TH PLACE")]
    [InlineData(11, "11TH PLACE")]
    [InlineData(22, "22ND PLACE")]
    public void Places_read_as_words_on_the_chip(int place, string text) => Assert.Equal(text, IngameUI.PlaceText(place));

    [Theory]
    [InlineData(0, 0f, 0, false, false)]   // nothing earned: a video would multiply nothing
    [InlineData(1, 10f, 0, false, true)]
    [InlineData(0, 0f, 0, true, true)]     // a won level always pays its level coins
    public void The_video_is_offered_only_when_it_adds_coins(int kills, float damage, int headShots, bool win, bool offered)
    {
        Build();
        // With kills, damage and head shots at nought, a win still earns coins and keeps the
        // button, while a loss earns none and hides it.
        UI.ShowGameStats(kills, damage, headShots, 0, win);
        Assert.Equal(offered, UI.x2CoinButton!.ActiveSelf);
        Assert.Equal(offered, UI.currentCoinEarned > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // nothing earned: no video, and the menu and replay buttons close up
    public void The_results_buttons_sit_inside_the_screen_and_clear_of_each_other(bool win)
    {
        Build();
        UI.Show();
        UI.ShowPostGame(0, win);
        f.Frames(90);   // the entrance tweens have run
        var menuX = UI.resultsButtons!.Find("bt_results_menu")!.LocalPosition.X;
        Assert.Equal(win ? -IngameUI.ButtonsApart : -IngameUI.ButtonsClose, menuX);
        string[] names = win
            ? new[] { "bt_results_menu", "bt_video", "bt_replay", "bt_share", "bt_save_replay" }
            : new[] { "bt_results_menu", "bt_replay", "bt_share", "bt_save_replay" };
        // Inactive buttons are searched too, and Single throws when a name is missing or occurs
        // twice, so a renamed button fails here instead of slipping out of the checks.
        var buttons = UI.panelPostGame!.GetComponentsInChildren<Button>(includeInactive: true);
        var rects = names.Select(n => (n, r: buttons.Single(b => b.Node.Name == n).ScreenRect)).ToList();
        var chip = UI.placeChip!.ScreenRect;
        const float margin = 16;
        foreach (var (n, r) in rects)
        {
            // On the 1280 by 720 screen the margin lets a button reach x 1264 and y 704 at most.
            Assert.True(r.X >= margin && r.Y >= margin && r.X + r.Width <= 1280 - margin && r.Y + r.Height <= 720 - margin, $"{n} at {r} crowds the edge");
            Assert.False(Overlap(r, chip), $"{n} runs into the place chip");
        }
        // Starting j at i + 1 compares each pair once and no button with itself: five buttons make
        // ten pairs, four make six.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} and {rects[j].n} overlap");
    }

    /// <summary>
    /// Rectangles overlap when their spans cross on both axes. The comparisons are strict, so
    /// touching edges pass: with a spanning x 0 to 100 and b starting at 100, b.X &lt; a.X +
    /// a.Width is false.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
