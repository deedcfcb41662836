namespace Ragline.Platform.Physics;

/// <summary>How a force or torque acts: scaled by mass or not, over the step or at once.</summary>
public enum ForceMode
{
    /// <summary>Scaled by mass, integrated over the next step.</summary>
    Force,
    /// <summary>Independent of mass, integrated over the next step.</summary>
    Acceleration,
    /// <summary>Scaled by mass, instantaneous.</summary>
    Impulse,
    /// <summary>Independent of mass, instantaneous.</summary>
    VelocityChange,
}
