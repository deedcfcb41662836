using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Progress;

/// <summary>
/// Stored values a hand, another program or a damaged file could leave, read and then played with: every
/// number the game reads stays inside what it counts, and coins and power-up units stop at their maximum
/// instead of wrapping round to a negative.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class HostileValueTests
{
    const int Max = Economy.MaxCoins;

    /// <summary>Writes a row the way another program could: any SQL value under the key, with the kind it claims.</summary>
    static void Plant(PreferencesStore s, string key, StoredKind kind, string sqlValue)
    {
        using var cmd = s.Connection.CreateCommand();
        cmd.CommandText = $"INSERT OR REPLACE INTO prefs(key, kind, value) VALUES($k, {(int)kind}, {sqlValue})";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    [Theory]
    // an int row holding...             read as
    [InlineData("1099511627776", int.MaxValue)]        // 2^40: once cut to its low 32 bits, 0
    [InlineData("-1099511627776", int.MinValue)]
    [InlineData("4294967297", int.MaxValue)]           // 2^32 + 1: once cut, 1
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("-2147483649", int.MinValue)]
    [InlineData("9223372036854775807", int.MaxValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-17", -17)]
    [InlineData("1e300", int.MaxValue)]                // a real in an int row
    [InlineData("'12abc'", 12)]                        // text in an int row: SQLite's own leading number
    [InlineData("NULL", 0)]
    public void An_int_past_32_bits_is_held_at_the_nearer_end_not_cut(string sql, int read)
    {
        using var t = new TempStore();
        Log.Capture = true;
        Plant(t.Store, "UserCoin", StoredKind.Int, sql);
        Assert.Equal(read, t.Store.GetInt("UserCoin", -5));
        if (read is int.MaxValue or int.MinValue && sql != "2147483647")
            Assert.Contains(Log.Captured, l => l.Contains("UserCoin holds") && l.Contains("past what the game counts"));
    }

    [Theory]
    [InlineData("1e300", float.MaxValue)]
    [InlineData("-1e300", float.MinValue)]
    [InlineData("0.25", 0.25f)]
    public void A_double_past_a_float_is_held_at_its_largest_not_made_infinite(string sql, float read)
    {
        using var t = new TempStore();
        Plant(t.Store, "DailyMissionProgress0", StoredKind.Float, sql);
        Assert.Equal(read, t.Store.GetFloat("DailyMissionProgress0", -1f));
    }

    /// <summary>
    /// Stored balance (as SQL), the level played, won, kills, damage, head shots → the balance after the results.
    /// </summary>
    public static TheoryData<string, int, bool, int, float, int, int> Results => new()
    {
        { "2147483647", 0, true, 3, 250f, 1, Max },                       // once wrapped to a negative after one match
        { "5000", 100_000, true, 3, 250f, 1, Max },                      // once −2,147,478,651: the growth is infinite
        { "5000", 100_000, true, 0, 0f, 0, 5000 + 100_001 * 25 },        // 0 kills times infinite growth is no number at all: none
        { "5000", 1800, false, 3, 250f, 1, Max },                        // level 1801 lost once paid +-946615297
        { "1099511627776", 0, false, 0, 0f, 0, Max },                    // 64 bits, nothing earned: the most a balance holds
        { "-1099511627776", 0, true, 0, 0f, 0, 25 },                     // a balance below zero counts as none: the coins are kept
        { "5000", 0, true, 3, 250f, 1, 5470 },                           // an ordinary level as before
        { "5000", -7, true, 0, 0f, 0, 5025 },                            // a level below zero pays as the first
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Results_pay_coins_that_stop_at_the_most_a_balance_holds(string stored, int level, bool win, int kills, float damage, int heads, int after)
    {
        using var f = new MenuFixture();
        Plant(f.Store.Store, "UserCoin", StoredKind.Int, stored);
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Game.AllowComputer = false;
        f.Frames(1);
        f.Game.ingameUI!.ShowGameStats(kills, damage, heads, level, win);
        Assert.Equal(after, PersistenData.Coin);
        var earned = Economy.Results(level, win, kills, damage, heads);
        Assert.All(new[] { earned.level, earned.kill, earned.damage, earned.headShot, earned.total }, c => Assert.InRange(c, 0, Max));
        // the results video multiplies what was earned: still no more than the most
        Assert.InRange(Economy.AfterVideo(true, PersistenData.Coin, Economy.VideoBonus(earned.total, Economy.MultiplierHigh)), 0, Max);
    }

    /// <summary>Match stock and bought units (as SQL) → the stock after the match counts them.</summary>
    public static TheoryData<string, string, int> Stock => new()
    {
        { "2147483647", "5", Economy.MaxUnits },
        { "3", "2147483647", Economy.MaxUnits },
        { "3", "1099511627776", Economy.MaxUnits },     // 64 bits: once cut to 0, so nothing moved
        { "-1099511627776", "2", 2 },                    // a stock below zero counts as none
        { "1", "2", 3 },
    };

    [Theory]
    [MemberData(nameof(Stock))]
    public void Power_up_units_moving_into_the_match_stock_stop_at_the_most_it_holds(string stock, string bought, int after)
    {
        using var f = new MenuFixture();
        Plant(f.Store.Store, "HealPowerUps", StoredKind.Int, stock);
        Plant(f.Store.Store, "PowerUpHeal", StoredKind.Int, bought);
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(1);
        f.Game.ingameUI!.ShowPowerUpCount();
        Assert.Equal(after, PersistenData.HealPowerUps);
        Assert.Equal(0, PersistenData.GetInt("PowerUpHeal", -1));
        Assert.Equal("x" + after.ToString(CultureInfo.InvariantCulture), f.Game.ingameUI.lbPowerUpCount[0].Text);
    }

    [Theory]
    // balance, price, units bought → bought, balance after, units after
    [InlineData(Max, 100, Economy.MaxUnits, false, Max, Economy.MaxUnits)]       // no room: no coins taken for nothing
    [InlineData(Max, 100, int.MaxValue, false, Max, int.MaxValue)]
    [InlineData(1000, 100, Economy.MaxUnits - 1, true, 900, Economy.MaxUnits)]
    [InlineData(1000, 100, -40, true, 900, 1)]                                    // a count below zero counts as none
    public void A_power_up_is_not_sold_past_the_most_a_stock_holds(int balance, int price, int units, bool bought, int balanceAfter, int unitsAfter) =>
        Assert.Equal(new Economy.Purchase(bought, balanceAfter, unitsAfter), Economy.BuyUnit(balance, price, units));

    [Theory]
    // balance, coins paid in → balance after
    [InlineData(int.MaxValue, 1, Max)]
    [InlineData(Max, Max, Max)]
    [InlineData(100, -250, 0)]
    [InlineData(int.MinValue, 10, 10)]
    public void A_balance_stays_between_none_and_the_most(int balance, int coins, int after) => Assert.Equal(after, Economy.Add(balance, coins));

    [Theory]
    [InlineData(int.MaxValue, 2, Max)]
    [InlineData(int.MinValue, 2, -Max)]
    [InlineData(250, 10, 2500)]
    public void A_multiple_of_coins_stops_at_the_most(int coins, int times, int product) => Assert.Equal(product, Economy.Times(coins, times));

    [Theory]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(62.5f, 62)]
    public void Rounding_holds_an_int_at_its_ends(float x, int nearest) => Assert.Equal(nearest, Economy.Nearest(x));
}
