using System.Diagnostics;
using System.Globalization;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Hosting;

/// <summary>
/// --bench match: one seeded quick-play level, the computer in every slot, stepped through the whole frame
/// loop as fast as the machine goes. A whole level is played first in a rig of its own, so the measured one
/// runs on the runtime's optimised code rather than on its first quick compile (which alone made slow seeds
/// look twice as slow). It splits the wall time into the physics world's step and the rest (our game code),
/// and the managed allocation the same way; collections and their pauses in the measured level are counted.
/// </summary>
public static class MatchBench
{
    public const int DefaultLevel = 23;
    /// <summary>A level that has not ended by then is measured up to here (the figures are per frame anyway).</summary>
    public const float MeasuredSecondsLimit = 180f;
    /// <summary>Frames from the level's opening (the arena and fighters made, the countdown) whose allocation is
    /// counted apart from the fight's per-frame figures; its collections and time still count.</summary>
    public const int OpeningFrames = 240;
    /// <summary>A frame longer than this, in the warm-up level, is a hitch the player would see.</summary>
    public const double HitchMs = 1000.0 / 60.0;
    /// <summary>The warm-up is over at a level's end once nothing new was compiled for this long of play.</summary>
    const int QuietMs = 300, WarmUpLimitMs = 6000;

    public static int Run(RunOptions options, string dataDir, TextWriter stdout)
    {
        // kept here: a won level moves the stored one on before the figures are written
        int level = options.Level ?? DefaultLevel;
        ulong seed = options.EffectiveSeed;
        var warm = WarmUp(seed, level);

        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = seed, DataDir = dataDir, Game = new RigGame { ComputerPlays = true, Level = level } });
        var (scene, loop, game) = (rig.Scene, rig.Loop, rig.Game);
        // nothing of ours listens in the measured frames but this flag
        bool ended = false;
        game.OnResults += _ => ended = true;
        rig.RunFrames(3);

        int cap = (int)(MeasuredSecondsLimit / HeadlessRig.FrameTime);
        var ms = new double[cap];
        int frames = 0;
        loop.Measure = true;
        loop.ResetMeasurements();
        GrowCastCache();
        // a level starts on the heap the menu left; a clean one makes runs comparable
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gc = new GcWatch();
        long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime0 = System.Runtime.JitInfo.GetCompilationTime();
        long openingEnd = -1, physicsOpening = 0;
        long alloc0 = GC.GetTotalAllocatedBytes(true);
        long total0 = Stopwatch.GetTimestamp();
        // the whole level: opening it, the countdown, the fight and the results
        rig.StartLevel(first: true);
        double simStart = scene.Clock.Time;
        while (frames < cap && !ended)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.RunFrame();
            ms[frames++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (frames == OpeningFrames) { openingEnd = GC.GetTotalAllocatedBytes(true); physicsOpening = loop.PhysicsAllocatedBytes; }
            gc.Frame();
        }
        long wallTicks = Stopwatch.GetTimestamp() - total0;
        long allocEnd = GC.GetTotalAllocatedBytes(true);
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount() - jit0;
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jitTime0).TotalMilliseconds;
        if (openingEnd < 0) { openingEnd = allocEnd; physicsOpening = loop.PhysicsAllocatedBytes; }
        // per frame: the fight, after the opening
        int fightFrames = Math.Max(0, frames - OpeningFrames);
        long alloc = allocEnd - openingEnd;
        gc.Frame();
        double sim = scene.Clock.Time - simStart;
        double wall = (double)wallTicks / Stopwatch.Frequency;
        double physicsWall = (double)loop.PhysicsTicks / Stopwatch.Frequency;
        Array.Sort(ms, 0, frames);
        var sorted = ms.AsSpan(0, frames).ToArray();

        double perFrame = fightFrames > 0 ? (double)alloc / fightFrames : 0;
        double physicsPerFrame = fightFrames > 0 ? (double)(loop.PhysicsAllocatedBytes - physicsOpening) / fightFrames : 0;
        new JsonLine()
            .Add("bench", "match")
            .Add("level", level)
            .Add("seed", seed.ToString(CultureInfo.InvariantCulture))
            .Add("frames", frames)
            .Add("steps", loop.PhysicsSteps)
            .Add("simSeconds", sim)
            .Add("levelEnded", ended)
            .Add("simSecondsPerWallSecond", wall > 0 ? sim / wall : 0)
            .Add("physicsCeiling", physicsWall > 0 ? sim / physicsWall : 0)
            .Add("msPerFrameP50", SandboxBench.Percentile(sorted, 0.50))
            .Add("msPerFrameP99", SandboxBench.Percentile(sorted, 0.99))
            .Add("msPerFrameMax", frames > 0 ? sorted[frames - 1] : 0)
            .Add("physicsShare", wallTicks > 0 ? (double)loop.PhysicsTicks / wallTicks : 0)
            .Add("physicsMsPerStep", loop.PhysicsSteps > 0 ? physicsWall * 1000.0 / loop.PhysicsSteps : 0)
            .Add("bodies", scene.FindAll<Ragline.Platform.Physics.Body>().Count)
            .Add("gcCollections", gc.Collections())
            .Add("gcPauseMaxMs", gc.PauseMaxMs)
            .Add("openingAllocatedBytes", openingEnd - alloc0)
            .Add("allocatedBytesPerFrame", perFrame)
            .Add("physicsAllocatedBytesPerFrame", physicsPerFrame)
            .Add("gameAllocatedBytesPerFrame", perFrame - physicsPerFrame)
            .Add("methodsCompiledWhileMeasuring", jitted)
            .Add("compileMsWhileMeasuring", jitMs)
            .Add("warmupSeconds", warm.WallSeconds)
            .Add("warmupFrames", warm.Frames)
            .Add("warmupMsPerFrameMax", warm.MaxMs)
            .Add("warmupHitches", warm.Hitches)
            .Add("exceptions", scene.ExceptionCount)
            .Add("nan", scene.Physics.AnyNonFinite())
            .Add("stateHash", HeadlessMatch.StateHash(scene, game).ToString("x16", CultureInfo.InvariantCulture))
            .WriteTo(stdout);
        return 0;
    }

    /// <summary>What the warm-up level cost: it is also the first level a player sees after launch.</summary>
    readonly record struct WarmUpFigures(double WallSeconds, int Frames, double MaxMs, int Hitches);

    /// <summary>
    /// The same level in a rig of its own, with a store of its own so the measured level starts from the same
    /// saved state; played again from its results while the runtime is still compiling (a method is promoted
    /// only once it has been called often enough after the quick compile, so an idle wait would not do).
    /// The figures are the first level's: what a player's first level after launch costs.
    /// </summary>
    static WarmUpFigures WarmUp(ulong seed, int level)
    {
        var wall = Stopwatch.StartNew();
        var previous = PersistenData.Current;
        var store = PreferencesStore.OpenInMemory();
        PersistenData.Use(store);
        AccessibilitySettings.Reload();
        int frames = 0, hitches = 0, levels = 0;
        double max = 0;
        try
        {
            using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = seed, Game = new RigGame { ComputerPlays = true, Level = level } });
            bool ended = false;
            rig.Game.OnResults += _ => ended = true;
            rig.RunFrames(3);
            rig.StartLevel(first: true);
            int cap = (int)(MeasuredSecondsLimit / HeadlessRig.FrameTime);
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var quiet = Stopwatch.StartNew();
            for (int played = 0; ; played++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rig.RunFrame();
                double f = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long now = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (now != compiled) { compiled = now; quiet.Restart(); }
                if (levels == 0)
                {
                    frames++;
                    if (f > max) max = f;
                    if (f > HitchMs) hitches++;
                }
                if (!ended && played < cap) continue;
                if (quiet.ElapsedMilliseconds >= QuietMs || wall.ElapsedMilliseconds >= WarmUpLimitMs) break;
                levels++;
                ended = false;
                played = 0;
                rig.RunFrames(60);
                rig.StartLevel(first: false);
            }
        }
        finally
        {
            PersistenData.Use(previous);
            AccessibilitySettings.Reload();
            store.Dispose();
        }
        return new WarmUpFigures(wall.Elapsed.TotalSeconds, frames, max, hitches);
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
