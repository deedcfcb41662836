using System.Numerics;
using System.Text.Json;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;

namespace Ragline.Weapons;

/// <summary>
/// Builds the weapons' and hazards' templates from their design: weapon bodies with muzzle, flash and projectile,
/// bullets, ricochet rounds, grenades with their blast, bomb crates, laser turrets and damaging surfaces; and the
/// catalog entries the shop reads.
/// </summary>
public static class WeaponFactory
{
    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The catalog's weapons, one detached entry per kind in id order, each able to make live copies.</summary>
    public static List<Weapon> Catalog(WeaponDesign design) => design.Weapons.OrderBy(k => k.Id).Select(CatalogEntry).ToList();

    /// <summary>The catalog from the raw entries the progression content keeps.</summary>
    public static List<Weapon> Catalog(IEnumerable<JsonElement> entries)
    {
        var list = new List<Weapon>();
        foreach (var e in entries)
        {
            var k = e.Deserialize<WeaponKindDesign>(Options);
            if (k != null) list.Add(CatalogEntry(k));
        }
        return list.OrderBy(w => w.id).ToList();
    }

    public static Weapon CatalogEntry(WeaponKindDesign k)
    {
        var w = new Weapon();
        Apply(w, k);
        var projectile = ProjectileTemplate(k.ItemName, k.Projectile);
        w.template = WeaponTemplate(k, projectile);
        if (k.Type == Weapon_Attack_Type.Grenade) w.grenadePrefab = projectile; else w.bulletPrefab = projectile;
        return w;
    }

    /// <summary>Copies the per-kind values onto a weapon component.</summary>
    public static void Apply(Weapon w, WeaponKindDesign k)
    {
        w.id = k.Id;
        w.itemName = k.ItemName;
        w.priceCoin = k.PriceCoin;
        w.baseAmmo = k.BaseAmmo;
        w.upgradeAmmo = k.UpgradeAmmo;
        w.sprName = k.SprName;
        w.damage = k.Damage;
        w.shootCooldown = k.ShootCooldown;
        w.recoilForce = k.RecoilForce;
        w.spread = k.Spread;
        w.attackType = k.Type;
        w.multipleShotCount = k.MultipleShotCount;
        w.burstShotCount = k.BurstShotCount;
        w.look = k.Look;
        w.shootSoundName = k.ShootSound;
    }

    /// <param name="projectile">The kind's rounds (made here when not given); the copies fire it and its pool is keyed by it.</param>
    public static Template WeaponTemplate(WeaponKindDesign k, Template? projectile = null)
    {
        projectile ??= ProjectileTemplate(k.ItemName, k.Projectile);
        Template? self = null;
        self = new Template("Weapon " + k.ItemName, root =>
        {
            root.AddComponent(new Body { Mass = k.Mass, Drag = 0.1f, AngularDrag = 0.05f });
            root.AddComponent(new BoxCollider { Size = new Vector3(1, k.Size[1], k.Size[0]), Friction = 0.5f });
            var muzzle = root.AddChild("Muzzle");
            muzzle.LocalPosition = new Vector3(0, 0, k.Muzzle);
            var grip = root.AddChild("Grip");
            grip.LocalPosition = new Vector3(0, 0, k.Grip);
            var flash = root.AddChild("MuzzleFlash").AddComponent(new ParticleEffect { Settings = k.MuzzleFlash, DrawOrder = 46 });
            var w = new Weapon { muzzleTransform = muzzle, muzzleFlash = flash, template = self };
            Apply(w, k);
            if (k.Type == Weapon_Attack_Type.Grenade) w.grenadePrefab = projectile; else w.bulletPrefab = projectile;
            root.AddComponent(w);
        });
        return self;
    }

