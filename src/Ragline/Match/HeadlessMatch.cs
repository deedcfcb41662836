using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// Whole quick-play levels without a window, the computer brain in the player's slot: one JSON line per level
/// and a summary (levels, won, waves, wave seconds, kills by cause, the player's deaths by cause, weapons picked,
/// faults, the state hash).
/// Fixed 1/60 s frames and one seeded generator, so a seed repeats its run.
/// </summary>
public static class HeadlessMatch
{
    /// <summary>What a replay of a headless match does between frames, in the order the run did it.</summary>
    public const byte ActStart = 1, ActNextLevel = 2, ActStartPlay = 3, ActCallOff = 4;

    public static int Run(HeadlessMatchOptions o, TextWriter stdout)
    {
        // the record starts from the store as it is before anything is built
        Replays.ReplayRecorder? rec = null;
        if (o.Record != null)
        {
            rec = new Replays.ReplayRecorder { Mode = Replays.ReplayMode.Match, Seed = o.Seed, ForcedLevel = o.Level ?? -1, Day = Progress.PersistenData.Today, MatchStartFrame = 3 };
            rec.SnapshotStore(Progress.PersistenData.Current, o.DataDir);
        }
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = o.Seed, DataDir = o.DataDir.Length > 0 ? o.DataDir : null, Game = Setup(o.Level) with { SimplePlayer = o.SimplePlayer } });
        var (scene, loop, game) = (rig.Scene, rig.Loop, rig.Game);
        if (rec != null) loop.InputSource = new Replays.RecordingInput(loop.InputSource, rec);
        o.Observe?.Invoke(game);
        void Frame()
        {
            rec?.BeginFrame(HeadlessRig.FrameTime);
            rig.RunFrame();
            rec?.CaptureSeats(game.players);
            rec?.EndFrame(loop.StepsLastFrame);
        }
        var recorder = new MatchRecorder(game);
        bool trace = Environment.GetEnvironmentVariable("RAGLINE_MATCH_TRACE") == "1";
        var lines = new List<JsonObject>();
        int exceptionsBefore = scene.ExceptionCount;
        for (int i = 0; i < 3; i++) Frame();
        for (int m = 0; m < Math.Max(1, o.Matches); m++)
        {
            if (m == 0) { rec?.Action(ActStart); StartFirstLevel(game); }
            else { rec?.Action(ActNextLevel); game.ingameUI?.Replay(); }
            recorder.BeginLevel(game.gameSession?.Level ?? 0);
            recorder.Attach();
            // a player with weapons sees the choice: the brain keeps the stored one and starts
            if (game.ingameUI?.panelSelectWeapon is { ActiveSelf: true } && game.ingameUI.panelPregame is { ActiveSelf: true }) { rec?.Action(ActStartPlay); game.ingameUI.StartPlayGame(); }
            double start = scene.Clock.Time;
            bool timedOut = false;
            while (!recorder.LevelDone)
            {
                Frame();
                recorder.AfterFrame(scene.Clock);
                if (trace && scene.Clock.FrameCount % 120 == 0) Trace(game, scene);
                if (scene.Clock.Time - start > o.LevelTimeLimit && !timedOut)
                {
                    timedOut = true;
                    Log.Warn($"match: level {recorder.Level} did not end within {o.LevelTimeLimit} s; called off");
                    rec?.Action(ActCallOff);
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
        summary["nan"] = scene.Physics.AnyNonFinite();
        var hash = StateHash(scene, game).ToString("x16", CultureInfo.InvariantCulture);
        summary["stateHash"] = hash;
        if (rec != null)
        {
            rec.EndActionsOnly();
            summary["frames"] = rec.Frames;
            try { rec.ToReplay().Save(o.Record!); Log.Info($"replay: {o.Record} ({rec.Frames} frames, {rec.Bytes} bytes, state {hash})"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"replay: cannot write {o.Record} ({e.Message})"); }
        }
        stdout.WriteLine(summary.ToJsonString());
        stdout.Flush();
        return 0;
    }

    /// <summary>
    /// Into the first level straight from the menu. The day's reward, shown at the first menu of a fresh save, is
    /// put away unclaimed: it would otherwise stay open over the whole match when a record of it is watched.
    /// </summary>
    public static void StartFirstLevel(Game game)
    {
        foreach (var reward in game.Scene.FindAll<Screens.DailyRewardUI>()) if (reward.IsShown) reward.Hide();
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
    }

    /// <summary>A headless match's game: the game as the window builds it, minus music and the menu's stage fighters, the brain in the player's slot.</summary>
    public static RigGame Setup(int? level) => new() { ComputerPlays = true, Level = level };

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

    /// <summary>FNV-1a over every body's position, rotation and velocity, every stickman's health and the level points.</summary>
    public static ulong StateHash(Scene scene, Game game)
    {
        ulong h = BodyHash(scene);
        foreach (var ch in scene.FindAll<CharacterHealth>(includeInactive: true)) h = Mix(h, ch.currentHealth);
        return Mix(h, game.gameSession?.CurrentLevelPoint ?? 0f);
    }

    /// <summary>FNV-1a over every body's position, rotation and velocity: the physics part of <see cref="StateHash"/>.</summary>
    public static ulong BodyHash(Scene scene)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in scene.FindAll<Body>(includeInactive: true))
        {
            var p = b.Position; var v = b.Velocity;
            h = Mix(h, p.X); h = Mix(h, p.Y); h = Mix(h, p.Z); h = Mix(h, b.Angle);
            h = Mix(h, v.X); h = Mix(h, v.Y); h = Mix(h, v.Z); h = Mix(h, b.AngularVelocity.X);
        }
        return h;
    }

    static ulong Mix(ulong h, float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        return h;
    }
}
