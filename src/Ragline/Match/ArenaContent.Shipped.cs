using System.Text.Json;
using Ragline.Content;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>What the shipped arena file must give beyond the rules player files keep too.</summary>
public sealed partial class ArenaContent
{
    /// <summary>What a hazard of each kind must give in the shipped file (a player's may leave it to the record's default).</summary>
    static readonly Dictionary<string, string[]> HazardGives = new()
    {
        ["turret"] = new[] { "dir" },
        ["surface"] = new[] { "size", "damage" },
        ["crate"] = Array.Empty<string>(),
    };

    /// <summary>A mood for every group, and every hazard's own values.</summary>
    void CheckShipped(string path)
    {
        string file = ContentFile.NameOf(path);
        int groups = arenas.Max(a => a.backgroundID) + 1;
        if (moods.Length < groups) throw new ContentException(file, "moods", $"has {moods.Length} entries; it must have one per arena group, {groups}");
        using var doc = ContentFile.Parse(path, file);
        var root = doc.RootElement;
        var lists = root.GetProperty("arenas").EnumerateArray().Select((a, i) => (a, $"arenas[{i}]")).ToList();
        if (root.TryGetProperty("demo", out var demoElement) && demoElement.ValueKind == JsonValueKind.Object) lists.Add((demoElement, "demo"));
        foreach (var (arena, at) in lists)
        {
            int i = 0;
            if (!arena.TryGetProperty("hazards", out var hazards)) continue;
            foreach (var h in hazards.EnumerateArray())
            {
                string field = $"{at}.hazards[{i++}]";
                string kind = h.GetProperty("kind").GetString()!;
                foreach (var needed in HazardGives[kind])
                    if (!h.TryGetProperty(needed, out _)) throw new ContentException(file, field + "." + needed, $"is missing; a {kind} must give it");
            }
        }
    }
}
