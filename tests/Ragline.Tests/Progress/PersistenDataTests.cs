/*
 * Checks the player's saved settings and progress behind PersistenData: what absent keys read as,
 * what a write leaves in the store, which writes raise events and how damaged text is read. Many
 * tests go round the typed properties and use the raw key on one side, so an error made alike in
 * writing and reading cannot cancel itself out. PersistenData is static, so the class joins a
 * shared collection and takes its event handlers off before a test ends.
 */
using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

[Collection(PersistenDataCollection.Name)]
public sealed class PersistenDataTests : IDisposable
{
    readonly TempStore t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void First_launch_reads_the_absent_values()
    {
        Assert.Equal(0, PersistenData.Coin);
        Assert.True(PersistenData.Sound);
        Assert.True(PersistenData.Music);
        Assert.Equal(0, PersistenData.Language);
        Assert.Equal((3, 3, 3), (PersistenData.HealPowerUps, PersistenData.ImmoPowerUps, PersistenData.FreezePowerUps));
        // Shop units are a separate count from the match stock above: they start at 0, the match
        // stock at 3.
        Assert.All(new[] { PowerUpType.Heal, PowerUpType.Immortal, PowerUpType.Freeze }, ty => Assert.Equal(0, new PowerUp { type = ty }.Amount));
        Assert.Equal(0, PersistenData.UsingOutfit);
        Assert.Equal(-1, PersistenData.UsingWeapon);
        // Minus one means not owned. Level 0 is already an owned weapon, so 0 could not serve as
        // the absent value.
        Assert.All(Enumerable.Range(0, 12), id => Assert.Equal(-1, PersistenData.GetWeaponLevel(id)));
        Assert.Equal(-1, PersistenData.GetOutfitLevel(0));
        Assert.Equal(0, PersistenData.GetInt("QuickPlayLevel", 0));
        Assert.Equal(-1, PersistenData.GetInt("LastPlayedGroup", -1));
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(new[] { -1, -1, -1, -1, -1, -1, -1, -1 }, PersistenData.GetAdventureStars(4));
        Assert.Empty(t.Store.Keys());   // reading creates nothing
    }

    /// <summary>
    /// On is a test for equality with 1, not for nonzero, so 2 and -1 read as off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Sound_and_music_are_on_only_for_exactly_one(int stored, bool on)
    {
        PersistenData.SetInt("Sound", stored);
        PersistenData.SetInt("Music", stored);
        Assert.Equal(on, PersistenData.Sound);
        Assert.Equal(on, PersistenData.Music);
        PersistenData.Sound = !on;
        // The default of 9 would show up if the setter had stored nothing.
        Assert.Equal(on ? 0 : 1, PersistenData.GetInt("Sound", 9));
    }

    [Fact]
    public void Events_are_raised_after_every_write_even_of_an_equal_value()
    {
        var seen = new List<string>();
        // The handler reads the balance back while the event runs, so "stored 500" proves that the
        // value was written before the event was raised.
        Action<int> coin = v => seen.Add($"coin {v} stored {PersistenData.Coin}");
        Action<bool> music = v => seen.Add($"music {v}");
        Action<int> lang = v => seen.Add($"language {v}");
        PersistenData.OnCoinChange += coin;
        PersistenData.OnMusicChange += music;
        PersistenData.OnLanguageChange += lang;
        try
        {
            PersistenData.Coin = 500;
            PersistenData.Coin = 500;
            PersistenData.Coin = -20;   // not clamped
            PersistenData.Music = false;
            PersistenData.Music = false;
            PersistenData.Language = 2;
            PersistenData.Sound = false;          // these raise nothing
            PersistenData.HealPowerUps = 7;
            PersistenData.UsingOutfit = 3;
        }
        finally
        {
            // The events are static, so a handler left on would go on being called by later tests.
            PersistenData.OnCoinChange -= coin;
            PersistenData.OnMusicChange -= music;
            PersistenData.OnLanguageChange -= lang;
        }
        Assert.Equal(new[] { "coin 500 stored 500", "coin 500 stored 500", "coin -20 stored -20", "music False", "music False", "language 2" }, seen);
    }

