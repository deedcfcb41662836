namespace Ragline.Platform.Store;

/// <summary>
/// Where the save data and the cache live on the desktop: the command line's data directory, else
/// $RAGLINE_DATA_DIR, else $XDG_DATA_HOME/ragline, else ~/.local/share/ragline. The cache follows the data
/// directory when one is given, so a test or a measurement never spills into the player's cache.
/// </summary>
public static class DataPaths
{
    public const string AppFolder = "ragline";

    /// <summary>The data directory; <paramref name="dataDirFlag"/> is the --data-dir value or null.</summary>
    public static string ResolveDataDir(string? dataDirFlag)
    {
        if (!string.IsNullOrWhiteSpace(dataDirFlag)) return Path.GetFullPath(dataDirFlag);
        var env = Environment.GetEnvironmentVariable("RAGLINE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // the XDG rules ignore relative values
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(Home(), ".local", "share", AppFolder);
    }

    /// <summary>
    /// Makes sure <paramref name="dir"/> is a folder the game can keep its files in, creating it when missing;
    /// null when it is, else what is wrong in the player's words (a file or a device stands there, or a part of
    /// the path is a file, or the system refuses).
    /// </summary>
    public static string? Prepare(string dir)
    {
        try
        {
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{dir} cannot be made into a folder ({e.Message})";
        }
    }

    /// <summary>
    /// The cache directory: DIR/cache when a data directory is given (flag or $RAGLINE_DATA_DIR),
    /// else $XDG_CACHE_HOME/ragline, else ~/.cache/ragline.
    /// </summary>
    public static string ResolveCacheDir(string? dataDirFlag)
    {
        if (!string.IsNullOrWhiteSpace(dataDirFlag)) return Path.Combine(Path.GetFullPath(dataDirFlag), "cache");
        var env = Environment.GetEnvironmentVariable("RAGLINE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.Combine(Path.GetFullPath(env), "cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(Home(), ".cache", AppFolder);
    }

    static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
