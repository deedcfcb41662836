/*
 * Chooses the data folder, opens the log in it and walks an ordered chain of modes: the first that
 * matches returns the exit code, and options that don't fit together leave as a StartupException.
 * The sandbox, store, net and lan benches, the headless lab and replays return before the shared
 * store is opened. The modes below that point find the store through PersistenData. Nested finally
 * blocks undo the setup in reverse: store, log, temporary folder.
 */
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Hosting;

/// <summary>Turns the parsed command line into a run: data place, log, seed, then the mode.</summary>
public static class Launcher
{
    public static int Run(RunOptions options)
    {
        // Stays null when the run uses a lasting folder; the cleanup at the end deletes a folder
        // only if it is named here.
        string? tempDir = null;
        string dataDir;
        if (options.UsesTempDataDir)
        {
            // a measurement never touches the player's save
            tempDir = Path.Combine(Path.GetTempPath(), "ragline-run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            dataDir = tempDir;
        }
        else dataDir = DataPaths.ResolveDataDir(options.DataDir);
        // A string back is the reason the folder can't be used. This has to come before
        // Log.OpenFile, which needs the same folder.
        if (DataPaths.Prepare(dataDir) is string unusable)
        {
            var from = options.DataDir != null ? "--data-dir" : Environment.GetEnvironmentVariable("RAGLINE_DATA_DIR") is { Length: > 0 } ? "$RAGLINE_DATA_DIR" : "the data directory";
            throw new StartupException($"{from}: {unusable}; saves and the log need a folder", 2);
        }
        Log.OpenFile(dataDir);
        var stdout = Console.Out;
        try
        {
            // the shipped files first, whatever the mode: a broken one stops the run before the save is opened
            try { ShippedContent.Check(options.ContentDir ?? ContentFile.DefaultDirectory); }
            catch (ContentException e) { throw new StartupException("broken install: " + e.Message, StartupException.BrokenInstall); }
            StartupStats.Mark("commandLineAndContent");
            if (options.Bench == "sandbox") return SandboxBench.Run(options, stdout);
            if (options.Bench == "store") return StoreTools.RunBench(dataDir, stdout);
            if (options.StoreWriter is int writes)
            {
                if (!options.Dev) throw new StartupException("--store-writer needs --dev", 2);
                return StoreTools.RunWriter(dataDir, writes, stdout);
            }
            if (options.SoundCheck)
            {
                if (!options.Dev) throw new StartupException("--sound-check needs --dev", 2);
                bool sound = Platform.Audio.AudioSystem.Current.OpenDevice();
                Platform.Audio.AudioSystem.Current.CloseDevice();
                new JsonLine().Add("sound", sound).WriteTo(stdout);
                // The exit code is 0 with or without a device; the sound field carries the answer.
                return 0;
            }
            if (options.Bench == "net") return Online.NetBench.Run(options, stdout);
            if (options.Bench == "lan") return Online.LanCheck.Run(options, stdout);
            // Null and "match" get past this line. The match bench needs the store and waits until
            // it is open; any other name not handled above ends here.
            if (options.Bench is not null and not "match") throw new StartupException($"--bench {options.Bench} is not available in this build", 2);
            if (options.Lab != null && options.Headless) return Lab.LabRunner.RunHeadless(options.Lab, options.Seeds, options.Seed ?? 1UL, stdout);
            // A lab run in a window is only checked by name here, so a wrong name stops it before
            // the store is opened; the run itself carries on to the hosts below.
            if (options.Lab != null && Lab.LabScenario.Create(options.Lab) == null) throw new StartupException($"no lab scenario '{options.Lab}'", 2);
            if (options.Replay != null) return ReplayHost.Run(options, stdout);
            if (options.Player != null && !(options.Headless && options.Match)) throw new StartupException("--player needs --headless --match", 2);
            if (options.Record != null && !(options.Headless && (options.Match || options.Online))) throw new StartupException("--record needs --headless with --match, --host or --join (a window run records every match into replays/ by itself)", 2);
            var store = PreferencesStore.Open(dataDir);
            // the sets first, so --set K=V --get K prints what was just written
            foreach (var kv in options.Set)
            {
                // The first '=' ends the key, so a value may hold more of them: a=b=c stores b=c
                // under a.
                int eq = kv.IndexOf('=');
                var problem = StoredKeys.Set(store, kv[..eq], kv[(eq + 1)..]);
                // Disposed by hand because the try block whose finally disposes the store has not
                // been entered yet.
                if (problem.Length > 0) { store.Dispose(); throw new StartupException("--set: " + problem, 2); }
            }
            if (options.Get != null)
            {
                stdout.WriteLine(StoredKeys.Get(store, options.Get));
                store.Dispose();
                return 0;
            }
            // Comes after the --get branch, so a run that just prints a key never writes the
            // difficulty.
            if (options.Difficulty != null) store.SetString(Control.Difficulty.Key, options.Difficulty);
            StartupStats.Mark("store");
            // From here the store is shared. The finally below takes it out of PersistenData
            // before disposing it, so later code can't reach a closed store that way.
            PersistenData.Use(store);
            try
            {
                if (options.Bench == "match") return MatchBench.Run(options, dataDir, stdout);
                if (options.Online) return Online.OnlineHost.Run(options, dataDir, stdout);
                if (options.Soak is int levels) return Soak.Run(options, levels, dataDir, stdout);
                if (options.Fuzz is int seconds) return Fuzz.Run(options, seconds, dataDir, stdout);
                return options.Headless ? HeadlessHost.Run(options, dataDir, stdout) : DesktopHost.Run(options, dataDir);
            }
            finally { PersistenData.Use(null); store.Dispose(); }
        }
        finally
        {
            // The log was opened in the data folder, so it is closed before that folder is
            // deleted; an open file can block the delete on some systems.
            Log.CloseFile();
            if (tempDir != null) TryDelete(tempDir);
        }
    }

    static void TryDelete(string dir)
    {
        // Runs inside a finally, where a new exception would replace the run's own result or
        // error. A folder that is already gone is covered too, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
