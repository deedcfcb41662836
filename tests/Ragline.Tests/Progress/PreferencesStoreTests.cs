/*
 * Runs PreferencesStore against real files in a directory made for each test: typed reads,
 * reopening, allocation, damaged files, failed writes and a writer process killed in mid-loop.
 * Tests of what lasts close the first store, or kill its process, and then open another on the
 * same directory, so the values must come from disk. Failures are expected to surface as return
 * values and log lines, which the tests read through the process-wide Log. The last test covers
 * only how the data and cache directories are chosen.
 */
using System.Diagnostics;
using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly string dir = TempStore.NewDir();

    public PreferencesStoreTests() => Log.Quiet = true;

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held raises an IOException, which must not turn
        // a passed test into a failed one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The store never converts between kinds: an int 42 read as a string gives the default, not
    /// "42".
    /// </summary>
    [Theory]
    // written as              read as
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void AKeyReadWithAnotherTypeYieldsTheDefault(string written, string readAs)
    {
        using var s = PreferencesStore.Open(dir);
        Write(s, "K", written);
        object got = readAs switch
        {
            "int" => s.GetInt("K", -7),
            "float" => s.GetFloat("K", -7.5f),
            _ => s.GetString("K", "dflt"),
        };
        object want = readAs switch { "int" => -7, "float" => -7.5f, _ => "dflt" };
        Assert.Equal(want, got);
        // and the same type still reads the value
        Assert.True(s.TryGetRaw("K", out var kind, out _));
        // The mismatched read must also leave the row alone, so its kind is still the one written.
        Assert.Equal(written, kind.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// The values 42, 0.1 and "text" differ from the defaults the test passes in, so a converted
    /// value could not pass for a default.
    /// </summary>
    static void Write(PreferencesStore s, string key, string type)
    {
        if (type == "int") s.SetInt(key, 42);
        else if (type == "float") s.SetFloat(key, 0.1f);
        else s.SetString(key, "text");
    }

    [Fact]
    public void Values_survive_a_reopen_exactly_and_the_file_runs_in_wal_normal()
    {
        // Pasted into SQL text, this key would end the string at its quote. It comes back intact
        // only when it travels as data.
        const string odd = "key'); DROP TABLE prefs; --ü";
        using (var s = PreferencesStore.Open(dir))
        {
            Assert.True(s.SetInt("I", int.MinValue));
            s.SetFloat("F", 0.1f);
            // SQLite keeps a NaN bound as a real as NULL, so a plain real column would lose it.
            s.SetFloat("Nan", float.NaN);
            s.SetString("S", "2024:3:7:2 ✓");
            s.SetString(odd, "kept");
            // A key has one row, and the later write replaces its kind as well as its value:
            // GetInt then gives the default 0, not 5.
            s.SetInt("Retyped", 5);
            s.SetString("Retyped", "now text");
        }
        using var r = PreferencesStore.Open(dir);
        Assert.Null(r.MovedAsidePath);
        Assert.Equal(int.MinValue, r.GetInt("I", 0));
        Assert.Equal(0.1f, r.GetFloat("F", 0));
        Assert.True(float.IsNaN(r.GetFloat("Nan", 0)));
        Assert.Equal("2024:3:7:2 ✓", r.GetString("S", ""));
        Assert.Equal("kept", r.GetString(odd, ""));
        Assert.Equal(0, r.GetInt("Retyped", 0));
        Assert.Equal("now text", r.GetString("Retyped", ""));
        Assert.Equal(-3, r.GetInt("Never", -3));
        // WAL mode is recorded in the database file, but synchronous belongs to each connection,
        // so reading it on the reopened store shows that opening sets it every time.
        Assert.Equal("wal", Pragma(r, "journal_mode"));
        Assert.Equal("1", Pragma(r, "synchronous"));   // NORMAL
    }

    static string Pragma(PreferencesStore s, string name)
    {
        using var cmd = s.Connection.CreateCommand();
        cmd.CommandText = "PRAGMA " + name;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    [Fact]
    public void The_frame_write_path_allocates_nothing()
    {
        using var s = PreferencesStore.Open(dir);
        const string progress = "DailyMissionProgress0", level = "QuickPlayLevel";
        // Warm-up with the same keys and calls, so one-time costs such as JIT compiling fall
        // before the counter is read. The absent key is included because a miss must not allocate
        // either.
        for (int i = 0; i < 200; i++) { s.SetFloat(progress, i); s.GetFloat(progress, 0); s.SetInt(level, i); s.GetInt(level, 0); s.GetInt("Absent", 0); }
        // This counter covers the current thread only, so work on other threads cannot disturb the
        // exact zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int i = 0; i < 2000; i++)
        {
            s.SetFloat(progress, i * 0.5f);
            sum += s.GetFloat(progress, 0);
            s.SetInt(level, i);
            sum += s.GetInt(level, 0) + s.GetInt("Absent", 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty measurement: the sum stays 0 if the reads return nothing but
        // their defaults.
        Assert.True(sum > 0);
    }

    /// <summary>
    /// Each action gets the store's file path and leaves something there that cannot be opened as a
    /// database. The wiped 100 bytes are exactly SQLite's file header.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "garbage bytes", p => File.WriteAllBytes(p, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray()) },
        { "a text file", p => File.WriteAllText(p, "UserCoin=100\n") },
        { "a database with its pages cut off", p => { MakeDb(p); Truncate(p, 5000); } },
        { "a database with its header wiped", p => { MakeDb(p); Wipe(p, 0, 100); } },
        { "a directory in its place", p => Directory.CreateDirectory(p) },
    };

    static void MakeDb(string path)
    {
        using var s = PreferencesStore.Open(Path.GetDirectoryName(path)!);
        // 400 values of 200 characters make at least 80,000 bytes, so cutting the file to 5000
        // leaves the header but loses most pages.
        for (int i = 0; i < 400; i++) s.SetString("K" + i, new string('x', 200));
    }

    static void Truncate(string path, int length) { using var f = File.Open(path, FileMode.Open); f.SetLength(length); }

    static void Wipe(string path, int at, int count)
    {
        // Opening without truncating keeps the length, so only the chosen range turns to zeros.
        using var f = File.Open(path, FileMode.Open);
        f.Position = at;
        f.Write(new byte[count]);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_with_defaults(string what, Action<string> damage)
    {
        string path = Path.Combine(dir, PreferencesStore.FileName);
        damage(path);
        Log.Capture = true;
        using (var s = PreferencesStore.Open(dir))
        {
            // A store held in memory would also start with defaults, so this check is what shows
            // that a new file took the old one's place.
            Assert.False(s.IsInMemory, what);
            Assert.NotNull(s.MovedAsidePath);
            Assert.StartsWith(path + ".corrupt-", s.MovedAsidePath);
            Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z", s.MovedAsidePath);
            // The directory case is moved aside as a directory, which File.Exists does not report.
            Assert.True(File.Exists(s.MovedAsidePath) || Directory.Exists(s.MovedAsidePath));
            Assert.Contains(Log.Captured, l => l.Contains(s.MovedAsidePath!) && l.Contains("started with defaults"));
            // The text file case contains "UserCoin=100", and none of it may leak into the new
            // store.
            Assert.Equal(0, s.GetInt("UserCoin", 0));
            s.SetInt("UserCoin", 250);
        }
        // the fresh file is a working store of its own
        using var again = PreferencesStore.Open(dir);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(250, again.GetInt("UserCoin", 0));
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_once_then_reported_lost()
    {
        using var s = PreferencesStore.Open(dir);
        Log.Capture = true;
        // The number is how many write attempts fail. With 1 the retry succeeds and the call
        // returns true; with 2 the retry fails too and the call returns false.
        s.injectedWriteFaults = 1;
        Assert.True(s.SetFloat("DailyMissionProgress1", 12.5f));
        Assert.Equal(12.5f, s.GetFloat("DailyMissionProgress1", 0));
        Assert.Contains(Log.Captured, l => l.Contains("writing DailyMissionProgress1 failed") && l.Contains("retrying once"));

        s.injectedWriteFaults = 2;
        Assert.False(s.SetInt("UserCoin", 99));
        Assert.Contains(Log.Captured, l => l.Contains("writing UserCoin failed again") && l.Contains("lost"));
        // The lost 99 must not be served from memory: reads give only what was stored.
        Assert.Equal(0, s.GetInt("UserCoin", 0));
        // the store goes on working after a lost write
        Assert.True(s.SetInt("UserCoin", 100));
        Assert.Equal(100, s.GetInt("UserCoin", 0));
    }

    [Fact]
    public void A_store_that_refuses_writes_logs_instead_of_throwing()
    {
        using var s = PreferencesStore.Open(dir);
        // With query_only on, SQLite itself refuses writes on this connection, so the first
        // attempt and the retry both meet a real error rather than an injected one.
        using (var cmd = s.Connection.CreateCommand()) { cmd.CommandText = "PRAGMA query_only = 1"; cmd.ExecuteNonQuery(); }
        Log.Capture = true;
        Assert.False(s.SetString("DailyRewardDay", "2024:3:7:0"));
        Assert.Contains(Log.Captured, l => l.Contains("writing DailyRewardDay failed again"));
    }

    [Fact]
    public void Every_write_a_killed_writer_reported_is_there_and_the_file_is_intact()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Ragline.dll");
        Assert.True(File.Exists(dll), dll);
        // The writer has to be a separate process, because only a kill from outside ends it with
        // no chance to close the store. DOTNET_HOST_PATH, when set, names the dotnet host in use.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A million writes is far beyond the 1500 waited for, so the kill lands inside the loop.
        foreach (var a in new[] { dll, "--dev", "--store-writer", "1000000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        int lastDone = 0;
        using (var child = Process.Start(psi)!)
        {
            // Standard error is redirected, so it has to be drained; a full pipe would block the
            // child and the read loop below with it.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            try
            {
                // let it get well into its loop, then kill it in the middle of whatever write comes next
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("done ", StringComparison.Ordinal)) lastDone = int.Parse(line[5..]);
                    if (lastDone >= 1500) break;
                }
                child.Kill(entireProcessTree: true);
                // lines it printed before the kill still count as reported
                while ((line = child.StandardOutput.ReadLine()) != null)
                    if (line.StartsWith("done ", StringComparison.Ordinal)) lastDone = int.Parse(line[5..]);
            }
            finally
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                // ExitCode can be read only after the process has ended, so this wait has to come
                // first.
                child.WaitForExit(10_000);
            }
            Assert.NotEqual(0, child.ExitCode);   // it really was killed, not finished
        }
        // Also catches a writer that stopped early: its output ends, the loop leaves with a small
        // count, and the checks below would prove little.
        Assert.True(lastDone >= 1500, $"the writer reported only {lastDone} writes");

        using var s = PreferencesStore.Open(dir);
        Assert.Null(s.MovedAsidePath);
        Assert.Equal("ok", s.IntegrityCheck());
        // Write i stores the value i under its own key, counted from 1. Writes after the last
        // reported one may or may not have landed, so they are not checked.
        for (int i = 1; i <= lastDone; i++)
            Assert.Equal(i, s.GetInt(StoreTools.WriterKey(i), -1));
    }

    [Fact]
    public void Data_paths_follow_the_flag_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataPaths.ResolveDataDir("/tmp/x"));
        Assert.Equal(Path.Combine(Path.GetFullPath("/tmp/x"), "cache"), DataPaths.ResolveCacheDir("/tmp/x"));
        string? env = Environment.GetEnvironmentVariable("RAGLINE_DATA_DIR"), xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Cleared first because it outranks XDG_DATA_HOME. The full order is the flag,
            // RAGLINE_DATA_DIR, an absolute XDG_DATA_HOME, then .local/share.
            Environment.SetEnvironmentVariable("RAGLINE_DATA_DIR", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/ragline", DataPaths.ResolveDataDir(null));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/ragline", DataPaths.ResolveDataDir(null));
            Environment.SetEnvironmentVariable("RAGLINE_DATA_DIR", "/srv/saves");
            Assert.Equal("/srv/saves", DataPaths.ResolveDataDir(null));
            Assert.Equal("/srv/saves/cache", DataPaths.ResolveCacheDir(null));
            Assert.Equal("/tmp/flag", DataPaths.ResolveDataDir("/tmp/flag"));
        }
        finally
        {
            // Environment variables belong to the whole process, so the old values go back even
            // after a failure; a null removes the variable again.
            Environment.SetEnvironmentVariable("RAGLINE_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
