/*
 * Flies a round whose path the physics solver decides: contacts reach OnHit, which spends bounces
 * and passes damage to body parts or sets off crates. LateUpdate then keeps the solver's new
 * direction but restores the speed. Awake and Rearm let a pooled round start again with its full
 * count.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>
/// A ricochet round: the solver bounces it (a lively, frictionless ball with continuous collision) and after every
/// frame it is put back to its speed. It survives <see cref="bounceCount"/> − 1 contacts.
/// </summary>
public sealed class BounceBullet : Bullet
{
    public int bounceCount = 3;
    int startBounces;

    protected override void Awake()
    {
        base.Awake();
        startBounces = bounceCount;
    }

    internal override void Rearm()
    {
        base.Rearm();
        bounceCount = startBounces;
    }

    /// <summary>
    /// Left empty because the base step would push the velocity back along Node.Forward and sweep
    /// for hits, overriding the solver's bounce.
    /// </summary>
    protected override void FixedUpdate(float dt) { }

    protected override void LateUpdate(float dt)
    {
        if (spent || body == null) return;
        var v = body.Velocity;
        // A velocity near zero has no usable direction, and normalizing zero gives NaN.
        if (v.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(v);
        body.Velocity = dir * speed;
        Node.Rotation = PlaneMath.RotationOf(PlaneMath.AngleOf(dir));
    }

    protected override void OnHit(Collider other, Vector3 point)
    {
        if (spent) return;
        bounceCount--;
        // Starting from 3, two contacts leave 2 and 1; the third ends the round here.
        if (bounceCount <= 0) { Finish(); return; }
        var otherBody = other.AttachedBody;
        if (otherBody == null) return;
        var part = otherBody.Node.GetComponent<CharacterPart>();
        if (part != null)
        {
            HitPart(part, Direction * HitForce);
            Finish();
            return;
        }
        otherBody.Node.GetComponent<BombCrate>()?.Blow(shooter);
    }

    Vector3 Direction
    {
        get
        {
            var v = body?.Velocity ?? Vector3.Zero;
            return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Node.Forward;
        }
    }

    public override void DrawWorld(IWorldCanvas canvas)
    {
        if (spent) return;
        Ragline.Art.WeaponArt.DrawRicochet(canvas, Node.Position, Direction, width, color, bounceCount);
    }
}
