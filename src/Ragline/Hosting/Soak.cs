using System.Diagnostics;
using Ragline.Platform;

namespace Ragline.Hosting;

/// <summary>
/// --soak N: N quick-play levels back to back in one process, the computer in every slot, each one opened
/// from the menu and closed back to it. After every return to the menu the live nodes must be back at the
/// menu's own count, and the managed heap must not keep growing.
/// </summary>
public static class Soak
{
    /// <summary>A level still running after this much game time is called off as lost (the brains can stall).</summary>
    public const float LevelTimeLimit = 150f;
    /// <summary>Results on screen before going back, and menu time before counting: tweens end and the last
    /// explosion's remains go (they destroy themselves 5 s after the blast).</summary>
    public const float ResultsSeconds = 1f, MenuSeconds = 5.5f;

    public static int Run(RunOptions options, int levels, string dataDir, TextWriter stdout)
    {
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = options.EffectiveSeed, DataDir = dataDir, Game = new RigGame { ComputerPlays = true, Level = options.Level } });
        var (scene, game) = (rig.Scene, rig.Game);
        bool ended = false, won = false;
        game.OnResults += w => { ended = true; won = w; };

        void Frames(float seconds) => rig.RunFrames((int)MathF.Ceiling(seconds / HeadlessRig.FrameTime));

        Frames(MenuSeconds);
        int before = scene.LiveNodeCount;
        var census0 = Census(scene);
        long heapBefore = Heap();
        long heapAfterFirst = heapBefore;
        // the first level also builds what the game makes once on first use (the sponsor break's panel)
        int baseline = before, offBaseline = 0;
        int after = before, afterMin = int.MaxValue, afterMax = int.MinValue, wins = 0, timeouts = 0;
        var wall = Stopwatch.StartNew();
        var levelGc = new GcWatch();
        int gen0InPlay = 0;
        double pauseMax = 0;
        for (int m = 0; m < levels; m++)
        {
            int level = game.forcedLevel >= 0 ? game.forcedLevel : game.gameSession?.Level ?? 0;
            int exceptionsBefore = scene.ExceptionCount;
            ended = false;
            rig.StartLevel(first: true);
            levelGc.Restart();
            double start = scene.Clock.Time;
            bool timedOut = false;
            while (!ended)
            {
                rig.RunFrame();
                levelGc.Frame();
                double played = scene.Clock.Time - start;
                if (!timedOut && played > LevelTimeLimit && !game.callingEndGame)
                {
                    timedOut = true;
                    game.isWinQuickPlay = false;
                    game.EndGame();
                }
                if (played > LevelTimeLimit + 30) { Log.Warn($"soak: level {level} did not reach its results"); break; }
            }
            double seconds = scene.Clock.Time - start;
            int levelGen0 = levelGc.Gen0;
            gen0InPlay += levelGen0;
            pauseMax = Math.Max(pauseMax, levelGc.PauseMaxMs);
            Frames(ResultsSeconds);
            game.ingameUI?.ToMenu();
            Frames(MenuSeconds);
            after = scene.LiveNodeCount;
            // RAGLINE_SOAK_CENSUS=1 names the nodes that came or went since the last level (stderr), for hunting leaks
            if (Environment.GetEnvironmentVariable("RAGLINE_SOAK_CENSUS") == "1") { var c1 = Census(scene); DebugDiff(census0, c1); census0 = c1; }
            if (m == 0) baseline = after;
            else if (after != baseline) offBaseline++;
            afterMin = Math.Min(afterMin, after);
            afterMax = Math.Max(afterMax, after);
            long heap = Heap();
            if (m == 0) heapAfterFirst = heap;
            if (won) wins++;
            if (timedOut) timeouts++;
            new JsonLine()
                .Add("level", level)
                .Add("won", won)
                .Add("timedOut", timedOut)
                .Add("seconds", seconds)
                .Add("liveNodes", after)
                .Add("managedBytes", heap)
                .Add("exceptions", scene.ExceptionCount - exceptionsBefore)
                .Add("gen0Collections", levelGen0)
                .Add("gcPauseMaxMs", levelGc.PauseMaxMs)
                .WriteTo(stdout);
        }
        long heapAfter = Heap();
        new JsonLine()
            .Add("summary", true)
            .Add("levels", levels)
            .Add("won", wins)
            .Add("timedOut", timeouts)
            .Add("wallSeconds", wall.Elapsed.TotalSeconds)
            .Add("simSeconds", scene.Clock.Time)
            .Add("exceptions", scene.ExceptionCount)
            .Add("nan", scene.Physics.AnyNonFinite())
            // in play only: the checks between levels collect on purpose
            .Add("gen0CollectionsInPlay", gen0InPlay)
            .Add("gcPauseMaxMs", pauseMax)
            .Add("liveNodesBefore", before)
            .Add("liveNodesBaseline", baseline)
            .Add("liveNodesAfter", after)
            .Add("levelsOffBaseline", offBaseline)
            .Add("liveNodesAfterMin", afterMin == int.MaxValue ? before : afterMin)
            .Add("liveNodesAfterMax", afterMax == int.MinValue ? before : afterMax)
            .Add("managedBytesBefore", heapBefore)
            .Add("managedBytesAfterFirstLevel", heapAfterFirst)
            .Add("managedBytesAfter", heapAfter)
            // from the end of the first level on: the first one fills the pools, caches and clips for good
            .Add("managedBytesGrowth", heapAfter - heapAfterFirst)
            .WriteTo(stdout);
        return 0;
    }

    static Dictionary<string, int> Census(Scene scene)
    {
        var d = new Dictionary<string, int>();
        void Walk(Node n, string path)
        {
            var p = path + "/" + n.Name;
            d[p] = d.GetValueOrDefault(p) + 1;
            foreach (var c in n.Children) Walk(c, p);
        }
        foreach (var r in scene.Roots) Walk(r, "");
        return d;
    }

    static void DebugDiff(Dictionary<string, int> a, Dictionary<string, int> b)
    {
        foreach (var k in b.Keys.Union(a.Keys))
        {
            int x = a.GetValueOrDefault(k), y = b.GetValueOrDefault(k);
            if (x != y) Console.Error.WriteLine($"census {k}: {x} -> {y}");
        }
    }

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
