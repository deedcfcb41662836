/*
 * Runs named LabRunner scenarios and compares the figures they report with fixed bounds. The
 * scenario tests go through Run, then read measurements by name with the indexer and yes-or-no
 * results with FlagOf. The bounds sit on the simulation's outcome, so a change in physics or
 * design values can fail them without any change to the lab. The last test simulates nothing and
 * feeds made-up figures to Summary.
 */
using Ragline.Lab;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

/// <summary>The lab's scenarios on one seed each, with bounds looser than the tuning targets.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class LabTests
{
    /// <summary>
    /// Seed 1 is used throughout, and each run has its own TempStore, so nothing saved by one run
    /// is there for the next. A null duration leaves the length to the lab.
    /// </summary>
    static LabFigures Run(string name, float? duration = null)
    {
        using var store = new TempStore();
        return LabRunner.RunOne(name, 1, StickmanFixture.Design, out _, duration);
    }

    [Fact]
    public void Stands()
    {
        var f = Run("stand");
        Assert.False(f.FlagOf("nan"));
        Assert.True(f["uprightFraction"] >= 0.95, $"upright {f["uprightFraction"]}");
    }

    [Fact]
    public void Walks_both_ways()
    {
        var f = Run("walk");
        Assert.InRange(f["speedPlusZ"], 3, 9);
        Assert.InRange(f["speedMinusZ"], 3, 9);
        Assert.True(f["uprightFraction"] >= 0.85);
        Assert.Equal(0, f["falls"]);
    }

    [Fact]
    public void Jumps_air_jumps_and_wall_jumps()
    {
        var f = Run("jump");
        Assert.InRange(f["jumpHeight"], 1.8, 4);
        // The air jump is measured against the ground jump of the same run, so retuning the jump
        // height does not by itself break this check.
        Assert.True(f["airJumpHeight"] >= 0.5 * f["jumpHeight"]);
        Assert.True(f.FlagOf("wallJumped"));
        Assert.True(f["wallJumpAway"] > 1);
    }

    [Fact]
    public void Punches_land()
    {
        var f = Run("punch");
        Assert.True(f["hits"] >= 3, $"hits {f["hits"]}");
        Assert.True(f["uprightFraction"] >= 0.8);
    }

    [Fact]
    public void Turns_and_stops_on_the_spot()
    {
        // a walk that coasts (no brake) takes over a second to stop and to turn
        var f = Run("response");
        Assert.True(f["startTo1Seconds"] <= 0.2, $"start {f["startTo1Seconds"]}");
        Assert.True(f["reverseTo2Seconds"] <= 0.5, $"reverse {f["reverseTo2Seconds"]}");
        Assert.True(f["stopSeconds"] <= 0.6, $"stop {f["stopSeconds"]}");
    }

    [Fact]
    public void The_stance_foot_grips_and_the_body_stands_still()
    {
        var f = Run("slip");
        Assert.True(f["stanceSlipShare"] < 0.6, $"slip {f["stanceSlipShare"]}");
        Assert.True(f["standingBuzz"] < 0.06, $"buzz {f["standingBuzz"]}");
        Assert.True(f["minWalkSpeed"] >= 4.5, $"walk {f["minWalkSpeed"]}");
    }

    [Fact]
    public void Chaos_stays_finite_and_in_the_arena()
    {
        // The 40 is passed as the duration in place of the lab's own choice.
        var f = Run("chaos", 40f);
        Assert.False(f.FlagOf("nan"));
        Assert.Equal(0, f["exceptions"]);
        Assert.True(f["maxDistanceFromOrigin"] < 200);
    }

    [Fact]
    public void Runs_are_deterministic_per_seed()
    {
        // Both runs use the same seed and the numbers must match exactly, with no tolerance.
        // Unseeded randomness or state carried over from the first run would show up here.
        var a = Run("walk"); var b = Run("walk");
        Assert.Equal(a.Numbers, b.Numbers);
    }

    [Fact]
    public void The_summary_takes_medians_worst_counts_and_strict_achievements()
    {
        // Builds one run's figures with one entry of each kind that Summary treats differently: a
        // plain number, a count, an achievement and an ordinary flag.
        LabFigures F(double v, double falls, bool ok, bool nan) => new LabFigures().Num("x", v).Count("falls", falls).Flag("landed", ok, achievement: true).Flag("nan", nan);
        var runs = new List<(ulong, LabFigures, double)> { (1, F(1, 0, true, false), 1), (2, F(3, 2, false, false), 0), (3, F(2, 1, true, true), 2) };
        var s = LabRunner.Summary("t", runs);
        // The median of 1, 3 and 2 is 2, and the highest fall count is 2. The achievement is lost
        // because run 2 missed it, while nan is set because run 3 alone had it. The worst run is
        // seed 2, which has the lowest third value, 0.
        Assert.Equal(2.0, (double)s["x"]!);
        Assert.Equal(2.0, (double)s["falls"]!);
        Assert.False((bool)s["landed"]!);
        Assert.True((bool)s["nan"]!);
        Assert.Equal(2.0, (double)s["worst"]!["seed"]!);
    }
}
