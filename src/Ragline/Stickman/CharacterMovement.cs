using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Weapons;

namespace Ragline.Stickman;

/// <summary>Walking pushes, jumps and the press-down, on request of a controller.</summary>
public sealed class CharacterMovement : Behaviour
{
    const float NoWalkAfterPunch = 0.25f;
    const float FixedWalkPush = 700f;
    const float WallAway = 0.35f, WallUp = 0.85f, ForcedJumpScale = 0.3f;
    static readonly Vector3 Forward = Vector3.UnitZ, Up = Vector3.UnitY;

    public Body? rigsToMove;
    public Body[] rigidbodies = Array.Empty<Body>();
    public Body[] rigsToDown = Array.Empty<Body>();
    public float forceMultiplier;
    public float jumpForceMultiplier;
    public float jumpTime = 0.5f;
    public CharacterStanding? standing;
    public CharacterInformation? info;
    public CharacterRotation? rotation;
    CharacterFighting? fighting;

    protected override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        standing ??= GetComponent<CharacterStanding>();
        Collect();
    }

    protected override void Start() => Collect();

    void Collect()
    {
        rigidbodies = Node.GetComponentsInChildren<Body>().ToArray();
        rotation = GetComponent<CharacterRotation>();
        fighting = GetComponent<CharacterFighting>();
    }

    /// <summary>One walking push toward the sign of direction (called every physics step while walking).</summary>
    public void Move(float direction)
    {
        if (fighting != null && fighting.sincePunch < NoWalkAfterPunch) return;
        if (rotation != null) rotation.lookingRight = direction < 0f;
        float s = direction >= 0f ? 1f : -1f;
        float k = 1f + (info?.activeOutfit.speedModifier ?? 0) / 100f;
        float dt = Clock.InFixedStep ? Clock.FixedStep : Clock.DeltaTime;
        var push = Forward * (s * forceMultiplier * dt * k);
        foreach (var b in rigidbodies) b.AddForce(push, ForceMode.Acceleration);
        rigsToMove?.AddForce(Forward * (s * FixedWalkPush * dt), ForceMode.Acceleration);
    }

    /// <summary>Always jumps; whether a jump is allowed is the controller's call.</summary>
    public void Jump(bool force, bool forceWallJump)
    {
        var me = info;
        me?.PlayJump();
        if (standing != null) standing.gravity = jumpTime * 0.5f;
        if (me?.mainRig != null) me.Particles?.PlayJumpEffect(me.mainRig.Position);
        float J = jumpForceMultiplier * (force ? ForcedJumpScale : 1f);
        var wallN = me?.wallNormal ?? Vector3.Zero;
        bool wallShape = force ? forceWallJump : wallN != Vector3.Zero;
        foreach (var b in rigidbodies)
        {
            var v = b.Velocity;
            b.Velocity = new Vector3(v.X, 0f, v.Z);
            if (wallShape)
            {
                b.AddForce(wallN * (J * WallAway), ForceMode.VelocityChange);
                b.AddForce(Up * (J * WallUp), ForceMode.VelocityChange);
            }
            else b.AddForce(Up * J, ForceMode.VelocityChange);
        }
        if (me != null) me.wallNormal = Vector3.Zero;
        CameraShakeController.Instance?.AddShake(-Up);
    }

    public void Sit()
    {
        foreach (var b in rigsToDown) b.AddForce(-Up * (jumpForceMultiplier * WallUp), ForceMode.VelocityChange);
    }
}
