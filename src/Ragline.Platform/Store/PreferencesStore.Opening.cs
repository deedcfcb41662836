using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ragline.Platform.Store;

/// <summary>
/// Opening the save. Only a file SQLite itself calls damaged (not a database, or corrupt pages) is moved aside
/// and replaced; a file that merely cannot be written now (read-only, a full disk, an I/O error, another program's
/// lock) is the player's progress intact, so it is left exactly as it is and the run plays from a copy of its
/// values in memory, with <see cref="SaveProblem"/> telling the player that progress cannot be saved.
/// </summary>
public sealed partial class PreferencesStore
{
    /// <summary>Test hook: the next open on this thread fails with this SQLite result code once the file is open (0 = none).</summary>
    [ThreadStatic] internal static int injectedOpenError;

    /// <summary>
    /// Opens (or creates) prefs.db in <paramref name="dataDir"/>. A damaged file is moved aside as
    /// prefs.db.corrupt-&lt;UTC timestamp&gt; and a fresh one is started; a file that cannot take writes is kept and
    /// read into memory; if nothing can be used the store lives in memory with defaults. Every such case writes a
    /// log line and sets <see cref="SaveProblem"/> where progress will not be kept; none throws.
    /// </summary>
    public static PreferencesStore Open(string dataDir)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"store: cannot use the data directory {dataDir}: {e.Message}; progress of this run will not be kept");
            return Unsaved(OpenInMemory(), "the data folder cannot be used");
        }

        bool empty = IsEmptyFile(path);
        var first = TryOpenFile(path, out var reason, out bool damaged, out var why);
        if (first != null)
        {
            if (empty && first.Keys().Count == 0)
            {
                first.FoundEmpty = true;
                Log.Warn($"store: {path} was found empty (0 bytes): the progress it held is gone; starting with defaults");
            }
            return first;
        }
        if (!damaged)
        {
            Log.Error($"store: {path} cannot be written ({reason}); it is kept as it is, and progress of this run cannot be saved");
            return CopyInMemory(path, why);
        }

        string? aside = MoveAside(path);
        if (aside == null)
        {
            Log.Error($"store: {path} is damaged ({reason}) and cannot be moved aside; progress of this run will not be kept");
            return Unsaved(OpenInMemory(), "the save is damaged and cannot be moved aside");
        }
        Log.Warn($"store: {path} was damaged ({reason}); moved it to {aside} and started with defaults");
        var fresh = TryOpenFile(path, out var again, out _, out _, aside);
        if (fresh != null) return fresh;
        Log.Error($"store: cannot create {path} ({again}); progress of this run will not be kept");
        return Unsaved(OpenInMemory(), "a new save cannot be created");
    }

    /// <summary>A store that forgets everything when disposed (tests, and the fallback when no file can be used).</summary>
    public static PreferencesStore OpenInMemory() => new(NewMemoryConnection(), null, null);

    static SqliteConnection NewMemoryConnection()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        c.Open();
        Exec(c, CreateSql);
        return c;
    }

    static PreferencesStore Unsaved(PreferencesStore s, string why)
    {
        s.SaveProblem = why;
        return s;
    }

    static bool IsEmptyFile(string path)
    {
        try { return File.Exists(path) && new FileInfo(path).Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    sealed class ReadOnlyFileException : Exception;

    /// <summary>The file as a working store, or null with the reason and whether the file itself is damaged (rather than just unwritable now).</summary>
    static PreferencesStore? TryOpenFile(string path, out string reason, out bool damaged, out string why, string? movedAside = null)
    {
        reason = "";
        why = "the save file cannot be written";
        damaged = false;
        if (Directory.Exists(path)) { reason = "a directory stands in its place"; damaged = true; return null; }
        SqliteConnection? c = null;
        try
        {
            // the builder quotes the path, whatever characters it holds
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                Cache = SqliteCacheMode.Private,
            }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            if (injectedOpenError != 0)
            {
                int code = injectedOpenError;
                injectedOpenError = 0;
                throw new SqliteException($"SQLite Error {code}: '{raw.sqlite3_errstr(code).utf8_to_string()}'.", code);
            }
            // SQLite falls back to reading a file it may not write; every write would then be lost without a word
            if (raw.sqlite3_db_readonly(c.Handle, "main") == 1) throw new ReadOnlyFileException();
            Exec(c, $"PRAGMA busy_timeout = {BusyTimeoutMs.ToString(CultureInfo.InvariantCulture)}");
            var check = Scalar(c, "PRAGMA quick_check");
            if (check != "ok") throw new InvalidDataException("integrity check says: " + check);
            Scalar(c, "PRAGMA journal_mode = WAL");
            Exec(c, "PRAGMA synchronous = NORMAL");
            Exec(c, CreateSql);
            // a hand-made table of the same name but another shape fails here, before the game relies on it
            var store = new PreferencesStore(c, path, movedAside);
            // from here on a write never waits for another program's lock (a frame must not): it is kept instead;
            // opening may wait, and so may a read, which in WAL mode only waits out another program's recovery
            raw.sqlite3_busy_timeout(c.Handle, 0);
            return store;
        }
        catch (ReadOnlyFileException)
        {
            reason = why = "the save file is read-only";
            c?.Dispose();
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            damaged = IsDamage(e);
            if (e is SqliteException { SqliteErrorCode: var code }) why = PlayerWords(code);
            c?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Damage is what SQLite says of the bytes themselves (corrupt pages, not a database at all) or a failed
    /// integrity check; a hand-made table of another shape counts too (its statements cannot be prepared), since
    /// the game cannot use it. A full
    /// disk, an I/O error, a lock or a refused permission say nothing about the file and never cost it.
    /// </summary>
    static bool IsDamage(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB,
        InvalidDataException => true,
        _ => false,
    };

    /// <summary>What a fault that keeps the file means to the player, short enough for one line across the screen.</summary>
    static string PlayerWords(int code) => (code & 0xFF) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_IOERR => "the disk is full or reports an error",
        raw.SQLITE_READONLY => "the save file is read-only",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program holds the save",
        raw.SQLITE_PERM or raw.SQLITE_AUTH => "the save file may not be written",
        raw.SQLITE_CANTOPEN => "the save file cannot be opened",
        _ => "the save file cannot be written",
    };

    /// <summary>The kept file's values in a store in memory: the run plays on with the player's progress, and nothing is written to the file.</summary>
    static PreferencesStore CopyInMemory(string path, string why)
    {
        var mem = new PreferencesStore(NewMemoryConnection(), path, null, inMemory: true) { SaveProblem = why };
        // read-only first; a file whose companions cannot even be made (a full disk) is read as it stands on disk
        foreach (var (mode, source) in new[] { ("read-only", "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?mode=ro"),
                                                 ("as it stands", "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1") })
        {
            try
            {
                using var src = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                src.Open();
                using var read = src.CreateCommand();
                read.CommandText = "SELECT key, kind, value FROM prefs";
                using var r = read.ExecuteReader();
                int n = 0;
                using var tx = mem.connection.BeginTransaction();
                while (r.Read())
                {
                    using var put = mem.connection.CreateCommand();
                    put.Transaction = tx;
                    put.CommandText = "INSERT OR REPLACE INTO prefs(key, kind, value) VALUES($k, $kind, $v)";
                    put.Parameters.AddWithValue("$k", r.GetString(0));
                    put.Parameters.AddWithValue("$kind", r.GetInt32(1));
                    put.Parameters.AddWithValue("$v", r.GetValue(2));
                    put.ExecuteNonQuery();
                    n++;
                }
                tx.Commit();
                Log.Info($"store: read {n} values from {path} ({mode}); changes in this run stay in memory");
                return mem;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"store: cannot read {path} {mode} ({e.Message})");
            }
        }
        Log.Error($"store: {path} cannot be read either; this run starts with defaults, and the file is left as it is");
        return mem;
    }

    /// <summary>Renames the file and its WAL companions; the WAL keeps its "-wal" ending so the pair still opens together.</summary>
    static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else if (File.Exists(path)) File.Move(path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: cannot move {path} aside: {e.Message}");
            return null;
        }
    }
}
