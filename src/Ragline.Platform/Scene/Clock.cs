namespace Ragline.Platform;

/// <summary>
/// Game time, real time, time scale and the fixed physics step. Advanced only by the frame loop.
/// Times are kept as doubles so long sessions do not drift; hooks get float deltas.
/// </summary>
public sealed class Clock
{
    /// <summary>The one rule that bounds the physics steps of a frame: a long frame counts as 0.1 s.</summary>
    public const float MaxFrameDelta = 0.1f;
    public const float DefaultFixedStep = 1f / 60f;

    float timeScale = 1f;
    float fixedStep = DefaultFixedStep;

    /// <summary>Seconds of game time since the scene started (scaled).</summary>
    public double Time { get; private set; }
    /// <summary>Seconds of real time since the scene started (unscaled, clamped per frame).</summary>
    public double RealTime { get; private set; }
    /// <summary>Scaled duration of the current frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Unscaled duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Game time at the start of the physics step being run (advances by the step inside the loop).</summary>
    public double FixedTime { get; internal set; }
    /// <summary>True while the fixed-step hooks, the world step and its reports run.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one physics step in game seconds (1/60 s; 1/120 s in slow motion).</summary>
    public float FixedStep
    {
        get => fixedStep;
        set => fixedStep = float.IsFinite(value) && value > 1e-4f ? value : DefaultFixedStep;
    }

    /// <summary>Frames per second the window host aims for; 0 means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Advances the frame: real dt is clamped, game dt is real dt times the time scale.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxFrameDelta) realDelta = MaxFrameDelta;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
