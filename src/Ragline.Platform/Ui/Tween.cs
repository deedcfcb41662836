namespace Ragline.Platform.Ui;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// A tween as data: from/to (in the subclass), duration, delay, curve, the time it started, the factor it
/// started at and its direction. This base class's per-frame hook is the one place any tween advances;
/// <see cref="ResetToBeginning"/>, <see cref="PlayForward"/> and <see cref="PlayReverse"/> only change the data.
/// UI tweens run in real time by default (a paused match still animates its menus).
/// A new tween plays forward from its beginning.
/// </summary>
public abstract class Tween : Behaviour
{
    double startTime = double.NaN;
    float startFactor;
    int direction = 1;
    bool playing = true;

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Curve { get; set; } = Ease.Linear;
    /// <summary>Keys instead of <see cref="Curve"/>, when set.</summary>
    public AnimationCurve? CustomCurve { get; set; }
    public bool IgnoreTimeScale { get; set; } = true;
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    /// <summary>Called once each time a Once tween reaches the end it was playing toward.</summary>
    public Action? OnFinished { get; set; }

    /// <summary>Where the tween is, 0 (from) .. 1 (to), before the curve.</summary>
    public float Factor { get; private set; }
    public bool IsPlaying => playing && Enabled;
    public bool PlayingForward => direction > 0;

    double Now => IgnoreTimeScale ? Clock.RealTime : Clock.Time;

    /// <summary>Back to the start of the current direction (from, or to when reversed), applied now.</summary>
    public void ResetToBeginning()
    {
        Factor = direction > 0 ? 0f : 1f;
        startFactor = Factor;
        startTime = Node?.Scene != null ? Now : double.NaN;
        Apply(Evaluate(Factor));
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays toward "to" (forward) or "from" (reverse) from where it is now, after the delay.</summary>
    public void Play(bool forward)
    {
        direction = forward ? 1 : -1;
        startFactor = Factor;
        startTime = Node?.Scene != null ? Now : double.NaN;
        playing = true;
        Enabled = true;
    }

    /// <summary>Jumps to a factor and applies it (no playing).</summary>
    public void Sample(float factor)
    {
        Factor = Math.Clamp(factor, 0f, 1f);
        Apply(Evaluate(Factor));
    }

    protected override void Update(float dt) => Advance();

    void Advance()
    {
        if (!playing) return;
        double now = Now;
        if (double.IsNaN(startTime)) startTime = now;
        double elapsed = now - startTime - Delay;
        if (elapsed < 0) { Apply(Evaluate(startFactor)); return; }
        float step = Duration > 0f ? (float)(elapsed / Duration) : float.PositiveInfinity;
        float f = startFactor + direction * step;
        switch (Style)
        {
            case TweenStyle.Loop:
                f -= MathF.Floor(f);
                if (direction < 0 && f == 0f && step > 0f) f = 1f;
                break;
            case TweenStyle.PingPong:
            {
                float m = f % 2f; if (m < 0) m += 2f;
                f = m <= 1f ? m : 2f - m;
                break;
            }
            default:
                if (direction > 0 ? f >= 1f : f <= 0f)
                {
                    Factor = Math.Clamp(f, 0f, 1f);
                    Apply(Evaluate(Factor));
                    playing = false;
                    Enabled = false;
                    var done = OnFinished;
                    if (done != null)
                    {
                        try { done(); }
                        catch (Exception e) { Log.Error($"{GetType().Name} on '{Node.Name}' finished: {e}"); }
                    }
                    return;
                }
                break;
        }
        Factor = f;
        Apply(Evaluate(f));
    }

    float Evaluate(float f) => CustomCurve?.Evaluate(f) ?? Easing.Evaluate(Curve, f);

    /// <summary>Writes the tweened value for a curved factor (may leave 0..1 for back curves).</summary>
    protected abstract void Apply(float t);
}
