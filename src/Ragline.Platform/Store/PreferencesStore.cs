using System.Buffers;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ragline.Platform.Store;

/// <summary>The type a value was written with; a read with another type yields the reader's default.</summary>
public enum StoredKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// The persistent key-value preferences store: one SQLite file, prefs.db, in the data directory, in WAL mode
/// with synchronous NORMAL, so a killed process never loses a committed write and a write costs no fsync.
/// Values are typed (int, float, string). Opening, the schema and the rare paths use Microsoft.Data.Sqlite;
/// the typed get/set run on the SQLitePCLRaw layer beneath it with two statements prepared once and keys
/// cached as UTF-8, because the game writes a float every frame while a run mission is open and that path
/// must not allocate. Main thread only.
/// </summary>
public sealed partial class PreferencesStore : IDisposable
{
    public const string FileName = "prefs.db";
    const int KeyCacheLimit = 4096;
    const int BusyTimeoutMs = 200;

    const string CreateSql = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";
    const string GetSql = "SELECT kind, value FROM prefs WHERE key = ?1";
    const string SetSql = "INSERT INTO prefs(key, kind, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    readonly SqliteConnection connection;
    readonly sqlite3 db;
    readonly sqlite3_stmt getStmt;
    readonly sqlite3_stmt setStmt;
    readonly sqlite3_stmt beginStmt;
    readonly sqlite3_stmt commitStmt;
    readonly sqlite3_stmt rollbackStmt;
    readonly Dictionary<string, byte[]> keyCache = new(StringComparer.Ordinal);
    byte[] scratch = GC.AllocateArray<byte>(256, pinned: true);
    bool disposed;

    /// <summary>Test hook: the next this many write steps report a failure before touching the file.</summary>
    internal int injectedWriteFaults;

    PreferencesStore(SqliteConnection connection, string? path, string? movedAside, bool inMemory = false)
    {
        this.connection = connection;
        FilePath = path;
        MovedAsidePath = movedAside;
        IsInMemory = inMemory || path == null;
        db = connection.Handle!;
        getStmt = Prepare(GetSql);
        setStmt = Prepare(SetSql);
        beginStmt = Prepare("BEGIN IMMEDIATE");
        commitStmt = Prepare("COMMIT");
        rollbackStmt = Prepare("ROLLBACK");
    }

    /// <summary>The database file (for a copy in memory, the file its values came from), or null for a store that only ever lived in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved when this store was opened, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>The values live in memory only and die with the run (see <see cref="SaveProblem"/> for why, when it was not asked for).</summary>
    public bool IsInMemory { get; }

    /// <summary>
    /// Why the player's progress cannot be saved, in the player's words, or null while it can: the file takes no
    /// writes (read-only, a full disk, an I/O error) or a write was lost. Screens show it; it stays set for the run.
    /// </summary>
    public string? SaveProblem
    {
        get => problem ?? WaitingProblem();
        private set => problem = value;
    }
    string? problem;

