/*
 * Checks decisions that depend only on their arguments, such as the revive bar, an opponent's
 * range keeping and the chance of a box wave, and then the arena content. The shipped arenas must
 * satisfy the rules as loaded, and copies broken in one place must be refused by Check with a
 * message that names the file and the rule.
 */
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Screens;

namespace Ragline.Tests.Match;

/// <summary>The rules that numbers decide, without a scene.</summary>
public sealed class MatchRuleTests
{
    /// <summary>
    /// The bar is 36 units per second left, rounded: 9.99 gives 359.64 and so 360, while the number
    /// is cut down to 9. Below zero the bar goes negative, but the number stays at 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 360, "10")]
    [InlineData(9.99f, 360, "9")]
    [InlineData(5f, 180, "5")]
    [InlineData(0.4f, 14, "0")]
    [InlineData(-0.5f, -18, "0")]
    public void Revive_bar_and_number_follow_the_time_left(float left, int bar, string number)
    {
        Assert.Equal(bar, WatchVideoContinue.BarWidth(left));
        Assert.Equal(number, WatchVideoContinue.Number(left));
    }

    /// <summary>
    /// The band is range times multiplier, plus or minus the delta share, edges included: 10 and
    /// 0.3 hold from 7 to 13. With range 2, multiplier 2 and delta 0.25 it is 3 to 5. Only the size
    /// of the distance counts, not its sign.
    /// </summary>
    [Theory]
    // distance, range, delta, multiplier -> -1 back away, 0 hold, +1 close in
    [InlineData(6f, 10f, 0.3f, 1f, -1)]
    [InlineData(7f, 10f, 0.3f, 1f, 0)]
    [InlineData(13f, 10f, 0.3f, 1f, 0)]
    [InlineData(14f, 10f, 0.3f, 1f, 1)]
    [InlineData(-6f, 10f, 0.3f, 1f, -1)]
    [InlineData(2.9f, 2f, 0.25f, 2f, -1)]   // just after a punch the band doubles: back away to 3
    [InlineData(3f, 2f, 0.25f, 2f, 0)]
    [InlineData(2.9f, 2f, 0.25f, 1f, 1)]
    public void Range_keeping_backs_away_holds_or_closes_in(float dz, float range, float delta, float m, int expected) =>
        Assert.Equal(expected, AIController.RangeDecision(dz, range, delta, m));

    [Fact]
    public void About_one_wave_in_seven_gets_the_box_rain()
    {
        // The fixed seed makes the run repeatable. One in seven is about 0.143, and the limits
        // allow 520 to 680 box waves out of 4000.
        var r = new GameRandom(11);
        int n = 4000, boxes = 0;
        for (int i = 0; i < n; i++) if (Game.BoxWave(r)) boxes++;
        Assert.InRange(boxes / (double)n, 0.13, 0.17);
    }

    [Fact]
    public void The_shipped_arenas_pass_their_rules_with_nine_arenas_in_three_groups()
    {
        var c = ArenaContent.Load();
        Assert.True(c.arenas.Length >= 9);
        Assert.True(c.arenas.Select(a => a.backgroundID).Distinct().Count() >= 3);
        Assert.NotNull(c.demo);
        Assert.All(c.arenas, a => Assert.Contains(a.slabs, s => s.name.StartsWith("Wall", StringComparison.Ordinal)));
        // slabs side by side either meet or leave room to pass: a narrower slit wedges a fighter in for good
        foreach (var a in c.arenas)
            foreach (var s in a.slabs)
                foreach (var t in a.slabs)
                {
                    // Positions are centres and sizes full lengths. Slabs count as side by side
                    // when they overlap on axis 0, and the gap runs along axis 1: edges at 1 and
                    // 1.4 leave 0.4 and fail, while 0.5 passes. A pair taken in reverse, or a slab
                    // against itself, gives a negative gap.
                    bool sideBySide = MathF.Min(s.at[0] + s.size[0] / 2, t.at[0] + t.size[0] / 2) > MathF.Max(s.at[0] - s.size[0] / 2, t.at[0] - t.size[0] / 2);
                    float gap = (t.at[1] - t.size[1] / 2) - (s.at[1] + s.size[1] / 2);
                    Assert.False(sideBySide && gap > 0f && gap < 0.5f, $"{a.name}: {s.name} and {t.name} leave a slit of {gap:0.00}");
                }
    }

    /// <summary>
    /// Each row pairs a phrase the error must contain with one edit that breaks that rule. Three
    /// spawn points are one short of the four fighters; id 1 collides with another arena, while 40
    /// leaves a hole in the numbering.
    /// </summary>
    public static TheoryData<string, Action<ArenaContent>> BrokenArenas => new()
    {
        { "spawn points", c => c.arenas[0].spawns = c.arenas[0].spawns.Take(3).ToArray() },
        { "drop point", c => c.arenas[1].drops = Array.Empty<float[]>() },
        { "used twice", c => c.arenas[2].id = 1 },
        { "dense from 0", c => c.arenas[2].id = 40 },
        { "background ids are 0 to 4", c => c.arenas[0].backgroundID = 5 },
        { "unknown kind", c => c.arenas[0].hazards = new[] { new HazardDesign { kind = "volcano" } } },
    };

    [Theory]
    [MemberData(nameof(BrokenArenas))]
    public void A_broken_arena_file_names_the_file_and_the_rule(string rule, Action<ArenaContent> breakIt)
    {
        var c = ArenaContent.Load();
        breakIt(c);
        var e = Assert.Throws<ContentException>(() => c.Check("content/arenas.json"));
        Assert.StartsWith("content/arenas.json: ", e.Message);
        Assert.Contains(rule, e.Message);
    }
}
