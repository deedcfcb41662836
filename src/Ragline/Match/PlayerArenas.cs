using System.Text.Json;
using Ragline.Platform;
using Ragline.Platform.Store;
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
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Files read per start, in name order; a replay carries every one of them.</summary>
    public const int MaxFiles = 16;
    /// <summary>Player arenas in play at once, over every file.</summary>
    public const int MaxArenas = ArenaContent.MaxArenas;

    static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One file the game accepts for play: its name, its text as read, and its arenas.</summary>
    public sealed record Accepted(string Name, string Text, ArenaContent Content);

    /// <summary>The built-in arenas followed by every good player arena (renumbered after them, all in the next free group).</summary>
    public static ArenaContent AddTo(ArenaContent builtIn, string? dataDir)
    {
        var files = Read(dataDir, log: true);
        if (files.Count == 0) return builtIn;
        int group = Math.Min(builtIn.arenas.Max(a => a.backgroundID) + 1, ArenaContent.MaxBackground);
        var arenas = builtIn.arenas.ToList();
        var moods = builtIn.moods.ToList();
        ArenaMood? mood = null;
        foreach (var (name, _, c) in files)
        {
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
        // the player group takes the first player file's mood, else the last built-in one
        while (moods.Count <= group) moods.Add(mood ?? builtIn.MoodOf(group));
        if (mood != null) moods[group] = mood;
        return new ArenaContent { comment = builtIn.comment, moods = moods.ToArray(), arenas = arenas.ToArray(), demo = builtIn.demo };
    }

    /// <summary>
    /// The files of the data directory's arenas/ folder the game would play, in name order. With
    /// <paramref name="log"/> each refused one gets a line naming it and the rule (a replay's snapshot reads quietly:
    /// the start that follows says it once).
    /// </summary>
    public static List<Accepted> Read(string? dataDir, bool log)
    {
        var accepted = new List<Accepted>();
        if (string.IsNullOrEmpty(dataDir)) return accepted;
        var dir = Path.Combine(dataDir, Folder);
        if (!Directory.Exists(dir)) return accepted;
        string[] files;
        try { files = Directory.GetFiles(dir, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (log) Log.Warn($"arenas: cannot list {dir} ({e.Message})");
            return accepted;
        }
        Array.Sort(files, StringComparer.Ordinal);   // the same cycle on every machine
        int arenas = 0;
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (accepted.Count == MaxFiles || arenas == MaxArenas)
            {
                if (log) Log.Warn($"arenas: {name} skipped: {MaxFiles} files or {MaxArenas} arenas are in play already");
                continue;
            }
            var c = ReadOne(file, name, out var text, out var problem);
            if (c != null && arenas + c.arenas.Length > MaxArenas) { problem = $"its {c.arenas.Length} arenas would pass {MaxArenas} player arenas"; c = null; }
            if (c == null) { if (log) Log.Warn($"arenas: {name} skipped: {problem}"); continue; }
            arenas += c.arenas.Length;
            accepted.Add(new Accepted(name, text, c));
        }
        return accepted;
    }

    static ArenaContent? ReadOne(string path, string name, out string text, out string problem)
    {
        text = "";
        var read = CappedFile.TryReadText(path, MaxFileBytes, out problem);
        if (read == null) return null;
        text = read;
        try
        {
            var c = JsonSerializer.Deserialize<ArenaContent>(text, Options);
            if (c == null) { problem = "it is empty"; return null; }
            c.Check(name);
            var bare = c.arenas.FirstOrDefault(a => a.slabs.Length == 0);
            if (bare != null) { problem = $"arena {bare.id} ({bare.name}) needs at least 1 slab to stand on"; return null; }
            return c;
        }
        catch (ContentException e) { problem = e.Rule; }
        catch (JsonException e) { problem = $"it is not valid arena JSON ({e.Message})"; }
        return null;
    }
}
