using System.Diagnostics;
using System.Globalization;
using Ragline.Match;
using Ragline.Platform;

namespace Ragline.Hosting;

/// <summary>
/// --bench match: one seeded quick-play level, the computer in every slot, stepped through the whole frame
/// loop as fast as the machine goes. It splits the wall time into the physics world's step and the rest
/// (our game code), and the managed allocation the same way.
/// </summary>
public static class MatchBench
{
    public const int DefaultLevel = 23;
    /// <summary>Frames after the fight starts that are left out: first-frame hooks, pools filling, the JIT.</summary>
    public const int WarmupFrames = 240;
    /// <summary>A level that has not ended by then is measured up to here (the figures are per frame anyway).</summary>
    public const float MeasuredSecondsLimit = 120f;

    public static int Run(RunOptions options, string dataDir, TextWriter stdout)
    {
        // kept here: a won level moves the stored one on before the figures are written
        int level = options.Level ?? DefaultLevel;
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = options.EffectiveSeed, DataDir = dataDir, Game = new RigGame { ComputerPlays = true, Level = level } });
        var (scene, loop, game) = (rig.Scene, rig.Loop, rig.Game);
        // nothing of ours listens in the measured frames but this flag
        bool ended = false;
        game.OnResults += _ => ended = true;
        rig.RunFrames(3);
        rig.StartLevel(first: true);
        // the countdown and the first seconds of the fight warm the pools and the JIT
        for (int i = 0; i < WarmupFrames && !ended; i++) rig.RunFrame();

        int cap = (int)(MeasuredSecondsLimit / HeadlessRig.FrameTime);
        var ms = new double[cap];
        int frames = 0;
        loop.Measure = true;
        loop.ResetMeasurements();
        GrowCastCache();
        // a collection during the run would be wall time the game did not spend; start with a clean heap
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gcBefore = GC.CollectionCount(0);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double simStart = scene.Clock.Time;
        long total0 = Stopwatch.GetTimestamp();
        while (frames < cap && !ended)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.RunFrame();
            ms[frames++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long wallTicks = Stopwatch.GetTimestamp() - total0;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double sim = scene.Clock.Time - simStart;
        double wall = (double)wallTicks / Stopwatch.Frequency;
        Array.Sort(ms, 0, frames);
        var sorted = ms.AsSpan(0, frames).ToArray();

        double perFrame = frames > 0 ? (double)alloc / frames : 0;
        double physicsPerFrame = frames > 0 ? (double)loop.PhysicsAllocatedBytes / frames : 0;
        new JsonLine()
            .Add("bench", "match")
            .Add("level", level)
            .Add("seed", options.EffectiveSeed.ToString(CultureInfo.InvariantCulture))
            .Add("frames", frames)
            .Add("simSeconds", sim)
            .Add("levelEnded", ended)
            .Add("simSecondsPerWallSecond", wall > 0 ? sim / wall : 0)
            .Add("msPerFrameP50", SandboxBench.Percentile(sorted, 0.50))
            .Add("msPerFrameP99", SandboxBench.Percentile(sorted, 0.99))
            .Add("physicsShare", wallTicks > 0 ? (double)loop.PhysicsTicks / wallTicks : 0)
            .Add("physicsMsPerStep", loop.PhysicsSteps > 0 ? loop.PhysicsTicks * 1000.0 / Stopwatch.Frequency / loop.PhysicsSteps : 0)
            .Add("bodies", scene.FindAll<Ragline.Platform.Physics.Body>().Count)
            .Add("gen0Collections", GC.CollectionCount(0) - gcBefore)
            .Add("allocatedBytesPerFrame", perFrame)
            .Add("physicsAllocatedBytesPerFrame", physicsPerFrame)
            .Add("gameAllocatedBytesPerFrame", perFrame - physicsPerFrame)
            .Add("exceptions", scene.ExceptionCount)
            .Add("nan", scene.Physics.AnyNonFinite())
            .Add("stateHash", HeadlessMatch.StateHash(scene, game).ToString("x16", CultureInfo.InvariantCulture))
            .WriteTo(stdout);
        return 0;
    }

    /// <summary>
    /// The runtime remembers type tests in a cast cache whose table grows once, in one 98 KB allocation, at a
    /// moment that differs from run to run (in about half the runs it fell inside the measured frames). Enough
    /// distinct tests before measuring make it grow now, so the figures count only the game's own allocations.
    /// </summary>
    static void GrowCastCache()
    {
        var types = typeof(object).Assembly.GetTypes();
        var interfaces = Array.FindAll(types, t => t.IsInterface && !t.ContainsGenericParameters);
        int tests = 0;
        foreach (var t in types)
        {
            if (t.IsAbstract || t.ContainsGenericParameters || t.IsArray || !t.IsClass) continue;
            foreach (var i in interfaces)
            {
                _ = i.IsAssignableFrom(t);
                if (++tests >= 20000) return;
            }
        }
    }
}
