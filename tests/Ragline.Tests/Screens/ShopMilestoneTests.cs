/*
 * Drives weapon upgrades at the milestone levels through the shop's real buttons, with ScriptedAds
 * holding each video open until a test ends it. A test sets the stored level, presses bt_upgrade,
 * may change the balance while the video is open, and then compares the stored level, the coins
 * and the labels. PersistenData is static state shared with other test classes, so the collection
 * keeps them from running in parallel. Stored levels count from 0 and the screen shows one more,
 * so stored 4, 9 and 14 are the shown 5, 10 and 15.
 */
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>
/// Levels 5, 10 and 15 need a watched video and the coins as well; the balance is checked before the video
/// and again when it ends, so it never drops below zero.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public class ShopMilestoneTests
{
    static ShopFixture AtLevel(int level, int coins)
    {
        // Writing a level of 0 or more straight into the store makes the weapon owned without a
        // purchase, so the balance is still exactly coins when the test starts.
        var f = new ShopFixture(coins);
        PersistenData.SetWeaponLevel(0, level);
        f.Click("shop_item_weapon_1");   // select another one and back, so the details read the new level
        f.Click("shop_item_weapon_0");
        return f;
    }

    /// <summary>
    /// Recomputes the catalog price independently of the shop: 300 grows by a quarter per stored
    /// level and is then rounded. Level 1 gives 375, level 2 gives 468.75 and so 469, level 4 gives
    /// 732.
    /// </summary>
    static int Price(int level) => (int)MathF.Round(300 * MathF.Pow(1.25f, level), MidpointRounding.ToEven);

    [Theory]
    [MemberData(nameof(EconomyTests.Milestones), MemberType = typeof(EconomyTests))]
    public void The_upgrade_button_shows_its_video_face_exactly_at_the_milestones(int level, bool video)
    {
        using var f = AtLevel(level, 0);
        var upgrade = f.Shop.btnUpgrade!;
        Assert.True(upgrade.ActiveInHierarchy);
        // Child 0 is the plain face and child 1 the video face, so their order under the button
        // matters here. The two must be opposite, and the price is expected on both.
        Assert.Equal(!video, upgrade.GetChild(0).ActiveSelf);
        Assert.Equal(video, upgrade.GetChild(1).ActiveSelf);
        Assert.Equal(Price(level).ToString(), f.Shop.lbUpgradePrice!.Text);
    }

    [Theory]
    [MemberData(nameof(EconomyTests.MilestoneVideos), MemberType = typeof(EconomyTests))]
    public void A_milestone_needs_the_video_and_the_coins(int level, int coins, bool completed, int spentMeanwhile, int videos, int levelAfter, bool paid)
    {
        using var f = AtLevel(level, coins);
        Log.Capture = true;
        f.Click("bt_upgrade");
        Assert.Equal(videos, f.Ads.Requested);
        Assert.Equal(level, PersistenData.GetWeaponLevel(0));   // nothing before the video ends
        if (videos > 0)
        {
            // Spending while the video is open makes the second balance check matter: a price that
            // was payable at the press may not be payable at the end.
            PersistenData.Coin -= spentMeanwhile;
            f.Ads.Finish(completed);
            Assert.Contains(Log.Captured, l => l.Contains("Closed rewarded from: test -> Completed " + completed));
        }
        Log.Capture = false;
        // With level 4, 1000 coins and 100 spent meanwhile, a paid step leaves 1000 - 100 - 732 =
        // 168. A row without a video must have 0 in spentMeanwhile, because that sum is taken off
        // the balance only inside the branch above.
        int expected = coins - spentMeanwhile - (paid ? Price(level) : 0);
        Assert.Equal(levelAfter, PersistenData.GetWeaponLevel(0));
        Assert.Equal(expected, PersistenData.Coin);
        Assert.True(PersistenData.Coin >= 0);
        Assert.Equal((levelAfter + 1).ToString(), f.Shop.lbLevel!.Text);
        Assert.Equal(expected.ToString(), f.Shop.lbShopCoin!.Text);
    }

    [Fact]
    public void One_video_pays_for_one_step_only()
    {
        using var f = AtLevel(4, 100000);
        f.Click("bt_upgrade");
        f.Click("bt_upgrade");   // a second request while the first video plays
        f.Ads.Finish(true);
        // Finish dequeues a waiting request and would throw on an empty queue, so both presses
        // must have asked for a video. The second ending must change neither level nor coins.
        f.Ads.Finish(true);
        Assert.Equal(5, PersistenData.GetWeaponLevel(0));
        Assert.Equal(100000 - Price(4), PersistenData.Coin);
    }

    [Fact]
    public void The_last_level_has_no_upgrade_button_and_no_way_past_it()
    {
        using var f = AtLevel(18, 1_000_000);
        f.Click("bt_upgrade");
        Assert.Equal(19, PersistenData.GetWeaponLevel(0));
        Assert.Equal("20", f.Shop.lbLevel!.Text);
        Assert.False(f.Showing("bt_upgrade"));
        // The button is gone, so the method is called directly to show that the limit holds in the
        // upgrade itself and not just in the screen.
        f.Shop.UpgradeWeapon();
        Assert.Equal(19, PersistenData.GetWeaponLevel(0));
        Assert.Equal(1_000_000 - Price(18), PersistenData.Coin);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_presses_and_videos_never_take_the_balance_below_zero(int seed)
    {
        using var f = new ShopFixture(coins: 3000);
        var rng = new Random(seed);
        string[] buttons = { "bt_buy", "bt_upgrade", "bt_equip", "bt_video_coins", "bt_tab_weapons", "bt_tab_outfits", "bt_tab_powerups",
            "shop_item_weapon_0", "shop_item_weapon_1", "shop_item_outfit_1", "shop_item_outfit_3", "shop_item_powerup_freeze" };
        int upgrades = 0;
        for (int step = 0; step < 400; step++)
        {
            // now and then a level jumps to a milestone, as a long career would bring it there
            if (rng.Next(25) == 0) { PersistenData.SetWeaponLevel(rng.Next(2), 4 + 5 * rng.Next(3)); f.Shop.ShowShop(); }
            // TryClick is false for a hidden or disabled button, and the later draws then do not
            // happen, so the order of these conditions is part of the sequence a seed produces.
            // The clamp keeps the test's own spending from causing a negative balance.
            if (f.TryClick(buttons[rng.Next(buttons.Length)]) && f.Ads.Open > 0 && rng.Next(3) == 0)
                PersistenData.Coin = Math.Max(0, PersistenData.Coin - rng.Next(2000));
            while (f.Ads.Open > 0) f.Ads.Finish(rng.Next(2) == 0);
            Assert.True(PersistenData.Coin >= 0, $"balance {PersistenData.Coin} after step {step}");
            Assert.Equal(PersistenData.Coin.ToString(), f.Shop.lbShopCoin!.Text);
            for (int id = 0; id < 2; id++) Assert.InRange(PersistenData.GetWeaponLevel(id), -1, ShopItemUI.LastLevel);
            // Keeps the highest stored level seen on weapon 0. Not owned (-1) and just bought (0)
            // both leave it at 0, which the final assertion rejects.
            upgrades = Math.Max(upgrades, PersistenData.GetWeaponLevel(0));
        }
        Assert.True(upgrades > 0, "the walk never got a weapon upgraded");
    }
}
