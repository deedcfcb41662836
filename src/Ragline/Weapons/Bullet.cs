using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>
/// A straight projectile at constant speed. Its path of each physics step is swept with a ray first, so it
/// cannot pass through a thin wall or a limb at 100 units/s; its small trigger only meets what the ray cannot
/// see (kill zones, a target it was fired from inside).
/// </summary>
public class Bullet : Behaviour, IWorldDrawable
{
    public const float HitForce = 1500f;
    public const float ImpactLife = 1.1f;
    const int PassLimit = 4;
    const float PassGap = 0.01f;

    public float speed = 100f;
    public Vector3 moveDirection = Vector3.UnitZ;
    public float damage;
    public CharacterInformation? shooter;
    public ParticleEffect? hitpar;

    /// <summary>Look of the tracer.</summary>
    public Color color = Color.FromHex("FFE27A");
    public float width = 0.08f, length = 0.9f;

    /// <summary>Raised on every body-part hit of any projectile (the lab counts hits with it).</summary>
    public static event Action<Bullet, CharacterPart>? PartHit;

    protected bool spent;
    Body? rig;
    int restLayer;
    /// <summary>The pool this round goes back to when spent, and the kind it was built from; none: it is destroyed.</summary>
    internal (ProjectilePool owner, Template kind)? pool;

    /// <summary>Whether a spent round of this kind can fly again (a grenade leaves its blast behind: it cannot).</summary>
    public virtual bool Reusable => true;
    public Body? body => rig ??= Node?.GetComponent<Body>();
    public bool Spent => spent;
    /// <summary>How often this round has been fired (a pooled round flies many times).</summary>
    public int Flights { get; private set; }

    /// <summary>Arms a fresh projectile: the shooter's layer, onto the play plane, facing its in-plane direction, at speed.</summary>
    public void SetBullet(float damage, CharacterInformation? shooter)
    {
        Flights++;
        if (shooter?.mainRig != null) SetLayer(Node, shooter.mainRig.Node.Layer);
        this.shooter = shooter;
        var p = Node.Position;
        var f = Node.Forward;
        var flat = new Vector3(0, f.Y, f.Z);
        if (flat.LengthSquared() < 1e-12f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        Node.Position = new Vector3(0, p.Y, p.Z);
        Node.Rotation = PlaneMath.RotationOf(PlaneMath.AngleOf(flat));
        this.damage = damage;
        moveDirection = Node.Forward;
        if (body != null) body.Velocity = moveDirection * speed;
    }

    internal static void SetLayer(Node n, int layer)
    {
        n.Layer = layer;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }

    protected override void Awake() => restLayer = Node.Layer;

    /// <summary>Out of the pool: in play again as the template left it, on the layer it was built with.</summary>
    internal virtual void Rearm()
    {
        spent = false;
        SetLayer(Node, restLayer);
        if (body != null) body.Enabled = true;
    }

    protected override void FixedUpdate(float dt)
    {
        if (spent) return;
        var f = Node.Forward;
        if (body != null) body.Velocity = f * speed;
        Sweep(f, speed * dt);
    }

    /// <summary>Finds what the coming step's path crosses; lying weapons are passed.</summary>
    protected void Sweep(Vector3 dir, float distance)
    {
        var from = body?.Position ?? Node.Position;
        int mask = (int)Scene.Physics.Layers.MaskOf(Node.Layer);
        for (int i = 0; i < PassLimit && distance > 0f; i++)
        {
            if (!Scene.Physics.Raycast(from, dir, distance, out var hit, mask)) return;
            if (hit.Body?.Node.GetComponent<Weapon>() != null)
            {
                from = hit.Point + dir * PassGap;
                distance -= hit.Distance + PassGap;
                continue;
            }
            if (body != null) body.Position = hit.Point;
            OnHit(hit.Collider, hit.Point);
            return;
        }
    }

    protected override void OnCollisionEnter(in Collision c)
    {
        if (c.OtherCollider != null) OnHit(c.OtherCollider, c.Point0);
    }

    /// <summary>The contact rules of a straight bullet.</summary>
    protected virtual void OnHit(Collider other, Vector3 point)
    {
        if (spent) return;
        if (other.Node.Tag == CharacterPart.KillTag) { Finish(); return; }
        var otherBody = other.AttachedBody;
        if (otherBody != null)
        {
            if (otherBody.Node.GetComponent<Weapon>() != null) return;
            var part = otherBody.Node.GetComponent<CharacterPart>();
            if (part != null)
            {
                HitPart(part, moveDirection * HitForce);
                Finish();
                return;
            }
            var crate = otherBody.Node.GetComponent<BombCrate>();
            if (crate != null)
            {
                crate.Blow(shooter);
                Finish();
                return;
            }
        }
        else if (other.IsTrigger) return;   // an untagged trigger is no obstacle
        PlayImpact(point);
        Finish();
    }

    protected void HitPart(CharacterPart part, Vector3 force)
    {
        part.TakeDamage(damage, shooter, force);
        PartHit?.Invoke(this, part);
    }

    protected void PlayImpact(Vector3 point)
    {
        if (hitpar == null) return;
        // a pooled round keeps its burst: the sparks live in world space and play on while it waits
        if (pool != null) { hitpar.Play(point, -Node.Forward); return; }
        var fx = hitpar.Node;
        fx.SetParent(null);
        hitpar.Play(point, -Node.Forward);
        Scene.Destroy(fx, ImpactLife);
        hitpar = null;
    }

    /// <summary>The projectile is done: it stops taking part at once and waits in its pool, or goes at the end of the frame.</summary>
    protected void Finish()
    {
        if (spent) return;
        spent = true;
        if (body != null) { body.Velocity = Vector3.Zero; body.Enabled = false; }
        if (pool is var (owner, kind)) owner.Park(this, kind);
        else Scene.Destroy(Node);
    }

    /// <summary>Takes a round out of play without an impact (the arena is changing).</summary>
    public void Retire() => Finish();

    public virtual int DrawOrder => 40;

    public virtual void DrawWorld(IWorldCanvas canvas)
    {
        if (spent) return;
        var head = Node.Position;
        var v = body?.Velocity ?? Node.Forward;
        var dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Node.Forward;
        Ragline.Art.WeaponArt.DrawTracer(canvas, head, dir, length, width, color);
    }
}
