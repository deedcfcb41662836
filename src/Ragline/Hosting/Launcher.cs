using Ragline.Platform;

namespace Ragline.Hosting;

/// <summary>Turns the parsed command line into a run: data place, log, seed, then the mode.</summary>
public static class Launcher
{
    public static int Run(RunOptions options)
    {
        string? tempDir = null;
        string dataDir;
        if (options.UsesTempDataDir)
        {
            // a measurement never touches the player's save
            tempDir = Path.Combine(Path.GetTempPath(), "ragline-run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            dataDir = tempDir;
        }
        else dataDir = DataPlace.Resolve(options.DataDir);
        Directory.CreateDirectory(dataDir);
        Log.OpenFile(dataDir);
        var stdout = Console.Out;
        try
        {
            if (options.Bench == "sandbox") return SandboxBench.Run(options, stdout);
            if (options.Bench != null) throw new StartupException($"--bench {options.Bench} is not available in this build", 2);
            if (options.Lab != null) throw new StartupException("--lab is not available in this build", 2);
            return options.Headless ? HeadlessHost.Run(options, dataDir, stdout) : DesktopHost.Run(options, dataDir);
        }
        finally
        {
            Log.CloseFile();
            if (tempDir != null) TryDelete(tempDir);
        }
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Where saves live: --data-dir, else $RAGLINE_DATA_DIR, else $XDG_DATA_HOME/ragline, else ~/.local/share/ragline.</summary>
public static class DataPlace
{
    public static string Resolve(string? flag)
    {
        if (!string.IsNullOrEmpty(flag)) return Path.GetFullPath(flag);
        var env = Environment.GetEnvironmentVariable("RAGLINE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ragline");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "ragline");
    }
}
