using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Store;

namespace Ragline.Progress;

/// <summary>
/// The one typed layer over the preferences store: it names the keys, converts the values and raises the
/// change events that screens follow live. Nothing is cached: every read and every write goes to the store.
/// The host points it at the run's store at start-up; until then it uses a store in memory.
/// </summary>
public static class PersistenData
{
    // ---- names that callers know (the names, types and absent values themselves live in StoredKeys) ----
    public static readonly string KeyCoin = StoredKeys.Coin.Name;
    public static readonly string KeyHealPowerUps = StoredKeys.HealPowerUps.Name;
    public static readonly string KeyImmoPowerUps = StoredKeys.ImmoPowerUps.Name;
    public static readonly string KeyFreezePowerUps = StoredKeys.FreezePowerUps.Name;

    static PreferencesStore? store;
    static IDateSource dates = LocalDateSource.Instance;

    public static event Action<int>? OnCoinChange;
    public static event Action<int>? OnLanguageChange;
    public static event Action<bool>? OnMusicChange;

    /// <summary>Points the game at the run's store (the host does this once at start-up; tests once per case).</summary>
    public static void Use(PreferencesStore? preferences) => store = preferences;

    /// <summary>The store set with <see cref="Use"/>, or null (a tool that borrows the layer puts it back after).</summary>
    public static PreferencesStore? Current => store;

    /// <summary>The folder of the store's file (player files live beside it); none for a store in memory.</summary>
    public static string? DataDirectory => store?.FilePath is string f ? Path.GetDirectoryName(f) : null;

    /// <summary>Sets what "today" means for the daily stamps (the local calendar unless a test says otherwise).</summary>
    public static void UseDates(IDateSource source) => dates = source;
    public static IDateSource Dates => dates;

    /// <summary>The local calendar date at midnight, as the daily reward and the daily missions see it.</summary>
    public static DateTime Today => dates.Today.Date;

    /// <summary>The store in use; a memory-only one when the host has not set one (its values die with the run).</summary>
    public static PreferencesStore Store
    {
        get
        {
            if (store != null) return store;
            Log.Warn("store: no preferences store was set up; keeping values in memory for this run");
            return store = PreferencesStore.OpenInMemory();
        }
    }

    // ---- raw typed access for the components that own their keys (quick play, missions, rating) ----
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    // ---- typed access by the table's entry: the absent value is the table's ----
    public static int GetInt(StoredKey key) => Store.GetInt(Of(key, StoredKind.Int).Name, key.AbsentInt);
    public static void SetInt(StoredKey key, int value) => Store.SetInt(Of(key, StoredKind.Int).Name, value);
    public static float GetFloat(StoredKey key) => Store.GetFloat(Of(key, StoredKind.Float).Name, key.AbsentFloat);
    public static void SetFloat(StoredKey key, float value) => Store.SetFloat(Of(key, StoredKind.Float).Name, value);
    public static string GetString(StoredKey key) => Store.GetString(Of(key, StoredKind.String).Name, key.AbsentText);
    public static void SetString(StoredKey key, string value) => Store.SetString(Of(key, StoredKind.String).Name, value);

    // a key read or written with another type than the table's would read as absent for ever
    static StoredKey Of(StoredKey key, StoredKind kind)
    {
        System.Diagnostics.Debug.Assert(key.Kind == kind, $"{key} is stored as {key.Kind}, not {kind}");
        return key;
    }

    // ---- settings and economy ----

    /// <summary>
    /// The coin balance: a stored one past <see cref="Economy.MaxCoins"/> reads as that (a negative one as it is,
    /// so a check can see it). Every write raises <see cref="OnCoinChange"/>, even an unchanged one.
    /// </summary>
    public static int Coin
    {
        get => Math.Min(GetInt(StoredKeys.Coin), Economy.MaxCoins);
        set { SetInt(StoredKeys.Coin, value); OnCoinChange?.Invoke(value); }
    }

    /// <summary>
    /// A purchase as the economy answered it: the balance after it and the item's stored value after it go into
    /// the save in one transaction, so a failure between them can neither take the coins without the item nor
    /// give the item for nothing. Raises <see cref="OnCoinChange"/>.
    /// </summary>
    public static void StorePurchase(int balance, string itemKey, int stored)
    {
        Store.SetInts((StoredKeys.Coin.Name, balance), (itemKey, stored));
        OnCoinChange?.Invoke(balance);
    }

    /// <summary>Several ints that belong together in one transaction (a power-up stock and the units moving into it).</summary>
    public static void SetInts(params ReadOnlySpan<(string key, int value)> writes) => Store.SetInts(writes);

    /// <summary>Sound effects on when the stored value is exactly 1.</summary>
    public static bool Sound
    {
        get => GetInt(StoredKeys.Sound) == 1;
        set => SetInt(StoredKeys.Sound, value ? 1 : 0);
    }

    public static bool Music
    {
        get => GetInt(StoredKeys.Music) == 1;
        set { SetInt(StoredKeys.Music, value ? 1 : 0); OnMusicChange?.Invoke(value); }
    }

    public static int Language
    {
        get => GetInt(StoredKeys.Language);
        set { SetInt(StoredKeys.Language, value); OnLanguageChange?.Invoke(value); }
    }

    public static int HealPowerUps
    {
        get => GetInt(StoredKeys.HealPowerUps);
        set => SetInt(StoredKeys.HealPowerUps, value);
    }

    public static int ImmoPowerUps
    {
        get => GetInt(StoredKeys.ImmoPowerUps);
        set => SetInt(StoredKeys.ImmoPowerUps, value);
    }

    public static int FreezePowerUps
    {
        get => GetInt(StoredKeys.FreezePowerUps);
        set => SetInt(StoredKeys.FreezePowerUps, value);
    }

