using System.Numerics;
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

    /// <summary>
    /// Goes back in play after its blast instead of being destroyed (the box rain's crates come from a pool; an
    /// arena's own crates go with their arena). Set before it first blows.
    /// </summary>
    public bool reusable;
    /// <summary>The pool a rained crate goes back to, and its kind.</summary>
    internal (CratePool owner, Template kind)? pool;
    double putAwayAt = -1;
    bool startAuto;
    float startExplodeAfter;

    protected override void Awake()
    {
        startAuto = auto;
        startExplodeAfter = explodeAfter;
    }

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
        // a spent reusable crate waits, unseen, until its blast has played out
        if (putAwayAt >= 0 && Clock.Time >= putAwayAt) { PutAway(); return; }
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
        if (reusable)
        {
            if (explode != null) { explode.stays = true; explode.SetDamager(shooter, damage); explode.Explode(); }
            var b = GetComponent<Body>();
            if (b != null) b.Enabled = false;
            putAwayAt = Clock.Time + BlastLife;
            return;
        }
        if (explode != null)
        {
            explode.SetDamager(shooter, damage);
            explode.Node.SetParent(null);
            explode.Explode();
            Scene.Destroy(explode.Node, BlastLife);
        }
        Scene.Destroy(Node);
    }

    /// <summary>Out of play: back to its pool (switched off), or destroyed when it is not reusable.</summary>
    public void PutAway()
    {
        if (IsDestroyed || !Node.ActiveSelf) return;
        putAwayAt = -1;
        if (!reusable) { Scene.Destroy(Node); return; }
        Node.SetActive(false);
        if (pool is var (home, kind)) home.Park(this, kind);
    }

    /// <summary>Back in play, unblown, as its template left it (the caller places it first).</summary>
    internal void Rearm()
    {
        blown = false;
        putAwayAt = -1;
        auto = startAuto;
        explodeAfter = startExplodeAfter;
        damage = CrateDamage;
        explode?.Rearm();
        Arm();
        Node.SetActive(true);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
        var b = GetComponent<Body>();
        if (b != null)
        {
            b.Enabled = true;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    public int DrawOrder => 15;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (blown) return;
        var b = GetComponent<Body>();
        Ragline.Art.WeaponArt.DrawCrate(canvas, Node.Position, b?.Angle ?? 0f, size);
    }
}
