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
    public string? SaveProblem { get; private set; }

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
        if (rc == raw.SQLITE_ROW && raw.sqlite3_column_int(getStmt, 0) == (int)kind) return true;
        if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE) Log.Error($"store: reading {key} failed: {ErrorText(rc)}; using the default");
        raw.sqlite3_reset(getStmt);
        return false;
    }

    // ---- typed writes ----

    /// <summary>Stores an int; false when the write failed twice (both failures are logged).</summary>
    public bool SetInt(string key, int value)
    {
        ThrowIfDisposed();
        raw.sqlite3_bind_int(setStmt, 3, value);
        return Write(key, StoredKind.Int);
    }

    public bool SetFloat(string key, float value)
    {
        ThrowIfDisposed();
        raw.sqlite3_bind_double(setStmt, 3, value);
        return Write(key, StoredKind.Float);
    }

    public bool SetString(string key, string value)
    {
        ThrowIfDisposed();
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        byte[] buf = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Encoding.UTF8.GetBytes(value, buf);
            raw.sqlite3_bind_text(setStmt, 3, new ReadOnlySpan<byte>(buf, 0, n));
            return Write(key, StoredKind.String);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buf);
        }
    }

    bool Write(string key, StoredKind kind)
    {
        raw.sqlite3_bind_text(setStmt, 1, KeyBytes(key));
        raw.sqlite3_bind_int(setStmt, 2, (int)kind);
        int rc = Step(setStmt);
        if (rc == raw.SQLITE_DONE) return true;
        // one retry: a busy moment or a transient I/O error should not cost the player progress
        Log.Error($"store: writing {key} failed: {ErrorText(rc)}; retrying once");
        rc = Step(setStmt);
        if (rc == raw.SQLITE_DONE) { Log.Info($"store: writing {key} succeeded on the retry"); return true; }
        Log.Error($"store: writing {key} failed again: {ErrorText(rc)}; this value is lost");
        if (SaveProblem == null) Log.Error("store: progress cannot be saved: " + (SaveProblem = "a write to the save failed"));
        return false;
    }

    int Step(sqlite3_stmt stmt)
    {
        int rc;
        if (injectedWriteFaults > 0) { injectedWriteFaults--; rc = raw.SQLITE_IOERR; }
        else rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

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
        return keys;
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
        disposed = true;
        raw.sqlite3_finalize(getStmt);
        raw.sqlite3_finalize(setStmt);
        connection.Dispose();
    }
}
