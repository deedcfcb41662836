using System.Globalization;
using Ragline.Platform;

namespace Ragline.Replays;

/// <summary>
/// The data directory's replays/ folder: every finished match writes one file there and only the last
/// <see cref="Kept"/> of those stay; "Save replay" copies the latest under a name the clean-up leaves alone.
/// </summary>
public static class ReplayArchive
{
    public const string Folder = "replays";
    public const int Kept = 10;
    const string AutoPrefix = "match-", SavedPrefix = "saved-";

    /// <summary>The file the last finished match wrote (none yet).</summary>
    public static string? Latest { get; private set; }

    public static string? Write(Replay replay, string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, Folder);
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, AutoPrefix + Stamp() + Replay.Extension);
            replay.Save(path);
            Prune(dir);
            Latest = path;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"replay: cannot write the match's replay into {dataDir} ({e.Message})");
            return null;
        }
    }

    /// <summary>Keeps the latest match replay for good; the kept file's path, or null when there is none.</summary>
    public static string? KeepLatest()
    {
        if (Latest == null || !File.Exists(Latest)) { Log.Warn("replay: no match replay to keep yet"); return null; }
        try
        {
            var name = Path.GetFileName(Latest);
            var kept = Path.Combine(Path.GetDirectoryName(Latest)!, SavedPrefix + name[AutoPrefix.Length..]);
            File.Copy(Latest, kept, overwrite: true);
            Log.Info($"replay: kept {kept}");
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"replay: cannot keep {Latest} ({e.Message})");
            return null;
        }
    }

    /// <summary>Sortable by name, unique within a run.</summary>
    static string Stamp()
    {
        var now = DateTime.UtcNow;
        return now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
    }

    static void Prune(string dir)
    {
        var auto = Directory.GetFiles(dir, AutoPrefix + "*" + Replay.Extension);
        Array.Sort(auto, StringComparer.Ordinal);
        for (int i = 0; i < auto.Length - Kept; i++)
        {
            try { File.Delete(auto[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"replay: cannot remove the old {auto[i]} ({e.Message})"); }
        }
    }
}
