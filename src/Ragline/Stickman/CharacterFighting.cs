using System.Numerics;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Stickman;

/// <summary>
/// Attacks: without a weapon, punches with alternating hands on the ground and a knee strike in the air.
/// A punch is a routine over physics steps that pushes the limb along the aim following the punch curve;
/// the hit itself is found by the limb's <see cref="CharacterPunch"/>. A held weapon hangs on a pin in the
/// right hand and is pulled and turned toward the aim every frame.
/// </summary>
public sealed class CharacterFighting : Behaviour
{
    public const float PunchCooldown = 0.5f;
    const float AirTime = 0.3f, AfterJump = 0.4f;
    const float KneeMultiplier = 3f, HandMultiplier = 1.5f;
    const float TorsoShare = 0.03f;
    const float LimbVelocityKeep = 0.9f;

    public const float HoldReach = 0.5f;
    public const float PickedAngularDrag = 20f;
    public const float DroppedScale = 1.25f;
    public const float OwnLayerTime = 3f;
    const float DropLift = 10f, DropTorque = 1000f, DropKick = 50f, DropSpin = 1_000_000f;
    const float OppositeAngle = 179f, OppositeNudge = 0.01f;

    public AimHelper? aimHelper;
    public Weapon? weapon;
    public PivotJoint? holdWeaponJoint;
    public float rotationHoldForce = 500f;
    public float positionHoldForce = 100f;
    /// <summary>
    /// Dampers on the weapon relative to the torso, per second: in a flat world the default pull and turn alone
    /// never settle (the turn grows with the square of the angle and has no damping of its own).
    /// </summary>
    public float holdDamper, holdAngularDamper;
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
    /// <summary>A ground punch steps into the blow: this speed toward the facing side, added to the whole body at the start.</summary>
    public float lungeSpeed;
    /// <summary>No lunge when the aimed point is nearer than this (horizontally): the fist needs room to swing.</summary>
    public float lungeFrom;
    CharacterRotation? rotation;

    public event Action<bool>? OnWeaponChange;

    /// <summary>Punches started (for the lab).</summary>
    public int Punches { get; private set; }

    /// <summary>A weapon is held (a destroyed one counts as none).</summary>
    public bool hasWeapon => weapon != null && !weapon.IsDestroyed && !weapon.Parked;

