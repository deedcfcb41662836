using System.Diagnostics;
using System.Globalization;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Store;

namespace Ragline.Progress;

/// <summary>Measurement and development entry points of the preferences store (wired to the command line by the host).</summary>
public static class StoreTools
{
    public const int BenchOperations = 20_000;
    const int WarmUpOperations = 2_000;
    const int BenchSlots = 3;

    /// <summary>
    /// The store's heaviest use, measured: alternating writes and reads of the mission-progress keys through the
    /// same path a run mission takes every frame. Prints one JSON line; the store file lives in a scratch folder
    /// inside <paramref name="dataDir"/>, so a measurement never touches the save.
    /// </summary>
    public static int RunBench(string dataDir, TextWriter stdout)
    {
        string dir = Path.Combine(dataDir, "bench-store");
        TryDelete(dir);
        var previous = PersistenData.Current;
        var store = PreferencesStore.Open(dir);
        try
        {
            PersistenData.Use(store);
            var random = new GameRandom(1);
            var missions = new Mission[BenchSlots];
            for (int n = 0; n < BenchSlots; n++) missions[n] = new Mission(n, (MissionType)n, random);

            Run(missions, WarmUpOperations, null, out _, out _);

            int writes = (BenchOperations + 1) / 2;
            var writeTicks = new long[writes];
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(missions, BenchOperations, writeTicks, out long writeTotal, out long readTotal);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            int reads = BenchOperations - writes;
            Array.Sort(writeTicks);
            double msPerTick = 1000.0 / Stopwatch.Frequency;
            new JsonLine()
                .Add("bench", "store")
                .Add("operations", BenchOperations)
                .Add("writesPerSecond", Math.Round(writes / (writeTotal / (double)Stopwatch.Frequency)))
                .Add("writeMsP50", writeTicks[writes / 2] * msPerTick)
                .Add("writeMsP99", writeTicks[Math.Min(writes - 1, (int)(writes * 0.99))] * msPerTick)
                .Add("readsPerSecond", Math.Round(reads / (readTotal / (double)Stopwatch.Frequency)))
                .Add("allocatedBytesPerOp", allocated / (double)BenchOperations)
                .Add("journal", "wal")
                .Add("synchronous", "normal")
                .WriteTo(stdout);
            return 0;
        }
        finally
        {
            PersistenData.Use(previous);
            store.Dispose();
            TryDelete(dir);
        }
    }

    /// <summary>Even operations write a slot's progress, odd ones read one back, as a run mission's frame does.</summary>
    static void Run(Mission[] missions, int operations, long[]? writeTicks, out long writeTotal, out long readTotal)
    {
        writeTotal = 0; readTotal = 0;
        float sink = 0f;
        for (int i = 0; i < operations; i++)
        {
            var m = missions[(i >> 1) % missions.Length];
            long t0 = Stopwatch.GetTimestamp();
            if ((i & 1) == 0)
            {
                m.CurrentProgress = i * 0.02f;
                long dt = Stopwatch.GetTimestamp() - t0;
                writeTotal += dt;
                if (writeTicks != null) writeTicks[i >> 1] = dt;
            }
            else
            {
                sink += m.CurrentProgress;
                readTotal += Stopwatch.GetTimestamp() - t0;
            }
        }
        if (float.IsNaN(sink)) Log.Info("store bench: read back a NaN");
    }

    /// <summary>
    /// The killed-writer check's child: writes "Writer" + i = i for i = 1..count and prints "done i" after each
    /// committed write, so the parent knows exactly which writes must survive the kill.
    /// </summary>
    public static int RunWriter(string dataDir, int count, TextWriter stdout)
    {
        using var store = PreferencesStore.Open(dataDir);
        for (int i = 1; i <= count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            if (!store.SetInt(WriterKey(i), i)) { stdout.WriteLine("failed " + n); stdout.Flush(); return 1; }
            // "done" promises the write is in the file: one kept for a busy moment is landed first
            while (store.WaitingWrites > 0) { Thread.Sleep(1); store.Pump(); }
            stdout.WriteLine("done " + n);
            stdout.Flush();
        }
        return 0;
    }

    public static string WriterKey(int i) => "Writer" + i.ToString(CultureInfo.InvariantCulture);

    static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"store bench: cannot remove {dir}: {e.Message}"); }
    }
}
