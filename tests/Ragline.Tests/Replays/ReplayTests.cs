/*
 * Checks that a recorded match can be replayed to the same end state, and that the formats behind
 * it hold up: packed intents, packed input frames and saved replay files. The end-to-end test
 * records with HeadlessMatch, loads the file with Replay.Load, runs it again with
 * ReplayRunner.Resimulate and compares state hash, frame count and drift. The smaller tests drive
 * Intent, ReplayRecorder and ReplayInput directly, without a match. One more test starts a first
 * level from the menu to see that the daily reward closes unpaid.
 */
using System.Text.Json.Nodes;
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Progress;
using Ragline.Replays;
using Ragline.Tests.Platform;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Replays;

/// <summary>
/// PersistenData is static, so the classes that touch it share one xUnit collection, whose tests do
/// not run in parallel with each other.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class ReplayTests
{
    [Fact]
    public void A_recorded_level_simulates_again_to_the_same_state()
    {
        using var store = new TempStore();
        var file = Path.Combine(store.Dir, "level" + Replay.Extension);
        // the first of a few short levels that changes arena, picks weapons up and plays an arena with hazards
        JsonNode? summary = null;
        // Each try records over the same file, so the loop must stop at the run whose summary it
        // keeps; one more run would leave a file that belongs to another summary.
        foreach (var (seed, level) in new (ulong, int)[] { (2, 20), (25, 20), (24, 20), (9, 20), (21, 20) })
        {
            int hazards = 0;
            var output = new StringWriter();
            HeadlessMatch.Run(new HeadlessMatchOptions
            {
                Seed = seed, Level = level, DataDir = store.Dir, Record = file,
                Observe = g => g.OnArenaPlaced += map => hazards += map.Node.Find("Hazards")?.ChildCount ?? 0,
            }, output);
            // The summary is the last line of the output. Trim drops the closing newline first, or
            // the last piece of the split would be empty.
            var s = JsonNode.Parse(output.ToString().Trim().Split('\n')[^1])!;
            if ((int)s["waves"]! >= 2 && s["weaponsPicked"]!.AsObject().Count > 0 && hazards > 0) { summary = s; break; }
        }
        Assert.NotNull(summary);

        var replay = Replay.Load(file);
        // The second run gets a directory of its own, so it cannot read what the recorded run
        // saved in store.Dir; stored values have to come from the replay.
        var (hash, frames, drift) = ReplayRunner.Resimulate(replay, TempStore.NewDir());
        Assert.Equal((string)summary!["stateHash"]!, hash.ToString("x16"));
        Assert.Equal((int)summary["frames"]!, frames);
        Assert.Equal(0, drift);
        Assert.True(new FileInfo(file).Length < 64 * 1024);

        // the record holds what every seat was handed: a re-run whose brains play another difficulty hands the
        // fighters other intents and is caught, though it runs the same physics steps
        var input = new ReplayInput(replay);
        // A seat counts once it has been handed any intent other than None. A set has no order,
        // hence the sort before the comparison with seats 0 to 3.
        var handed = new HashSet<int>();
        var actions = new List<byte>();
        while (input.Next(out _, out _, actions, out _))
            for (int i = 0; i < ReplayRecorder.Seats; i++) if (input.SeatIntent(i) != Ragline.Stickman.Intent.None) handed.Add(i);
        Assert.Equal(new[] { 0, 1, 2, 3 }, handed.Order());
        // Everything is carried over but the stored difficulty. The old entry is filtered out
        // before "Hard" is appended, so the name occurs once in the list.
        var harder = new Replay
        {
            Seed = replay.Seed, Mode = replay.Mode, ForcedLevel = replay.ForcedLevel, Day = replay.Day, FrameCount = replay.FrameCount,
            MatchStartFrame = replay.MatchStartFrame, Arenas = replay.Arenas, Frames = replay.Frames,
            Stored = replay.Stored.Where(v => v.key != StoredKeys.Difficulty.Name).Append((StoredKeys.Difficulty.Name, Ragline.Platform.Store.StoredKind.String, "Hard")).ToList(),
        };
        var (_, _, harderDrift) = ReplayRunner.Resimulate(harder, TempStore.NewDir());
        Assert.True(harderDrift > 0);
    }

    /// <summary>
    /// The cases take the ends of the ranges: move 127 and -127, slots 0 and 3, aim -1 and 1023.
    /// Aim 256 needs more than one byte, so it would show a lost high byte.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, 0, -1)]
    [InlineData(127, true, true, true, 3, 1023)]
    [InlineData(-127, false, true, false, 1, 256)]
    public void An_intent_packs_into_five_bytes_and_back(int move, bool pressed, bool held, bool attack, int slot, int aim)
    {
        var intent = new Ragline.Stickman.Intent { Move = (sbyte)move, JumpPressed = pressed, JumpHeld = held, Attack = attack, PowerUp = (byte)slot, Aim = (short)aim };
        var bytes = new byte[Ragline.Stickman.Intent.PackedSize];
        intent.WriteTo(bytes);
        Assert.Equal(intent, Ragline.Stickman.Intent.ReadFrom(bytes));
    }

    /// <summary>
    /// The rows show the layout: byte 0 is the signed axis, byte 1 the buttons in its low three
    /// bits, byte 2 the slot, bytes 3 and 4 the aim with the low byte first. So 0x00, 0x04 reads as
    /// 4 * 256 = 1024, one past the highest aim, and 0xFF, 0xFF as -1, which is allowed.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 8, 0, 0xFF, 0xFF })]      // a button bit no intent has
    [InlineData(new byte[] { 0, 0, 4, 0xFF, 0xFF })]      // a fourth power-up slot
    [InlineData(new byte[] { 0, 0, 0, 0x00, 0x04 })]      // an aim of 1024 steps: past a whole turn
    [InlineData(new byte[] { 0, 0, 0, 0xFE, 0xFF })]      // an aim of −2
    [InlineData(new byte[] { 0x80, 0, 0, 0xFF, 0xFF })]   // an axis of −128, which no quantised axis gives
    [InlineData(new byte[] { 0, 0, 0, 0xFF })]            // cut short
    public void Bytes_that_no_intent_packs_into_are_refused(byte[] bytes) => Assert.Null(Ragline.Stickman.Intent.ReadFrom(bytes));

    [Fact]
    public void A_headless_match_puts_the_days_reward_away_unclaimed_before_its_first_level()
    {
        using var store = new TempStore();
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = 1, DataDir = store.Dir, Game = HeadlessMatch.Setup(2) });
        var game = rig.Game;
        rig.RunFrames(3);
        var reward = rig.Scene.FindAll<Ragline.Screens.DailyRewardUI>().Single();
        Assert.True(reward.IsShown);   // a fresh save's first menu
        // Read while the panel is still up, so the comparison after the start shows that closing
        // it paid nothing.
        int coins = PersistenData.Coin;
        HeadlessMatch.StartFirstLevel(game);
        rig.RunFrame();
        Assert.False(reward.IsShown);
        Assert.Equal(coins, PersistenData.Coin);
        Assert.True(game.inGameplay);
    }

    [Fact]
    public void A_replay_from_another_version_or_a_damaged_file_is_refused_with_the_reason()
    {
        using var store = new TempStore();
        var other = Path.Combine(store.Dir, "other" + Replay.Extension);
        new Replay { Version = "0.0.1-elsewhere", Frames = new byte[] { 0, 1 }, FrameCount = 1 }.Save(other);
        var e = Assert.Throws<ReplayException>(() => Replay.Load(other));
        Assert.Contains("version 0.0.1-elsewhere", e.Message);
        Assert.Contains(Replay.GameVersion, e.Message);

        var rebuilt = Path.Combine(store.Dir, "rebuilt" + Replay.Extension);
        // Version keeps its default here, so the file gets past the version check and is refused
        // for its build alone.
        new Replay { Build = "0123456789ab", Frames = new byte[] { 0, 1 }, FrameCount = 1 }.Save(rebuilt);
        Assert.Contains("another build", Assert.Throws<ReplayException>(() => Replay.Load(rebuilt)).Message);

        var cut = Path.Combine(store.Dir, "cut" + Replay.Extension);
        // The 12 bytes come from the file with the foreign version, yet the message must speak of
        // the cut.
        File.WriteAllBytes(cut, File.ReadAllBytes(other)[..12]);
        Assert.Contains("cut short", Assert.Throws<ReplayException>(() => Replay.Load(cut)).Message);
    }

    [Fact]
    public void Recording_packs_input_changes_and_plays_them_back_frame_exactly()
    {
        var rec = new ReplayRecorder(capacity: 4096);
        var state = new Ragline.Platform.Input.InputState();
        var frames = new (float dt, Ragline.Platform.Input.Key key, bool down, float x)[]
        {
            (1 / 60f, Ragline.Platform.Input.Key.A, true, 10), (1 / 60f, Ragline.Platform.Input.Key.A, true, 10), (1 / 30f, Ragline.Platform.Input.Key.A, false, 42.5f),
        };
        // The recorder needs this order for each frame: BeginFrame with the time step, Capture
        // once the poll has ended, EndFrame with the number of physics steps. The input state
        // lives across frames, so the second frame holds nothing new.
        foreach (var f in frames)
        {
            rec.BeginFrame(f.dt);
            state.BeginPoll();
            state.SetKey(f.key, f.down);
            state.PointerPosition = new System.Numerics.Vector2(f.x, 0);
            state.EndPoll();
            rec.Capture(state);
            rec.EndFrame(1);
        }
        var input = new ReplayInput(rec.ToReplay());
        var actions = new List<byte>();
        var back = new Ragline.Platform.Input.InputState();
        foreach (var f in frames)
        {
            Assert.True(input.Next(out float dt, out int steps, actions, out bool run));
            back.BeginPoll(); input.Poll(back); back.EndPoll();
            // The floats are compared exactly, so time step and pointer must come back bit for
            // bit; 1/30 may not return as a rounded value.
            Assert.Equal((f.dt, 1, true, f.down, f.x), (dt, steps, run, back.KeyDown(f.key), back.PointerPosition.X));
        }
        Assert.False(input.Next(out _, out _, actions, out _));
        // Frame one presses A and moves the pointer, frame three changes the time step, releases A
        // and moves the pointer again: 22 bytes each, 46 in all with the two for the unchanged
        // frame.
        Assert.Equal(22 + 2 + 22, rec.Bytes);   // a frame with nothing new costs two bytes
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var rec = new ReplayRecorder(capacity: 1 << 16);
        var state = new Ragline.Platform.Input.InputState();
        // The pointer moves on every frame while the key and the time step change on some, so the
        // measured frames carry real changes and not only the cheap unchanged case.
        void Frame(int i)
        {
            rec.BeginFrame(i % 7 == 0 ? 1 / 30f : 1 / 60f);
            state.BeginPoll();
            state.SetKey(Ragline.Platform.Input.Key.D, i % 3 == 0);
            state.PointerPosition = new System.Numerics.Vector2(i, 2 * i);
            state.EndPoll();
            rec.Capture(state);
            rec.EndFrame(1);
        }
        // One frame runs before the measurement, which keeps first-use costs out of it. The
        // counter then goes on from 1 across all calls, so no measured frame repeats the one
        // before.
        Frame(0);
        int next = 1;
        Assert.Equal(0, Allocation.Least(() => { for (int i = 0; i < 240; i++) Frame(next++); }));
        // Shows that the capacity was not used up, so the zero was measured on a recorder that
        // still had room.
        Assert.False(rec.Full);
    }
}