    public static Template ProjectileTemplate(string owner, ProjectileDesign p) => new(owner + " " + p.Kind, root =>
    {
        var color = Color.FromHex(p.Color);
        switch (p.Kind)
        {
            case "grenade":
            {
                root.AddComponent(new Body { Mass = p.Mass, UseGravity = false, IsBullet = true, AngularDrag = 0.5f });
                root.AddComponent(new CircleCollider { Radius = p.Radius, Bounciness = p.Bounciness, Friction = 0.4f });
                var blast = AddExplosion(root, p.Explosion!);   // the design check gives every grenade its blast
                root.AddComponent(new Grenade { speed = p.Speed, bounceCount = p.BounceCount, explode = blast, color = color, width = p.Radius, length = p.Length });
                break;
            }
            case "bounce":
                root.AddComponent(new Body { Mass = p.Mass, UseGravity = false, IsBullet = true, FixedRotation = true });
                root.AddComponent(new CircleCollider { Radius = p.Radius, Bounciness = p.Bounciness, Friction = 0f });
                root.AddComponent(new BounceBullet { speed = p.Speed, bounceCount = p.BounceCount, color = color, width = p.Width, length = p.Length });
                break;
            default:
            {
                // the path is swept by a ray each step; the trigger only meets kill zones and point-blank targets
                root.AddComponent(new Body { Mass = p.Mass, UseGravity = false, FixedRotation = true });
                root.AddComponent(new CircleCollider { Radius = p.Radius, IsTrigger = true });
                var hit = root.AddChild("Hit").AddComponent(new ParticleEffect { Settings = p.Hit! });   // the design check gives every bullet its hit
                root.AddComponent(new Bullet { speed = p.Speed, hitpar = hit, color = color, width = p.Width, length = p.Length });
                break;
            }
        }
    });

    /// <summary>A blast as a child: its reach, push and damage, its effect and its sound.</summary>
    public static Explosion AddExplosion(Node parent, ExplosionDesign e)
    {
        var n = parent.AddChild("Explosion");
        var fx = n.AddChild("Blast").AddComponent(new ParticleEffect { Settings = e.Particle, DrawOrder = 47 });
        var src = n.AddComponent(new AudioSource { PlayOnAwake = false, Loop = false });
        if (AudioSystem.Current.DeviceReady) src.Clip = WeaponSounds.Get(e.Sound);
        return n.AddComponent(new Explosion { radius = e.Radius, force = e.Force, damage = e.Damage, particle = fx, source = src });
    }

    /// <summary>A bomb crate that falls and rests like a box; set off by shots and blasts, or by itself when <paramref name="auto"/>.</summary>
    public static Template CrateTemplate(CrateDesign d, bool auto = false, float explodeAfter = 3f) => new("BombCrate", root =>
    {
        root.AddComponent(new Body { Mass = d.Mass, AngularDrag = 0.2f });
        root.AddComponent(new BoxCollider { Size = new Vector3(1, d.Size, d.Size), Friction = 0.7f });
        AddExplosion(root, d.Explosion);
        root.AddComponent(new BombCrate { auto = auto, explodeAfter = explodeAfter, size = d.Size });
    });

    /// <summary>A laser turret at a point whose beam leaves along <paramref name="direction"/>.</summary>
    public static LaserTurret BuildTurret(Node parent, Vector3 at, Vector3 direction, TurretDesign d)
    {
        var n = parent.AddChild("LaserTurret");
        n.LocalPosition = at;
        n.AddComponent(new BoxCollider { Size = new Vector3(1, 0.65f, 0.85f) });
        var dir = Vector3.Normalize(new Vector3(0, direction.Y, direction.Z));
        var start = n.AddChild("Muzzle");
        start.LocalPosition = dir * 0.62f;
        var end = n.AddChild("End");
        var beam = n.AddComponent(new BeamLine { width = d.BeamWidth, color = Color.FromHex(d.BeamColor) });
        return n.AddComponent(new LaserTurret { laserbeam = beam, startRaycastPoint = start, endLaser = end, maxLaserDistance = d.MaxLaserDistance });
    }

    /// <summary>A damaging strip of scenery (its top is the hazard).</summary>
    public static TouchMeAndTakeDamage BuildSurface(Node parent, Vector3 at, Vector2 size, float damage)
    {
        var n = parent.AddChild("DamageSurface");
        n.Tag = Ragline.Stickman.PartCheckCollision.GroundTag;
        n.LocalPosition = at;
        n.AddComponent(new BoxCollider { Size = new Vector3(1, size.Y, size.X), Friction = 1.2f });
        return n.AddComponent(new TouchMeAndTakeDamage { damage = damage, size = size });
    }
}
