using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>
/// A thrown grenade: falls under gravity, bounces off scenery until its contacts are used up and explodes on a
/// stickman or on its last scenery contact. It has no timer.
/// </summary>
public sealed class Grenade : Bullet
{
    public const float BlastLife = 4f;

    public int bounceCount = 2;
    public Explosion? explode;

    public override bool Reusable => false;

    protected override void FixedUpdate(float dt) { }

    protected override void OnHit(Collider other, Vector3 point)
    {
        if (spent) return;
        if (other.Node.Tag == CharacterPart.KillTag) { Finish(); return; }
        if (other.IsTrigger) return;
        bounceCount--;
        var otherBody = other.AttachedBody;
        if (otherBody != null)
        {
            if (otherBody.Node.GetComponent<CharacterPart>() != null) Boom();
            else otherBody.Node.GetComponent<BombCrate>()?.Blow(shooter);
            return;
        }
        if (bounceCount <= 0) Boom();
    }

    void Boom()
    {
        if (explode != null)
        {
            explode.damager = shooter;
            explode.damage = damage;
            explode.Node.SetParent(null);
            explode.Explode();
            Scene.Destroy(explode.Node, BlastLife);
            explode = null;
        }
        Finish();
    }

    public override void DrawWorld(IWorldCanvas canvas)
    {
        if (spent) return;
        Ragline.Art.WeaponArt.DrawGrenade(canvas, Node.Position, body?.Angle ?? 0f, width);
    }
}
