/*
 * Checks how QuickplayMode scales its levels, scores deaths and picks arenas, by playing short
 * sessions over the four-arena Pool with a seeded GameRandom. Level and last played group persist
 * through PersistenData, which is static, so the TempStore field points it at a fresh store for
 * each test and Dispose puts it back. ResetSessionData opens a match and chooses its first arena,
 * and NextMap moves on to the next group, so tests call them in that order.
 */
using Ragline.Match;
using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

[Collection(PersistenDataCollection.Name)]
public sealed class QuickplayModeTests : IDisposable
{
    // backgrounds 0, 0, 1, 2 for arenas 0..3
    static readonly (int id, int backgroundID)[] Pool = { (0, 0), (1, 0), (2, 1), (3, 2) };
    /// <summary>
    /// xunit builds a new instance of the class per test, so each test starts with nothing stored.
    /// The constructor's side effect of redirecting PersistenData is what matters here.
    /// </summary>
    readonly TempStore t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Setting Level writes to the store as well as the session, so this may only run while the
    /// TempStore is in place.
    /// </summary>
    static QuickplayMode Session(ulong seed = 5, int level = 0)
    {
        var q = new QuickplayMode(Pool, new GameRandom(seed));
        q.Level = level;
        return q;
    }

    /// <summary>
    /// The rows follow 100 * 1.05^level for the target and 100 * 1.01^level for enemy health. Level
    /// 2 gives 100 * 1.1025 = 110.25 and 100 * 1.0201 = 102.01.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 100f)]
    [InlineData(1, 105f, 101f)]
    [InlineData(2, 110.25f, 102.01f)]
    [InlineData(8, 147.7455f, 108.2857f)]
    [InlineData(9, 155.1328f, 109.3685f)]
    [InlineData(10, 162.8895f, 110.4622f)]
    [InlineData(20, 265.3298f, 122.019f)]
    [InlineData(23, 307.1524f, 125.7163f)]
    public void Target_and_enemy_health_grow_with_the_stored_level(int level, float target, float enemyHealth)
    {
        var q = Session(level: level);
        Assert.Equal(target, q.GetLevelTarget(), 2);
        Assert.Equal(enemyHealth, q.GetLevelEnemyHealth(), 2);
        Assert.Equal(150f, q.GetPlayerBaseHealth());
        // The default of -1 makes a missing key fail even in the level 0 row.
        Assert.Equal(level, PersistenData.GetInt("QuickPlayLevel", -1));
    }

    /// <summary>
    /// A kill is worth 100 points and an assist 50, and reaching the target exactly is enough.
    /// Three assists make 150, which passes the 147.75 of level 8 but not the 155.13 of level 9.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, true)]    // three kills, 300 points
    [InlineData(0, 1, 0, true)]    // one kill reaches 100
    [InlineData(0, 0, 2, true)]    // two assists are exactly the target
    [InlineData(23, 3, 0, false)]  // 300 < 307.15: a second wave is needed
    [InlineData(8, 0, 3, true)]    // three assists win up to level 8 ...
    [InlineData(9, 0, 3, false)]   // ... but not level 9
    public void ALevelIsCompletedWhenThePointsReachTheTarget(int level, int kills, int assists, bool completed)
    {
        var q = Session(level: level);
        q.ResetSessionData();
        for (int i = 0; i < kills; i++) q.EnemyDie(true);
        for (int i = 0; i < assists; i++) q.EnemyDie(false);
        Assert.Equal(kills * 100f + assists * 50f, q.CurrentLevelPoint);
        Assert.Equal(completed, q.IsCompleted());
    }

    [Fact]
    public void Point_events_come_from_deaths_only()
    {
        var q = Session(level: 1);
        var seen = new List<(float, float)>();
        q.OnLevelPointChange += (c, target) => seen.Add((c, target));
        q.EnemyDie(true);
        // The reset clears the points without raising the event, so the list below holds two
        // entries and the second reads 50, not 150.
        q.ResetSessionData();
        Assert.Equal(0f, q.CurrentLevelPoint);
        q.EnemyDie(false);
        Assert.Equal(new[] { (100f, q.GetLevelTarget()), (50f, q.GetLevelTarget()) }, seen);
        Assert.Equal(105f, seen[0].Item2, 4);
    }

