using Ragline.Content;
using Ragline.Platform.Render;
using Ragline.Progress;

namespace Ragline.Weapons;

/// <summary>A blast's reach, push and centre damage.</summary>
public sealed class ExplosionDesign
{
    public required float Radius { get; set; }
    public required float Force { get; set; }
    public required float Damage { get; set; }
    public required ParticleSettings Particle { get; set; }
    public required string Sound { get; set; }
}

/// <summary>What a weapon fires: a straight bullet, a ricochet round or a grenade.</summary>
public sealed class ProjectileDesign
{
    /// <summary>"bullet", "bounce" or "grenade".</summary>
    public required string Kind { get; set; }
    public required float Speed { get; set; }
    public required float Radius { get; set; }
    public required float Mass { get; set; }
    /// <summary>Drawn length of the round in world units.</summary>
    public required float Length { get; set; }
    public required string Color { get; set; }
    // what only some kinds read is checked per kind: a bullet's and a ricochet round's tracer width, the bounces of
    // grenades and ricochet rounds, a bullet's impact, a grenade's blast
    public float Width { get; set; }
    public int BounceCount { get; set; }
    public float Bounciness { get; set; }
    public ParticleSettings? Hit { get; set; }
    public ExplosionDesign? Explosion { get; set; }
}

/// <summary>One weapon kind of content/weapons.json: shop data, fire stats, body, muzzle, projectile, look and sound.</summary>
public sealed class WeaponKindDesign
{
    /// <summary>The designer's note on what the weapon is for.</summary>
    public string Comment { get; set; } = "";
    public required int Id { get; set; }
    public required string ItemName { get; set; }
    public required int PriceCoin { get; set; }
    public required int BaseAmmo { get; set; }
    public required int UpgradeAmmo { get; set; }
    public required string SprName { get; set; }
    public required float Damage { get; set; }
    public required float ShootCooldown { get; set; }
    public required float RecoilForce { get; set; }
    public required float Spread { get; set; }
    public required string AttackType { get; set; }
    /// <summary>Rounds per shot of a Multiple weapon and per pull of a Burst weapon; the others fire one.</summary>
    public int MultipleShotCount { get; set; } = 1;
    public int BurstShotCount { get; set; } = 1;
    /// <summary>Body (length along the bore, height) in world units; the collider is this box.</summary>
    [Count(2, 2)] public required float[] Size { get; set; }
    public required float Mass { get; set; }
    /// <summary>Where the hand grips, along the bore from the body's centre (negative = behind it).</summary>
    public required float Grip { get; set; }
    /// <summary>The muzzle's distance along the bore from the body's centre.</summary>
    public required float Muzzle { get; set; }
    /// <summary>The drawing of the weapon (and its icon): a name of the weapon art.</summary>
    public required string Look { get; set; }
    public required string ShootSound { get; set; }
    public required ParticleSettings MuzzleFlash { get; set; }
    public required ProjectileDesign Projectile { get; set; }

    public Weapon_Attack_Type Type =>
        Enum.TryParse<Weapon_Attack_Type>(AttackType, ignoreCase: false, out var t) ? t : (Weapon_Attack_Type)(-1);
}

/// <summary>A bomb crate: its box, blast and look.</summary>
public sealed class CrateDesign
{
    public required float Size { get; set; }
    public required float Mass { get; set; }
    public required ExplosionDesign Explosion { get; set; }
}

/// <summary>A laser turret: its reach and beam.</summary>
public sealed class TurretDesign
{
    public required float MaxLaserDistance { get; set; }
    public required float BeamWidth { get; set; }
    public required string BeamColor { get; set; }
}

/// <summary>Designer values of the weapons and hazards (content/weapons.json).</summary>
public sealed class WeaponDesign
{
    public const string FileName = "weapons.json";

    public required WeaponKindDesign[] Weapons { get; set; }
    public required CrateDesign Crate { get; set; }
    public required TurretDesign Turret { get; set; }
    public required float SurfaceDamage { get; set; }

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
            if (p.Kind == "bullet" && p.Hit == null) throw new ContentException(source, $"{who}: a bullet needs its hit effect");
            if (p.Kind != "grenade" && !(p.Width > 0f)) throw new ContentException(source, $"{who}: a {p.Kind}'s tracer needs a width above 0");
            if (p.Kind != "bullet" && (p.BounceCount < 1 || !(p.Bounciness >= 0f))) throw new ContentException(source, $"{who}: a {p.Kind} needs a bounceCount of 1 or more and a bounciness of 0 or more");
        }
    }
}
