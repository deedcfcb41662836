/*
 * Puts bad arena files into a player's arena folder and checks what PlayerArenas.AddTo makes of
 * it: how many arenas join the built-in ones and which lines are logged. Most bad files are the
 * Good text with one Edit, so a single rule is broken at a time. The log's capture is shared
 * static state, so each test switches it on, clears it, and switches it off in a finally. Replays
 * are held to the same rules, both when recording a store and when playing one back.
 */
using System.Diagnostics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Replays;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Match;

/// <summary>
/// Arena files a player (or a broken disk) can leave in arenas/: each is skipped with one line naming the file
/// and what is wrong, the good file beside it still comes in, and nothing hangs, floods memory or throws.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class HostileArenaTests
{
    /// <summary>
    /// The edits below search for pieces of this text exactly as written, spaces included, so a
    /// change here has to be carried into them.
    /// </summary>
    const string Good = """
    { "arenas": [ { "id": 0, "name": "Back Yard", "backgroundID": 0,
        "slabs": [ { "name": "Floor", "at": [-0.5, 0], "size": [1, 25] } ],
        "spawns": [[0, 9], [0, -9], [0, 4], [0, -4]], "drops": [[8, 0]] } ] }
    """;

    /// <summary>
    /// The assertion catches an edit whose text is no longer in Good; Replace would then change
    /// nothing and the "bad" file would be a valid one. Replace also changes all matches, so the
    /// text searched for should occur once: "[0, -4]]" with both brackets is found only at the end
    /// of the spawns.
    /// </summary>
    static string Edit(string from, string to) { Assert.Contains(from, Good); return Good.Replace(from, to); }

    /// <summary>
    /// Swaps the one slab for n small ones on a 50 by 50 grid. Both coordinates wrap at 50, so slab
    /// 2500 lies on slab 0 again and slab 19999 at [49, 49]; all stay within ±100 and only the
    /// count breaks a rule.
    /// </summary>
    static string ManySlabs(int n) => Edit("""{ "name": "Floor", "at": [-0.5, 0], "size": [1, 25] }""",
        string.Join(",", Enumerable.Range(0, n).Select(i => $$"""{ "at": [{{i % 50}}, {{i / 50 % 50}}], "size": [0.1, 0.1] }""")));

    /// <summary>
    /// Opening a pipe that nobody writes to can block for good, so the game has to refuse it by its
    /// file type before reading. The exit code is checked so that a failed mkfifo shows as a setup
    /// error and not as a missing log line.
    /// </summary>
    static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each row holds the file's name without extension, the action that creates it, and words its
    /// log line must contain. 1e30 still fits a float, while 1e39 is beyond its range of about
    /// 3.4e38; both must fail the same ±100 rule. The "big" file is valid JSON followed by
    /// 2,097,152 spaces, so only its size is wrong, and "many-spawns" adds 20 points to the 4 in
    /// Good, making 24 against a limit of 16.
    /// </summary>
    public static TheoryData<string, Action<string>, string> HostileFiles => new()
    {
        // a null anywhere
        { "null-arena", p => File.WriteAllText(p, """{ "arenas": [null] }"""), "arena entry 0 is empty" },
        { "null-arenas", p => File.WriteAllText(p, """{ "arenas": null }"""), "at least one arena" },
        { "null-moods", p => File.WriteAllText(p, Edit("{ \"arenas\"", "{ \"moods\": [null], \"arenas\"")), "'moods'" },
        { "null-slabs", p => File.WriteAllText(p, Edit("\"slabs\": [ { \"name\": \"Floor\", \"at\": [-0.5, 0], \"size\": [1, 25] } ]", "\"slabs\": null")), "lists" },
        { "null-slab", p => File.WriteAllText(p, Edit("\"slabs\": [ {", "\"slabs\": [ null, {")), "a slab is empty" },
        { "null-spawns", p => File.WriteAllText(p, Edit("\"spawns\": [[0, 9], [0, -9], [0, 4], [0, -4]]", "\"spawns\": null")), "lists" },
        { "null-spawn", p => File.WriteAllText(p, Edit("[0, -4]]", "[0, -4], null]")), "every point is [y, z]" },
        { "null-hazards", p => File.WriteAllText(p, Edit("\"drops\"", "\"hazards\": null, \"drops\"")), "lists" },
        { "null-hazard", p => File.WriteAllText(p, Edit("\"drops\"", "\"hazards\": [null], \"drops\"")), "a hazard is empty" },
        { "null-at", p => File.WriteAllText(p, Edit("\"at\": [-0.5, 0]", "\"at\": null")), "every slab has 'at'" },
        { "null-in-at", p => File.WriteAllText(p, Edit("\"at\": [-0.5, 0]", "\"at\": [null, 0]")), "not valid arena JSON" },
        // numbers the physics cannot step
        { "far", p => File.WriteAllText(p, Edit("\"at\": [-0.5, 0]", "\"at\": [-0.5, 1e30]")), "within ±100" },
        { "infinite", p => File.WriteAllText(p, Edit("[8, 0]", "[8, 1e39]")), "within ±100" },
        { "huge-slab", p => File.WriteAllText(p, Edit("\"size\": [1, 25]", "\"size\": [1, 1e30]")), "'size' [height, width]" },
        { "flat-slab", p => File.WriteAllText(p, Edit("\"size\": [1, 25]", "\"size\": [0, 25]")), "'size' [height, width]" },
        { "deep-kill", p => File.WriteAllText(p, Edit("\"drops\"", "\"killY\": -1e30, \"drops\"")), "killY" },
        { "slippery", p => File.WriteAllText(p, Edit("\"size\": [1, 25]", "\"size\": [1, 25], \"friction\": 1e20")), "friction" },
        { "blind-turret", p => File.WriteAllText(p, Edit("\"drops\"", "\"hazards\": [{ \"kind\": \"turret\", \"at\": [2, 0], \"dir\": [0, 0] }], \"drops\"")), "points somewhere" },
        { "long-name", p => File.WriteAllText(p, Edit("Back Yard", new string('n', 300))), "longer than 64" },
        // too many things to step in a frame
        { "many-slabs", p => File.WriteAllText(p, ManySlabs(20000)), "20000 slabs; at most 64" },
        { "many-hazards", p => File.WriteAllText(p, Edit("\"drops\"", "\"hazards\": [" + string.Join(",", Enumerable.Repeat("""{ "kind": "crate", "at": [2, 0] }""", 17)) + "], \"drops\"")), "17 hazards" },
        { "many-spawns", p => File.WriteAllText(p, Edit("[0, -4]]", "[0, -4]" + string.Concat(Enumerable.Repeat(", [0, 1]", 20)) + "]")), "at most 16" },
        // things that are not files to read
        { "zero", p => File.CreateSymbolicLink(p, "/dev/zero"), "not a regular file" },
        { "null-device", p => File.CreateSymbolicLink(p, "/dev/null"), "not a regular file" },
        { "fifo", Fifo, "not a regular file" },
        { "big", p => File.WriteAllText(p, Good + new string(' ', 2 << 20)), "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_arena_file_is_skipped_by_name_and_the_good_one_still_comes_in(string name, Action<string> make, string rule)
    {
        using var store = new TempStore();
        var dir = Path.Combine(store.Dir, PlayerArenas.Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "yard.json"), Good);
        make(Path.Combine(dir, name + ".json"));
        Log.Capture = true;
        // Lines captured by an earlier test could otherwise satisfy the search below.
        Log.ClearCaptured();
        try
        {
            var builtIn = ArenaContent.Load();
            var all = PlayerArenas.AddTo(builtIn, store.Dir);
            // Exactly one more than the built-in arenas: yard.json counts and the bad file adds
            // nothing. Player arenas come after the built-in ones, so the last entry is the good
            // file's.
            Assert.Equal(builtIn.arenas.Length + 1, all.arenas.Length);
            Assert.Equal("Back Yard", all.arenas[^1].name);
            // File name and reason must stand in the same line, so a reason logged for some other
            // file does not count.
            Assert.Contains(Log.Captured, l => l.Contains(name + ".json skipped") && l.Contains(rule));

            // the replay's snapshot takes what the game plays and nothing else
            var rec = new ReplayRecorder(capacity: 64);
            rec.SnapshotStore(null, store.Dir);
            Assert.Equal(new[] { "yard.json" }, rec.ToReplay().Arenas.Select(a => a.name));
        }
        finally { Log.Capture = false; }
    }

    [Fact]
    public void A_replay_carrying_a_broken_arena_file_plays_without_it()
    {
        // The replay is filled by hand because a recorder would have left nulls.json out of its
        // snapshot; this way the broken file reaches playback.
        var replay = new Replay { Arenas = { ("nulls.json", """{ "arenas": [null] }"""), ("yard.json", Good) } };
        var dir = TempStore.NewDir();
        // PrepareStore lays the replay's arena files out under dir, where AddTo then reads them as
        // it would a player's own. The store is disposed at the end of this block, before the
        // directory is deleted.
        using (var store = ReplayRunner.PrepareStore(replay, dir))
        {
            var builtIn = ArenaContent.Load();
            Log.Capture = true;
            Log.ClearCaptured();
            try
            {
                var all = PlayerArenas.AddTo(builtIn, dir);
                Assert.Equal(builtIn.arenas.Length + 1, all.arenas.Length);
                Assert.Contains(Log.Captured, l => l.Contains("nulls.json skipped"));
            }
            finally { Log.Capture = false; }
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Past_the_file_count_further_files_are_skipped_with_a_line()
    {
        using var store = new TempStore();
        var dir = Path.Combine(store.Dir, PlayerArenas.Folder);
        Directory.CreateDirectory(dir);
        // Writes two files more than the limit, numbered 0 to MaxFiles + 1. The two-digit padding
        // makes name order and number order agree, so a02 sorts before a10 and the highest number
        // is among those left out.
        for (int i = 0; i < PlayerArenas.MaxFiles + 2; i++) File.WriteAllText(Path.Combine(dir, $"a{i:D2}.json"), Good);
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            var builtIn = ArenaContent.Load();
            // All these files carry the same id and name, yet the total must grow by the full
            // MaxFiles: repeats across files are no reason to skip one.
            Assert.Equal(builtIn.arenas.Length + PlayerArenas.MaxFiles, PlayerArenas.AddTo(builtIn, store.Dir).arenas.Length);
            Assert.Contains(Log.Captured, l => l.Contains($"a{PlayerArenas.MaxFiles + 1:D2}.json skipped"));
        }
        finally { Log.Capture = false; }
    }
}
