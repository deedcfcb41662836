/*
 * Writes one valid and two faulty arena files into a temporary store, lets PlayerArenas.AddTo
 * merge that folder with the built-in arenas, and checks both the merged list and the captured
 * log. The merged list then feeds QuickplayMode, to show that the added arena turns up in its
 * rotation.
 */
using Ragline.Match;
using Ragline.Platform;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Match;

[Collection(PersistenDataCollection.Name)]
public sealed class PlayerArenaTests
{
    const string Good = """
    { "arenas": [ { "id": 0, "name": "Back Yard", "backgroundID": 0,
        "slabs": [ { "name": "Floor", "at": [-0.5, 0], "size": [1, 25] } ],
        "spawns": [[0, 9], [0, -9], [0, 4], [0, -4]], "drops": [[8, 0]] } ] }
    """;

    [Fact]
    public void Good_files_join_the_cycle_in_their_own_group_and_broken_ones_are_skipped_by_name_and_rule()
    {
        using var store = new TempStore();
        var dir = Path.Combine(store.Dir, PlayerArenas.Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "yard.json"), Good);
        // Dropping the fourth spawn leaves three, one below the minimum, while the JSON itself
        // still parses.
        File.WriteAllText(Path.Combine(dir, "few_spawns.json"), Good.Replace("[0, 4], [0, -4]", "[0, 4]"));
        File.WriteAllText(Path.Combine(dir, "garbled.json"), "{ \"arenas\": [ ");
        Log.Capture = true;
        // Emptied just before loading, so that the lines checked below come from this load.
        Log.ClearCaptured();
        var builtIn = ArenaContent.Load();
        var all = PlayerArenas.AddTo(builtIn, store.Dir);
        var lines = Log.Captured;
        Log.Capture = false;

        Assert.Equal(builtIn.arenas.Length + 1, all.arenas.Length);
        var yard = all.arenas[^1];
        // The file asks for id 0 but gets the next free index, so ids keep matching list
        // positions; the loop below indexes the list by currentMapID.
        Assert.Equal(("Back Yard", builtIn.arenas.Length), (yard.name, yard.id));
        Assert.DoesNotContain(builtIn.arenas, a => a.backgroundID == yard.backgroundID);
        Assert.Contains(lines, l => l.Contains("few_spawns.json") && l.Contains("at least 4 spawn points"));
        Assert.Contains(lines, l => l.Contains("garbled.json") && l.Contains("skipped"));

        // a full turn of the cycle plays every group once, the player's among them
        var mode = new QuickplayMode(all.arenas.Select(a => (a.id, a.backgroundID)).ToList(), new GameRandom(4));
        mode.ResetSessionData();
        var played = new HashSet<int>();
        for (int i = 0; i < mode.playingGroup.Count; i++) { played.Add(all.arenas[mode.currentMapID].backgroundID); mode.NextMap(); }
        Assert.Contains(yard.backgroundID, played);
    }
}
