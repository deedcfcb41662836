/*
 * Checks when routines resume: after game time, real time, the next frame, a physics step or
 * another routine. Steps is the shared sample routine, which logs a step, waits, and logs "end"
 * after its last wait. The tests start it on a Behaviour in a SceneFixture, run frames and read
 * the log. Calls delayed by name are covered here as well.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    /// <summary>
    /// With count 1 the log is "step0", one wait, then "end", so the arrival of "end" marks the
    /// moment that wait was over.
    /// </summary>
    static IEnumerator<Wait> Steps(List<string> log, Wait wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("step" + i);
            yield return wait;
        }
        log.Add("end");
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_at_once()
    {
        var f = new SceneFixture();
        var h = f.Add<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Steps(log, Wait.Seconds(1)));
        // No frame has run yet, so the first step must come from StartRoutine itself.
        Assert.Equal(new[] { "step0" }, log);
        Assert.True(r.IsRunning);
    }

    [Fact]
    public void Game_waits_stand_still_at_scale_zero_while_real_waits_go_on()
    {
        var f = new SceneFixture();
        var h = f.Add<Host>();
        var game = new List<string>();
        var real = new List<string>();
        f.Scene.Clock.TimeScale = 0f;
        h.StartRoutine(Steps(game, Wait.Seconds(0.5f), 1));
        h.StartRoutine(Steps(real, Wait.RealSeconds(0.5f), 1));
        // Two real seconds are four times the wait, yet the game-time routine must not have moved
        // at all.
        f.RealSeconds(2);
        Assert.DoesNotContain("end", game);
        Assert.Contains("end", real);
        f.Scene.Clock.TimeScale = 1f;
        f.RealSeconds(0.6);
        Assert.Contains("end", game);
    }

    [Fact]
    public void One_game_second_at_half_scale_takes_two_real_seconds()
    {
        var f = new SceneFixture();
        var h = f.Add<Host>();
        var log = new List<string>();
        f.Scene.Clock.TimeScale = 0.5f;
        double start = f.Scene.Clock.RealTime;
        h.StartRoutine(Steps(log, Wait.Seconds(1f), 1));
        while (!log.Contains("end")) f.Frames(1);
        // A wait can only end on a frame, so it may come up to one frame late but never early. The
        // tiny margins absorb rounding in the summed frame times.
        Assert.InRange(f.Scene.Clock.RealTime - start, 2.0 - 1e-6, 2.0 + 1.0 / 60 + 1e-6);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_stopped_routine_never_resumes(string how)
    {
        var f = new SceneFixture();
        var h = f.Add<Host>();
        var log = new List<string>();
        // Five one-frame waits would be over well within the 10 frames below, so a routine that
        // was not stopped would reach "end" and fail the test.
        var r = h.StartRoutine(Steps(log, Wait.NextFrame, 5));
        f.Frames(1);
        switch (how)
        {
            case "stop": h.StopRoutine(r); break;
            case "destroy": f.Scene.Destroy(h.Node); break;
            case "deactivate": h.Node.SetActive(false); break;
        }
        int before = log.Count;
        f.Frames(10);
        if (how == "destroy") before++; // destroy happens at the end of the frame: one more step may run in it
        Assert.True(log.Count <= before, string.Join(",", log));
        Assert.False(r.IsRunning);
        Assert.DoesNotContain("end", log);
    }

    [Fact]
    public void Physics_step_waits_resume_once_per_step()
    {
        var f = new SceneFixture();
        var h = f.Add<Host>();
        int ticks = 0;
        IEnumerator<Wait> PerStep() { while (true) { ticks++; yield return Wait.NextPhysicsStep; } }
        h.StartRoutine(PerStep());
        f.Scene.Clock.FixedStep = 1f / 120f;
        f.Frames(60);
        // Steps of 1/120 s fit twice into each frame of 1/60 s, which makes 120 over 60 frames.
        // The extra 1 is the run up to the first wait at the start.
        Assert.Equal(1 + 120, ticks);
    }

    [Fact]
    public void Wait_for_another_routine()
    {
        var f = new SceneFixture();
        var h = f.Add<Host>();
        var log = new List<string>();
        var inner = h.StartRoutine(Steps(log, Wait.Seconds(0.2f), 1));
        IEnumerator<Wait> Outer() { yield return Wait.For(inner); log.Add("outer"); }
        h.StartRoutine(Outer());
        f.Frames(6);
        // Six frames are 0.1 s, half of the inner routine's 0.2 s wait, so the outer one must
        // still be held up.
        Assert.DoesNotContain("outer", log);
        f.Frames(30);
        Assert.Equal(new[] { "step0", "end", "outer" }, log);
    }

    [Fact]
    public void Delayed_call_by_name_runs_in_game_time_and_can_be_cancelled()
    {
        var f = new SceneFixture();
        var h = f.Add<Counter>();
        h.Invoke(nameof(Counter.Bump), 0.5f);
        h.Invoke(nameof(Counter.Bump), 0.5f);
        // Cancelling by name removes both pending calls, so only the one queued afterwards may
        // fire and the count ends at 1 and not 3.
        h.CancelInvoke(nameof(Counter.Bump));
        h.Invoke(nameof(Counter.Bump), 0.5f);
        // 29 frames are 0.483 s, just short of the delay; the two frames further down bring it to
        // 0.517 s.
        f.Frames(29);
        Assert.Equal(0, h.count);
        f.Frames(2);
        Assert.Equal(1, h.count);
    }

    sealed class Counter : Behaviour { public int count; public void Bump() => count++; }
}
