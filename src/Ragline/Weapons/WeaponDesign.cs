using Ragline.Content;
using Ragline.Platform.Render;
using Ragline.Progress;

namespace Ragline.Weapons;

/// <summary>A blast's reach, push and centre damage.</summary>
public sealed class ExplosionDesign
{
    public float Radius { get; set; } = 4f;
    public float Force { get; set; } = 8000f;
    public float Damage { get; set; } = 50f;
    public ParticleSettings? Particle { get; set; }
    public string Sound { get; set; } = "explosion";
}

/// <summary>What a weapon fires: a straight bullet, a ricochet round or a grenade.</summary>
public sealed class ProjectileDesign
{
    /// <summary>"bullet", "bounce" or "grenade".</summary>
    public string Kind { get; set; } = "bullet";
    public float Speed { get; set; } = 100f;
    public int BounceCount { get; set; } = 1;
    public float Radius { get; set; } = 0.07f;
    public float Mass { get; set; } = 0.5f;
    public float Bounciness { get; set; } = 1f;
    /// <summary>Drawn length of the tracer (bullets) in world units.</summary>
    public float Length { get; set; } = 0.9f;
    public string Color { get; set; } = "FFE27AFF";
    public float Width { get; set; } = 0.08f;
    public ParticleSettings? Hit { get; set; }
    public ExplosionDesign? Explosion { get; set; }
}

/// <summary>One weapon kind of content/weapons.json: shop data, fire stats, body, muzzle, projectile, look and sound.</summary>
public sealed class WeaponKindDesign
{
    public string Comment { get; set; } = "";
    public int Id { get; set; }
    public string ItemName { get; set; } = "";
    public int PriceCoin { get; set; }
    public int BaseAmmo { get; set; } = 10;
    public int UpgradeAmmo { get; set; } = 1;
    public string SprName { get; set; } = "";
    public float Damage { get; set; } = 10f;
    public float ShootCooldown { get; set; } = 0.3f;
    public float RecoilForce { get; set; } = 100f;
    public float Spread { get; set; }
    public string AttackType { get; set; } = "Single";
    public int MultipleShotCount { get; set; } = 1;
    public int BurstShotCount { get; set; } = 1;
    /// <summary>Body (length along the bore, height) in world units; the collider is this box.</summary>
    public float[] Size { get; set; } = { 0.8f, 0.2f };
    public float Mass { get; set; } = 16f;
    /// <summary>Where the hand grips, along the bore from the body's centre (negative = behind it).</summary>
    public float Grip { get; set; } = -0.2f;
    /// <summary>The muzzle's distance along the bore from the body's centre.</summary>
    public float Muzzle { get; set; } = 0.45f;
    /// <summary>The drawing of the weapon (and its icon): a name of the weapon art.</summary>
    public string Look { get; set; } = "pistol";
    public string ShootSound { get; set; } = "shot_pistol";
    public ParticleSettings? MuzzleFlash { get; set; }
    public ProjectileDesign Projectile { get; set; } = new();

    public Weapon_Attack_Type Type =>
        Enum.TryParse<Weapon_Attack_Type>(AttackType, ignoreCase: false, out var t) ? t : (Weapon_Attack_Type)(-1);
}

/// <summary>A bomb crate: its box, blast and look.</summary>
public sealed class CrateDesign
{
    public float Size { get; set; } = 1f;
    public float Mass { get; set; } = 40f;
    public ExplosionDesign Explosion { get; set; } = new();
}

/// <summary>A laser turret: its reach and beam.</summary>
public sealed class TurretDesign
{
    public float MaxLaserDistance { get; set; } = 100f;
    public float BeamWidth { get; set; } = 0.14f;
    public string BeamColor { get; set; } = "FF4D6AFF";
}

/// <summary>Designer values of the weapons and hazards (content/weapons.json).</summary>
public sealed class WeaponDesign
{
    public const string FileName = "weapons.json";

    public string Comment { get; set; } = "";
    public WeaponKindDesign[] Weapons { get; set; } = Array.Empty<WeaponKindDesign>();
    public CrateDesign Crate { get; set; } = new();
    public TurretDesign Turret { get; set; } = new();
    public float SurfaceDamage { get; set; } = 10f;

    /// <summary>The design in a text, checked as the file is (tests build variants of the shipped one).</summary>
    public static WeaponDesign Parse(string json, string file)
    {
        var d = ContentFile.ReadText<WeaponDesign>(json, file);
        d.Validate(file);
        return d;
    }

    static WeaponDesign? cached;

    /// <summary>Reads content/weapons.json next to the program; a missing or broken file is a broken install.</summary>
    public static WeaponDesign Load(string? path = null)
    {
        if (path == null && cached != null) return cached;
        var file = path ?? Path.Combine(ContentFile.DefaultDirectory, FileName);
        var d = ContentFile.Read<WeaponDesign>(file);
        d.Validate(ContentFile.NameOf(file));
        if (path == null) cached = d;
        return d;
    }

    void Validate(string source)
    {
        if (Weapons.Length == 0) throw new ContentException(source, $"'weapons' must list at least one weapon");
        // the drop code draws an id in 0..N-1, so the ids must be exactly those
        var ids = Weapons.Select(w => w.Id).OrderBy(i => i).ToArray();
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] != i) throw new ContentException(source, $"weapon ids must be 0…{Weapons.Length - 1}, each once");
        foreach (var w in Weapons)
        {
            string who = $"weapon {w.Id} ('{w.ItemName}')";
            if (string.IsNullOrWhiteSpace(w.ItemName)) throw new ContentException(source, $"{who} needs an itemName");
            if ((int)w.Type < 0) throw new ContentException(source, $"{who}: attackType '{w.AttackType}' is not Single, Multiple, Burst, Grenade or Bounce");
            if (w.BaseAmmo < 1 || w.UpgradeAmmo < 0) throw new ContentException(source, $"{who}: baseAmmo must be 1 or more and upgradeAmmo 0 or more");
            if (!(w.ShootCooldown > 0f) || !float.IsFinite(w.Damage) || w.Damage < 0f) throw new ContentException(source, $"{who}: shootCooldown must be above 0 and damage 0 or more");
            if (!(w.Mass > 0f) || w.Size.Length != 2 || !(w.Size[0] > 0f) || !(w.Size[1] > 0f)) throw new ContentException(source, $"{who}: mass and size must be positive");
            if (w.MultipleShotCount < 1 || w.BurstShotCount < 1) throw new ContentException(source, $"{who}: shot counts must be 1 or more");
            var p = w.Projectile;
            string want = w.Type switch { Weapon_Attack_Type.Grenade => "grenade", Weapon_Attack_Type.Bounce => "bounce", _ => "bullet" };
            if (p.Kind != want) throw new ContentException(source, $"{who}: a {w.Type} weapon fires a '{want}' projectile, not '{p.Kind}'");
            // the solver moves nothing faster than 120 units/s at a 1/60 s step
            if (!(p.Speed > 0f) || p.Speed > 120f) throw new ContentException(source, $"{who}: projectile speed must be in (0, 120]");
            if (p.Kind == "grenade" && p.Explosion == null) throw new ContentException(source, $"{who}: a grenade needs an explosion");
        }
    }
}