    [Fact]
    public void Use_weapon_selects_only_owned_weapons_and_minus_one_clears()
    {
        PersistenData.UseWeapon(4);
        Assert.Equal(-1, PersistenData.UsingWeapon);   // not owned: nothing happens
        // Level 0, the lowest owned level, is enough to make the weapon selectable.
        PersistenData.SetWeaponLevel(4, 0);
        PersistenData.UseWeapon(4);
        Assert.Equal(4, PersistenData.UsingWeapon);
        PersistenData.UseWeapon(7);                    // unowned id leaves the choice unchanged
        Assert.Equal(4, PersistenData.UsingWeapon);
        PersistenData.UseWeapon(-1);
        Assert.Equal(-1, PersistenData.UsingWeapon);
        Assert.Equal(-1, PersistenData.GetInt("UsingWeapon", 99));   // -1 is written, not just read back
    }

    [Fact]
    public void The_reward_stamp_round_trips()
    {
        t.Dates.Today = new DateTime(2024, 3, 7);
        // Only the tile is passed in; the date comes from the Today set above. Month and day are
        // written without leading zeros.
        PersistenData.SaveRewardProgress(3);
        Assert.Equal("2024:3:7:3", PersistenData.GetString("DailyRewardDay", ""));
        Assert.Equal(new DateTime(2024, 3, 7), PersistenData.DailyRewardDay);
        Assert.Equal(3, PersistenData.DailyRewardProgress);
        // After the restart the tile has to come from the store, not from a value kept in memory.
        t.Restart();
        Assert.Equal(3, PersistenData.DailyRewardProgress);
    }

    /// <summary>
    /// The cases break the part count (one, none, three or five instead of four), the calendar
    /// (month 13, 29 February in a year without one) or a number. One bad part voids the whole
    /// stamp: "2024:3:7:two" holds a valid date and still reads as 1990.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("2024:3:7")]
    [InlineData("2024:3:7:2:9")]
    [InlineData("2024:13:7:2")]
    [InlineData("2023:2:29:2")]
    [InlineData("2024:3:x:2")]
    [InlineData("2024:3:7:two")]
    public void A_damaged_reward_stamp_reads_as_never_collected(string stamp)
    {
        PersistenData.SetString("DailyRewardDay", stamp);
        Log.Capture = true;
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
        Assert.Contains(Log.Captured, l => l.Contains($"DailyRewardDay holds '{stamp}'"));
    }

    [Fact]
    public void Adventure_stars_only_go_up_and_are_always_written_back()
    {
        PersistenData.SetString("Adventure1", "-1:-1:3:-1:-1:-1:-1:-1");
        // The arguments are group, level index from 0, and stars. One star is below the stored 3,
        // so the entry stays.
        PersistenData.SetLevelStar(1, 2, 1);
        Assert.Equal("-1:-1:3:-1:-1:-1:-1:-1", PersistenData.GetString("Adventure1", ""));

        PersistenData.SetLevelStar(2, 0, 2);
        Assert.Equal("2:-1:-1:-1:-1:-1:-1:-1", PersistenData.GetString("Adventure2", ""));
        // The seven entries of -1 are left out of the sum; added in, they would give 2 - 7 = -5.
        Assert.Equal(2, PersistenData.GetAdventureStarCount(2));
        Assert.Equal(3, PersistenData.GetAdventureStarCount(1));

        PersistenData.SetLevelStar(3, 1, 0);   // nothing changes, the key is still written
        // Zero stars is more than the absent -1, so entry 1 rises to 0 while the others stay at
        // -1.
        Assert.Equal("-1:0:-1:-1:-1:-1:-1:-1", PersistenData.GetString("Adventure3", ""));

        // Too few parts and a part that is no number: the whole list falls back to eight times -1,
        // and the readable 1 and 2 are not kept.
        PersistenData.SetString("Adventure5", "1:x:2");
        Assert.Equal(Enumerable.Repeat(-1, 8), PersistenData.GetAdventureStars(5));
    }

    [Fact]
    public void Catalog_records_read_their_own_keys()
    {
        var freeze = new PowerUp { type = PowerUpType.Freeze };
        Assert.Equal("PowerUpFreeze", freeze.PrefKey);
        Assert.Equal("PowerUpImmortal", new PowerUp { type = PowerUpType.Immortal }.PrefKey);
        Assert.Equal(0, freeze.Amount);
        freeze.Amount = 4;
        Assert.Equal(4, PersistenData.GetInt("PowerUpFreeze", 0));

        var outfit = new OutfitData { hpModifier = 20, speedModifier = 10 };
        // The modifiers are percentages on top of 1: 150 × 1.20 = 180, and 10 gives 1.10. The last
        // argument is the number of decimals compared.
        Assert.Equal(180f, 150f * outfit.HealthFactor, 4);
        Assert.Equal(1.1f, outfit.SpeedFactor, 6);
    }
}
