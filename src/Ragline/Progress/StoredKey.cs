using System.Globalization;
using Ragline.Platform.Store;

namespace Ragline.Progress;

/// <summary>
/// One stored value as the save knows it: its name, its type and what it reads as while it was never written.
/// A key per id (a weapon's level, a mission slot's progress) is one entry whose name is the prefix of
/// "prefix" + id.
/// </summary>
public sealed class StoredKey
{
    public string Name { get; }
    public StoredKind Kind { get; }
    /// <summary>The name is a prefix: the stored keys are <see cref="Name"/> followed by a decimal id.</summary>
    public bool PerId { get; }

    readonly int absentInt;
    readonly float absentFloat;
    readonly string absentText;

    // the per-id names are asked for over and over (shop lists, the backpack): each text is built once
    readonly Dictionary<int, string>? ids;
    const int MaxCachedIds = 1024;

    StoredKey(string name, StoredKind kind, bool perId, int i, float f, string s)
    {
        Name = name; Kind = kind; PerId = perId;
        absentInt = i; absentFloat = f; absentText = s;
        if (perId) ids = new Dictionary<int, string>();
    }

    public static StoredKey Int(string name, int absent, bool perId = false) =>
        new(name, StoredKind.Int, perId, absent, absent, absent.ToString(CultureInfo.InvariantCulture));

    public static StoredKey Float(string name, float absent, bool perId = false) =>
        new(name, StoredKind.Float, perId, (int)absent, absent, absent.ToString(CultureInfo.InvariantCulture));

    public static StoredKey Text(string name, string absent, bool perId = false) =>
        new(name, StoredKind.String, perId, 0, 0f, absent);

    public int AbsentInt => absentInt;
    public float AbsentFloat => absentFloat;
    /// <summary>The absent value as text (for a number, as --get would print it once written).</summary>
    public string AbsentText => absentText;

    /// <summary>The stored name of id <paramref name="id"/> of a per-id key.</summary>
    public string For(int id)
    {
        if (ids == null) throw new InvalidOperationException($"{Name} is one key, not one per id");
        if (ids.TryGetValue(id, out var key)) return key;
        key = Name + id.ToString(CultureInfo.InvariantCulture);
        if (ids.Count < MaxCachedIds) ids[id] = key;
        return key;
    }

    /// <summary>Whether <paramref name="key"/> is one of this entry's stored names.</summary>
    public bool Matches(string key) => PerId
        ? key.Length > Name.Length && key.StartsWith(Name, StringComparison.Ordinal) && key[Name.Length..].All(char.IsAsciiDigit)
        : key == Name;

    public override string ToString() => PerId ? Name + "<id>" : Name;
}
