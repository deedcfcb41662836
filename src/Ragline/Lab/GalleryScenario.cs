/*
 * Stages a timed weapons show around the lab arena. Setup places the fighters, arms the shooter
 * and builds the turret, damage surface, crates and loose weapons; Drive then runs the timeline on
 * T, with the shooter's attack after 1 s, the crate shot after 2.5 s and the lobbed projectile
 * after 3.5 s. The design data loaded into wd supplies both the catalog and the projectiles, so
 * the fixed indices here depend on its order and length.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Lab;

/// <summary>
/// A show of the weapons for looking at: a shooter fans a shotgun at two dummies, a bullet from above starts a
/// crate chain, a turret's beam burns a dummy and a grenade lands on the ledge. Runs headless too (figures only).
/// </summary>
public sealed class GalleryScenario : LabScenario
{
    CharacterInformation shooter = null!, near = null!;
    CharacterFighting fighting = null!;
    Weapon gun = null!;
    readonly WeaponDesign wd = WeaponDesign.Load();
    bool crateShot, lobbed;

    public GalleryScenario() => Duration = 6f;

    public override void Setup()
    {
        var scene = Lab.Scene;
        var catalog = WeaponFactory.Catalog(wd);
        shooter = Lab.Spawn(8f, -1);
        near = Lab.Spawn(3.5f, 1, 5000f);
        Lab.Spawn(1.5f, 1, 5000f);
        var beamDummy = Lab.Spawn(-9f, 1, 5000f);
        fighting = shooter.GetComponent<CharacterFighting>()!;
        gun = scene.Instantiate(catalog[2].template!, shooter.Node.Position + Vector3.UnitY * 2f, Quaternion.Identity).GetComponent<Weapon>()!;
        gun.SetLevel(0);
        fighting.PickupWeapon(gun, true);
        var arena = scene.Find("Arena")!;
        // The turret stands at z = -12.3 facing +Z, which puts the dummy at z = -9 in front of it.
        WeaponFactory.BuildTurret(arena, new Vector3(0, 1.9f, -12.3f), Vector3.UnitZ, wd.Turret);
        WeaponFactory.BuildSurface(arena, new Vector3(0, 0.1f, 11.5f), new Vector2(2.5f, 0.2f), wd.SurfaceDamage);
        var crate = WeaponFactory.CrateTemplate(wd.Crate);
        scene.Instantiate(crate, new Vector3(0, 0.5f, -3.5f));
        scene.Instantiate(crate, new Vector3(0, 0.5f, -6.5f));
        // Steps through the catalog in threes to show different weapons: indices 1, 4 and 7, with
        // the modulo wrapping them when the catalog is shorter.
        for (int i = 0; i < 3; i++)
        {
            var w = scene.Instantiate(catalog[(i * 3 + 1) % catalog.Count].template!, new Vector3(0, 4.3f, 6f + i * 1.6f), Quaternion.Identity).GetComponent<Weapon>();
            w?.SetLevel(0);
        }
        _ = beamDummy;
    }

    protected override void Drive(float step)
    {
        shooter.aimHelper?.TargetAim(near.Node.Find("Torso")!.Position + new Vector3(0, 0.3f, 0));
        // Attack is called on each step inside this 0.1 s window, not just once, and only while
        // the weapon is still held.
        if (T > 1f && fighting.hasWeapon && T < 1.1f) fighting.Attack();
        // T stays past the mark for the rest of the run, so the flag is what limits this to one
        // shot.
        if (!crateShot && T > 2.5f)
        {
            crateShot = true;
            var kind = wd.Weapons[0];
            // Spawned at the first crate's z and well above it; the second crate sits 3 units
            // further along for the chain.
            var b = Lab.Scene.Instantiate(WeaponFactory.ProjectileTemplate("gallery", kind.Projectile), new Vector3(0, 6f, -3.5f), PlaneMath.RotationOf(MathF.PI / 2f));
            b.GetComponent<Bullet>()!.SetBullet(kind.Damage, null);
        }
        if (!lobbed && T > 3.5f)
        {
            lobbed = true;
            var kind = wd.Weapons[5];
            var g = Lab.Scene.Instantiate(WeaponFactory.ProjectileTemplate("gallery", kind.Projectile), new Vector3(0, 6f, 2f), PlaneMath.RotationOf(-0.6f));
            g.GetComponent<Bullet>()!.SetBullet(kind.Damage, null);
            var body = g.GetComponent<Platform.Physics.Body>()!;
            // Gravity bends the path into a lob.
            body.UseGravity = true;
        }
    }

    public override LabFigures Figures() => new LabFigures().Num("damageDealt", shooter.damage).Flag("armed", fighting.hasWeapon);
    public override double Score(LabFigures f) => 0;
}
