using Ragline.Platform;
using Ragline.Progress;
using static Ragline.Progress.Economy;

namespace Ragline.Tests.Progress;

/// <summary>The coin rules on their own: results, buying, upgrading with its milestones, videos and power-up stock.</summary>
public sealed class EconomyTests
{
    // the shop fixture's first weapon: 300 coins, each step 1.25 times the last
    const int Pistol = 300;

    static int Price(int level) => (int)MathF.Round(Pistol * MathF.Pow(1.25f, level), MidpointRounding.ToEven);

    [Theory]
    // level, win, kills, damage, headshots -> level, kill, damage, headshot coins
    [InlineData(0, true, 3, 250f, 1, 25, 300, 125, 20)]
    [InlineData(0, false, 3, 250f, 1, 0, 150, 62, 10)]      // 62.5 goes to the even 62
    [InlineData(0, false, 3, 250.4f, 1, 0, 150, 63, 10)]
    [InlineData(9, true, 5, 400f, 2, 250, 547, 219, 44)]
    [InlineData(4, false, 0, 0f, 0, 0, 0, 0, 0)]
    public void Result_coins_follow_the_single_precision_formulas(int level, bool win, int kills, float damage, int heads, int lv, int k, int d, int h)
    {
        var c = Results(level, win, kills, damage, heads);
        Assert.Equal((lv, k, d, h), (c.level, c.kill, c.damage, c.headShot));
        Assert.Equal(lv + k + d + h, c.total);
    }

    [Theory]
    // earned, multiplier, the video ends completed, balance -> balance after
    [InlineData(470, 7, true, 1000, 4290)]
    [InlineData(470, 7, false, 1000, 1000)]   // a video closed early adds nothing
    [InlineData(0, 10, true, 55, 55)]
    public void The_results_video_adds_the_multiple_of_what_was_earned(int earned, int multiplier, bool completed, int balance, int after) =>
        Assert.Equal(after, AfterVideo(completed, balance, VideoBonus(earned, multiplier)));

