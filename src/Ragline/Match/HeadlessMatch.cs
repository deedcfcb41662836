using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// Whole quick-play levels without a window, the computer brain in the player's slot: one JSON line per level
/// and a summary (levels, won, waves, wave seconds, kills by cause, weapons picked, faults, the state hash).
/// Fixed 1/60 s frames and one seeded generator, so a seed repeats its run.
/// </summary>
public static class HeadlessMatch
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HeadlessMatchOptions o, TextWriter stdout)
    {
        var scene = new Scene(o.Seed);
        FontSet? fonts = null;
        try { fonts = new FontSet(forDrawing: false); fonts.LoadAll(); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Log.Warn($"match: no font for measuring text ({e.Message})"); }
        var ui = fonts != null ? new UiSystem(scene, fonts) : new UiSystem(scene);
        var capture = new HeadlessRenderer();
        var loop = new FrameLoop(scene) { Ui = ui, Renderer = capture };
        var game = GameSceneBuilder.Build(scene, ui, new GameServices
        {
            Advertising = new SponsorBreakAdvertising(ui),
            ScreenCapture = capture,
            CacheDir = Path.Combine(o.DataDir.Length > 0 ? o.DataDir : Path.GetTempPath(), "cache"),
            ComposeMusic = false,
            StageFighters = false,
        });
        game.playerBrain = true;
        game.forcedLevel = o.Level ?? -1;
        if (game.playerController != null) game.playerController.Enabled = false;
        var recorder = new MatchRecorder(game);
        bool trace = Environment.GetEnvironmentVariable("RAGLINE_MATCH_TRACE") == "1";
        var lines = new List<JsonObject>();
        int exceptionsBefore = scene.ExceptionCount;
        for (int i = 0; i < 3; i++) loop.RunFrame(FrameTime);
        for (int m = 0; m < Math.Max(1, o.Matches); m++)
        {
            recorder.BeginLevel(game.gameSession?.Level ?? 0);
            if (m == 0) game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
            else game.ingameUI?.Replay();
            recorder.Attach();
            // a player with weapons sees the choice: the brain keeps the stored one and starts
            if (game.ingameUI?.panelSelectWeapon is { ActiveSelf: true } && game.ingameUI.panelPregame is { ActiveSelf: true }) game.ingameUI.StartPlayGame();
            double start = scene.Clock.Time;
            bool timedOut = false;
            while (!recorder.LevelDone)
            {
                loop.RunFrame(FrameTime);
                recorder.AfterFrame(scene.Clock);
                if (trace && scene.Clock.FrameCount % 120 == 0) Trace(game, scene);
                if (scene.Clock.Time - start > o.LevelTimeLimit && !timedOut)
                {
                    timedOut = true;
                    Log.Warn($"match: level {recorder.Level} did not end within {o.LevelTimeLimit} s; called off");
                    game.isWinQuickPlay = false;
                    game.EndGame();
                }
                if (scene.Clock.Time - start > o.LevelTimeLimit + 30) break;
            }
            var line = recorder.LevelLine();
            line["timedOut"] = timedOut;
            lines.Add(line);
            stdout.WriteLine(line.ToJsonString());
            stdout.Flush();
        }
        var summary = recorder.Summary(lines);
        summary["exceptions"] = scene.ExceptionCount - exceptionsBefore;
        summary["nan"] = HasNonFinite(scene);
        summary["stateHash"] = StateHash(scene, game).ToString("x16", CultureInfo.InvariantCulture);
        stdout.WriteLine(summary.ToJsonString());
        stdout.Flush();
        scene.Clear();
        fonts?.Dispose();
        return 0;
    }

    static void Trace(Game game, Scene scene)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"t={scene.Clock.Time:0.0} ho={game.handedOver} ");
        foreach (var p in game.players)
        {
            if (p == null) continue;
            var ai = p.GetComponent<Control.AIController>();
            var m = p.mainRig?.Position ?? Vector3.Zero;
            sb.Append(CultureInfo.InvariantCulture, $"[{p.Node.Name} y={m.Y:0.0} z={m.Z:0.0} hp={p.Health?.currentHealth:0} al={p.isAlive} fr={p.freeze} ai={ai?.Enabled} d={ai?.startDelay:0.0} tg={ai?.targetEnemy?.Node.Name} w={p.GetComponent<CharacterFighting>()?.hasWeapon} vz={p.mainRig?.Velocity.Z:0.0} g={p.isGrounded} wn={p.wallNormal.Z:0.0} sw={p.sinceWall:0.0} run={p.GetComponent<CharacterStep>()?.running} ca={ai?.canAttack} tw={ai?.targetWeapon != null}] ");
        }
        Console.Error.WriteLine(sb.ToString());
    }

    public static bool HasNonFinite(Scene scene)
    {
        foreach (var b in scene.FindAll<Body>(includeInactive: true))
        {
            var p = b.Position; var v = b.Velocity;
            if (!float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(b.Angle)) return true;
        }
        return false;
    }

    /// <summary>FNV-1a over every body's position, rotation and velocity, every stickman's health and the level points.</summary>
    public static ulong StateHash(Scene scene, Game game)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
        foreach (var b in scene.FindAll<Body>(includeInactive: true))
        {
            var p = b.Position; var v = b.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(b.Angle); Mix(v.X); Mix(v.Y); Mix(v.Z); Mix(b.AngularVelocity.X);
        }
        foreach (var ch in scene.FindAll<CharacterHealth>(includeInactive: true)) Mix(ch.currentHealth);
        Mix(game.gameSession?.CurrentLevelPoint ?? 0f);
        return h;
    }
}
