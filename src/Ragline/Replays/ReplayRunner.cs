using System.Globalization;
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Store;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Replays;

/// <summary>
/// Plays a replay's run again: a store made from its snapshot (and its arena files) in a folder of its own, the
/// scene built the way the recording host built it, then every frame with its recorded time, input and actions.
/// </summary>
public static class ReplayRunner
{
    /// <summary>The recorded store and arena files, written into <paramref name="dataDir"/>.</summary>
    public static PreferencesStore PrepareStore(Replay r, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var store = PreferencesStore.Open(dataDir);
        foreach (var (key, kind, text) in r.Stored) Put(store, key, kind, text);
        if (r.Arenas.Count > 0)
        {
            var dir = Path.Combine(dataDir, PlayerArenas.Folder);
            Directory.CreateDirectory(dir);
            // only a bare file name from the record: it cannot point outside the folder
            foreach (var (name, text) in r.Arenas)
            {
                if (Replay.ArenaNameProblem(name) is string bad) { Log.Warn($"replay: arena file name '{name}' left out: it {bad}"); continue; }
                try { File.WriteAllText(Path.Combine(dir, name), text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"replay: cannot lay out the arena file {name} ({e.Message}); the run goes on without it"); }
            }
        }
        return store;
    }

    /// <summary>One recorded stored value written back with its kind (the snapshot's, and a script's set at its frame).</summary>
    internal static void Put(PreferencesStore store, string key, StoredKind kind, string text)
    {
        switch (kind)
        {
            // a value past an int is read by the game at the nearer end; the copy holds that end, so the run reads the same
            case StoredKind.Int when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long i): store.SetInt(key, (int)Math.Clamp(i, int.MinValue, int.MaxValue)); break;
            case StoredKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f): store.SetFloat(key, f); break;
            case StoredKind.String: store.SetString(key, text); break;
            default: Log.Warn($"replay: stored value {key} = '{text}' cannot be read back; left out"); break;
        }
    }

    /// <summary>How the recording host set its game up: a headless match's, or the whole game from its menu (with its sounds when shown in a window).</summary>
    public static RigGame Setup(Replay r, SpriteAtlas? atlas = null, bool sound = false)
    {
        if (r.Mode == ReplayMode.Match) return HeadlessMatch.Setup(r.ForcedLevel >= 0 ? r.ForcedLevel : null) with { Atlas = atlas };
        return new RigGame
        {
            Audio = sound ? Platform.Audio.AudioSystem.Current : null,
            ComposeMusic = sound,
            ShowHelp = r.Help,
            Atlas = atlas,
            DevKeys = r.Dev,
            Level = r.Dev && r.ForcedLevel >= 0 ? r.ForcedLevel : null,
        };
    }

    /// <summary>The recorded run's scene into a window's scene and UI.</summary>
    public static Game Build(Replay r, Scene scene, UiSystem ui, IScreenCapture capture, string dataDir, SpriteAtlas? atlas = null, bool sound = false)
        => HeadlessRig.BuildGame(scene, ui, capture, dataDir, Setup(r, atlas, sound));

    /// <summary>A host action of a headless match, done between frames as the recording did it.</summary>
    public static void Apply(Game game, byte action)
    {
        switch (action)
        {
            case HeadlessMatch.ActStart: HeadlessMatch.StartFirstLevel(game); break;
            case HeadlessMatch.ActNextLevel: game.ingameUI?.Replay(); break;
            case HeadlessMatch.ActStartPlay: game.ingameUI?.StartPlayGame(); break;
            case HeadlessMatch.ActCallOff: game.isWinQuickPlay = false; game.EndGame(); break;
            default: Log.Warn($"replay: unknown action {action} skipped"); break;
        }
    }

    /// <summary>
    /// Runs the next recorded frame (with the actions before it); false once the record is done. A frame whose physics
    /// steps or any seat's intent differ from the record counts as a mismatch.
    /// </summary>
    public static bool Step(ReplayInput input, FrameLoop loop, Game game, List<byte> actions, ref int stepMismatches)
    {
        if (!input.Next(out float dt, out int steps, actions, out bool run)) return false;
        foreach (var a in actions) Apply(game, a);
        if (!run) return true;
        loop.RunFrame(dt);
        if (loop.StepsLastFrame != steps && stepMismatches++ == 0)
            Log.Warn($"replay: frame {input.Frame} ran {loop.StepsLastFrame} physics steps where the recording ran {steps}; the replay has drifted");
        for (int i = 0; i < ReplayRecorder.Seats; i++)
        {
            // the door every fighter is driven through: a re-run that hands a seat anything else has left the record
            if (ReplayRecorder.SeatIntent(game.players, i) == input.SeatIntent(i)) continue;
            if (stepMismatches++ == 0)
                Log.Warn($"replay: frame {input.Frame} handed seat {i + 1} {ReplayRecorder.SeatIntent(game.players, i)} where the recording handed {input.SeatIntent(i)}; the replay has drifted");
            break;
        }
        return true;
    }

    /// <summary>Re-simulates without a window: the final state hash and the frames run.</summary>
    public static (ulong hash, int frames, int stepMismatches) Resimulate(Replay r, string dataDir)
    {
        if (r.Mode == ReplayMode.Online) { var (h, n) = Online.OnlineRecord.Resimulate(r, dataDir); return (h, n, 0); }
        var previousStore = PersistenData.Current;
        var previousDates = PersistenData.Dates;
        var store = PrepareStore(r, dataDir);
        PersistenData.Use(store);
        PersistenData.UseDates(new FixedDateSource(r.Day));
        try
        {
            var input = new ReplayInput(r);
            using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = r.Seed, DataDir = dataDir, Input = input, Game = Setup(r) });
            var actions = new List<byte>(8);
            int mismatches = 0;
            while (Step(input, rig.Loop, rig.Game, actions, ref mismatches)) { }
            return (HeadlessMatch.StateHash(rig.Scene, rig.Game), input.Frame, mismatches);
        }
        finally
        {
            PersistenData.Use(previousStore);
            PersistenData.UseDates(previousDates);
            store.Dispose();
        }
    }
}
