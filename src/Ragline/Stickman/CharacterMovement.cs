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
    /// <summary>The ground brake (see the design's ground values); 0 leaves a fighter to coast.</summary>
    public float brakeGain, brakeMax;
    /// <summary>The planted feet and their grip; 0 lets them slide on friction alone.</summary>
    public Body[] feet = Array.Empty<Body>();
    public float footGrip, footGripMax;
    /// <summary>Steering in the air toward the pressed side, up to a horizontal speed.</summary>
    public float airControl, airSpeed;
    CharacterFighting? fighting;
    CharacterStep? step;
    PartCheckCollision?[] footProbes = Array.Empty<PartCheckCollision?>();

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
        step = GetComponent<CharacterStep>();
        footProbes = feet.Select(f => f.Node.GetComponent<PartCheckCollision>()).ToArray();
    }

    /// <summary>
    /// Every physics step, after the walking push: on the ground, a key let go or pressed against the motion brakes
    /// the whole body, and the feet on the ground grip (the stance foot only, while stepping); in the air, the key
    /// steers. <paramref name="direction"/> is the wanted side along z (0: none).
    /// </summary>
    public void Hold(float direction, float dt)
    {
        var me = info;
        if (me == null || !me.isAlive || me.freeze || !(me.isFallen > 0f) || rigsToMove == null) return;
        float s = direction > 0f ? 1f : direction < 0f ? -1f : 0f;
        float v = rigsToMove.Velocity.Z;
        if (!me.isGrounded)
        {
            // only toward the key and only up to the air speed: steering, never a brake the other way
            if (s == 0f || airControl <= 0f || v * s >= airSpeed) return;
            var steer = Forward * (s * airControl * dt);
            foreach (var b in rigidbodies) b.AddForce(steer, ForceMode.Acceleration);
            return;
        }
        if (brakeGain > 0f && (s == 0f || v * s < 0f))
        {
            float a = Math.Clamp(-v * brakeGain, -brakeMax, brakeMax);
            var brake = Forward * (a * dt);
            foreach (var b in rigidbodies) b.AddForce(brake, ForceMode.Acceleration);
        }
        if (footGrip <= 0f) return;
        for (int i = 0; i < feet.Length; i++)
        {
            var probe = footProbes[i];
            if (probe == null || !probe.isGrounded) continue;
            // while stepping the swing foot must leave: only the stance one holds
            bool left = i == 0;
            if (s != 0f && step != null && step.running && step.LeftIsSwinging == left) continue;
            var foot = feet[i];
            float slip = foot.Velocity.Z;
            float g = Math.Clamp(-slip * footGrip, -footGripMax, footGripMax);
            foot.AddForce(Forward * (g * dt), ForceMode.Acceleration);
        }
    }

    /// <summary>One walking push toward the sign of direction over a physics step of <paramref name="dt"/> (every step while walking).</summary>
    public void Move(float direction, float dt)
    {
        if (fighting != null && fighting.sincePunch < NoWalkAfterPunch) return;
        if (rotation != null) rotation.lookingRight = direction < 0f;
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
