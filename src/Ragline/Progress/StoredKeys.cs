using System.Globalization;
using Ragline.Platform.Store;

namespace Ragline.Progress;

/// <summary>
/// Every key the game stores, each written here once with its type and its absent value. The typed layer
/// (<see cref="PersistenData"/> and the components that own a setting) reads the names and absent values from
/// here, and the development verbs (--set, --get, the script's set and expect) the types: a value is written
/// with its key's type, and read back as --get prints it. The names are the save's format: never rename one.
/// </summary>
public static class StoredKeys
{
    // ---- balance and settings
    public static readonly StoredKey Coin = StoredKey.Int("UserCoin", 0);
    /// <summary>Sound effects on when exactly 1.</summary>
    public static readonly StoredKey Sound = StoredKey.Int("Sound", 1);
    public static readonly StoredKey Music = StoredKey.Int("Music", 1);
    public static readonly StoredKey Language = StoredKey.Int("Language", 0);
    /// <summary>1 once the player answered the rating dialog.</summary>
    public static readonly StoredKey PlayerRate = StoredKey.Int("PlayerRate", 0);
    public static readonly StoredKey Difficulty = StoredKey.Text("Difficulty", "Normal");
    /// <summary>The player's bindings as one line of tokens; empty reads as the defaults.</summary>
    public static readonly StoredKey Controls = StoredKey.Text("Controls", "");
    /// <summary>The rounds a versus match is played to; 0 or less reads as the content's default.</summary>
    public static readonly StoredKey VersusRounds = StoredKey.Int("VersusRounds", 0);
    /// <summary>The name this player's seat carries online, and the last addresses joined (space-separated, newest first).</summary>
    public static readonly StoredKey OnlineName = StoredKey.Text("OnlineName", "");
    public static readonly StoredKey OnlineRecent = StoredKey.Text("OnlineRecent", "");

    // ---- accessibility
    public static readonly StoredKey ShakeScale = StoredKey.Float("ShakeScale", 1f);
    public static readonly StoredKey ReduceFlashes = StoredKey.Int("ReduceFlashes", 0);
    public static readonly StoredKey LargeText = StoredKey.Int("LargeText", 0);
    public static readonly StoredKey ShapeMarkers = StoredKey.Int("ShapeMarkers", 0);
    public static readonly StoredKey HelpSeen = StoredKey.Int("HelpSeen", 0);

    // ---- power-ups: the match stock, and the units bought in the shop that have not moved into it yet
    public static readonly StoredKey HealPowerUps = StoredKey.Int("HealPowerUps", 3);
    public static readonly StoredKey ImmoPowerUps = StoredKey.Int("ImmoPowerUps", 3);
    public static readonly StoredKey FreezePowerUps = StoredKey.Int("FreezePowerUps", 3);
    const string BoughtPrefix = "PowerUp";
    /// <summary>"PowerUp" followed by the type's name ("PowerUpHeal", "PowerUpImmortal", "PowerUpFreeze"), in type order.</summary>
    static readonly StoredKey[] Bought = Enum.GetValues<PowerUpType>().Select(t => StoredKey.Int(BoughtPrefix + t, 0)).ToArray();
    static readonly StoredKey[] Stock = { HealPowerUps, ImmoPowerUps, FreezePowerUps };

    // ---- outfit, weapons, progress
    /// <summary>The equipped outfit; ownership is not checked by the key.</summary>
    public static readonly StoredKey UsingOutfit = StoredKey.Int("UsingOutfit", 0);
    /// <summary>The weapon matches start with; -1 = none.</summary>
    public static readonly StoredKey UsingWeapon = StoredKey.Int("UsingWeapon", -1);
    /// <summary>"year:month:day:index" of the last collected daily reward.</summary>
    public static readonly StoredKey DailyRewardDay = StoredKey.Text("DailyRewardDay", "1990:1:1:-1");
    public static readonly StoredKey QuickPlayLevel = StoredKey.Int("QuickPlayLevel", 0);
    public static readonly StoredKey LastPlayedGroup = StoredKey.Int("LastPlayedGroup", -1);
    /// <summary>"day:month:year" of the stored daily missions.</summary>
    public static readonly StoredKey MissionDay = StoredKey.Text("MissionDay", "1:1:1970");

