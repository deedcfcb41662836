using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Weapons;

namespace Ragline.Stickman;

/// <summary>Walking pushes, jumps and the press-down, on request of a controller.</summary>
public sealed class CharacterMovement : Behaviour
{
    const float NoWalkAfterPunch = 0.25f;
    /// <summary>Just after leaving the ground a jump is still a full one.</summary>
    public const float LateJump = 0.2f;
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
    /// <summary>Set when the footing drives the walk toward a speed: the walking push then only turns the fighter.</summary>
    public bool footingWalks;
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

    /// <summary>Just after a punch the fighter does not walk on: it would carry the fist past the target.</summary>
    public bool PunchHolds => fighting != null && fighting.sincePunch < NoWalkAfterPunch;

    /// <summary>One walking push toward the sign of direction over a physics step of <paramref name="dt"/> (every step while walking).</summary>
    public void Move(float direction, float dt)
    {
        if (PunchHolds) return;
        if (rotation != null) rotation.lookingRight = direction < 0f;
        if (footingWalks) return;
        float s = direction >= 0f ? 1f : -1f;
        float k = 1f + (info?.activeOutfit.speedModifier ?? 0) / 100f;
        var push = Forward * (s * forceMultiplier * dt * k);
        foreach (var b in rigidbodies) b.AddForce(push, ForceMode.Acceleration);
        rigsToMove?.AddForce(Forward * (s * FixedWalkPush * dt), ForceMode.Acceleration);
    }

    /// <summary>
    /// The one jump rule, whoever presses: a full jump on the ground, just after leaving it or against a wall
    /// (which re-arms the one air jump), else the air jump while one is left. False when nothing happened.
    /// </summary>
    public bool TryJump()
    {
        var me = info;
        if (me == null || !me.isAlive) return false;
        // a wall touched before the last ground contact is behind us: the jump is a straight one
        if (me.sinceGrounded < me.sinceWall) me.wallNormal = Vector3.Zero;
        if (me.isGrounded || me.sinceGrounded < LateJump || me.wallNormal != Vector3.Zero) me.jumpTick = 1;
        else if (me.jumpTick >= 1) me.jumpTick--;
        else return false;
        me.sinceGrounded = 1f; me.sinceWall = 1f; me.sinceJumped = 0f;
        Jump(false, false);
        return true;
    }

    /// <summary>Always jumps; whether a jump is allowed is <see cref="TryJump"/>'s call.</summary>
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
            // off a wall the speed into it goes: steering toward the wall must not eat the jump away from it
            float z = wallShape && v.Z * wallN.Z < 0f ? 0f : v.Z;
            b.Velocity = new Vector3(v.X, 0f, z);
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
