namespace Ragline.Platform;

public enum WaitKind : byte { NextFrame, GameSeconds, RealSeconds, NextPhysicsStep, EndOfFrame, Routine }

/// <summary>
/// What a routine waits for. A struct, so yielding it allocates nothing:
/// <c>yield return Wait.Seconds(0.75f);</c>, <c>yield return Wait.NextPhysicsStep;</c>.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Routine? Other;

    Wait(WaitKind kind, float seconds, Routine? other = null) { Kind = kind; Duration = seconds; Other = other; }

    public static Wait NextFrame => default;
    public static Wait NextPhysicsStep => new(WaitKind.NextPhysicsStep, 0);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0);
    /// <summary>Seconds of game time: stands still while paused, runs at half speed in slow motion.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);
    /// <summary>Seconds of real time: runs on while paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
    /// <summary>Until another routine has finished or was stopped.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, routine);
}
