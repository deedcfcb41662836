/*
 * Measures the frame loop on the sandbox scene and prints one JSON line. Run builds the scene,
 * lets it warm up, resets the loop's counters and then times and counts allocations over a fixed
 * number of frames. The loop's own physics figures are subtracted from the totals to give the
 * game's share. Percentile also serves the match bench.
 */
using System.Diagnostics;
using Ragline.Platform;

namespace Ragline.Hosting;

/// <summary>--bench sandbox: 200 dynamic bodies for 1200 measured frames after a warm-up, through the whole frame loop.</summary>
public static class SandboxBench
{
    public const int Bodies = 200, WarmupFrames = 120, MeasuredFrames = 1200;

    public static int Run(RunOptions options, TextWriter stdout)
    {
        using var rig = HeadlessRig.Bare(options.EffectiveSeed);
        var (scene, loop) = (rig.Scene, rig.Loop);
        Sandbox.Build(scene, Bodies);
        rig.RunFrames(WarmupFrames);

        // Allocated before alloc0 is read, so the array does not count towards the measured bytes.
        var ms = new double[MeasuredFrames];
        loop.Measure = true;
        loop.ResetMeasurements();
        // Counts this thread alone; allocations made on other threads would not show up in the
        // total.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long total0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.RunFrame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double wall = Stopwatch.GetElapsedTime(total0).TotalSeconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Percentile needs ascending order. Sorting waits until time and allocation have been
        // read, so it is not part of either.
        Array.Sort(ms);

        double perFrame = (double)alloc / MeasuredFrames;
        double physicsPerFrame = (double)loop.PhysicsAllocatedBytes / MeasuredFrames;
        var line = new JsonLine()
            .Add("bench", "sandbox")
            .Add("bodies", Bodies)
            .Add("frames", MeasuredFrames)
            .Add("framesPerSecond", MeasuredFrames / wall)
            .Add("msPerFrameP50", Percentile(ms, 0.50))
            .Add("msPerFrameP99", Percentile(ms, 0.99))
            .Add("allocatedBytesPerFrame", perFrame)
            .Add("physicsAllocatedBytesPerFrame", physicsPerFrame)
            .Add("gameAllocatedBytesPerFrame", perFrame - physicsPerFrame)
            .Add("exceptions", scene.ExceptionCount)
            .Add("nan", scene.Physics.AnyNonFinite());
        // the same bodies stepped on a bare solver world and through our layer, in the same run
        var step = Ragline.Platform.Physics.PhysicsBench.Run(Bodies);
        line.Add("rawStepMs", step.RawStepMs)
            .Add("layerStepMs", step.LayerStepMs)
            .Add("layerOverRaw", step.Ratio)
            .Add("layerOwnAllocatedBytesPerStep", step.LayerOwnAllocatedBytesPerStep);
        line.WriteTo(stdout);
        return 0;
    }

    /// <summary>
    /// Nearest rank, without interpolation: the result is a value that was really measured. The
    /// array must be sorted ascending.
    /// </summary>
    public static double Percentile(double[] sorted, double q)
    {
        // Has to come first: with no values the upper bound below would be -1, and Math.Clamp
        // throws when it is under the lower one.
        if (sorted.Length == 0) return 0;
        // For 1200 values and q = 0.50 the rank is 600 and the index 599. The clamp turns the -1
        // that q = 0 gives into 0.
        int i = (int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