    [Fact]
    public void The_results_video_offers_every_multiplier_from_four_to_ten()
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(DrawMultiplier(random));
        Assert.Equal(Enumerable.Range(4, 7), seen.Order());
    }

    [Theory]
    [InlineData(true, 10, 260)]
    [InlineData(false, 10, 10)]
    public void The_shop_video_pays_its_coins_only_when_watched(bool completed, int balance, int after) =>
        Assert.Equal(after, AfterVideo(completed, balance, VideoCoins));

    [Theory]
    // upgrades after buying the 300-coin weapon from 2000: (upgrades done, balance left, next price)
    [InlineData(0, 1700, 300)]
    [InlineData(1, 1400, 375)]
    [InlineData(2, 1025, 469)]
    [InlineData(3, 556, 586)]
    public void Buying_then_upgrading_costs_the_catalog_prices(int upgrades, int coinsLeft, int nextPrice)
    {
        var buy = BuyItem(2000, Pistol, -1);
        Assert.True(buy.Bought);
        Assert.Equal(0, buy.Stored);
        int balance = buy.Balance, level = buy.Stored;
        for (int i = 0; i < upgrades; i++)
        {
            var step = PressUpgrade(balance, level, Pistol);
            Assert.Equal(UpgradeWay.Coins, step.Way);
            (balance, level) = (step.Balance, step.Level);
        }
        Assert.Equal(coinsLeft, balance);
        Assert.Equal(upgrades, level);
        Assert.Equal(nextPrice, UpgradePrice(Pistol, level));
        Assert.False(BuyItem(balance, Pistol, level).Bought);   // an owned weapon is not sold again
    }

    [Theory]
    // balance, price, stored level -> bought, balance after, stored after
    [InlineData(299, 300, -1, false, 299, -1)]   // too few to buy: nothing happens
    [InlineData(300, 300, -1, true, 0, 0)]       // exactly enough
    [InlineData(5000, 300, 0, false, 5000, 0)]   // owned: buying again would reset its level
    [InlineData(5000, 300, 7, false, 5000, 7)]
    [InlineData(5000, 0, -1, false, 5000, -1)]   // not sold for coins
    public void An_item_is_bought_once_when_for_sale_and_the_balance_covers_it(int balance, int price, int level, bool bought, int balanceAfter, int storedAfter) =>
        Assert.Equal(new Purchase(bought, balanceAfter, storedAfter), BuyItem(balance, price, level));

    [Fact]
    public void Power_ups_can_be_bought_again_and_again_into_the_shop_stock()
    {
        int balance = 400, bought = 0;
        for (int i = 0; i < 3; i++)   // 100 left: the third one is not paid for
        {
            var p = BuyUnit(balance, 150, bought);
            (balance, bought) = (p.Balance, p.Stored);
        }
        Assert.Equal((100, 2), (balance, bought));
        Assert.False(BuyUnit(5000, 0, 2).Bought);
    }

    [Fact]
    public void An_upgrade_the_balance_cannot_pay_does_nothing()
    {
        var step = PressUpgrade(468, 2, Pistol);   // the next step costs 469
        Assert.Equal(new Upgrade(UpgradeWay.None, 469, 468, 2), step);
        Assert.True(step.Short);
        Assert.Equal(new Upgrade(UpgradeWay.Coins, 469, 0, 3), PressUpgrade(469, 2, Pistol));
        Assert.Equal(UpgradeWay.None, PressUpgrade(1_000_000, -1, Pistol).Way);   // not owned
    }

    /// <summary>Stored level → the step up needs a video (the shop's upgrade face reads the same table).</summary>
    public static readonly TheoryData<int, bool> Milestones = new() { { 3, false }, { 4, true }, { 5, false }, { 9, true }, { 14, true }, { 18, false } };

    /// <summary>
    /// Level, balance, the video ends completed, coins spent elsewhere while it plays → videos asked, level after,
    /// upgrade paid (the shop's screen plays the same table through its buttons).
    /// </summary>
    public static readonly TheoryData<int, int, bool, int, int, int, bool> MilestoneVideos = new()
    {
        { 4, 5000, true, 0, 1, 5, true },         // watched and paid
        { 4, 5000, false, 0, 1, 4, false },       // closed early: nothing
        { 4, 100, true, 0, 0, 4, false },         // too few coins: no video at all
        { 9, 10000, true, 9000, 1, 9, false },    // the balance fell short during the video: nothing, never below 0
        { 14, 100000, true, 0, 1, 15, true },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void An_upgrade_needs_a_video_exactly_at_the_milestones(int level, bool video)
    {
        Assert.Equal(video, IsMilestone(level));
        var step = PressUpgrade(1_000_000, level, Pistol);
        Assert.Equal(video ? UpgradeWay.Video : UpgradeWay.Coins, step.Way);
        Assert.Equal(Price(level), step.Price);
        if (video) Assert.Equal((1_000_000, level), (step.Balance, step.Level));   // nothing is paid before the video
    }

    [Theory]
    [MemberData(nameof(MilestoneVideos))]
    public void A_milestone_needs_the_video_and_the_coins(int level, int coins, bool completed, int spentMeanwhile, int videos, int levelAfter, bool paid)
    {
        var press = PressUpgrade(coins, level, Pistol);
        Assert.Equal(videos, press.Way == UpgradeWay.Video ? 1 : 0);
        Assert.Equal(level, press.Level);   // nothing before the video ends
        int balance = coins - spentMeanwhile, stored = level;
        if (videos > 0)
        {
            var after = AfterUpgradeVideo(completed, level, balance, level, Pistol);
            if (after.Way == UpgradeWay.Coins) (balance, stored) = (after.Balance, after.Level);
        }
        int expected = coins - spentMeanwhile - (paid ? Price(level) : 0);
        Assert.Equal(levelAfter, stored);
        Assert.Equal(expected, balance);
        Assert.True(balance >= 0);
    }

    [Fact]
    public void One_video_pays_for_one_step_only()
    {
        var first = AfterUpgradeVideo(true, 4, 100000, 4, Pistol);
        Assert.Equal(new Upgrade(UpgradeWay.Coins, Price(4), 100000 - Price(4), 5), first);
        // a second video started at level 4 ends after the first one paid: the level moved, nothing more
        Assert.Equal(UpgradeWay.None, AfterUpgradeVideo(true, 4, first.Balance, first.Level, Pistol).Way);
    }

    [Fact]
    public void The_last_level_has_no_way_past_it()
    {
        var last = PressUpgrade(1_000_000, 18, Pistol);
        Assert.Equal(new Upgrade(UpgradeWay.Coins, Price(18), 1_000_000 - Price(18), 19), last);
        Assert.Equal(LastWeaponLevel, last.Level);
        Assert.Equal(UpgradeWay.None, PressUpgrade(last.Balance, last.Level, Pistol).Way);
        Assert.False(PressUpgrade(last.Balance, last.Level, Pistol).Short);
    }

    [Theory]
    // stock, bought -> stock, bought after the match counts them
    [InlineData(1, 2, 3, 0)]
    [InlineData(-2, 1, 1, 0)]   // a stock below zero counts as none
    [InlineData(5, 0, 5, 0)]
    [InlineData(-1, 0, -1, 0)]  // nothing bought: nothing is touched
    public void Bought_power_ups_move_into_the_match_stock(int stock, int bought, int stockAfter, int boughtAfter) =>
        Assert.Equal((stockAfter, boughtAfter), MoveBought(stock, bought));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, false)]
    public void A_power_up_is_used_only_from_a_stock_that_holds_one(int stock, bool can)
    {
        Assert.Equal(can, CanUse(stock));
        Assert.Equal(stock - 1, AfterUse(stock));
    }
}
