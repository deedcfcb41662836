using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragline.Platform.Physics;

/// <summary>
/// A hinge between this node's body and <see cref="ConnectedBody"/> (none: the world) with angle limits (degrees,
/// relative to the pose when the hinge was made) and a twist-limit spring with damper pulling toward
/// <see cref="TargetAngle"/>; all of them may change at run time. The spring is an equal and opposite torque pair
/// added before every step (an explicit spring: keep Spring·SpringScale modest on light limbs, or use the motor).
/// </summary>
public sealed class HingeJoint : Component
{
    Body? connected;
    Vector3 anchor;
    bool useLimits = true, mirrored, useMotor;
    float low = -45f, high = 45f, motorSpeed, motorTorque;
    internal RevoluteJoint? joint;
    internal BodyHost? hostA, hostB;

    public Body? ConnectedBody { get => connected; set { if (connected == value) return; connected = value; Rebuild(); } }
    /// <summary>Pivot in this node's local frame.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }
    public bool UseLimits { get => useLimits; set { useLimits = value; ApplyLimits(); } }
    public float LowLimit { get => low; set { low = value; ApplyLimits(); } }
    public float HighLimit { get => high; set { high = value; ApplyLimits(); } }
    /// <summary>Limits mirrored (low, high) → (−high, −low), for a stickman that faces the other way.</summary>
    public bool Mirrored { get => mirrored; set { if (mirrored == value) return; mirrored = value; ApplyLimits(); } }
    /// <summary>Torque per radian away from the target angle.</summary>
    public float Spring { get; set; }
    /// <summary>Torque per radian per second of relative spin.</summary>
    public float Damper { get; set; }
    /// <summary>Spring rest angle, degrees.</summary>
    public float TargetAngle { get; set; }
    /// <summary>Scales the spring and damper torque (an explicit spring is stable only for modest gains).</summary>
    public float SpringScale { get; set; } = 1f;

    /// <summary>A motor driving the relative spin toward <see cref="MotorSpeed"/> with at most <see cref="MotorMaxTorque"/>; solved with the joint, stable at any strength.</summary>
    public bool UseMotor { get => useMotor; set { useMotor = value; ApplyMotor(); } }
    /// <summary>Degrees per second.</summary>
    public float MotorSpeed { get => motorSpeed; set { motorSpeed = value; ApplyMotor(); } }
    public float MotorMaxTorque { get => motorTorque; set { motorTorque = MathF.Max(0f, value); ApplyMotor(); } }

    /// <summary>The limits in force now (mirrored when asked), degrees.</summary>
    public float EffectiveLowLimit => mirrored ? -high : low;
    public float EffectiveHighLimit => mirrored ? -low : high;

    /// <summary>Current angle of this body relative to the connected body, degrees, wrapped into (−180, 180].</summary>
    public float Angle => joint == null ? 0f : PlaneMapping.Wrap(joint.JointAngle) * PlaneMapping.Rad2Deg;
    /// <summary>Relative spin of this body against the connected one, degrees per second.</summary>
    public float AngularSpeed => joint == null ? 0f : joint.JointSpeed * PlaneMapping.Rad2Deg;
    /// <summary>The hinge exists in the solver.</summary>
    public bool IsConnected => joint != null;

    public void SetLimits(float lowLimit, float highLimit) { low = lowLimit; high = highLimit; ApplyLimits(); }

    internal void ApplyLimits()
    {
        if (joint == null) return;
        float lo = EffectiveLowLimit, hi = EffectiveHighLimit;
        if (hi < lo) (lo, hi) = (hi, lo);
        float l = lo * PlaneMapping.Deg2Rad, h = hi * PlaneMapping.Deg2Rad;
        // the same limits again leave bodies at rest where they are
        if (joint.LowerLimit == l && joint.UpperLimit == h && joint.LimitEnabled == useLimits) return;
        joint.SetLimits(l, h);
        joint.LimitEnabled = useLimits;
        Wake();
    }

    internal void ApplyMotor()
    {
        if (joint == null) return;
        float speed = motorSpeed * PlaneMapping.Deg2Rad;
        if (joint.MotorEnabled == useMotor && joint.MotorSpeed == speed && joint.MaxMotorTorque == motorTorque) return;
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = speed;
        joint.MaxMotorTorque = motorTorque;
        Wake();
    }

    void Wake()
    {
        if (joint == null) return;
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }

    /// <summary>The spring torque pair for the coming step.</summary>
    internal void ApplySpring()
    {
        if (joint == null || (Spring == 0f && Damper == 0f)) return;
        // a spring between two bodies at rest is at rest too (its torque would only wake them)
        if (!joint.BodyA.Awake && !joint.BodyB.Awake) return;
        float err = PlaneMapping.Wrap(joint.JointAngle - TargetAngle * PlaneMapping.Deg2Rad);
        float t = SpringScale * (-Spring * err - Damper * joint.JointSpeed);
        joint.BodyB.ApplyTorque(t);
        joint.BodyA.ApplyTorque(-t);
    }

    void Rebuild() { if (joint != null || IsActiveAndEnabled) Scene.Physics.RequestJoint(this); }

    protected override void OnEnable() => Scene.Physics.RequestJoint(this);
    protected override void OnDisable() => Scene.Physics.DropJoint(this);
}
