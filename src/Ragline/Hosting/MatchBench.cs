using System.Diagnostics;
using System.Globalization;
using Ragline.Content;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;

namespace Ragline.Hosting;

/// <summary>
/// --bench match: one seeded quick-play level, the computer in every slot, stepped through the whole frame
/// loop as fast as the machine goes. It splits the wall time into the physics world's step and the rest
/// (our game code), and the managed allocation the same way.
/// </summary>
public static class MatchBench
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultLevel = 23;
    /// <summary>Frames after the fight starts that are left out: first-frame hooks, pools filling, the JIT.</summary>
    public const int WarmupFrames = 240;
    /// <summary>A level that has not ended by then is measured up to here (the figures are per frame anyway).</summary>
    public const float MeasuredSecondsLimit = 120f;

    public static int Run(RunOptions options, string dataDir, TextWriter stdout)
    {
        using var rig = GameRig.Create(options.EffectiveSeed, dataDir, computerPlays: true);
        var (scene, loop, game) = (rig.Scene, rig.Loop, rig.Game);
        game.forcedLevel = options.Level ?? DefaultLevel;
        int level = game.forcedLevel;   // a won level moves the stored one on before the figures are written
        // nothing of ours listens in the measured frames but this flag
        bool ended = false;
        game.OnResults += _ => ended = true;
        for (int i = 0; i < 3; i++) loop.RunFrame(FrameTime);
        rig.StartLevel(first: true);
        // the countdown and the first seconds of the fight warm the pools and the JIT
        for (int i = 0; i < WarmupFrames && !ended; i++) loop.RunFrame(FrameTime);

        int cap = (int)(MeasuredSecondsLimit / FrameTime);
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
            loop.RunFrame(FrameTime);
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

/// <summary>The headless game as the load runs use it: the whole scene with its screens, no drawing, fixed frames.</summary>
public sealed class GameRig : IDisposable
{
    public required Scene Scene { get; init; }
    public required FrameLoop Loop { get; init; }
    public required Game Game { get; init; }
    public required UiSystem Ui { get; init; }
    public FontSet? Fonts { get; init; }

    /// <param name="computerPlays">The brain takes the player's slot (bench, soak); otherwise the player's controller reads input (fuzz).</param>
    public static GameRig Create(ulong seed, string dataDir, bool computerPlays, IInputSource? input = null)
    {
        var scene = new Scene(seed);
        FontSet? fonts = null;
        try { fonts = new FontSet(forDrawing: false); fonts.LoadAll(); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Log.Warn($"load run: no font for measuring text ({e.Message})"); fonts = null; }
        var ui = fonts != null ? new UiSystem(scene, fonts) : new UiSystem(scene);
        var capture = new HeadlessRenderer();
        var loop = new FrameLoop(scene, input) { Ui = ui, Renderer = capture };
        var game = GameSceneBuilder.Build(scene, ui, new GameServices
        {
            Advertising = new SponsorBreakAdvertising(ui),
            Analytics = new DesktopAnalytics(),
            ShareSheet = new DesktopShareSheet(() => false),
            UrlOpener = new DesktopUrlOpener(inert: true),
            ScreenCapture = capture,
            CacheDir = Path.Combine(dataDir, "cache"),
            ComposeMusic = false,
            StageFighters = !computerPlays,
        });
        if (computerPlays)
        {
            game.playerBrain = true;
            if (game.playerController != null) game.playerController.Enabled = false;
        }
        return new GameRig { Scene = scene, Loop = loop, Game = game, Ui = ui, Fonts = fonts };
    }

    /// <summary>Opens the next level the way the menu's play button (first) or the results' replay does, past the weapon choice.</summary>
    public void StartLevel(bool first)
    {
        if (first) Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        else Game.ingameUI?.Replay();
        var ig = Game.ingameUI;
        if (ig?.panelSelectWeapon is { ActiveSelf: true } && ig.panelPregame is { ActiveSelf: true }) ig.StartPlayGame();
    }

    public void Dispose()
    {
        Scene.Clear();
        Fonts?.Dispose();
    }
}
