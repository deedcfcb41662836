using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Weapons;

namespace Ragline.Stickman;

/// <summary>
/// Attacks: without a weapon, punches with alternating hands on the ground and a knee strike in the air.
/// A punch is a routine over physics steps that pushes the limb along the aim following the punch curve;
/// the hit itself is found by the limb's <see cref="CharacterPunch"/>. Holding and firing a weapon live
/// in the weapon half of this component.
/// </summary>
public sealed class CharacterFighting : Behaviour
{
    public const float PunchCooldown = 0.5f;
    const float AirTime = 0.3f, AfterJump = 0.4f;
    const float KneeMultiplier = 3f, HandMultiplier = 1.5f;
    const float TorsoShare = 0.03f;
    const float LimbVelocityKeep = 0.9f;

    public AimHelper? aimHelper;
    public float rotationHoldForce = 500f;
    public float positionHoldForce = 100f;
    public Body? leftHand, rightHand, leftKnee, torso;
    public CharacterPunch? leftHandPunch, rightHandPunch, leftKneePunch;
    public Node? holdPosition;
    public CharacterInformation? info;
    public float sincePunch = 10f;
    public bool stopHit;
    public bool isSwinging;
    public float punchForce;
    public float punchTime = 0.2f;
    public FloatCurve punchCurve = new();
    public bool hitLeft;

    public event Action<bool>? OnWeaponChange;

    /// <summary>Punches started (for the lab).</summary>
    public int Punches { get; private set; }

    /// <summary>A weapon is held (the weapon half sets it; unarmed until then).</summary>
    public bool hasWeapon => false;

    protected override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        leftHandPunch = leftHand?.Node.GetComponent<CharacterPunch>();
        rightHandPunch = rightHand?.Node.GetComponent<CharacterPunch>();
        leftKneePunch = leftKnee?.Node.GetComponent<CharacterPunch>();
    }

    protected override void Update(float dt) => sincePunch += dt;

    public void Attack()
    {
        bool ok = hasWeapon ? DoShoot() : DoPunch();
        if (ok && aimHelper?.aimTarget != null && aimHelper.aimPosition != null)
        {
            var d = aimHelper.aimTarget.Position - aimHelper.aimPosition.Position;
            if (d.LengthSquared() > 1e-12f) CameraShakeController.Instance?.AddShake(-Vector3.Normalize(d));
        }
    }

    bool DoShoot() => false;

    public bool DoPunch()
    {
        if (sincePunch < PunchCooldown) return false;
        var me = info;
        if (me != null && (me.sinceGrounded > AirTime || me.sinceJumped < AfterJump))
        {
            if (leftKnee == null) return false;
            DoPunch(leftKnee, KneeMultiplier, punchTime, punchCurve, leftKneePunch);
            return true;
        }
        var limb = hitLeft ? leftHand : rightHand;
        var detector = hitLeft ? leftHandPunch : rightHandPunch;
        if (limb == null) return false;
        DoPunch(limb, HandMultiplier, punchTime, punchCurve, detector);
        hitLeft = !hitLeft;
        return true;
    }

    /// <summary>The limb that the last punch used (for tests and the lab).</summary>
    public Body? LastLimb { get; private set; }

    public void DoPunch(Body limb, float multiplier, float timeToPunch, FloatCurve curve, CharacterPunch? detector)
    {
        LastLimb = limb;
        Punches++;
        StartRoutine(PunchRoutine(limb, multiplier, timeToPunch, curve, detector));
    }

    IEnumerator<Wait> PunchRoutine(Body limb, float multiplier, float timeToPunch, FloatCurve curve, CharacterPunch? detector)
    {
        sincePunch = 0f;
        float t = 0f;
        bool swung = false;
        if (detector != null) detector.isSetPunch = true;
        var me = info;
        if (aimHelper?.aimTarget != null) me?.Particles?.PlayPunchEffect(limb.Position, aimHelper.aimTarget.Position);
        me?.PlaySwing();
        while (t < 1f && (me == null || me.isAlive) && !stopHit)
        {
            yield return Wait.NextPhysicsStep;
            if (limb.IsDestroyed) break;
            float step = Clock.FixedStep;
            if (curve.Evaluate(t) > 0f && !swung) { swung = true; isSwinging = true; }
            t += step / Math.Max(1e-4f, timeToPunch);
            var aim = aimHelper?.Value ?? Vector3.Zero;
            var d = aim.LengthSquared() > 1e-12f ? Vector3.Normalize(aim) : Vector3.Zero;
            float c = curve.Evaluate(t);
            limb.AddForce(d * (step * multiplier * punchForce * c), ForceMode.Acceleration);
            torso?.AddForce(d * (step * multiplier * punchForce * TorsoShare * c), ForceMode.Acceleration);
            limb.Velocity *= LimbVelocityKeep;
        }
        stopHit = false;
        isSwinging = false;
        if (detector != null) detector.isSetPunch = false;
    }

    /// <summary>Drops the held weapon; unarmed there is nothing to drop.</summary>
    public void DropWeapon() { }

    public int GetWeaponCurrentAmmo() => 0;

    internal void RaiseWeaponChange(bool armed) => OnWeaponChange?.Invoke(armed);
}
