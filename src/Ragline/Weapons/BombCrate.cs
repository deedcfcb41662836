using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>A crate that explodes when shot, when a blast reaches it, or by itself after a delay.</summary>
public sealed class BombCrate : Behaviour, IWorldDrawable
{
    public const float CrateDamage = 75f;
    public const float CrateRadius = 6f;
    public const float BlastLife = 4f;

    public Explosion? explode;
    public float damage = CrateDamage;
    public bool auto;
    public float explodeAfter = 3f;
    /// <summary>Edge length of the drawn crate.</summary>
    public float size = 1f;

    bool blown;
    public bool IsBlown => blown;

    protected override void Start()
    {
        damage = CrateDamage;
        Arm();
    }

    void Arm()
    {
        explode ??= Node.GetComponentInChildren<Explosion>(includeInactive: true);
        if (explode == null) return;
        explode.radius = CrateRadius;
        explode.damage = CrateDamage;
    }

    protected override void Update(float dt)
    {
        if (!auto || blown) return;
        explodeAfter -= dt;
        if (explodeAfter <= 0f) Blow(null);
    }

    /// <summary>Sets the crate off, crediting whoever did it (nobody allowed).</summary>
    public void Blow(CharacterInformation? shooter)
    {
        if (blown) return;
        blown = true;
        // switched off first, so its own blast (and anything later) does not find it again
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        if (explode == null) { damage = CrateDamage; Arm(); }
        if (explode != null)
        {
            explode.SetDamager(shooter, damage);
            explode.Node.SetParent(null);
            explode.Explode();
            Scene.Destroy(explode.Node, BlastLife);
        }
        Scene.Destroy(Node);
    }

    public int DrawOrder => 15;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (blown) return;
        var b = GetComponent<Body>();
        Ragline.Art.WeaponArt.DrawCrate(canvas, Node.Position, b?.Angle ?? 0f, size);
    }
}