    protected override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        rotation = GetComponent<CharacterRotation>();
        leftHandPunch = leftHand?.Node.GetComponent<CharacterPunch>();
        rightHandPunch = rightHand?.Node.GetComponent<CharacterPunch>();
        leftKneePunch = leftKnee?.Node.GetComponent<CharacterPunch>();
    }

    protected override void Update(float dt)
    {
        if (hasWeapon) Hold(weapon!, dt);
        sincePunch += dt;
    }

    /// <summary>Pulls the weapon toward the hold point beside the shoulder and turns its bore toward the aim.</summary>
    void Hold(Weapon w, float dt)
    {
        var b = w.body;
        if (b == null || aimHelper?.aimTarget == null || aimHelper.aimPosition == null) return;
        float s = aimHelper.aimTarget.LocalPosition.Z >= 0f ? 1f : -1f;
        var h = aimHelper.aimPosition.Position + Node.Forward * (s * HoldReach);
        var torsoV = torso?.Velocity ?? Vector3.Zero;
        var pull = (h - b.Position) * (positionHoldForce * dt) - (b.Velocity - torsoV) * holdDamper;
        b.AddForce(pull, ForceMode.Acceleration);
        // our weapons point with their forward axis: a flat world has no right axis in the play plane
        var r = w.Node.Forward;
        var v = aimHelper.Value;
        if (v.LengthSquared() < 1e-12f) return;
        float angle = CharacterBalance.AngleDeg(r, v);
        float turn = Vector3.Cross(r, v).X * angle * rotationHoldForce * dt;
        // exactly opposite, the cross product vanishes: nudge it round
        if (angle > OppositeAngle) turn = rotationHoldForce * dt * 180f * OppositeNudge;
        float spin = b.AngularVelocity.X - (torso?.AngularVelocity.X ?? 0f);
        b.AddTorque(new Vector3(turn - holdAngularDamper * spin, 0, 0), ForceMode.Acceleration);
    }

    public void Attack()
    {
        bool ok = hasWeapon ? DoShoot() : DoPunch();
        if (ok && aimHelper?.aimTarget != null && aimHelper.aimPosition != null)
        {
            var d = aimHelper.aimTarget.Position - aimHelper.aimPosition.Position;
            if (d.LengthSquared() > 1e-12f) CameraShakeController.Instance?.AddShake(-Vector3.Normalize(d));
        }
    }

    bool DoShoot() => weapon != null && aimHelper?.aimTarget != null && weapon.Shoot(aimHelper.aimTarget.Position);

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
        Lunge();
        return true;
    }

    void Lunge()
    {
        if (lungeSpeed <= 0f || info == null) return;
        var from = aimHelper?.aimPosition?.Position; var to = aimHelper?.aimTarget?.Position;
        if (from.HasValue && to.HasValue && MathF.Abs(to.Value.Z - from.Value.Z) < lungeFrom) return;
        // screen-right is −z, and a stickman looking right faces it
        var dv = new Vector3(0, 0, rotation is { lookingRight: true } ? -lungeSpeed : lungeSpeed);
        foreach (var b in info.rigidbodies) b.AddForce(dv, ForceMode.VelocityChange);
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

    /// <summary>A body part touched a weapon: an unarmed, living stickman takes a free one.</summary>
    public void TouchWeapon(Weapon w)
    {
        if (info == null || !info.isAlive || hasWeapon || w.owner != null || w.IsDestroyed || w.Parked) return;
        PickupWeapon(w, false);
    }

    public void PickupWeapon(Weapon w, bool forcePick)
    {
        if (hasWeapon)
        {
            if (!forcePick) return;
            DropWeapon();
        }
        if (CharacterInformation.IsPlayer(info)) Game.instance?.dailyMission?.AddMissionProgress(MissionType.PickUpWeapon, 1);
        w.Node.LocalScale = Vector3.One;
        var b = w.body;
        if (b != null) b.AngularDrag = PickedAngularDrag;
        info?.PlayPickup();
        weapon = w;
        w.owner = info;
        Place(w);
        int layer = torso?.Node.Layer ?? Node.Layer;
        foreach (var c in w.cols) if (c != null && !c.IsDestroyed) c.Node.Layer = layer;
        if (b != null && rightHand != null) holdWeaponJoint = AttachHand(b, rightHand);
        OnWeaponChange?.Invoke(true);
    }

    /// <summary>
    /// Puts the weapon with its grip in the right hand, pointing at the aim (the template's hold point
    /// would leave the pin somewhere along the barrel).
    /// </summary>
    void Place(Weapon w)
    {
        var b = w.body;
        if (b == null) return;
        var v = aimHelper?.Value ?? Vector3.UnitZ;
        if (v.LengthSquared() < 1e-12f) v = Vector3.UnitZ;
        float angle = MathF.Atan2(-v.Y, v.Z);
        var grip = w.Node.Find("Grip")?.LocalPosition ?? Vector3.Zero;
        var hand = rightHand?.Node.Find("bottom")?.Position ?? rightHand?.Position ?? holdPosition?.Position ?? Node.Position;
        var forward = new Vector3(0, -MathF.Sin(angle), MathF.Cos(angle));
        b.Angle = angle;
        b.Position = hand - forward * grip.Z;
        b.Velocity = rightHand?.Velocity ?? Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Pins the start body to the end body at its grip; rotation stays free, the hold torque points it.</summary>
    public PivotJoint AttachHand(Body start, Body end)
    {
        var grip = start.Node.Find("Grip")?.LocalPosition ?? start.Node.InverseTransformPoint(end.Position);
        return start.Node.AddComponent(new PivotJoint { ConnectedBody = end, Anchor = grip });
    }

    public void DropWeapon()
    {
        if (!hasWeapon) return;
        var w = weapon!;
        w.owner = null;
        w.mirrored = false;
        var b = w.body;
        b?.AddForce(Vector3.UnitY * DropLift, ForceMode.Force);
        b?.AddTorque(Vector3.UnitY * DropTorque, ForceMode.Force);
        StartRoutine(FalseIgnorer(OwnLayerTime, w));
        if (holdWeaponJoint != null && !holdWeaponJoint.IsDestroyed) Scene.DestroyComponent(holdWeaponJoint);
        holdWeaponJoint = null;
        if (b != null)
        {
            b.AddForce(Vector3.UnitY * DropKick, ForceMode.Impulse);
            b.AddTorque(new Vector3(DropSpin, 0, 0), ForceMode.Acceleration);
            b.AngularDrag = 0f;
        }
        w.Node.LocalScale = new Vector3(DroppedScale, DroppedScale, DroppedScale);
        weapon = null;
        OnWeaponChange?.Invoke(false);
    }

    /// <summary>After the delay the weapon's colliders go back to the default layer, so its former holder meets it again.</summary>
    IEnumerator<Wait> FalseIgnorer(float delay, Weapon w)
    {
        yield return Wait.Seconds(delay);
        // gone, or already in someone else's hands (their layer must stay)
        if (w.IsDestroyed || w.owner != null) yield break;
        foreach (var c in w.cols) if (c != null && !c.IsDestroyed) c.Node.Layer = 0;
    }

    public int GetWeaponCurrentAmmo() => weapon?.currentAmmo ?? 0;

    internal void RaiseWeaponChange(bool armed) => OnWeaponChange?.Invoke(armed);
}
