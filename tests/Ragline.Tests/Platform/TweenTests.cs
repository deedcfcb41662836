/*
 * Runs tweens against a headless scene and checks where their values stand after a known number of
 * frames. Make builds a node with a position tween and spends one frame fixing its start time, so
 * N further frames mean N/60 s of tween time. The tests then step the fixture and read the node's
 * position, scale or the panel's alpha. Easing and key curves are also evaluated directly, without
 * a scene.
 */
using System.Numerics;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

public class TweenTests
{
    // The frame loop advances the real clock by 1/60 s per frame; a tween's start is fixed on its first frame.
    static (UiFixture f, TweenPosition t) Make(float duration = 1f, float delay = 0f, Ease ease = Ease.Linear)
    {
        var f = new UiFixture();
        var node = f.Scene.CreateNode("moving");
        var t = node.AddComponent<TweenPosition>();
        t.From = new Vector3(0, 0, 0);
        t.To = new Vector3(100, -50, 0);
        t.Duration = duration;
        t.Delay = delay;
        t.Curve = ease;
        f.Frames(1);   // Start; the first Update fixes the start time
        return (f, t);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 50f)]
    [InlineData(1.0f, 100f)]
    [InlineData(2.0f, 100f)]
    public void Forward_linear_value_at_time(float seconds, float expectedX)
    {
        var (f, t) = Make();
        // Seconds become whole frames: 0.5 s is 30 frames and gives X = 50. The 2 s row runs 120
        // frames, twice the duration, and must stay at the end value instead of running past it.
        f.Frames((int)MathF.Round(seconds * 60));
        Assert.Equal(expectedX, t.Node.LocalPosition.X, 2);
        Assert.Equal(-expectedX / 2, t.Node.LocalPosition.Y, 2);
    }

    [Fact]
    public void Delay_holds_the_start_value_then_runs_the_full_duration()
    {
        var (f, t) = Make(duration: 1f, delay: 0.5f);
        // 15 frames are 0.25 s, inside the 0.5 s delay. The next 45 bring the total to 1.0 s, of
        // which 0.5 s belongs to the tween, hence 50.
        f.Frames(15);
        Assert.Equal(0f, t.Node.LocalPosition.X, 3);
        f.Frames(15 + 30);   // 0.5 s delay + 0.5 s of the tween
        Assert.Equal(50f, t.Node.LocalPosition.X, 2);
        f.Frames(30);
        Assert.Equal(100f, t.Node.LocalPosition.X, 2);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Reverse_runs_back_from_the_end_with_the_delay_and_reports_finished_once()
    {
        var (f, t) = Make(duration: 1f, delay: 0.25f);
        f.Frames(90);
        Assert.Equal(100f, t.Node.LocalPosition.X, 2);
        int finished = 0;
        // Attached after the forward run has ended, so the count covers the way back alone.
        t.OnFinished = () => finished++;
        // The way back is timed from this call, with no extra frame to fix a start: 15 + 30 frames
        // are 0.75 s, less the 0.25 s delay, which is half of the duration.
        t.PlayReverse();
        f.Frames(15);   // still in the delay: stays at the end value
        Assert.Equal(100f, t.Node.LocalPosition.X, 2);
        f.Frames(30);   // half-way back
        Assert.Equal(50f, t.Node.LocalPosition.X, 2);
        f.Frames(60);
        Assert.Equal(0f, t.Node.LocalPosition.X, 2);
        Assert.Equal(1, finished);
        Assert.False(t.PlayingForward);
    }

    [Fact]
    public void ResetToBeginning_and_PlayForward_replay_from_from()
    {
        var (f, t) = Make();
        f.Frames(70);
        t.ResetToBeginning();
        Assert.Equal(0f, t.Node.LocalPosition.X, 3);
        t.PlayForward();
        f.Frames(30);
        Assert.Equal(50f, t.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void Real_time_tweens_run_while_paused_and_game_time_ones_do_not()
    {
        var (f, real) = Make();
        var game = f.Scene.CreateNode("game").AddComponent<TweenPosition>();
        game.To = new Vector3(100, 0, 0);
        game.IgnoreTimeScale = false;
        // Fixes the start of the second tween while time still runs; the first tween advances by
        // this frame too, which is why 31 frames are expected of it below.
        f.Frames(1);
        f.Scene.Clock.TimeScale = 0f;
        f.Frames(30);
        Assert.Equal(100f * 31 / 60, real.Node.LocalPosition.X, 2);   // started one frame before the other
        Assert.Equal(0f, game.Node.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(Ease.EaseOut, 0.5f, 0.75f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.EaseInOut, 0.25f, 0.125f)]
    public void Curves_shape_the_middle(Ease ease, float t, float expected)
    {
        // The rows follow from powers: EaseOut at 0.5 is 1 - 0.5² = 0.75, the cubic 1 - 0.5³ =
        // 0.875, and EaseInOut at 0.25 is 2 · 0.25² = 0.125.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void EaseOutBack_overshoots_and_keys_shape_a_pop()
    {
        float peak = 0;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.EaseOutBack, i / 100f));
        Assert.InRange(peak, 1.08f, 1.12f);
        var pop = new AnimationCurve((0f, 0f), (0.6f, 1.12f), (1f, 1f));
        Assert.Equal(1.12f, pop.Evaluate(0.6f), 4);
        // Keys are joined by straight lines: 0.3 is half-way to the key at 0.6, so half of 1.12.
        // Past the last key its value holds.
        Assert.Equal(0.56f, pop.Evaluate(0.3f), 4);
        Assert.Equal(1f, pop.Evaluate(5f), 4);
    }

    [Fact]
    public void Alpha_and_scale_tweens_write_their_targets()
    {
        var f = new UiFixture();
        var panel = f.Add<Panel>("p", new Vector2(640, 360), new Vector2(100, 100));
        var a = panel.Node.AddComponent<TweenAlpha>();
        a.From = 0f; a.To = 1f; a.Duration = 0.5f;
        var s = panel.Node.AddComponent<TweenScale>();
        s.From = Vector3.Zero; s.To = Vector3.One; s.Duration = 0.5f;
        // One frame to fix the start, then 15 frames, which is 0.25 s of the 0.5 s duration.
        f.Frames(1 + 15);
        Assert.Equal(0.5f, panel.Alpha, 2);
        Assert.Equal(0.5f, panel.Node.LocalScale.X, 2);
        f.Frames(30);
        Assert.Equal(1f, panel.Alpha, 3);
    }
}
