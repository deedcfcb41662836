/*
 * Drives the menu scene frame by frame, clicking buttons by name and reading the components behind
 * them. xUnit makes a new instance for each test, so each gets its own MenuFixture with a fresh
 * store, and Dispose tears both down. The store sits behind the static PersistenData, so the
 * collection attribute keeps these tests from running alongside others that use it. Values the
 * menu reads at start have to be stored before Build, which is why StartCollected comes after
 * them.
 */
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>The menu's level bar, the coin pill's way to the shop, the daily button and the missions badge.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class MenuExtrasTests : IDisposable
{
    readonly MenuFixture f = new();

    public void Dispose() => f.Dispose();

    MenuFixture StartCollected()
    {
        // Marks today's reward as taken before Build; otherwise the reward panel would open by
        // itself over the menu.
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(30);
        return f;
    }

    /// <summary>
    /// The bar works on the stored level's remainder by ten: 23 leaves 3, so the fill is 0.3 and
    /// the caption "30%", while 10 leaves 0 and starts empty.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0%")]
    [InlineData(6, 0.6f, "60%")]
    [InlineData(9, 0.9f, "90%")]
    [InlineData(10, 0f, "0%")]     // level 11 starts the next ten
    [InlineData(23, 0.3f, "30%")]
    public void The_level_bar_shows_the_way_through_the_current_ten_levels(int level, float fill, string caption)
    {
        PersistenData.SetInt("QuickPlayLevel", level);
        StartCollected();
        var bar = f.Screen<MenuLevelBar>();
        Assert.Equal(fill, bar.fill!.FillAmount, 3);
        Assert.Equal(caption, bar.caption!.Text);
    }

    [Fact]
    public void The_plus_on_the_coin_pill_opens_the_shop_and_shows_only_with_the_menu()
    {
        StartCollected();
        var coin = f.Game.shopcoin!;
        Assert.True(coin.plus!.ActiveSelf);
        f.Click("bt_coin_shop");
        f.Frames(2);
        Assert.True(f.Screen<ShopItemUI>().IsShown);
        Assert.False(coin.plus.ActiveSelf);   // over the shop the pill is a counter only
    }

    [Fact]
    public void The_daily_button_reopens_the_reward_without_paying_twice()
    {
        StartCollected();
        // Read before the panel opens, so the comparison at the end catches a payment made on
        // opening, while waiting or on closing.
        int coins = PersistenData.Coin;
        var reward = f.Screen<DailyRewardUI>();
        Assert.False(reward.IsShown);
        f.Click("bt_daily");
        Assert.True(reward.IsShown);
        Assert.False(reward.Collectable);
        Assert.Equal("Rewarded", reward.rewardItems[0].lbAmount!.Text);
        Assert.NotEqual("Today", reward.rewardItems[1].lbDay!.Text);   // tomorrow's tile is not today's
        f.Frames(60);
        f.Click("bt_reward_close");
        Assert.False(reward.IsShown);
        Assert.Equal(coins, PersistenData.Coin);
        Assert.True(f.Game.menuUI!.IsShown);
    }

    [Fact]
    public void The_daily_button_offers_a_reward_not_yet_collected()
    {
        // StartCollected is left out here on purpose: the reward must still be waiting when the
        // scene starts.
        f.Build();
        f.Frames(30);
        var reward = f.Screen<DailyRewardUI>();
        Assert.True(reward.IsShown);       // the first start offers it by itself
        reward.Hide();
        f.Frames(40);
        Assert.True(reward.waitingDot!.ActiveSelf);
        f.Click("bt_daily");
        Assert.True(reward.Collectable);
        // Taken before the 90 frames of waiting, so only the click on collect may account for the
        // added rewards[0].
        int coins = PersistenData.Coin;
        f.Frames(90);
        f.Click("bt_collect");
        Assert.Equal(coins + reward.rewards[0], PersistenData.Coin);
        f.Frames(40);
        Assert.False(reward.waitingDot.ActiveSelf);
    }

    [Fact]
    public void The_missions_badge_counts_the_prizes_waiting()
    {
        StartCollected();
        var ms = f.Game.dailyMission!.todayMissions;
        // Progress equal to the amount already counts as done, and with two such missions
        // CheckMissions leaves two prizes to count.
        ms[0].CurrentProgress = ms[0].Amount;
        ms[1].CurrentProgress = ms[1].Amount;
        f.Game.dailyMission.CheckMissions();
        f.Frames(2);
        var badge = f.Screen<MissionBadge>();
        Assert.True(badge.Node.ActiveInHierarchy);
        Assert.Equal("2", badge.mark!.Text);
    }

    [Fact]
    public void The_menu_buttons_keep_clear_of_the_bottom_edge()
    {
        StartCollected();
        f.Frames(90);
        foreach (var name in new[] { "bt_play", "bt_versus", "bt_shop", "bt_missions", "bt_options", "bt_daily" })
        {
            var r = f.Ui.FindButton(name)!.ScreenRect;
            // Y plus Height is the lower edge on a screen 720 high, so a button may end at 680 at
            // the latest: one at 600 and 80 high just passes.
            Assert.True(r.Y + r.Height <= 720 - 40, $"{name} ends at {r.Y + r.Height}");
        }
    }
}
