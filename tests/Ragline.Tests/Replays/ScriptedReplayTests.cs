/*
 * Runs a script against a headless rig while WindowRecording records it, then simulates the saved
 * replay and expects the same state hash. The script sets stored values after recording has begun,
 * so the replay must carry them in its frames and not in its opening snapshot. Host is the
 * script's way to the game: it looks buttons up in the rig's UI and passes sets and gets to
 * StoreAccess.
 */
using System.Numerics;
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Progress;
using Ragline.Replays;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Replays;

/// <summary>A window run driven by a script whose sets change what it plays: its replay carries the sets.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class ScriptedReplayTests
{
    sealed class Host(Ragline.Platform.Ui.UiSystem ui) : IScriptHost
    {
        /// <summary>
        /// A button that is missing or not interactable gives null, so the script gets a point to
        /// click only when a press could work.
        /// </summary>
        public Vector2? FindButton(string name) => ui.FindButton(name) is { Interactable: true } b ? b.ScreenRect.Center : null;
        public string SetStored(string key, string value) => StoreAccess.Set(key, value);
        public string GetStored(string key) => StoreAccess.Get(key);
        public void RequestShot(string path) { }
    }

    [Fact]
    public void A_scripted_run_that_sets_stored_values_simulates_again_to_the_same_state()
    {
        using var store = new TempStore();
        PersistenData.SaveRewardProgress(0);   // today's reward is in: no panel over the menu
        var script = Path.Combine(store.Dir, "sets.txt");
        // the sets come after the run began: only the record's frames can carry them
        File.WriteAllText(script, "wait 2.5\nset QuickPlayLevel 12\nset Difficulty hard\nclick bt_play\nwait 6\n");
        var options = new RunOptions { Seed = 4, Dev = true, Script = script };

        // Begin comes before the rig and before the script's first set. Called later, it could
        // take QuickPlayLevel into the snapshot, and the check on replay.Stored would fail.
        var recording = WindowRecording.Begin(options, store.Dir);
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = options.EffectiveSeed, DataDir = store.Dir, Game = new RigGame { DevKeys = true } });
        var runner = new ScriptRunner(ScriptRunner.Load(script), rig.Scene.Clock, new Host(rig.Ui), dev: true);
        rig.Loop.InputSource = runner;
        recording.Attach(rig.Loop, rig.Game);
        // The script waits 8.5 seconds in all; the cap of 1200 frames turns a stuck script into a
        // failed assertion and not an endless loop.
        for (int i = 0; i < 60 * 20 && !runner.Finished; i++)
        {
            // BeginFrame and EndFrame must enclose each RunFrame, with the same time step given to
            // both sides, or the replay would not match the live run.
            recording.BeginFrame(HeadlessRig.FrameTime);
            rig.Loop.RunFrame(HeadlessRig.FrameTime);
            recording.EndFrame(rig.Loop);
        }
        Assert.True(runner.Finished);
        Assert.Equal(0, runner.FailureCode);
        Assert.True(rig.Game.inGameplay);
        Assert.Equal(12, PersistenData.GetInt(StoredKeys.QuickPlayLevel));
        ulong live = HeadlessMatch.StateHash(rig.Scene, rig.Game);

        var file = Path.Combine(store.Dir, "sets" + Replay.Extension);
        recording.Snapshot().Save(file);
        var replay = Replay.Load(file);
        Assert.DoesNotContain(replay.Stored, s => s.key == "QuickPlayLevel");   // not in the snapshot: set during the run
        var (hash, frames, drift) = ReplayRunner.Resimulate(replay, TempStore.NewDir());
        Assert.Equal(replay.FrameCount, frames);
        Assert.Equal(0, drift);
        Assert.Equal(live.ToString("x16"), hash.ToString("x16"));
    }
}
