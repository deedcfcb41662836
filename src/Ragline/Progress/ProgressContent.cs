using System.Text.Json;

namespace Ragline.Progress;

/// <summary>
/// The designer data of progression: the catalog (outfits, power-ups, weapon entries), the daily reward ladder
/// and the number of daily missions, read from content/*.json and checked at load so the rest of the game can
/// trust them. A broken file throws a <see cref="ContentException"/> naming the file and the rule.
/// </summary>
public sealed class ProgressContent
{
    public const string OutfitsFile = "outfits.json";
    public const string PowerUpsFile = "powerups.json";
    public const string WeaponsFile = "weapons.json";
    public const string RewardsFile = "rewards.json";
    public const string MissionsFile = "missions.json";
    public const int MaxMissionSlots = 7;

    public List<OutfitData> outfits = new();
    public List<PowerUp> powerUps = new();
    /// <summary>The entries of content/weapons.json, checked for their ids; the weapons code builds templates from them.</summary>
    public List<JsonElement> weaponEntries = new();
    /// <summary>Coins per daily reward tile, day 1 first.</summary>
    public int[] rewards = Array.Empty<int>();
    /// <summary>Daily missions per day.</summary>
    public int missionSlots;

    /// <summary>The content folder next to the program, so the game runs from any working directory.</summary>
    public static string DefaultDirectory => Content.ContentFile.DefaultDirectory;

    public static ProgressContent Load() => Load(DefaultDirectory);

    public static ProgressContent Load(string directory)
    {
        var c = new ProgressContent();
        c.outfits = LoadOutfits(directory);
        c.powerUps = LoadPowerUps(directory);
        c.weaponEntries = LoadWeaponEntries(directory);
        c.rewards = LoadRewards(directory);
        c.missionSlots = LoadMissionSlots(directory);
        return c;
    }

    // ---- the files ----

