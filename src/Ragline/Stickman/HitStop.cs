using Ragline.Platform;

namespace Ragline.Stickman;

/// <summary>
/// A landed punch holds the moment: time runs slowed for a few hundredths of a second of real time. Only while
/// time runs normally (never over a pause or another slow beat), and only where the scene allows it.
/// </summary>
public sealed class HitStop : Behaviour
{
    /// <summary>Real seconds of slowed time per landed punch, and how slow.</summary>
    public float seconds = 0.055f, timeScale = 0.15f;
    /// <summary>Whether a hit-stop may play now (none: always).</summary>
    public Func<bool>? allowed;

    double until = -1;

    /// <summary>The scene's hit-stop, if it has one, plays once.</summary>
    public static void Play(Scene scene)
    {
        var stop = scene.FindAll<HitStop>().FirstOrDefault();
        stop?.Begin();
    }

    public void Begin()
    {
        if (seconds <= 0f || (allowed != null && !allowed())) return;
        // a pause or another slow beat owns the clock: leave it alone
        if (until < 0 && Clock.TimeScale != 1f) return;
        until = Clock.RealTime + seconds;
        Clock.TimeScale = timeScale;
    }

    protected override void Update(float dt)
    {
        if (until < 0 || Clock.RealTime < until) return;
        until = -1;
        // somebody else changed the clock meanwhile (a pause): theirs stays
        if (Clock.TimeScale == timeScale) Clock.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        if (until >= 0 && Clock.TimeScale == timeScale) Clock.TimeScale = 1f;
        until = -1;
    }
}
