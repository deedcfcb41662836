using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A hinge between this node's body and <see cref="ConnectedBody"/> with angle limits (degrees) and a
/// twist-limit spring with damper pulling toward <see cref="TargetAngle"/>; all of them may change at run time.
/// </summary>
public sealed class HingeJoint : Component
{
    public Body? ConnectedBody { get; set; }
    /// <summary>Pivot in this node's local frame.</summary>
    public Vector3 Anchor { get; set; }
    public bool UseLimits { get; set; } = true;
    public float LowLimit { get; set; } = -45f;
    public float HighLimit { get; set; } = 45f;
    /// <summary>Limits mirrored (low, high) → (−high, −low), for a stickman that faces the other way.</summary>
    public bool Mirrored { get; set; }
    public float Spring { get; set; }
    public float Damper { get; set; }
    public float TargetAngle { get; set; }
    /// <summary>Scales the spring and damper torque (an explicit spring is stable only for modest gains).</summary>
    public float SpringScale { get; set; } = 1f;
    /// <summary>Current angle of this body relative to the connected body, degrees.</summary>
    public float Angle => throw new NotImplementedException();
    public float AngularSpeed => throw new NotImplementedException();
}

/// <summary>Pins this node's body to <see cref="ConnectedBody"/> at <see cref="Anchor"/>; rotation stays free (a weapon in a hand).</summary>
public sealed class PivotJoint : Component
{
    public Body? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
}

/// <summary>A force (and torque) added to this node's body every step while enabled.</summary>
public sealed class ConstantForce : Component
{
    public Vector3 Force { get; set; }
    public Vector3 Torque { get; set; }
}
