/*
 * Exercises the in-match screens and the opponents' choices of target and weapon on a built game
 * scene. Build clears the reward progress and creates the scene but loads no match, so a test can
 * still store coins, power-ups or weapons first. Opponents start switched off; the tests about
 * them either query the brain directly or enable it with the start delay removed, so that its next
 * decision can be predicted.
 */
using Ragline.Control;
using Ragline.Match;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;
using Ragline.Weapons;
using System.Numerics;

namespace Ragline.Tests.Match;

/// <summary>The match screen's rules and the computer brain's choices, on the built game scene.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class MatchScreenTests : IDisposable
{
    readonly MenuFixture f = new();
    Game G => f.Game;
    IngameUI UI => G.ingameUI!;

    public void Dispose() => f.Dispose();

    void Build()
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        // Keeps the opponents passive, so that a fight they start does not disturb what a test
        // measures.
        G.AllowComputer = false;
        f.Frames(1);
    }

    // a weapon leaves the hand only empty, replaced or with its holder dead: one shot of each kind keeps it held
    [Theory]
    [InlineData("Longshot")]
    [InlineData("Hand Cannon")]
    [InlineData("Scattergun")]
    public void A_weapon_with_rounds_left_stays_in_the_hand_after_a_shot(string name)
    {
        Build();
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        if (UI.panelSelectWeapon is { ActiveSelf: true }) UI.StartPlayGame();
        // Steps at most 600 frames, ten seconds, and stops at the hand-over; the assertion after
        // it tells the two ways out apart.
        for (int i = 0; i < 600 && !G.handedOver; i++) f.Frames(1);
        Assert.True(G.handedOver);
        var me = G.players[0]!;
        var fighting = me.GetComponent<Ragline.Stickman.CharacterFighting>()!;
        int id = G.weaponPool.First(w => w.itemName == name).id;
        var w = G.SpawnWeapon(id, me, Vector3.Zero, true, 0)!;
        int full = w.currentAmmo;
        f.Frames(30);
        G.playerController!.SimpleCallAttack();
        // Waits three seconds after the shot, so that a weapon let go late is noticed too. The
        // player must still be alive, because dying would also empty the hand.
        f.Frames(3 * 60);
        Assert.True(me.isAlive);
        Assert.Equal(1, w.ShotsFired);
        Assert.Equal(full - 1, w.currentAmmo);
        Assert.True(fighting.hasWeapon, $"{name} left the hand with {w.currentAmmo} rounds");
        Assert.Same(w, fighting.weapon);
        Assert.Same(me, w.owner);
    }

    [Fact]
    public void Results_credit_coins_at_once_and_a_completed_video_adds_the_multiple_once()
    {
        Build();
        int before = PersistenData.Coin;
        // The win pays 470 coins as soon as the results are shown. The multiplier varies from 4 to
        // 10, so later values are computed from it: with 4 the video adds 1880, for 2350 in total.
        UI.ShowGameStats(3, 250f, 1, 0, true);
        Assert.Equal(470, UI.currentCoinEarned);
        Assert.Equal(before + 470, PersistenData.Coin);
        Assert.InRange(UI.currentMultiplier, 4, 10);
        Assert.Equal("+" + 470 * UI.currentMultiplier, UI.lbCoinVideo!.Text);
        Assert.Equal($"Get x{UI.currentMultiplier} coins", UI.lbGetMulti!.Text);
        Assert.True(UI.x2CoinButton!.ActiveSelf);
        UI.GetMoreCoinEndgame();
        f.Ads.Finish(true);
        Assert.Equal(before + 470 + 470 * UI.currentMultiplier, PersistenData.Coin);
        Assert.False(UI.x2CoinButton.ActiveSelf);

        UI.ShowGameStats(0, 0f, 0, 3, false);
        Assert.Equal(0, UI.currentCoinEarned);
        Assert.Equal("+0", UI.lbCoinVideo.Text);
        Assert.Equal("You Lose", UI.lbWinOrLose!.Text);
        Assert.Equal(128, UI.lbMissionLevel!.Color.A);
    }

    [Fact]
    public void The_rating_dialog_comes_every_fifth_result_until_answered()
    {
        Build();
        var shown = new List<bool>();
        for (int i = 1; i <= 15; i++)
        {
            // Closed before each result, so an open dialog afterwards can only come from this
            // call.
            UI.RateDialog!.SetActive(false);
            UI.ShowGameStats(0, 0, 0, 0, false);
            shown.Add(UI.RateDialog.ActiveSelf);
            // The answer is given at the tenth result, right after the dialog has shown. The
            // fifteenth would be its next turn and has to stay quiet.
            if (i == 10) UI.NoRate();
        }
        Assert.Equal(new[] { 5, 10 }, shown.Select((s, i) => (s, i + 1)).Where(x => x.s).Select(x => x.Item2));
        Assert.Equal(1, PersistenData.GetInt("PlayerRate", 0));
    }

    [Fact]
    public void Bought_power_ups_move_into_the_match_stock_and_an_empty_stock_hides_its_button()
    {
        Build();
        PersistenData.HealPowerUps = 1;
        PersistenData.ImmoPowerUps = 0;
        PersistenData.FreezePowerUps = 0;
        // Two bought heals wait under their own key. Showing the counts adds them to the one in
        // stock, giving 3, and sets the key to 0, so that they are not added again next time.
        PersistenData.SetInt("PowerUpHeal", 2);
        UI.ShowPowerUpCount();
        Assert.Equal(3, PersistenData.HealPowerUps);
        Assert.Equal(0, PersistenData.GetInt("PowerUpHeal", 0));
        Assert.Equal("x3", UI.lbPowerUpCount[0].Text);
        Assert.True(UI.lbPowerUpCount[0].Node.Parent!.ActiveSelf);
        Assert.False(UI.lbPowerUpCount[1].Node.Parent!.ActiveSelf);
        Assert.False(UI.lbPowerUpCount[2].Node.Parent!.ActiveSelf);
    }

    [Fact]
    public void Without_weapons_the_countdown_starts_at_once_and_no_weapon_is_a_choice()
    {
        Build();
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        Assert.False(UI.panelSelectWeapon!.ActiveSelf);
        Assert.NotNull(G.countCoro);
        // Leaves the first match so that the second load meets a stored weapon and has to open the
        // panel instead of starting the countdown.
        UI.ToMenu();

        PersistenData.SetWeaponLevel(4, 0);
        PersistenData.UseWeapon(4);
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        Assert.True(UI.panelSelectWeapon.ActiveSelf);
        Assert.Null(G.countCoro);
        // The list begins with -1, the choice of no weapon, followed by the owned weapon. The
        // stored weapon is the one framed at first, and a click moves both the frame and the
        // stored choice at once.
        Assert.Equal(new[] { -1, 4 }, UI.currentListing!.Select(e => e.connectWeaponID));
        Assert.Equal(IngameUI.NoWeaponName, UI.currentListing![0].lbName!.Text);
        Assert.Equal(IngameUI.FrameChosen, UI.currentListing[1].sprNen!.SpriteName);
        UI.currentListing[0].ClickItem();
        Assert.Equal(-1, PersistenData.UsingWeapon);
        Assert.Equal(IngameUI.FrameChosen, UI.currentListing[0].sprNen!.SpriteName);
        UI.StartPlayGame();
        Assert.Empty(UI.currentListing);
        Assert.NotNull(G.countCoro);
    }

    [Fact]
    public void A_brain_picks_a_random_living_enemy_and_keeps_it_until_it_dies()
    {
        Build();
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        var me = G.players[1]!;
        var ai = me.GetComponent<AIController>()!;
        var seen = new HashSet<CharacterInformation>();
        // Despite its name, the method does not return the nearest enemy: nobody moves between
        // these calls, yet the three enemies all turn up. The 200 draws make missing one very
        // unlikely.
        for (int i = 0; i < 200; i++) seen.Add(ai.GetNearestTargetEnemy()!);
        Assert.Equal(3, seen.Count);
        Assert.DoesNotContain(me, seen);
        G.players[2]!.isAlive = false;
        for (int i = 0; i < 100; i++) Assert.NotEqual(G.players[2], ai.GetNearestTargetEnemy());

        // kept while alive, replaced once dead
        f.Frames(200);
        ai.Enabled = true;
        ai.startDelay = 0;
        ai.targetEnemy = G.players[3];
        f.Frames(30);
        Assert.Same(G.players[3], ai.targetEnemy);
        // Fighter 2 is already marked dead and fighter 1 is the brain itself, so the player is the
        // only target left and the random choice has a single outcome.
        G.players[3]!.isAlive = false;
        f.Frames(1);
        Assert.Same(G.players[0], ai.targetEnemy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_brain_that_redraws_its_target_turns_back_to_the_favoured_player_at_the_next_check(bool redraw)
    {
        Build();
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Frames(200);
        var ai = G.players[1]!.GetComponent<AIController>()!;
        // A weight of a million makes the player practically certain in a fresh draw. If the
        // target is redrawn, the brain must therefore leave fighter 3; otherwise it keeps it.
        ai.UseDifficulty(DifficultyValues.Normal with { playerTargetWeight = 1e6f, redrawTarget = redraw });
        ai.Enabled = true;
        ai.startDelay = 0;
        // Sets the wait to a full interval, so the check falls at a known moment; the loop below
        // allows five frames beyond it.
        ai.delayCheck = AIController.CheckInterval;
        ai.targetEnemy = G.players[3];
        // the check waits out game time, and a landed punch slows the clock for a moment: count time, not frames
        double until = G.Clock.Time + AIController.CheckInterval + 5 / 60.0;
        while (G.Clock.Time < until) f.Frames(1);
        Assert.Same(redraw ? G.players[0] : G.players[3], ai.targetEnemy);
    }

    [Fact]
    public void A_brain_goes_for_the_nearest_free_weapon_above_the_drop_line_first_found_on_ties()
    {
        Build();
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Frames(200);
        // Clears the weapons the match dropped by itself, so that only those laid out below can be
        // chosen. The frame after it lets the removal take effect.
        foreach (var w in f.Scene.FindAll<Weapon>()) f.Scene.Destroy(w.Node);
        f.Frames(1);
        var me = G.players[1]!;
        var ai = me.GetComponent<AIController>()!;
        var body = me.mainRig!.Position;
        Weapon Put(Vector3 offset)
        {
            var w = G.SpawnWeapon(0, null, body + offset, false, 0)!;
            // A kinematic body does not fall, so the weapon stays at the spot the test gave it.
            w.body!.IsKinematic = true;
            return w;
        }
        // Subtracting the body's height puts this weapon at height -7.5, whatever height the
        // fighter stands at, which is below the line where weapons still count.
        var fallen = Put(new Vector3(0, -7.5f - body.Y, 0));
        var near = Put(new Vector3(0, 0, 2));
        var tie = Put(new Vector3(0, 0, -2));
        var far = Put(new Vector3(0, 0, 5));
        // the ragdoll sways between frames: lay the weapons out again from where it stands at the moment of the query
        void Relay()
        {
            var at = me.mainRig!.Position;
            tie.Node.Position = at + new Vector3(0, 0, -2);
            far.Node.Position = at + new Vector3(0, 0, 5);
            // Once fighter 2 has picked it up, this weapon belongs in a hand and must not be
            // pulled back into the layout.
            if (near.owner == null) near.Node.Position = at + new Vector3(0, 0, 2);
        }
        f.Frames(1);
        Relay();
        // Both weapons lie 2 units away on opposite sides; the one laid out first wins.
        Assert.Same(near, ai.GetTargetWeapon());
        G.players[2]!.GetComponent<CharacterFighting>()!.PickupWeapon(near, true);
        f.Frames(1);
        Relay();
        Assert.Same(tie, ai.GetTargetWeapon());
        f.Scene.Destroy(tie.Node); f.Scene.Destroy(far.Node);
        f.Frames(1);
        // Only the fallen weapon remains. The next assertion confirms that it still exists, so the
        // empty answer comes from its height and not from a lack of weapons.
        Assert.Null(ai.GetTargetWeapon());
        Assert.False(fallen.IsDestroyed);
    }
}