    [Fact]
    public void Groups_are_distinct_backgrounds_and_play_in_a_repeating_shuffled_cycle()
    {
        var q = Session();
        // Until ResetSessionData is called the groups stand in pool order. Arenas 0 and 1 share
        // background 0, so four arenas give three groups.
        Assert.Equal(new[] { 0, 1, 2 }, q.playingGroup);
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 2), (2, 3) }, q.levelByGroup.Select(l => (l.groupID, l.levelID)));

        q.ResetSessionData();
        var groups = new List<int> { GroupOf(q.currentMapID) };
        // Nine waves are three full rounds of the three groups, enough to show that the first
        // order repeats instead of being shuffled again each round.
        for (int wave = 1; wave < 9; wave++) { q.NextMap(); groups.Add(GroupOf(q.currentMapID)); }
        Assert.Equal(3, groups.Take(3).Distinct().Count());
        Assert.Equal(groups.Take(3).Concat(groups.Take(3)).Concat(groups.Take(3)), groups);
        // The stored group follows the wave being played, which lets the next match know where
        // this one ended.
        Assert.Equal(groups[^1], PersistenData.GetInt("LastPlayedGroup", -1));
    }

    static int GroupOf(int mapId) => Pool.First(p => p.id == mapId).backgroundID;

    [Fact]
    public void Group_zero_gives_either_of_its_arenas()
    {
        var seen = new HashSet<int>();
        // One seed shows only one pick, so 39 seeds are tried and both arenas must turn up among
        // them.
        for (ulong seed = 1; seed < 40; seed++)
        {
            var q = new QuickplayMode(new[] { (0, 0), (1, 0) }, new GameRandom(seed));
            q.ResetSessionData();
            seen.Add(q.currentMapID);
        }
        Assert.Equal(new[] { 0, 1 }, seen.Order());
    }

    [Fact]
    public void A_match_never_opens_with_the_group_the_previous_one_ended_on()
    {
        for (ulong seed = 1; seed < 30; seed++)
        {
            // a fresh install (no LastPlayedGroup) keeps the plain shuffle
            PersistenData.SetInt("LastPlayedGroup", -1);
            var fresh = new QuickplayMode(Pool, new GameRandom(seed));
            fresh.ResetSessionData();
            // The current group sits at the end of playingGroup, so OrderPlayed brings the last
            // entry to the front: a list of 1, 2, 0 is played as 0, 1, 2.
            var shuffled = OrderPlayed(fresh);

            // the same shuffle after a match that ended on its first group: that group moves to the end
            PersistenData.SetInt("LastPlayedGroup", shuffled[0]);
            var q = new QuickplayMode(Pool, new GameRandom(seed));
            q.ResetSessionData();
            // The seed is the same, so only the stored group can change the order. A shuffle of 1,
            // 2, 0 after a match that ended on 1 becomes 2, 0, 1.
            Assert.Equal(shuffled.Skip(1).Append(shuffled[0]), OrderPlayed(q));
        }
    }

    /// <summary>The groups in the order this match plays them (the current one first).</summary>
    static int[] OrderPlayed(QuickplayMode q) => q.playingGroup.Skip(q.playingGroup.Count - 1).Concat(q.playingGroup.Take(q.playingGroup.Count - 1)).ToArray();

    [Fact]
    public void A_seeded_run_repeats_its_arenas()
    {
        int[] Run(ulong seed)
        {
            // A run leaves its final group in the store, which could change how the next run
            // opens, so each run clears it first.
            PersistenData.SetInt("LastPlayedGroup", -1);
            var q = new QuickplayMode(Pool, new GameRandom(seed));
            var ids = new List<int>();
            for (int match = 0; match < 3; match++)
            {
                q.ResetSessionData();
                ids.Add(q.currentMapID);
                for (int w = 0; w < 4; w++) { q.NextMap(); ids.Add(q.currentMapID); }
            }
            return ids.ToArray();
        }
        Assert.Equal(Run(77), Run(77));
        Assert.NotEqual(Run(77), Run(78));
    }

    [Fact]
    public void A_single_group_is_played_every_wave()
    {
        var q = new QuickplayMode(new[] { (4, 9) }, new GameRandom(1));
        // The stored group is the only one there is, so avoiding a repeat must not leave the match
        // without an arena.
        PersistenData.SetInt("LastPlayedGroup", 9);
        q.ResetSessionData();
        q.NextMap();
        Assert.Equal(4, q.currentMapID);
    }
}
