using System.Text.Json;
using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>
/// Arenas players make: JSON files in the data directory's arenas/ folder, in the arena file's format. They join
/// the cycle as one group of their own after the built-in groups. A file that breaks a rule is skipped with a
/// log line naming it and the rule; the others still come in.
/// </summary>
public static class PlayerArenas
{
    public const string Folder = "arenas";
    const long MaxFileBytes = 1 << 20;

    /// <summary>The built-in arenas followed by every good player arena (renumbered after them, all in the next free group).</summary>
    public static ArenaContent AddTo(ArenaContent builtIn, string? dataDir)
    {
        if (string.IsNullOrEmpty(dataDir)) return builtIn;
        var dir = Path.Combine(dataDir, Folder);
        if (!Directory.Exists(dir)) return builtIn;
        string[] files;
        try { files = Directory.GetFiles(dir, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"arenas: cannot list {dir} ({e.Message})"); return builtIn; }
        Array.Sort(files, StringComparer.Ordinal);   // the same cycle on every machine

        int group = Math.Min(builtIn.arenas.Max(a => a.backgroundID) + 1, ArenaContent.MaxBackground);
        var arenas = builtIn.arenas.ToList();
        var moods = builtIn.moods.ToList();
        ArenaMood? mood = null;
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var c = Read(file, name);
            if (c == null) continue;
            foreach (var a in c.arenas)
            {
                a.id = arenas.Count;
                a.backgroundID = group;
                if (string.IsNullOrWhiteSpace(a.name)) a.name = Path.GetFileNameWithoutExtension(name);
                arenas.Add(a);
            }
            mood ??= c.moods.FirstOrDefault();
            Log.Info($"arenas: {name} adds {c.arenas.Length} arena(s) to group {group}");
        }
        if (arenas.Count == builtIn.arenas.Length) return builtIn;
        // the player group takes the first player file's mood, else the last built-in one
        while (moods.Count <= group) moods.Add(mood ?? builtIn.MoodOf(group));
        if (mood != null) moods[group] = mood;
        return new ArenaContent { comment = builtIn.comment, moods = moods.ToArray(), arenas = arenas.ToArray(), demo = builtIn.demo };
    }

    static ArenaContent? Read(string path, string name)
    {
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) { Log.Warn($"arenas: {name} skipped: larger than {MaxFileBytes} bytes"); return null; }
            var c = JsonSerializer.Deserialize<ArenaContent>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (c == null) { Log.Warn($"arenas: {name} skipped: it is empty"); return null; }
            c.Check(name);
            var bare = c.arenas.FirstOrDefault(a => a.slabs.Length == 0);
            if (bare != null) { Log.Warn($"arenas: {name} skipped: arena {bare.id} ({bare.name}) needs at least 1 slab to stand on"); return null; }
            return c;
        }
        catch (ContentException e) { Log.Warn($"arenas: {name} skipped: {e.Rule}"); }
        catch (JsonException e) { Log.Warn($"arenas: {name} skipped: it is not valid arena JSON ({e.Message})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"arenas: {name} skipped: cannot be read ({e.Message})"); }
        return null;
    }
}
