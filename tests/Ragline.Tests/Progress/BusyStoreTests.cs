using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Progress;

/// <summary>
/// Another program holding the save's write lock (here a second real connection to the file) and writes that
/// belong together: a write never waits for the lock, never is lost to it, reads see it at once, it lands once
/// the lock goes, and the player hears of it only after a long wait; a purchase lands whole or not at all.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class BusyStoreTests
{
    /// <summary>A second connection to the save holding its write lock until disposed; it reads the file as it stands.</summary>
    sealed class Holder : IDisposable
    {
        readonly SqliteConnection c;
        SqliteTransaction? tx;

        public Holder(string dir)
        {
            c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, PreferencesStore.FileName), Pooling = false }.ToString());
            c.Open();
            tx = c.BeginTransaction(deferred: false);   // BEGIN IMMEDIATE: the write lock, held
        }

        public void Release() { tx?.Rollback(); tx = null; }

        /// <summary>The int the file holds under the key, as another program sees it (null: none).</summary>
        public long? FileInt(string key)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k AND kind = 1";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() is long v ? v : null;
        }

        public void Dispose() { Release(); c.Dispose(); }
    }

    /// <summary>Moves the store's clock on by whole seconds from now (the store reads it only to know how long writes waited).</summary>
    static void Later(PreferencesStore s, double seconds)
    {
        long at = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        s.clock = () => at;
    }

    [Fact]
    public void A_write_under_another_programs_lock_is_kept_read_back_and_landed_once_the_lock_goes()
    {
        using var t = new TempStore();
        var s = t.Store;
        Log.Capture = true;
        s.SetInt("UserCoin", 100);
        using var holder = new Holder(t.Dir);

        Assert.True(s.SetInt("UserCoin", 316));
        Assert.True(s.SetInt("QuickPlayLevel", 7));
        Assert.True(s.SetString("DailyRewardDay", "2024:3:7:2"));
        Assert.True(s.SetInt("UserCoin", 350));          // a newer value of a kept key replaces it
        Assert.Equal(3, s.WaitingWrites);
        Assert.Equal(350, s.GetInt("UserCoin", 0));       // the game reads what it wrote
        Assert.Equal(7, s.GetInt("QuickPlayLevel", 0));
        Assert.Equal("2024:3:7:2", s.GetString("DailyRewardDay", ""));
        Assert.Equal(0f, s.GetFloat("UserCoin", 0f));     // read with another type: the default, as in the file
        Assert.Equal(100, holder.FileInt("UserCoin"));    // the file has not moved
        Assert.Contains("QuickPlayLevel", s.Keys());
        Assert.True(s.TryGetRaw("UserCoin", out _, out var text) && text == "350");

        s.Pump();                                          // still held: nothing lands, nothing is lost
        Assert.Equal(3, s.WaitingWrites);
        Assert.Null(s.SaveProblem);                        // a short wait is not worth a word
        Later(s, PreferencesStore.WaitNoticeSeconds + 0.5);
        Assert.Contains("another program holds the save", s.SaveProblem);

        holder.Release();
        s.Pump();
        Assert.Equal(0, s.WaitingWrites);
        Assert.Null(s.SaveProblem);                        // told no more once it is in
        Assert.Equal(350, holder.FileInt("UserCoin"));
        Assert.Equal(7, holder.FileInt("QuickPlayLevel"));
        Assert.Contains(Log.Captured, l => l.Contains("kept writes are saved"));
        t.Restart();
        Assert.Equal("2024:3:7:2", t.Store.GetString("DailyRewardDay", ""));
    }

    [Fact]
    public void Closing_the_game_lands_writes_still_kept()
    {
        using var t = new TempStore();
        var holder = new Holder(t.Dir);
        t.Store.SetInt("UserCoin", 4321);
        holder.Dispose();                                   // let go between the last frame and closing
        t.Restart();
        Assert.Equal(4321, t.Store.GetInt("UserCoin", 0));
    }

    [Fact]
    public void While_the_save_is_held_the_game_goes_on_and_the_strip_says_so_after_a_long_wait()
    {
        using var f = new MenuFixture();
        PersistenData.SaveRewardProgress(0);
        PersistenData.Coin = 5000;
        f.Build();
        f.Game.AllowComputer = false;
        f.Frames(1);
        var notice = f.Screen<SaveProblemNotice>();
        var holder = new Holder(f.Store.Dir);
        try
        {
            f.Game.ingameUI!.ShowGameStats(3, 250f, 1, 0, true);   // +470 coins
            Assert.Equal(5470, PersistenData.Coin);
            f.Frames(3);
            Assert.Null(notice.Showing);
            Later(f.Store.Store, PreferencesStore.WaitNoticeSeconds + 1);
            f.Frames(1);
            Assert.Contains("another program holds the save", notice.Showing);
            holder.Release();
            f.Frames(1);                                          // the next frame lands it
            Assert.Equal(5470, holder.FileInt("UserCoin"));
            f.Frames(1);
            Assert.Null(notice.Showing);
        }
        finally { holder.Dispose(); }
    }

    public static TheoryData<string, string[], Func<int>, int, int> Purchases => new()
    {
        // what, the presses, the item's stored value, price, the item's value once bought
        { "a weapon", new[] { "bt_buy" }, () => PersistenData.GetWeaponLevel(0), 300, 0 },
        { "an outfit", new[] { "bt_tab_outfits", "shop_item_outfit_1", "bt_buy" }, () => PersistenData.GetOutfitLevel(1), 800, 0 },
        { "a power-up", new[] { "bt_tab_powerups", "shop_item_powerup_heal", "bt_buy" }, () => PersistenData.GetInt("PowerUpHeal", 0), 150, 1 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_lands_whole_or_not_at_all(string what, string[] presses, Func<int> item, int price, int bought)
    {
        using var f = new ShopFixture(coins: 2000);
        int before = item();
        for (int i = 0; i < presses.Length - 1; i++) f.Click(presses[i]);
        // the file fails both tries of the transaction: neither the coins nor the item move
        f.Store.Store.injectedWriteFaults = 2;
        f.Click(presses[^1]);
        Assert.True((2000, before) == (PersistenData.Coin, item()), $"{what}: coins {PersistenData.Coin}, item {item()}");
        Assert.Contains("a write to the save failed", f.Store.Store.SaveProblem);
        // one failure: the retry lands both
        f.Store.Store.injectedWriteFaults = 1;
        f.Click(presses[^1]);
        Assert.Equal((2000 - price, bought), (PersistenData.Coin, item()));
    }

    [Fact]
    public void A_purchase_made_while_the_save_is_held_lands_whole_once_it_is_free()
    {
        using var f = new ShopFixture(coins: 2000);
        using (var holder = new Holder(f.Store.Dir))
        {
            f.Click("bt_buy");
            Assert.Equal((1700, 0), (PersistenData.Coin, PersistenData.GetWeaponLevel(0)));
            Assert.Equal((2000L, (long?)null), (holder.FileInt("UserCoin")!.Value, holder.FileInt("Weapon0")));
            holder.Release();
            f.Store.Store.Pump();
            Assert.Equal((1700L, 0L), (holder.FileInt("UserCoin")!.Value, holder.FileInt("Weapon0")!.Value));
        }
        f.Store.Restart();
        Assert.Equal((1700, 0), (PersistenData.Coin, PersistenData.GetWeaponLevel(0)));
    }

    [Fact]
    public void An_upgrade_pays_and_levels_up_in_one_transaction()
    {
        using var f = new ShopFixture(coins: 2000);
        PersistenData.SetWeaponLevel(0, 0);
        f.Click("shop_item_weapon_0");
        f.Store.Store.injectedWriteFaults = 2;
        f.Click("bt_upgrade");
        Assert.Equal((2000, 0), (PersistenData.Coin, PersistenData.GetWeaponLevel(0)));
        f.Click("bt_upgrade");
        Assert.Equal((1700, 1), (PersistenData.Coin, PersistenData.GetWeaponLevel(0)));
    }
}