    // ---- one per id
    /// <summary>A weapon's level: -1 = not owned, 0 = owned at the first level.</summary>
    public static readonly StoredKey Weapon = StoredKey.Int("Weapon", -1, perId: true);
    /// <summary>An outfit's level: -1 = not owned, 0 = owned.</summary>
    public static readonly StoredKey Outfit = StoredKey.Int("Outfit", -1, perId: true);
    /// <summary>An adventure's stars, decimal ints joined by ":", -1 = level not played.</summary>
    public static readonly StoredKey Adventure = StoredKey.Text("Adventure", "-1:-1:-1:-1:-1:-1:-1:-1", perId: true);
    public static readonly StoredKey MissionProgress = StoredKey.Float("DailyMissionProgress", 0f, perId: true);
    public static readonly StoredKey MissionAmount = StoredKey.Float("DailyMissionAmount", 0f, perId: true);
    /// <summary>1 once the slot's prize was collected.</summary>
    public static readonly StoredKey MissionCollect = StoredKey.Int("DailyMissionCollect", 0, perId: true);
    public static readonly StoredKey MissionType = StoredKey.Int("DailyMissionType", 0, perId: true);

    /// <summary>The whole table (declared last: it reads the fields above).</summary>
    public static readonly IReadOnlyList<StoredKey> All = new[]
    {
        Coin, Sound, Music, Language, PlayerRate, Difficulty, Controls, VersusRounds, OnlineName, OnlineRecent,
        ShakeScale, ReduceFlashes, LargeText, ShapeMarkers, HelpSeen,
        HealPowerUps, ImmoPowerUps, FreezePowerUps,
        UsingOutfit, UsingWeapon, DailyRewardDay, QuickPlayLevel, LastPlayedGroup, MissionDay,
        Weapon, Outfit, Adventure, MissionProgress, MissionAmount, MissionCollect, MissionType,
    }.Concat(Bought).ToArray();

    static readonly Dictionary<string, StoredKey> Exact = All.Where(k => !k.PerId).ToDictionary(k => k.Name, StringComparer.Ordinal);
    static readonly StoredKey[] PerIdKeys = All.Where(k => k.PerId).ToArray();

    /// <summary>The match stock of a power-up type (absent: a few to start with).</summary>
    public static StoredKey StockOf(PowerUpType type) => (uint)type < (uint)Stock.Length ? Stock[(int)type] : throw new ArgumentOutOfRangeException(nameof(type));

    /// <summary>The shop's bought units of a power-up type; a type the game does not know gets a key outside the table.</summary>
    public static StoredKey BoughtOf(PowerUpType type) => (uint)type < (uint)Bought.Length ? Bought[(int)type] : StoredKey.Int(BoughtPrefix + type, 0);

    /// <summary>The table's entry of a stored name, or null for a key the game does not know.</summary>
    public static StoredKey? Find(string key)
    {
        if (Exact.TryGetValue(key, out var k)) return k;
        foreach (var p in PerIdKeys) if (p.Matches(key)) return p;
        return null;
    }

    /// <summary>The key's type in the table, or null for a key the game does not know.</summary>
    public static StoredKind? KindOf(string key) => Find(key)?.Kind;

    /// <summary>Writes a text value with the key's type; an unknown key is an int if it parses, else a float, else a string.</summary>
    public static string Set(PreferencesStore store, string key, string value)
    {
        var kind = KindOf(key) ?? Guess(value);
        switch (kind)
        {
            case StoredKind.Int:
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return $"{key} holds a whole number, not '{value}'";
                store.SetInt(key, i); break;
            case StoredKind.Float:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return $"{key} holds a number, not '{value}'";
                store.SetFloat(key, f); break;
            default: store.SetString(key, value); break;
        }
        return "";
    }

    static StoredKind Guess(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? StoredKind.Int
        : float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? StoredKind.Float
        : StoredKind.String;

    /// <summary>The bare stored value; an absent key prints as empty.</summary>
    public static string Get(PreferencesStore store, string key) => store.TryGetRaw(key, out _, out var text) ? text : "";
}
