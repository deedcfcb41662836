using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>
/// Turns the hip toward the side the stickman looks at and mirrors the head picture. The play is flat, so
/// the hip's turn about the vertical is kept as a yaw of its own (driven by the same torque rule) whose
/// side — the facing — flips the hip's right and forward axes; joints that bend one way get mirrored
/// limits with the facing, or a stickman walking the other way drags locked straight legs.
/// </summary>
public sealed class CharacterRotation : Behaviour
{
    const float TargetDistance = 10f;
    const float MinTurnSine = 0.2f;

    public Vector3 targetPosition;
    public bool lookingRight;
    public float rotationForce;
    public Body? hip;
    public Node? headSlot;
    /// <summary>Damping of the yaw per second (the hip's angular drag about the vertical).</summary>
    public float yawDamping = 8f;
    /// <summary>Hinges whose limits are mirrored while the stickman faces −z.</summary>
    public HingeJoint[] mirroredJoints = Array.Empty<HingeJoint>();

    float yaw, yawSpeed;
    int facing = 1;

    /// <summary>+1 while the hip's forward points along +z, −1 along −z.</summary>
    public int Facing => facing;
    public float Yaw => yaw;
    /// <summary>The hip's own right axis: the spin axis of the legs' swing.</summary>
    public Vector3 HipRight => new(facing, 0, 0);
    /// <summary>The hip's own forward axis (tilted with the hip in the plane).</summary>
    public Vector3 HipForward => hip != null ? hip.Node.Forward * facing : new Vector3(0, 0, facing);

    protected override void Update(float dt)
    {
        var hipPos = hip != null ? hip.Position : Node.Position;
        if (headSlot != null) headSlot.LocalScale = lookingRight ? Vector3.One : new Vector3(-1, 1, 1);
        targetPosition = hipPos + Vector3.UnitZ * (lookingRight ? TargetDistance : -TargetDistance);
        // the target in the hip's frame; x is sideways, the side the torque turns away from
        float dz = targetPosition.Z - hipPos.Z;
        float sin = MathF.Sin(yaw);
        // a target straight ahead is a balance point a real body never sits on: treat it as a few degrees off
        if (dz * MathF.Cos(yaw) > 0f && MathF.Abs(sin) < MinTurnSine) sin = sin >= 0f ? MinTurnSine : -MinTurnSine;
        float px = -dz * sin;
        yawSpeed += rotationForce * -px * dt;
        yawSpeed *= MathF.Max(0f, 1f - yawDamping * dt);
        yaw += yawSpeed * dt;
        yaw = MathF.IEEERemainder(yaw, 2f * MathF.PI);
        SetFacing(MathF.Cos(yaw) >= 0f ? 1 : -1);
    }

    /// <summary>Sets the facing at once (spawning, tests) and mirrors the one-way joints.</summary>
    public void SetFacing(int f)
    {
        f = f >= 0 ? 1 : -1;
        if (f == facing && (mirroredJoints.Length == 0 || mirroredJoints[0].Mirrored == (f < 0))) return;
        facing = f;
        if (MathF.Cos(yaw) * f < 0f) { yaw = f > 0 ? 0f : MathF.PI; yawSpeed = 0f; }
        foreach (var j in mirroredJoints) if (j != null) j.Mirrored = f < 0;
    }
}
