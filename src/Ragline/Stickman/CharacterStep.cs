using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>
/// While running: swings the legs in alternation (the side reverses once the legs are spread and a foot is
/// down) and pushes the arms forward; the knees are stiff while running and soft while standing.
/// </summary>
public sealed class CharacterStep : Behaviour
{
    const float SwingGroundTime = 0.5f;
    const float ReverseGroundTime = 0.1f;
    const float RunSpring = 40f, RunDamper = 5f, StandSpring = 4f, StandDamper = 0f;

    public Body? leftLeg, rightLeg;
    public Body? leftElbow, leftHand, rightElbow, rightHand;
    public HingeJoint? leftKnee, rightKnee;
    public float torque;
    public float force;
    public CharacterInformation? info;
    public Node? hip;
    public float legAngle = 70f;
    public float switchTime = 0.3f;
    public float counter;
    public float side = 1f;
    public bool running;
    /// <summary>Knee rest angle (degrees, bend positive) of both knees, and of the swing leg's knee while running:
    /// a bent swing knee lifts the swing foot, so the legs step instead of skating.</summary>
    public float kneeRest, swingKneeRest;
    /// <summary>The feet's ground probes (left, right): a swing foot that comes down after
    /// <see cref="touchdownTime"/> of its swing takes the weight at once, instead of being swung on along the floor.</summary>
    public PartCheckCollision? leftFoot, rightFoot;
    public float touchdownTime;
    bool swingFootLifted;

    CharacterRotation? rotation;

    public int Reversals { get; private set; }

    protected override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        rotation = GetComponent<CharacterRotation>();
    }

    protected override void Update(float dt)
    {
        var me = info;
        if (me == null) return;
        if (!me.isAlive) { running = false; UpdateKneeRest(); return; }
        counter += dt;
        if (running && me.sinceGrounded < SwingGroundTime)
        {
            var right = rotation?.HipRight ?? Vector3.UnitX;
            var fwd = rotation?.HipForward ?? (hip != null ? hip.Forward : Vector3.UnitZ);
            var t = right * (dt * side * torque);
            leftLeg?.AddTorque(t, ForceMode.Acceleration);
            rightLeg?.AddTorque(-t, ForceMode.Acceleration);
            var push = fwd * (dt * force);
            leftElbow?.AddForce(push, ForceMode.Acceleration);
            leftHand?.AddForce(push, ForceMode.Acceleration);
            rightElbow?.AddForce(push, ForceMode.Acceleration);
            rightHand?.AddForce(push, ForceMode.Acceleration);
        }
        if (leftLeg != null && rightLeg != null)
        {
            float a = CharacterBalance.AngleDeg(leftLeg.Node.Up, rightLeg.Node.Up);
            var swingFoot = LeftIsSwinging ? leftFoot : rightFoot;
            bool touchdown = false;
            if (touchdownTime > 0f && swingFoot != null)
            {
                if (!swingFoot.isGrounded) swingFootLifted = true;
                else touchdown = swingFootLifted && counter > touchdownTime;
            }
            if (running && me.sinceGrounded < ReverseGroundTime && (touchdown || (a > legAngle && counter > switchTime)))
            {
                counter = 0f;
                side = -side;
                swingFootLifted = false;
                Reversals++;
            }
        }
        UpdateKneeRest();
    }

    /// <summary>The leg whose thigh gets the forward swing torque: the left one while side is negative.</summary>
    public bool LeftIsSwinging => side < 0f;

    void UpdateKneeRest()
    {
        int f = rotation?.Facing ?? 1;
        if (leftKnee != null) leftKnee.TargetAngle = f * (running && LeftIsSwinging ? swingKneeRest : kneeRest);
        if (rightKnee != null) rightKnee.TargetAngle = f * (running && !LeftIsSwinging ? swingKneeRest : kneeRest);
    }

    public void PlayRunAnimation()
    {
        running = true;
        SetKnees(RunSpring, RunDamper);
    }

    public void StopRunAnimation()
    {
        running = false;
        SetKnees(StandSpring, StandDamper);
    }

    void SetKnees(float spring, float damper)
    {
        if (leftKnee != null) { leftKnee.Spring = spring; leftKnee.Damper = damper; }
        if (rightKnee != null) { rightKnee.Spring = spring; rightKnee.Damper = damper; }
    }
}
