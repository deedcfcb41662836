/*
 * Runs weapon and hazard trials without a display and reports their figures as JSON. Run picks the
 * scenario; Weapons calls FireAt once per kind, and Hazards gathers three separate trials through
 * HazardTrials. Each trial builds its own rig from the same seed, spawns its fighters, steps
 * frames and reads the figures before the rig is disposed. In FireAt a TrialDriver inside the
 * scene aims and shoots, while the loop outside watches the weapon and decides when to stop.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ragline.Content;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Lab;

/// <summary>
/// The weapon lab, headless: <c>weapons</c> empties every weapon kind at a standing dummy 8 units away, <c>hazards</c>
/// sets off a crate chain, holds a dummy in a turret's beam and stands one on a damaging surface. Each runs every
/// trial in a fresh scene at the given seed and prints one JSON line.
/// </summary>
public static class WeaponsLab
{
    public const float Settle = 1f;
    /// <summary>
    /// Caps a trial in scene seconds, so a weapon that never leaves the shooter's hands still ends
    /// it.
    /// </summary>
    public const float TrialLimit = 40f;
    public const float AfterEmpty = 2.5f;
    public const float Distance = 8f;
    /// <summary>
    /// Set high so that the dummy's death does not cut the damage figure short. Damage is the
    /// health lost: 99,940 left means 60 dealt. Floats of this size are about 0.008 apart, so finer
    /// damage is lost.
    /// </summary>
    public const float DummyHealth = 100000f;
    public const float HazardWindow = 2f;

    /// <summary>
    /// Check a name here before calling Run, which takes anything other than "weapons" as hazards.
    /// </summary>
    public static bool Handles(string scenario) => scenario is "weapons" or "hazards";

    /// <summary>
    /// The return value is 0 whatever the trials measured; the result is in the printed line.
    /// </summary>
    public static int Run(string scenario, ulong seed, TextWriter stdout)
    {
        var design = StickmanDesign.Load();
        var line = scenario == "weapons" ? Weapons(seed, design) : Hazards(seed, design);
        stdout.WriteLine(line.ToJsonString());
        stdout.Flush();
        return 0;
    }

    /// <summary>One line: per weapon kind, what emptying it at a dummy did.</summary>
    public static JsonObject Weapons(ulong seed, StickmanDesign design, int? only = null)
    {
        var catalog = WeaponFactory.Catalog(WeaponDesign.Load());
        var list = new JsonArray();
        foreach (var kind in catalog)
        {
            // Without an id the whole catalog runs; an id that matches no kind leaves the list
            // empty.
            if (only.HasValue && kind.id != only.Value) continue;
            list.Add(FireAt(kind, seed, design).ToJson());
        }
        return new JsonObject { ["scenario"] = "weapons", ["seed"] = seed, ["weapons"] = list };
    }

    /// <summary>One weapon emptied; <paramref name="recoilShift"/> is the most one shot moved the shooter's hip (until the next).</summary>
    public sealed record Trial(string name, int shots, int projectiles, int hits, int contacts, float damage, bool dropped, int ammoLeft, bool selfHit, float recoilShift = 0f)
    {
        public JsonObject ToJson() => new()
        {
            ["name"] = name, ["shots"] = shots, ["projectiles"] = projectiles, ["hits"] = hits, ["contacts"] = contacts,
            ["damage"] = Math.Round(damage, 2), ["dropped"] = dropped, ["ammoLeft"] = ammoLeft, ["selfHit"] = selfHit,
            ["recoilShift"] = Math.Round(recoilShift, 3),
        };
    }

    /// <summary>A shooter holding the weapon at level 0 fires at a dummy 8 units away until the weapon is empty.</summary>
    public static Trial FireAt(Weapon kind, ulong seed, StickmanDesign design)
    {
        using var rig = HeadlessRig.Bare(seed);
        var scene = rig.Scene;
        LabArena.Build(scene);
        var lab = new LabFighters(scene, design);
        var shooter = lab.Spawn(-Distance / 2f, 1);
        var dummy = lab.Spawn(Distance / 2f, -1, DummyHealth);
        var fighting = shooter.GetComponent<CharacterFighting>()!;
        var w = scene.Instantiate(kind.template!, shooter.Node.Position + new Vector3(0, 2, 0), PlaneMath.RotationOf(0f)).GetComponent<Weapon>()!;
        w.SetLevel(0);
        fighting.PickupWeapon(w, true);

        int hits = 0, contacts = 0;
        bool selfHit = false;
        // Counts damage events, while contacts counts bullets touching one of the dummy's parts.
        // The two can differ, as damage need not come with a bullet contact.
        dummy.Health!.OnStickmanTakeDamage += (_, _) => hits++;
        // Damage to the shooter counts as a self hit only when the event names the shooter; a
        // bullet touching one of its parts counts as well, in OnPart.
        shooter.Health!.OnStickmanTakeDamage += (who, _) => { if (who == shooter) selfHit = true; };
        void OnPart(Bullet b, CharacterPart p)
        {
            var owner = p.Node.GetComponentInParent<CharacterInformation>();
            if (owner == dummy) contacts++;
            if (owner == shooter) selfHit = true;
        }
        // This event is static and outlives the scene. The finally block must remove the handler,
        // or it would keep this trial's objects alive and be called during later trials.
        Bullet.PartHit += OnPart;
        var torso = dummy.Node.Find("Torso")!;
        var driver = scene.CreateNode("Trigger").AddComponent(new TrialDriver { fighting = fighting, aim = shooter.aimHelper!, target = torso });
        int ammoLeft = 0;
        float standZ = 0f, shift = 0f;
        int shotsSeen = 0;
        try
        {
            for (int i = 0; i < (int)(TrialLimit / HeadlessRig.FrameTime); i++)
            {
                rig.RunFrame();
                ammoLeft = w.currentAmmo;
                // how far one shot pushes the standing shooter: from where it stood at the shot until the next one
                float z = shooter.mainRig!.Position.Z;
                // Each new shot moves the reference point to where the hip is now. If the hip
                // stands at -4.00 at one shot, -4.12 at the next and ends at -4.20, the shifts are
                // 0.12 and 0.08, and 0.12 is reported. Movement after the weapon is gone is not
                // measured.
                if (w.ShotsFired != shotsSeen) { shotsSeen = w.ShotsFired; standZ = z; }
                if (shotsSeen > 0 && fighting.hasWeapon) shift = MathF.Max(shift, MathF.Abs(z - standZ));
                // Notes the first frame without a weapon. The loop then runs on for AfterEmpty
                // seconds, so that projectiles still in flight can land and be counted.
                if (!fighting.hasWeapon && driver.emptyAt < 0) driver.emptyAt = scene.Clock.Time;
                if (driver.emptyAt >= 0 && scene.Clock.Time - driver.emptyAt > AfterEmpty) break;
            }
        }
        finally { Bullet.PartHit -= OnPart; }
        // dropped needs both an empty-handed shooter and a destroyed weapon, so a trial that hits
        // the time limit with the weapon still held reports false.
        var result = new Trial(kind.itemName, w.ShotsFired, w.ProjectilesFired, hits, contacts,
            DummyHealth - dummy.Health.currentHealth, !fighting.hasWeapon && w.IsDestroyed, ammoLeft, selfHit, shift);
        return result;
    }

    /// <summary>Pulls the trigger every frame once the fighters have settled, aiming at the dummy's torso.</summary>
    sealed class TrialDriver : Behaviour
    {
        public CharacterFighting fighting = null!;
        public Control.AimHelper aim = null!;
        public Node target = null!;
        /// <summary>
        /// Scene time at which FireAt first saw the shooter unarmed, or -1 before that. FireAt sets
        /// and reads it; Update does not use it.
        /// </summary>
        public double emptyAt = -1;

        protected override void Update(float dt)
        {
            // Aiming starts before firing is allowed, so the arm has the settling time to come
            // round to the target.
            aim.TargetAim(target.Position);
            if (Clock.Time >= Settle && fighting.hasWeapon) fighting.Attack();
        }
    }

    public sealed record HazardFigures(bool crateChain, bool crateFarSurvived, float beamDamage, float surfaceDamage, float beamKnockback);

    public static JsonObject Hazards(ulong seed, StickmanDesign design)
    {
        var f = HazardTrials(seed, design);
        return new JsonObject
        {
            ["scenario"] = "hazards", ["seed"] = seed,
            ["crateChain"] = f.crateChain, ["crateFarSurvived"] = f.crateFarSurvived,
            ["beamDamage"] = Math.Round(f.beamDamage, 2), ["surfaceDamage"] = Math.Round(f.surfaceDamage, 2),
            ["beamKnockback"] = Math.Round(f.beamKnockback, 4),
        };
    }

    public static HazardFigures HazardTrials(ulong seed, StickmanDesign design)
    {
        var wd = WeaponDesign.Load();
        // crates: one beside a dummy, a second 5 units to one side, a third 8 units to the other
        var (chain, far) = Crates(seed, design, wd);
        var (beam, push) = Beam(seed, design, wd);
        var surface = Surface(seed, design, wd);
        // Four of these values come in look-alike pairs and the last three are all floats, so a
        // swapped order would still compile: beam damage, surface damage, then push.
        return new HazardFigures(chain, far, beam, surface, push);
    }

    static (bool chain, bool far) Crates(ulong seed, StickmanDesign design, WeaponDesign wd)
    {
        using var rig = HeadlessRig.Bare(seed);
        var scene = rig.Scene;
        LabArena.Build(scene);
        var lab = new LabFighters(scene, design);
        lab.Spawn(0f, -1, DummyHealth);
        var crate = WeaponFactory.CrateTemplate(wd.Crate);
        // Half the crate's size as centre height puts its underside at y = 0.
        float h = wd.Crate.Size * 0.5f;
        var near = scene.Instantiate(crate, new Vector3(0, h, -1.3f)).GetComponent<BombCrate>()!;
        var second = scene.Instantiate(crate, new Vector3(0, h, -6.3f)).GetComponent<BombCrate>()!;
        var third = scene.Instantiate(crate, new Vector3(0, h, 6.7f)).GetComponent<BombCrate>()!;
        Run(rig, Settle);
        // a bullet from above sets the near crate off
        var kind = wd.Weapons.First(k => k.Projectile.Kind == "bullet");
        // Starts directly above the near crate, at the same z. The first weapon in the design with
        // a "bullet" projectile supplies the shot and its damage; First throws if there is none.
        var shot = scene.Instantiate(WeaponFactory.ProjectileTemplate("lab", kind.Projectile), new Vector3(0, 5f, -1.3f), PlaneMath.RotationOf(MathF.PI / 2f));
        shot.GetComponent<Bullet>()!.SetBullet(kind.Damage, null);
        Run(rig, 1.5f);
        // Read the two together: if the shot set nothing off, far would be true as well, but chain
        // would be false.
        bool chain = near.IsBlown && second.IsBlown, far = !third.IsBlown;
        return (chain, far);
    }

    static (float damage, float push) Beam(ulong seed, StickmanDesign design, WeaponDesign wd)
    {
        using var rig = HeadlessRig.Bare(seed);
        var scene = rig.Scene;
        var arena = LabArena.Build(scene);
        var lab = new LabFighters(scene, design);
        var dummy = lab.Spawn(-4f, 1, DummyHealth);
        // The beam points toward +z from z = -10, with the dummy 6 units ahead at z = -4.
        var turret = WeaponFactory.BuildTurret(arena, new Vector3(0, 1.9f, -10f), Vector3.UnitZ, wd.Turret);
        Run(rig, Settle);
        // Health is read after settling, so damage from that first second stays out of the figure.
        // The push is the turret's own PushGiven as it stands at the end.
        float before = dummy.Health!.currentHealth;
        Run(rig, HazardWindow);
        float lost = before - dummy.Health.currentHealth;
        float push = turret.PushGiven;
        return (lost, push);
    }

    static float Surface(ulong seed, StickmanDesign design, WeaponDesign wd)
    {
        using var rig = HeadlessRig.Bare(seed);
        var scene = rig.Scene;
        var arena = LabArena.Build(scene);
        var lab = new LabFighters(scene, design);
        // The strip is 3 wide and 0.2 high around z = 4, so it spans z 2.5 to 5.5 and its top is
        // at 0.2, the same value the dummy's spawn is given.
        WeaponFactory.BuildSurface(arena, new Vector3(0, 0.1f, 4f), new Vector2(3f, 0.2f), wd.SurfaceDamage);
        var dummy = lab.Spawn(4f, -1, DummyHealth, 0.2f);
        Run(rig, Settle);
        float before = dummy.Health!.currentHealth;
        Run(rig, HazardWindow);
        float lost = before - dummy.Health.currentHealth;
        return lost;
    }

    static void Run(HeadlessRig rig, float seconds)
    {
        // Rounds rather than truncates, because a float quotient can fall just short of a whole
        // number: 119.9999 must run 120 frames, not 119.
        rig.RunFrames((int)MathF.Round(seconds / HeadlessRig.FrameTime));
    }
}