    static List<OutfitData> LoadOutfits(string dir)
    {
        var f = new ContentFile(dir, OutfitsFile);
        var list = new List<OutfitData>();
        var items = f.Array(f.Root, "outfits");
        if (items.Count == 0) throw f.Broken("the list 'outfits' must hold at least the default outfit (id 0)");
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            string at = $"outfit at position {i}";
            f.OnlyFields(e, at, "comment", "id", "name", "hpModifier", "speedModifier", "price", "spriteName");
            var o = new OutfitData
            {
                id = f.Int(e, "id", at),
                name = f.Text(e, "name", at),
                hpModifier = f.Int(e, "hpModifier", at),
                speedModifier = f.Int(e, "speedModifier", at),
                price = f.Int(e, "price", at),
                spriteName = f.Text(e, "spriteName", at),
            };
            // player spawning indexes the list by the equipped id, so ids must be the positions
            if (o.id != i) throw f.Broken($"outfits must be ordered by id from 0 without gaps: the {at} has id {o.id}, expected {i}");
            if (o.hpModifier <= -100) throw f.Broken($"outfit {o.id} has hpModifier {o.hpModifier}; it must stay above -100 so health stays above 0");
            if (o.speedModifier <= -100) throw f.Broken($"outfit {o.id} has speedModifier {o.speedModifier}; it must stay above -100 so the stickman can still walk");
            if (o.price < 0) throw f.Broken($"outfit {o.id} has a negative price ({o.price})");
            list.Add(o);
        }
        if (list[0].price != 0) throw f.Broken($"outfit 0 is the default every player owns; its price must be 0, not {list[0].price}");
        return list;
    }

    static List<PowerUp> LoadPowerUps(string dir)
    {
        var f = new ContentFile(dir, PowerUpsFile);
        var list = new List<PowerUp>();
        var items = f.Array(f.Root, "powerUps");
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            string at = $"power-up at position {i}";
            f.OnlyFields(e, at, "comment", "type", "itemName", "price", "desc", "sprName");
            string typeName = f.Text(e, "type", at);
            if (System.Array.IndexOf(Enum.GetNames<PowerUpType>(), typeName) < 0)
                throw f.Broken($"the {at} has type '{typeName}'; it must be one of {string.Join(", ", Enum.GetNames<PowerUpType>())}");
            var type = Enum.Parse<PowerUpType>(typeName);
            // two entries of one type would share one stored counter
            if (list.Exists(p => p.type == type)) throw f.Broken($"there must be one power-up per type, but {type} appears twice");
            var p = new PowerUp
            {
                type = type,
                itemName = f.Text(e, "itemName", at),
                price = f.Int(e, "price", at),
                desc = f.Text(e, "desc", at),
                sprName = f.Text(e, "sprName", at),
            };
            if (p.price < 0) throw f.Broken($"power-up {type} has a negative price ({p.price})");
            list.Add(p);
        }
        foreach (var t in Enum.GetValues<PowerUpType>())
            if (!list.Exists(p => p.type == t)) throw f.Broken($"there must be one power-up per type, but {t} is missing");
        return list;
    }

    /// <summary>Weapons may not be there yet; when they are, their ids must be usable as store keys and unique.</summary>
    static List<JsonElement> LoadWeaponEntries(string dir)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(Path.Combine(dir, WeaponsFile))) return list;
        var f = new ContentFile(dir, WeaponsFile);
        var items = f.Array(f.Root, "weapons");
        var seen = new HashSet<int>();
        for (int i = 0; i < items.Count; i++)
        {
            int id = f.Int(items[i], "id", $"weapon at position {i}");
            if (id < 0) throw f.Broken($"the weapon at position {i} has id {id}; ids must be 0 or more");
            if (!seen.Add(id)) throw f.Broken($"weapon id {id} appears twice; each weapon needs its own stored level");
            list.Add(items[i].Clone());
        }
        return list;
    }

    static int[] LoadRewards(string dir)
    {
        var f = new ContentFile(dir, RewardsFile);
        f.OnlyFields(f.Root, "the file", "comment", "rewards");
        var items = f.Array(f.Root, "rewards");
        if (items.Count == 0) throw f.Broken("the list 'rewards' must hold at least one day tile");
        var coins = new int[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetInt32(out coins[i]))
                throw f.Broken($"reward {i + 1} must be a whole number of coins");
            if (coins[i] < 0) throw f.Broken($"reward {i + 1} pays {coins[i]} coins; it must be 0 or more");
        }
        return coins;
    }

    static int LoadMissionSlots(string dir)
    {
        var f = new ContentFile(dir, MissionsFile);
        f.OnlyFields(f.Root, "the file", "comment", "slots");
        int slots = f.Int(f.Root, "slots", "the file");
        // every mission of a day is of a different kind
        if (slots < 1 || slots > MaxMissionSlots) throw f.Broken($"slots is {slots}; it must be 1 to {MaxMissionSlots}, one mission per kind at most");
        return slots;
    }

    /// <summary>One parsed content file with helpers whose errors name the file, the entry and the field.</summary>
    sealed class ContentFile
    {
        readonly string name;
        public readonly JsonElement Root;

        public ContentFile(string dir, string file)
        {
            name = "content/" + file;
            using var doc = Content.ContentFile.Parse(Path.Combine(dir, file), name);
            Root = doc.RootElement.Clone();
            if (Root.ValueKind != JsonValueKind.Object) throw Broken("must hold one JSON object");
        }

        public ContentException Broken(string rule) => new(name, rule);

        public List<JsonElement> Array(JsonElement obj, string field)
        {
            if (!obj.TryGetProperty(field, out var a) || a.ValueKind != JsonValueKind.Array)
                throw Broken($"needs a list '{field}'");
            return a.EnumerateArray().ToList();
        }

        public int Int(JsonElement obj, string field, string at)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Broken($"the {at} must be an object");
            if (!obj.TryGetProperty(field, out var v)) throw Broken($"the {at} has no '{field}'");
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Broken($"'{field}' of the {at} must be a whole number");
            return n;
        }

        public string Text(JsonElement obj, string field, string at)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Broken($"the {at} must be an object");
            if (!obj.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                throw Broken($"'{field}' of the {at} must be a text that is not empty");
            return v.GetString()!;
        }

        /// <summary>A misspelt field would otherwise be silently ignored and its value left at a default.</summary>
        public void OnlyFields(JsonElement obj, string at, params string[] allowed)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Broken($"the {at} must be an object");
            foreach (var p in obj.EnumerateObject())
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Broken($"the {at} has an unknown field '{p.Name}' (known: {string.Join(", ", allowed)})");
        }
    }
}
