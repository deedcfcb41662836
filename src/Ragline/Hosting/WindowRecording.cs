using Ragline.Match;
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Replays;

namespace Ragline.Hosting;

/// <summary>
/// Records a window run from its first frame (the store as it started, then every frame's time, steps and input)
/// and writes the record into replays/ each time a match shows its results: a match's state comes out of all
/// that went before it, the menu included.
/// </summary>
public sealed class WindowRecording
{
    readonly ReplayRecorder recorder;
    readonly string dataDir;
    Game? game;
    bool pendingWrite;

    WindowRecording(ReplayRecorder recorder, string dataDir) { this.recorder = recorder; this.dataDir = dataDir; }

    /// <summary>Before the scene is built: the store is read as the run found it.</summary>
    public static WindowRecording Begin(RunOptions options, string dataDir)
    {
        var rec = new ReplayRecorder
        {
            Mode = ReplayMode.Game, Seed = options.EffectiveSeed, Dev = options.Dev, Help = options.Script == null,
            ForcedLevel = options.Dev && options.Level is int lv ? lv : -1, Day = PersistenData.Today,
        };
        rec.SnapshotStore(PersistenData.Current, dataDir);
        return new WindowRecording(rec, dataDir);
    }

    /// <summary>After the scene is built: the loop's input goes through the recorder and each match's results write the file.</summary>
    public void Attach(FrameLoop loop, Game game)
    {
        // a script's set changes what the run plays from then on: the record carries it at its frame
        if (loop.InputSource is ScriptRunner script)
            script.OnStoredSet += key =>
            {
                if (PersistenData.Current is { } store && store.TryGetRaw(key, out var kind, out var text)) recorder.Stored(key, kind, text);
            };
        loop.InputSource = new RecordingInput(loop.InputSource, recorder);
        this.game = game;
        // written once the results frame is whole, so a replay ends on the same picture
        game.OnResults += _ => pendingWrite = true;
        game.OnArenaPlaced += _ => { if (recorder.MatchStartFrame < 0) recorder.MatchStartFrame = recorder.Frames; };
    }

    /// <summary>The run recorded so far, as a replay (what a match's results write into replays/).</summary>
    public Replay Snapshot() => recorder.ToReplay();

    public void BeginFrame(float realDelta) => recorder.BeginFrame(realDelta);
    public void EndFrame(FrameLoop loop)
    {
        if (game != null) recorder.CaptureSeats(game.players);
        recorder.EndFrame(loop.StepsLastFrame);
        if (!pendingWrite || game == null) return;
        pendingWrite = false;
        var path = ReplayArchive.Write(recorder.ToReplay(), dataDir);
        if (path != null) Log.Info($"replay: {path} ({recorder.Frames} frames, state {HeadlessMatch.StateHash(loop.Scene, game):x16})");
    }
}
