/*
 * Opens the missions screen from the menu and checks the text, look and payment of its rows. Open
 * builds the scene, lets a test change today's missions, and only then clicks the screen open, so
 * the rows are shown from the arranged values. The progress texts and their constants come from
 * DailyMissionPrefab through the static using. The badge on the menu belongs to the game's
 * dailyMission, and collecting from a row must update it too.
 */
using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;
using static Ragline.Screens.DailyMissionPrefab;

namespace Ragline.Tests.Screens;

/// <summary>
/// Keeps xUnit from running these alongside other tests that use the static PersistenData.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class MissionsScreenTests : IDisposable
{
    readonly MenuFixture f = new();

    public void Dispose() => f.Dispose();

    DailyMissionUI Open(Action<Mission[]>? arrange = null)
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(120);
        // The missions exist only after Build, so the arranging cannot happen earlier, and it must
        // come before the click that shows them.
        arrange?.Invoke(f.Game.dailyMission!.todayMissions);
        f.Click("bt_missions");
        return f.Screen<DailyMissionUI>();
    }

    /// <summary>
    /// Progress is rounded to a whole number, so 1234.6 reads 1235 and 0.4 still reads 0. The
    /// colours are markup inside the string, and the text shown on screen differs from the plain
    /// rule only in those two tags.
    /// </summary>
    [Theory]
    [InlineData(1234.6f, 1800f, "[FF0000FF]1235[-][ffffff]/1800[-]")]
    [InlineData(12f, 24f, "[FF0000FF]12[-][ffffff]/24[-]")]
    [InlineData(0.4f, 6000f, "[FF0000FF]0[-][ffffff]/6000[-]")]
    public void Progress_shows_red_progress_and_the_white_target_rounded(float progress, float target, string text)
    {
        Assert.Equal(text, ProgressText(progress, target));
        // shown with the same numbers in the palette's light Flare and Text
        Assert.Equal(text.Replace("[FF0000FF]", "[FF9470FF]").Replace("[ffffff]", "[F5F3EEFF]"), ShownProgressText(progress, target));
    }

    /// <summary>
    /// The collected flag outranks the numbers: 12 of 10 would be Ready, but with the flag set the
    /// row is Collected. A null text stands for the running case, where the row shows its numbers.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, false, RowLook.InProgress, null)]
    [InlineData(10f, 10f, false, RowLook.Ready, ReadyText)]     // exactly at the target is done
    [InlineData(12f, 10f, true, RowLook.Collected, CollectedText)]
    public void A_row_has_three_looks(float progress, float target, bool collected, RowLook look, string? text)
    {
        var ui = Open(ms => { ms[0].Amount = target; ms[0].CurrentProgress = progress; if (collected) ms[0].Collected = true; });
        var row = ui.items[0];
        Assert.Equal(look, row.Look);
        Assert.Equal(text ?? ShownProgressText(progress, target), row.missionProgress!.Text);
        // the numbers are the rule's, the colours the palette's: no pure red on the slate row
        Assert.DoesNotContain("FF0000", row.missionProgress.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(look == RowLook.Ready, row.sprButton!.Interactable);
        var colour = look switch { RowLook.Ready => new Color(255, 234, 0, 255), RowLook.Collected => new Color(0, 255, 0, 255), _ => Color.White };
        Assert.Equal(colour, row.missionProgress.Color);
        // the bar shows only while the mission runs, filled to the share done
        Assert.Equal(look == RowLook.InProgress, row.progressBar!.Node.Parent!.ActiveSelf);
        if (look == RowLook.InProgress) Assert.Equal(progress / target, row.progressBar.FillAmount, 3);
    }

    [Fact]
    public void Every_slot_gets_its_row_with_text_prize_and_icon()
    {
        var ui = Open();
        var missions = f.Game.dailyMission!.todayMissions;
        // The layout may hold more rows than there are missions; the loop goes by missions and
        // leaves spare rows alone.
        Assert.True(ui.items.Length >= missions.Length);
        for (int i = 0; i < missions.Length; i++)
        {
            Assert.Equal(missions[i].Description, ui.items[i].missionDesc!.Text);
            Assert.Equal(missions[i].Reward.ToString(), ui.items[i].missionReward!.Text);
            Assert.Equal("mission" + missions[i].IntType, ui.items[i].sprMission!.SpriteName);
            // The row's order is its index into todayMissions, the link between a row and its
            // mission.
            Assert.Equal(i, ui.items[i].misionOrder);
        }
    }

    [Fact]
    public void Collecting_pays_once_hides_the_badge_and_stays_collected_on_reopening()
    {
        var ui = Open(ms => ms[1].CurrentProgress = ms[1].Amount);
        var missions = f.Game.dailyMission!;
        int prize = missions.todayMissions[1].Reward;
        // The progress was set directly, so the badge needs this check before it can light.
        missions.CheckMissions();
        Assert.True(missions.tweener!.Node.ActiveSelf);
        f.Click("bt_mission1");
        // The store is fresh and starts without coins, so the balance must equal the prize itself.
        Assert.Equal(prize, PersistenData.Coin);
        Assert.Equal(RowLook.Collected, ui.items[1].Look);
        Assert.False(missions.tweener.Node.ActiveSelf);
        // Goes to the UiSystem directly, because the fixture's Click would fail the test on a
        // button that refuses.
        Assert.False(f.Ui.Click("bt_mission1"));   // the touch area is off
        Assert.Equal(prize, PersistenData.Coin);
        f.Click("bt_missions_close");
        f.Frames(60);
        f.Click("bt_missions");
        Assert.Equal(CollectedText, ui.items[1].missionProgress!.Text);
    }
}
