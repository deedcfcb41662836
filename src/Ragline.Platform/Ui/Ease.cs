/*
 * Turns progress into an eased value in two ways: a fixed formula picked by enum value, or a curve
 * through keys. The formulas keep no state and do not clamp t, so callers hold it to 0..1. A key
 * curve sorts its keys once when built, then scans them on each evaluation and holds the end
 * values outside their range.
 */
namespace Ragline.Platform.Ui;

/// <summary>Easing curves for tweens (t in 0..1; back curves overshoot).</summary>
public enum Ease
{
    Linear, EaseIn, EaseOut, EaseInOut,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInBack, EaseOutBack, EaseOutBounce,
}

public static class Easing
{
    /// <summary>The back curves' overshoot (1.70158 is the classic 10 % overshoot).</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.EaseIn: return t * t;
            case Ease.EaseOut: return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            // Dips below zero first: at t = 0.42 it gives about -0.1, so the result must tolerate
            // values outside 0..1.
            case Ease.EaseInBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.EaseOutBack: { float u = t - 1f; return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot); }
            case Ease.EaseOutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness, each shifted to its own low point; neighbours meet at
    /// 1, as at t = 1/2.75, where 7.5625 * t * t = 1.
    /// </summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }
}

/// <summary>
/// A curve by keys (time, value), for shapes no easing gives (the pop: 0 → 1.12 → 1). Between keys it
/// interpolates linearly, or with a smooth step when <see cref="Smooth"/> is set.
/// </summary>
public sealed class AnimationCurve
{
    readonly (float time, float value)[] keys;

    public AnimationCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        // Sorting a copy leaves the caller's array in its own order.
        this.keys = ((float, float)[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.Item1.CompareTo(b.Item1));
    }

    public bool Smooth { get; init; }

    public float Evaluate(float t)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            var (t1, v1) = keys[i];
            // Relies on ascending times: the first key not before t ends the segment.
            if (t > t1) continue;
            var (t0, v0) = keys[i - 1];
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            // With keys (0.5, 1.12) and (1, 1), t = 0.625 gives u = 0.25 and 1.09; smoothing makes
            // u 0.156 and the result about 1.101.
            if (Smooth) u = u * u * (3f - 2f * u);
            return v0 + (v1 - v0) * u;
        }
        return keys[^1].value;
    }
}
