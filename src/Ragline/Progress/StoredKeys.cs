using System.Globalization;
using Ragline.Platform.Store;

namespace Ragline.Progress;

/// <summary>
/// The type of every stored key, for the development verbs (--set, --get, the script's set and expect):
/// a value is written with its key's type, and read back as --get prints it.
/// </summary>
public static class StoredKeys
{
    static readonly Dictionary<string, StoredKind> Exact = new()
    {
        ["UserCoin"] = StoredKind.Int, ["Sound"] = StoredKind.Int, ["Music"] = StoredKind.Int, ["Language"] = StoredKind.Int,
        ["HealPowerUps"] = StoredKind.Int, ["ImmoPowerUps"] = StoredKind.Int, ["FreezePowerUps"] = StoredKind.Int,
        ["PowerUpHeal"] = StoredKind.Int, ["PowerUpImmortal"] = StoredKind.Int, ["PowerUpFreeze"] = StoredKind.Int,
        ["DailyRewardDay"] = StoredKind.String, ["UsingOutfit"] = StoredKind.Int, ["UsingWeapon"] = StoredKind.Int,
        ["QuickPlayLevel"] = StoredKind.Int, ["LastPlayedGroup"] = StoredKind.Int, ["MissionDay"] = StoredKind.String,
        ["PlayerRate"] = StoredKind.Int,
        ["ShakeScale"] = StoredKind.Float, ["ReduceFlashes"] = StoredKind.Int, ["LargeText"] = StoredKind.Int,
        ["ShapeMarkers"] = StoredKind.Int, ["HelpSeen"] = StoredKind.Int, ["Controls"] = StoredKind.String,
        ["VersusRounds"] = StoredKind.Int,
        ["Difficulty"] = StoredKind.String,
    };

    static readonly (string prefix, StoredKind kind)[] PerId =
    {
        ("DailyMissionProgress", StoredKind.Float), ("DailyMissionAmount", StoredKind.Float),
        ("DailyMissionCollect", StoredKind.Int), ("DailyMissionType", StoredKind.Int),
        ("Weapon", StoredKind.Int), ("Outfit", StoredKind.Int), ("Adventure", StoredKind.String),
    };

    /// <summary>The key's type in the table, or null for a key the game does not know.</summary>
    public static StoredKind? KindOf(string key)
    {
        if (Exact.TryGetValue(key, out var k)) return k;
        foreach (var (prefix, kind) in PerId)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key[prefix.Length..].All(char.IsAsciiDigit))
                return kind;
        return null;
    }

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
