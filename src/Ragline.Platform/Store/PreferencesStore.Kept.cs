using System.Diagnostics;
using System.Globalization;
using SQLitePCL;

namespace Ragline.Platform.Store;

/// <summary>
/// Writes the file will not take now. Another program holding the save (a backup tool, a second copy of the game,
/// an editor) makes a write wait for it; the game's writes never wait, since a frame must not. A write that
/// meets the lock is kept here instead: reads see it at once, every later write queues behind it, and
/// <see cref="Pump"/> (once a frame) lands them all in one transaction as soon as the file lets it. Past
/// <see cref="WaitNoticeSeconds"/> of waiting, <see cref="SaveProblem"/> tells the player; it goes once they land.
/// Several values that belong together (a purchase: the balance and the item) are written in one transaction by
/// <see cref="SetInts"/>, so a failure between them cannot keep one and lose the other.
/// </summary>
public sealed partial class PreferencesStore
{
    /// <summary>How long kept writes wait before the player is told.</summary>
    public const double WaitNoticeSeconds = 5;
    /// <summary>How long closing the store waits for the save to be let go, so kept writes still land.</summary>
    const int ClosingWaitMs = 5000;

    /// <summary>One value as written: its kind and the one field of it that kind uses.</summary>
    readonly record struct Kept(StoredKind Kind, long Whole, double Real, string? Text)
    {
        /// <summary>The value as a development tool prints it (see <see cref="TryGetRaw"/>).</summary>
        public string Show() => Kind switch
        {
            StoredKind.Int => Whole.ToString(CultureInfo.InvariantCulture),
            StoredKind.Float => ((float)Real).ToString(CultureInfo.InvariantCulture),
            _ => Text ?? "",
        };
    }

    readonly Dictionary<string, Kept> kept = new(StringComparer.Ordinal);
    long keptSince;

    /// <summary>Test hook: the time, in <see cref="Stopwatch"/> ticks, the store reads instead of the clock.</summary>
    internal Func<long> clock = Stopwatch.GetTimestamp;

    /// <summary>Writes waiting for the file (0 while every write is in it).</summary>
    public int WaitingWrites => kept.Count;

    void Keep(string key, in Kept value)
    {
        if (kept.Count == 0)
        {
            keptSince = clock();
            Log.Warn($"store: another program holds the save; {key} and the writes after it are kept and land once it lets go");
        }
        kept[key] = value;
    }

    string? WaitingProblem() =>
        kept.Count > 0 && (clock() - keptSince) / (double)Stopwatch.Frequency >= WaitNoticeSeconds
            ? "another program holds the save; the game keeps trying"
            : null;

    /// <summary>
    /// Several ints in one transaction: all of them land or none does. Kept together when another program holds
    /// the save; false only when the file failed twice (nothing of them is then in the file).
    /// </summary>
    public bool SetInts(params ReadOnlySpan<(string key, int value)> writes)
    {
        ThrowIfDisposed();
        if (kept.Count == 0)
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                int rc = Transaction(writes);
                if (rc == raw.SQLITE_DONE) { if (attempt > 0) Log.Info($"store: writing {Names(writes)} succeeded on the retry"); return true; }
                if (IsBusy(rc)) break;
                Log.Error(attempt == 0 ? $"store: writing {Names(writes)} together failed: {ErrorText(rc)}; retrying once"
                                       : $"store: writing {Names(writes)} together failed again: {ErrorText(rc)}; none of them is stored");
                if (attempt == 1) { WriteFailed(); return false; }
            }
        }
        foreach (var (key, value) in writes) Keep(key, new Kept(StoredKind.Int, value, 0, null));
        return true;
    }

    static string Names(ReadOnlySpan<(string key, int value)> writes)
    {
        var names = new string[writes.Length];
        for (int i = 0; i < writes.Length; i++) names[i] = writes[i].key;
        return string.Join(", ", names);
    }

    /// <summary>One transaction of int writes, rolled back whole on any failure; SQLITE_DONE once committed.</summary>
    int Transaction(ReadOnlySpan<(string key, int value)> writes)
    {
        int rc = Control(beginStmt);
        if (rc != raw.SQLITE_DONE) return rc;
        foreach (var (key, value) in writes)
        {
            rc = StepSet(key, new Kept(StoredKind.Int, value, 0, null));
            if (rc != raw.SQLITE_DONE) { Control(rollbackStmt); return rc; }
        }
        rc = Control(commitStmt);
        if (rc != raw.SQLITE_DONE) Control(rollbackStmt);
        return rc;
    }

    /// <summary>
    /// Lands the kept writes if the file lets them in now, in one transaction, without waiting; nothing to do
    /// while none are kept. The game calls this once a frame.
    /// </summary>
    public void Pump()
    {
        if (kept.Count == 0 || disposed) return;
        int rc = LandKept();
        if (rc == raw.SQLITE_DONE || IsBusy(rc)) return;
        // a fault of the file itself: the values stay kept (the run still reads them) and the player is told
        if (problem == null) Log.Error($"store: the {kept.Count} kept writes cannot be saved: {ErrorText(rc)}; they stay in memory for this run");
        WriteFailed();
    }

    int LandKept()
    {
        int rc = Control(beginStmt);
        if (rc != raw.SQLITE_DONE) return rc;
        foreach (var (key, value) in kept)
        {
            rc = StepSet(key, value);
            if (rc != raw.SQLITE_DONE) { Control(rollbackStmt); return rc; }
        }
        rc = Control(commitStmt);
        if (rc != raw.SQLITE_DONE) { Control(rollbackStmt); return rc; }
        double waited = (clock() - keptSince) / (double)Stopwatch.Frequency;
        Log.Info($"store: the {kept.Count} kept writes are saved, after {waited.ToString("0.0", CultureInfo.InvariantCulture)} s of waiting");
        kept.Clear();
        keptSince = 0;
        return rc;
    }

    /// <summary>Closing is no frame: kept writes may wait a little for the save to be let go before they are given up.</summary>
    void LandBeforeClosing()
    {
        if (kept.Count == 0) return;
        Log.Warn($"store: {kept.Count} changes wait for another program to let go of the save; waiting up to {ClosingWaitMs / 1000} s before closing");
        raw.sqlite3_busy_timeout(db, ClosingWaitMs);
        int rc = LandKept();
        if (rc != raw.SQLITE_DONE)
            Log.Error($"store: {kept.Count} changes of this run could not be saved ({ErrorText(rc)}): another program held the save until the game closed");
    }
}