    /// <summary>The save was found as an empty (0-byte) file when this store was opened: whatever it held is gone.</summary>
    public bool FoundEmpty { get; private set; }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        // a hand-made table of the same name but another shape is refused here: the file is not a save the game can use
        if (rc != raw.SQLITE_OK) throw new InvalidDataException($"store: cannot prepare '{sql}': {ErrorText(rc)}");
        return stmt;
    }

    // ---- typed reads ----

    public int GetInt(string key, int defaultValue)
    {
        if (kept.Count > 0 && kept.TryGetValue(key, out var k)) return k.Kind == StoredKind.Int ? (int)k.Whole : defaultValue;
        if (!Find(key, StoredKind.Int)) return defaultValue;
        // SQLite keeps 64 bits; a value past an int (hand-edited, or another program's) is held at the nearer end, never cut
        long wide = raw.sqlite3_column_int64(getStmt, 1);
        raw.sqlite3_reset(getStmt);
        if (wide is >= int.MinValue and <= int.MaxValue) return (int)wide;
        int held = wide > 0 ? int.MaxValue : int.MinValue;
        Log.Warn($"store: {key} holds {wide}, past what the game counts; reading it as {held}");
        return held;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (kept.Count > 0 && kept.TryGetValue(key, out var k)) return k.Kind == StoredKind.Float ? (float)k.Real : defaultValue;
        if (!Find(key, StoredKind.Float)) return defaultValue;
        // SQLite keeps a NaN as NULL; a float row holding NULL can only have been one
        float v = raw.sqlite3_column_type(getStmt, 1) == raw.SQLITE_NULL ? float.NaN : ToFloat(raw.sqlite3_column_double(getStmt, 1));
        raw.sqlite3_reset(getStmt);
        return v;
    }

    /// <summary>A stored double as the float the game reads: a finite one past a float's range is held at its largest, not turned infinite.</summary>
    static float ToFloat(double d) => double.IsFinite(d) ? (float)Math.Clamp(d, float.MinValue, float.MaxValue) : (float)d;

    public string GetString(string key, string defaultValue)
    {
        if (kept.Count > 0 && kept.TryGetValue(key, out var k)) return k.Kind == StoredKind.String ? k.Text ?? "" : defaultValue;
        if (!Find(key, StoredKind.String)) return defaultValue;
        string v = raw.sqlite3_column_text(getStmt, 1).utf8_to_string() ?? "";
        raw.sqlite3_reset(getStmt);
        return v;
    }

    /// <summary>True when the key exists and holds a value of that kind; the row is then current on the read statement.</summary>
    bool Find(string key, StoredKind kind)
    {
        ThrowIfDisposed();
        raw.sqlite3_bind_text(getStmt, 1, KeyBytes(key));
        int rc = raw.sqlite3_step(getStmt);
        if (IsBusy(rc))
        {
            // reads never meet a writer's lock in WAL mode, only another program's recovery of the file: worth a short wait
            raw.sqlite3_reset(getStmt);
            raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
            rc = raw.sqlite3_step(getStmt);
            raw.sqlite3_busy_timeout(db, 0);
        }
        if (rc == raw.SQLITE_ROW && raw.sqlite3_column_int(getStmt, 0) == (int)kind) return true;
        if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE) Log.Error($"store: reading {key} failed: {ErrorText(rc)}; using the default");
        raw.sqlite3_reset(getStmt);
        return false;
    }

    // ---- typed writes ----

    /// <summary>
    /// Stores an int. True when it is in the file, or kept until the file lets it in (another program holds the
    /// save: see <see cref="Pump"/>); false when the write failed twice on an error of the file (both are logged).
    /// </summary>
    public bool SetInt(string key, int value) => Write(key, new Kept(StoredKind.Int, value, 0, null));

    public bool SetFloat(string key, float value) => Write(key, new Kept(StoredKind.Float, 0, value, null));

    public bool SetString(string key, string value) => Write(key, new Kept(StoredKind.String, 0, 0, value));

    bool Write(string key, in Kept value)
    {
        ThrowIfDisposed();
        // writes wait behind the ones already waiting, or an older value could land over a newer one
        if (kept.Count > 0) { Keep(key, value); return true; }
        int rc = StepSet(key, value);
        if (rc == raw.SQLITE_DONE) return true;
        if (IsBusy(rc)) { Keep(key, value); return true; }
        // one retry: a transient I/O error should not cost the player progress
        Log.Error($"store: writing {key} failed: {ErrorText(rc)}; retrying once");
        rc = StepSet(key, value);
        if (rc == raw.SQLITE_DONE) { Log.Info($"store: writing {key} succeeded on the retry"); return true; }
        if (IsBusy(rc)) { Keep(key, value); return true; }
        Log.Error($"store: writing {key} failed again: {ErrorText(rc)}; this value is lost");
        WriteFailed();
        return false;
    }

    void WriteFailed()
    {
        if (problem == null) Log.Error("store: progress cannot be saved: " + (problem = "a write to the save failed"));
    }

    /// <summary>Binds one value to the write statement and runs it; the statement's result code.</summary>
    int StepSet(string key, in Kept value)
    {
        raw.sqlite3_bind_text(setStmt, 1, KeyBytes(key));
        raw.sqlite3_bind_int(setStmt, 2, (int)value.Kind);
        switch (value.Kind)
        {
            case StoredKind.Int: raw.sqlite3_bind_int64(setStmt, 3, value.Whole); return Step(setStmt);
            case StoredKind.Float: raw.sqlite3_bind_double(setStmt, 3, value.Real); return Step(setStmt);
        }
        string text = value.Text ?? "";
        byte[] buf = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int n = Encoding.UTF8.GetBytes(text, buf);
            raw.sqlite3_bind_text(setStmt, 3, new ReadOnlySpan<byte>(buf, 0, n));
            return Step(setStmt);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buf);
        }
    }

    int Step(sqlite3_stmt stmt)
    {
        int rc;
        if (injectedWriteFaults > 0) { injectedWriteFaults--; rc = raw.SQLITE_IOERR; }
        else rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    /// <summary>Runs a statement of the transaction itself (begin, commit, roll back): never a fault of the test hook.</summary>
    int Control(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>The UTF-8 bytes of a key: cached per key, in pinned arrays so SQLite may hold them between bind and step.</summary>
    ReadOnlySpan<byte> KeyBytes(string key)
    {
        if (keyCache.TryGetValue(key, out var cached)) return cached;
        int max = Encoding.UTF8.GetMaxByteCount(key.Length);
        if (keyCache.Count >= KeyCacheLimit)
        {
            // an unbounded set of keys would grow the cache forever; encode those each time instead
            if (scratch.Length < max) scratch = GC.AllocateArray<byte>(max, pinned: true);
            int n = Encoding.UTF8.GetBytes(key, scratch);
            return new ReadOnlySpan<byte>(scratch, 0, n);
        }
        var bytes = GC.AllocateArray<byte>(Encoding.UTF8.GetByteCount(key), pinned: true);
        Encoding.UTF8.GetBytes(key, bytes);
        keyCache[key] = bytes;
        return bytes;
    }

    // ---- rare paths ----

    /// <summary>The kind and the text of a stored value (as a development tool prints it), or false when absent.</summary>
    public bool TryGetRaw(string key, out StoredKind kind, out string text)
    {
        ThrowIfDisposed();
        if (kept.TryGetValue(key, out var k)) { kind = k.Kind; text = k.Show(); return true; }
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) { kind = 0; text = ""; return false; }
        kind = (StoredKind)r.GetInt32(0);
        text = kind switch
        {
            StoredKind.Int => r.GetInt64(1).ToString(CultureInfo.InvariantCulture),
            StoredKind.Float => (r.IsDBNull(1) ? float.NaN : (float)r.GetDouble(1)).ToString(CultureInfo.InvariantCulture),
            _ => r.IsDBNull(1) ? "" : r.GetString(1),
        };
        return true;
    }

    /// <summary>Every stored key, in key order.</summary>
    public List<string> Keys()
    {
        ThrowIfDisposed();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var keys = new List<string>();
        while (r.Read()) keys.Add(r.GetString(0));
        if (kept.Count == 0) return keys;
        return keys.Union(kept.Keys, StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>SQLite's own integrity verdict: "ok" for a sound file.</summary>
    public string IntegrityCheck()
    {
        ThrowIfDisposed();
        return Scalar(connection, "PRAGMA integrity_check") ?? "";
    }

    internal SqliteConnection Connection => connection;

    string ErrorText(int rc) => $"{raw.sqlite3_errstr(rc).utf8_to_string()} ({rc})";

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        if (disposed) return;
        LandBeforeClosing();
        disposed = true;
        foreach (var stmt in new[] { getStmt, setStmt, beginStmt, commitStmt, rollbackStmt }) raw.sqlite3_finalize(stmt);
        connection.Dispose();
    }
}
