/*
 * Pins the save's format as StoredKeys describes it, using an in-memory store. Text goes in
 * through Set, which picks the type by key, and comes back as text through Get. The hand-written
 * Table feeds both the per-key theory and the count check, so adding, renaming or retyping a key
 * in StoredKeys fails here until the table says the same.
 */
using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Tests.Hosting;

public class StoredKeysTests
{
    /// <summary>
    /// A known key brings its own type, and a per-id key such as Weapon3 is known by its prefix and
    /// number. For other names the type is guessed from the value: "1" is an int, "0.25" a float,
    /// "hello" a string.
    /// </summary>
    [Theory]
    [InlineData("Sound", "0", StoredKind.Int, "0")]
    [InlineData("UserCoin", "1200", StoredKind.Int, "1200")]
    [InlineData("DailyMissionProgress2", "12.5", StoredKind.Float, "12.5")]
    [InlineData("DailyRewardDay", "2026:12:22:3", StoredKind.String, "2026:12:22:3")]
    [InlineData("Weapon3", "1", StoredKind.Int, "1")]
    [InlineData("WeaponX", "1", StoredKind.Int, "1")]      // not a per-id key: guessed, an int
    [InlineData("SomethingNew", "0.25", StoredKind.Float, "0.25")]
    [InlineData("SomethingElse", "hello", StoredKind.String, "hello")]
    public void ValuesAreWrittenWithTheirKeysType(string key, string value, StoredKind kind, string printed)
    {
        using var store = PreferencesStore.OpenInMemory();
        Assert.Equal("", StoredKeys.Set(store, key, value));
        // The raw kind is checked because Get returns only text, where an int 0 and a string "0"
        // look alike.
        Assert.True(store.TryGetRaw(key, out var k, out _));
        Assert.Equal(kind, k);
        Assert.Equal(printed, StoredKeys.Get(store, key));
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_refused_and_an_absent_key_prints_empty()
    {
        using var store = PreferencesStore.OpenInMemory();
        // A refusal comes back as a message, not an exception, and must leave nothing behind: Get
        // then prints the empty string, not the key's absent value "0".
        Assert.NotEqual("", StoredKeys.Set(store, "UserCoin", "lots"));
        Assert.Equal("", StoredKeys.Get(store, "UserCoin"));
    }

    // the save's format: every stored name with its type and its absent value, written out here once more on purpose
    public static readonly TheoryData<string, StoredKind, string, bool> Table = new()
    {
        { "UserCoin", StoredKind.Int, "0", false }, { "Sound", StoredKind.Int, "1", false }, { "Music", StoredKind.Int, "1", false },
        { "Language", StoredKind.Int, "0", false }, { "PlayerRate", StoredKind.Int, "0", false }, { "Difficulty", StoredKind.String, "Normal", false },
        { "Controls", StoredKind.String, "", false }, { "VersusRounds", StoredKind.Int, "0", false },
        { "OnlineName", StoredKind.String, "", false }, { "OnlineRecent", StoredKind.String, "", false },
        { "ShakeScale", StoredKind.Float, "1", false }, { "ReduceFlashes", StoredKind.Int, "0", false }, { "LargeText", StoredKind.Int, "0", false },
        { "ShapeMarkers", StoredKind.Int, "0", false }, { "HelpSeen", StoredKind.Int, "0", false },
        { "HealPowerUps", StoredKind.Int, "3", false }, { "ImmoPowerUps", StoredKind.Int, "3", false }, { "FreezePowerUps", StoredKind.Int, "3", false },
        { "PowerUpHeal", StoredKind.Int, "0", false }, { "PowerUpImmortal", StoredKind.Int, "0", false }, { "PowerUpFreeze", StoredKind.Int, "0", false },
        { "UsingOutfit", StoredKind.Int, "0", false }, { "UsingWeapon", StoredKind.Int, "-1", false },
        { "DailyRewardDay", StoredKind.String, "1990:1:1:-1", false }, { "QuickPlayLevel", StoredKind.Int, "0", false },
        { "LastPlayedGroup", StoredKind.Int, "-1", false }, { "MissionDay", StoredKind.String, "1:1:1970", false },
        { "Weapon", StoredKind.Int, "-1", true }, { "Outfit", StoredKind.Int, "-1", true }, { "Adventure", StoredKind.String, "-1:-1:-1:-1:-1:-1:-1:-1", true },
        { "DailyMissionProgress", StoredKind.Float, "0", true }, { "DailyMissionAmount", StoredKind.Float, "0", true },
        { "DailyMissionCollect", StoredKind.Int, "0", true }, { "DailyMissionType", StoredKind.Int, "0", true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_key_keeps_its_name_type_and_absent_value(string name, StoredKind kind, string absent, bool perId)
    {
        // A per-id key is found only with a number after its name, so "Weapon12" leads to the key
        // named "Weapon"; the others are looked up by their exact name.
        var key = StoredKeys.Find(perId ? name + "12" : name);
        Assert.NotNull(key);
        Assert.Equal((name, kind, absent, perId), (key.Name, key.Kind, key.AbsentText, key.PerId));
        // KindOf is asked with id 0, so the lowest id must be recognised as well as a two-digit
        // one.
        Assert.Equal(kind, StoredKeys.KindOf(perId ? name + "0" : name));
        if (perId)
        {
            Assert.Equal(name + "7", key.For(7));
            Assert.Null(StoredKeys.Find(name));   // the bare prefix is no key
        }
    }

    [Fact]
    public void The_table_holds_each_name_once_and_nothing_unpinned()
    {
        // The theory proves that each row is in StoredKeys; equal counts and distinct names then
        // prove that StoredKeys holds no key the table lacks.
        Assert.Equal(Table.Count(), StoredKeys.All.Count);
        Assert.Equal(StoredKeys.All.Count, StoredKeys.All.Select(k => k.Name).Distinct().Count());
        // Each power-up has a bought key and a stock key, and their spellings don't follow one
        // pattern: Immortal is "PowerUpImmortal" in one and "ImmoPowerUps" in the other. Neither
        // name can be built from the enum, and mixing them up would read the wrong count.
        Assert.Equal("PowerUpFreeze", StoredKeys.BoughtOf(PowerUpType.Freeze).Name);
        Assert.Equal("ImmoPowerUps", StoredKeys.StockOf(PowerUpType.Immortal).Name);
    }
}
