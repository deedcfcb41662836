using System.Text.Json;
using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Control;

/// <summary>
/// The computer opponents' difficulty: Easy, Normal or Hard, stored (Normal when absent),
/// with its values from content/difficulty.json. A broken file or name gets a log line and Normal.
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
    public static string? Canonical(string? name) => Names.FirstOrDefault(n => string.Equals(n, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The next choice in the options' cycle.</summary>
    public static string Next(string name) => Names[(Array.IndexOf(Names, Canonical(name) ?? Default) + 1) % Names.Length];

    public static DifficultyValues ValuesOf(string name)
    {
        table ??= Load(Path.Combine(ProgressContent.DefaultDirectory, FileName));
        return table.TryGetValue(Canonical(name) ?? Default, out var v) ? v : DifficultyValues.Normal;
    }

    public static DifficultyValues CurrentValues => ValuesOf(Current);

    public static Dictionary<string, DifficultyValues> Load(string path)
    {
        var t = new Dictionary<string, DifficultyValues>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var name in Names)
                if (doc.RootElement.TryGetProperty(name, out var e))
                    t[name] = e.Deserialize<DifficultyValues>() ?? DifficultyValues.Normal;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warn($"difficulty: cannot read {path} ({e.Message}); every difficulty plays as Normal");
        }
        return t;
    }
}
