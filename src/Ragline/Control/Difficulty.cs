using System.Text.Json;
using Ragline.Content;
using Ragline.Progress;

namespace Ragline.Control;

/// <summary>
/// The computer opponents' difficulty: Easy, Normal or Hard, stored (Normal when absent), with its values
/// from content/difficulty.json (an entry per name, each checked: a broken file is a broken install). A stored
/// name the game does not know plays as Normal.
/// </summary>
public static class Difficulty
{
    public static readonly string Key = StoredKeys.Difficulty.Name;
    public const string FileName = "difficulty.json";
    public static readonly string[] Names = { "Easy", "Normal", "Hard" };
    public static readonly string Default = StoredKeys.Difficulty.AbsentText;

    static Dictionary<string, DifficultyValues>? table;

    /// <summary>The stored choice, spelled as in <see cref="Names"/>.</summary>
    public static string Current
    {
        get => Canonical(PersistenData.Current == null ? Default : PersistenData.GetString(StoredKeys.Difficulty)) ?? Default;
        set => PersistenData.SetString(StoredKeys.Difficulty, Canonical(value) ?? Default);
    }

    /// <summary>The name as offered ("easy" → "Easy"), or null for a name the game does not know.</summary>
    public static string? Canonical(string? name)
    {
        // every brain asks for its values every frame: a plain loop, no closure to allocate
        var wanted = name?.Trim();
        foreach (var n in Names) if (string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    /// <summary>The next choice in the options' cycle.</summary>
    public static string Next(string name) => Names[(Array.IndexOf(Names, Canonical(name) ?? Default) + 1) % Names.Length];

    public static DifficultyValues ValuesOf(string name)
    {
        table ??= Load(Path.Combine(ContentFile.DefaultDirectory, FileName));
        return table[Canonical(name) ?? Default];
    }

    public static DifficultyValues CurrentValues => ValuesOf(Current);

    public static Dictionary<string, DifficultyValues> Load(string path)
    {
        string file = ContentFile.NameOf(path);
        using var doc = ContentFile.Parse(path, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "must hold one JSON object");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "comment" && Canonical(p.Name) != p.Name)
                throw new ContentException(file, p.Name, $"is not a difficulty (known: {string.Join(", ", Names)})");
        var t = new Dictionary<string, DifficultyValues>(StringComparer.Ordinal);
        foreach (var name in Names)
        {
            if (!root.TryGetProperty(name, out var e)) throw new ContentException(file, name, "is missing; the file must give it");
            t[name] = ContentFile.Read<DifficultyValues>(e, file, name);
        }
        return t;
    }
}