    /// <summary>The equipped outfit; ownership is not checked here.</summary>
    public static int UsingOutfit
    {
        get => GetInt(StoredKeys.UsingOutfit);
        set => SetInt(StoredKeys.UsingOutfit, value);
    }

    /// <summary>The weapon matches start with; -1 = none. Written only through <see cref="UseWeapon"/>.</summary>
    public static int UsingWeapon
    {
        get => GetInt(StoredKeys.UsingWeapon);
        private set => SetInt(StoredKeys.UsingWeapon, value);
    }

    /// <summary>Selects the start weapon: -1 clears it; an id the player does not own changes nothing.</summary>
    public static void UseWeapon(int weaponID)
    {
        if (weaponID == -1) { StopUseWeapon(); return; }
        if (GetWeaponLevel(weaponID) < 0) return;
        UsingWeapon = weaponID;
    }

    static void StopUseWeapon() => UsingWeapon = -1;

    /// <summary>-1 = not owned, 0 = owned at the first level, at most 19 (the shop keeps that bound).</summary>
    public static int GetWeaponLevel(int id) => GetInt(WeaponKey(id), StoredKeys.Weapon.AbsentInt);
    public static void SetWeaponLevel(int id, int level) => SetInt(WeaponKey(id), level);

    /// <summary>-1 = not owned, 0 = owned.</summary>
    public static int GetOutfitLevel(int id) => GetInt(OutfitKey(id), StoredKeys.Outfit.AbsentInt);
    public static void SetOutfitLevel(int id, int level) => SetInt(OutfitKey(id), level);

    public static string WeaponKey(int id) => StoredKeys.Weapon.For(id);
    public static string OutfitKey(int id) => StoredKeys.Outfit.For(id);

    // ---- daily reward stamp: "year:month:day:index" ----

    /// <summary>The day of the last collected daily reward, at midnight (1 January 1990 before the first).</summary>
    public static DateTime DailyRewardDay => ReadRewardStamp().day;

    /// <summary>The index of the last collected reward tile; -1 before the first.</summary>
    public static int DailyRewardProgress => ReadRewardStamp().index;

    static (DateTime day, int index) ReadRewardStamp() => ParseRewardStamp(GetString(StoredKeys.DailyRewardDay), StoredKeys.DailyRewardDay.AbsentText);

    /// <summary>Stores today's date with the collected tile index. The time of day is not kept.</summary>
    public static void SaveRewardProgress(int saveProg)
    {
        var now = Today;
        string text = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", now.Year, now.Month, now.Day, saveProg);
        Log.Info(text);
        SetString(StoredKeys.DailyRewardDay, text);
    }

    /// <summary>
    /// Reads a reward stamp. A stamp that does not parse as a whole (hand-edited or damaged storage) reads as
    /// the absent value, so the player is offered a reward rather than locked out of it.
    /// </summary>
    internal static (DateTime day, int index) ParseRewardStamp(string text, string absent)
    {
        if (TryParseRewardStamp(text, out var day, out var index)) return (day, index);
        Log.Warn($"store: {StoredKeys.DailyRewardDay.Name} holds '{text}', which is not year:month:day:index; reading it as never collected");
        TryParseRewardStamp(absent, out day, out index);
        return (day, index);
    }

    static bool TryParseRewardStamp(string text, out DateTime day, out int index)
    {
        day = default; index = 0;
        var f = text.Split(':');
        if (f.Length != 4 || !TryInt(f[0], out int y) || !TryInt(f[1], out int m) || !TryInt(f[2], out int d) || !TryInt(f[3], out index))
            return false;
        return TryDate(y, m, d, out day);
    }

    internal static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    internal static bool TryDate(int year, int month, int dayOfMonth, out DateTime date)
    {
        date = default;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month)) return false;
        date = new DateTime(year, month, dayOfMonth, 0, 0, 0, DateTimeKind.Local);
        return true;
    }

    // ---- adventure stars: decimal ints joined by ":", -1 = level not played ----

    static string getKeyAdventure(int id) => StoredKeys.Adventure.For(id);
    static string AdventureAbsent => StoredKeys.Adventure.AbsentText;

    public static int[] GetAdventureStars(int adventureID)
    {
        string key = getKeyAdventure(adventureID);
        string text = GetString(key, AdventureAbsent);
        var f = text.Split(':');
        var stars = new int[f.Length];
        for (int i = 0; i < f.Length; i++)
        {
            if (TryInt(f[i], out stars[i])) continue;
            Log.Warn($"store: {key} holds '{text}', which is not a list of star counts; reading it as not played");
            return ParseStarsOf(AdventureAbsent);
        }
        return stars;
    }

    static int[] ParseStarsOf(string text) => Array.ConvertAll(text.Split(':'), s => int.Parse(s, CultureInfo.InvariantCulture));

    public static int GetAdventureStarCount(int adventureID)
    {
        int sum = 0;
        foreach (int s in GetAdventureStars(adventureID)) if (s != -1) sum += s;
        return sum;
    }

    /// <summary>Raises one level's stars if the new count is higher (stars never go down); always writes the list back.</summary>
    public static void SetLevelStar(int adventureID, int levelID, int newStar)
    {
        var stars = GetAdventureStars(adventureID);
        if (levelID >= 0 && levelID < stars.Length)
        {
            if (stars[levelID] < newStar) stars[levelID] = newStar;
        }
        else Log.Warn($"store: adventure {adventureID} has no level {levelID}; its stars stay as they are");
        SetString(getKeyAdventure(adventureID), string.Join(":", Array.ConvertAll(stars, s => s.ToString(CultureInfo.InvariantCulture))));
    }
}
