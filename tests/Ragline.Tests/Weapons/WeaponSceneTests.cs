/*
 * Runs weapons, projectiles, pickups, crates and their pools in simulated scenes, stepped at 1/60
 * s. Most tests build a scene, place a weapon or round in it, act through PickupWeapon, Shoot or a
 * pool's Take, then advance the loop by a counted number of frames before looking at the state.
 * The frame counts are chosen around flight times, fuses and delays, so changing a speed or a
 * delay can move a check to the wrong side of its event. OneFighter supplies the arena with one
 * fighter, and the sweep over all weapons and the hazard trials leave the stepping to WeaponsLab.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Lab;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Weapons;

namespace Ragline.Tests.Weapons;

// shots read the sound setting of the shared store, and the lab counts hits through one static event
[Collection(PersistenDataCollection.Name)]
public sealed class WeaponSceneTests
{
    static readonly StickmanDesign Design = StickmanDesign.Load();

    [Fact]
    public void Every_weapon_empties_into_the_dummy_without_hitting_its_holder()
    {
        Log.Quiet = true;
        var all = WeaponFactory.Catalog(WeaponDesign.Load());
        foreach (var kind in all)
        {
            var t = WeaponsLab.FireAt(kind, 1, Design);
            Assert.True(t.dropped, kind.itemName);
            Assert.False(t.selfHit, kind.itemName);
            Assert.True(t.hits > 0 && t.damage > 0f, kind.itemName);
            // Ammo per pull and projectiles per pull differ by type. A burst of 3 costs 3 ammo and
            // fires 3 rounds; a Multiple weapon with 3 shots costs 1 ammo and still fires 3. Two
            // pulls therefore use 6 ammo in the first case and 2 in the second, with 6 projectiles
            // in both.
            int perShot = kind.attackType == Weapon_Attack_Type.Burst ? kind.burstShotCount : 1;
            Assert.Equal(kind.baseAmmo - perShot * t.shots, t.ammoLeft);
            int perPull = kind.attackType switch { Weapon_Attack_Type.Multiple => kind.multipleShotCount, Weapon_Attack_Type.Burst => kind.burstShotCount, _ => 1 };
            Assert.Equal(t.shots * perPull, t.projectiles);
        }
    }

    [Fact]
    public void A_burst_overdraws_and_its_later_rounds_are_nobodys()
    {
        Log.Quiet = true;
        var (scene, loop, info, fighting) = OneFighter();
        var kind = WeaponFactory.Catalog(WeaponDesign.Load()).First(w => w.attackType == Weapon_Attack_Type.Burst && w.burstShotCount == 3);
        var w = scene.Instantiate(kind.template!, info.Node.Position, Quaternion.Identity).GetComponent<Weapon>()!;
        fighting.PickupWeapon(w, true);
        Run(loop, 2);
        // Two rounds left against a burst of three: the pull is allowed because some ammo remains,
        // and the whole burst is charged at once, 2 - 3 = -1. That empties the weapon, so it
        // leaves the hand while two rounds of the burst are still to come.
        w.currentAmmo = 2;
        w.canShoot = true;
        Assert.True(w.Shoot(Vector3.Zero));
        Assert.Equal(-1, w.currentAmmo);
        Assert.False(fighting.hasWeapon);
        Assert.Null(w.owner);
        // a spent round waits in its pool and may fly again: a flight is a round and its flight number
        var flights = new Dictionary<(Bullet, int), (CharacterInformation? shooter, int layer)>();
        // Called right after the shot and again after each frame, since a round that hits
        // something is spent and would be missed by a single look at the end.
        void Look() { foreach (var b in scene.FindAll<Bullet>()) if (!b.Spent) flights[(b, b.Flights)] = (b.shooter, b.Node.Layer); }
        Look();
        for (int i = 0; i < 12; i++) { Run(loop, 1); Look(); }
        Assert.Equal(3, w.ProjectilesFired);
        Assert.Equal(3, flights.Count);
        Assert.Contains(flights.Values, f => f.shooter == info);
        // Only the round fired inside Shoot still had an owner to name; the other two leave after
        // the drop cleared it.
        Assert.Equal(2, flights.Values.Count(f => f.shooter == null));
        // the ownerless rounds still fly on their holder's layer
        Assert.All(flights.Values, f => Assert.Equal(info.mainRig!.Node.Layer, f.layer));
        Assert.False(w.Shoot(Vector3.Zero));
        scene.Clear();
    }

    [Fact]
    public void Pickup_rules_armed_owned_and_the_own_layer_for_three_seconds()
    {
        Log.Quiet = true;
        var (scene, loop, info, fighting) = OneFighter();
        var catalog = WeaponFactory.Catalog(WeaponDesign.Load());
        var first = scene.Instantiate(catalog[0].template!, new Vector3(0, 3, 5), Quaternion.Identity).GetComponent<Weapon>()!;
        var second = scene.Instantiate(catalog[1].template!, new Vector3(0, 3, -5), Quaternion.Identity).GetComponent<Weapon>()!;
        // Counts one event for the pickup and one for the drop. The refused pickup and the touch
        // must raise none, which is why 2 is expected further down.
        int changes = 0;
        fighting.OnWeaponChange += armed => changes++;
        fighting.PickupWeapon(first, false);
        Assert.Same(info, first.owner);
        Assert.True(fighting.hasWeapon);
        // A held weapon's colliders take the holder's own layer, read here from the torso.
        int own = info.Node.Find("Torso")!.Layer;
        Assert.All(first.cols, c => Assert.Equal(own, c.Node.Layer));
        fighting.PickupWeapon(second, false);   // armed: refused
        Assert.Same(first, fighting.weapon);
        Assert.Null(second.owner);
        fighting.TouchWeapon(second);           // touching while armed takes nothing either
        Assert.Same(first, fighting.weapon);
        Run(loop, 30);
        fighting.DropWeapon();
        Assert.Null(first.owner);
        Assert.Equal(1.25f, first.Node.LocalScale.Z);
        Assert.Equal(2, changes);
        // 170 frames are 2.83 s after the drop and the next 20 make 3.17 s, so the two checks
        // stand on either side of the 3 s limit.
        Run(loop, 170);   // under 3 s: still the holder's layer, and lying at its feet it is not taken back
        Assert.All(first.cols, c => Assert.Equal(own, c.Node.Layer));
        Assert.Null(first.owner);
        Run(loop, 20);
        // back on the default layer, or already touched and taken again by its old holder
        Assert.True(first.owner == info || first.cols.All(c => c.Node.Layer == 0));
        // The old holder may have taken the first weapon back by now, so the pickup passes true,
        // which must succeed whether the hand is full or empty.
        fighting.PickupWeapon(second, true);
        Assert.Same(info, second.owner);
        Assert.Equal(Vector3.One, second.Node.LocalScale);
        scene.Clear();
    }

    [Fact]
    public void A_ricochet_round_survives_two_contacts_and_vanishes_at_the_third()
    {
        Log.Quiet = true;
        var scene = new Scene(3);
        // Without gravity the round stays on the line between the walls, so contacts come at
        // predictable frames and its speed can be compared with 30.
        scene.Physics.Gravity = Vector3.Zero;
        // The wall is 0.4 thick and centred at 3, which puts its inner face at 2.8; the other
        // mirrors it at -2.8.
        var a = scene.CreateNode("WallA"); a.LocalPosition = new Vector3(0, 0, 3); a.AddComponent(new BoxCollider { Size = new Vector3(1, 4, 0.4f) });
        var b = scene.CreateNode("WallB"); b.LocalPosition = new Vector3(0, 0, -3); b.AddComponent(new BoxCollider { Size = new Vector3(1, 4, 0.4f) });
        var p = new ProjectileDesign { Kind = "bounce", Speed = 30f, BounceCount = 3, Radius = 0.1f, Mass = 0.3f, Bounciness = 1f, Length = 0.9f, Color = "FFE27AFF", Width = 0.08f };
        var n = scene.Instantiate(WeaponFactory.ProjectileTemplate("test", p), Vector3.Zero, Quaternion.Identity);
        var round = n.GetComponent<BounceBullet>()!;
        round.SetBullet(10f, null);
        var loop = new FrameLoop(scene);
        float maxSpeedError = 0f;
        // walls 5.6 apart at 30 u/s: contacts near frames 5, 17 and 28
        for (int i = 0; i < 11; i++) { loop.RunFrame(1f / 60f); maxSpeedError = MathF.Max(maxSpeedError, MathF.Abs(round.body!.Velocity.Length() - 30f)); }
        Assert.Equal(2, round.bounceCount);           // one wall met, still flying at its speed
        Assert.False(round.Spent);
        Assert.True(maxSpeedError < 0.5f, $"speed drifted by {maxSpeedError}");
        for (int i = 0; i < 11; i++) loop.RunFrame(1f / 60f);
        Assert.Equal(1, round.bounceCount);
        Assert.False(round.Spent);
        for (int i = 0; i < 20; i++) loop.RunFrame(1f / 60f);
        Assert.True(round.Spent);
        scene.Clear();
    }

    [Fact]
    public void Hazards_chain_crates_within_the_radius_and_the_beam_burns_without_push()
    {
        Log.Quiet = true;
        var f = WeaponsLab.HazardTrials(1, Design);
        Assert.True(f.crateChain);
        Assert.True(f.crateFarSurvived);
        Assert.True(f.beamDamage >= 3f * 5);
        // Exact zero, not a tolerance: the beam may hurt but must add no push at all.
        Assert.Equal(0f, f.beamKnockback);
        Assert.True(f.surfaceDamage > 0f);
    }

    [Fact]
    public void A_bullet_passes_a_lying_weapon_and_blows_a_crate()
    {
        Log.Quiet = true;
        var scene = new Scene(5);
        scene.Physics.Gravity = Vector3.Zero;
        var wd = WeaponDesign.Load();
        // The weapon lies at z = 3, on the line from the muzzle at 0 to the crate at 8, so the
        // crate can only blow if the round got past it.
        var gun = scene.Instantiate(WeaponFactory.Catalog(wd)[0].template!, new Vector3(0, 0, 3), Quaternion.Identity);
        var crate = scene.Instantiate(WeaponFactory.CrateTemplate(wd.Crate), new Vector3(0, 0, 8), Quaternion.Identity).GetComponent<BombCrate>()!;
        var shot = scene.Instantiate(WeaponFactory.ProjectileTemplate("t", wd.Weapons[0].Projectile), Vector3.Zero, Quaternion.Identity).GetComponent<Bullet>()!;
        shot.SetBullet(10f, null);
        var loop = new FrameLoop(scene);
        // Twelve frames are 0.2 s, in which the round must cross nearly eight units; a much slower
        // first weapon in the design would fail here for its speed alone.
        for (int i = 0; i < 12; i++) loop.RunFrame(1f / 60f);
        Assert.True(crate.IsBlown);
        Assert.True(shot.Spent);
        Assert.False(gun.IsDestroyed);
        scene.Clear();
    }

    [Fact]
    public void Spent_rounds_fly_again_as_new_and_a_warm_pool_builds_nothing_per_shot()
    {
        Log.Quiet = true;
        var (scene, loop, info, fighting) = OneFighter();
        var kind = WeaponFactory.Catalog(WeaponDesign.Load()).First(w => w.attackType == Weapon_Attack_Type.Bounce);
        var pool = scene.Shared<ProjectilePool>();
        // Filling the pool first matters: the shots below must find a waiting round, or building
        // one would show up in both Built and the allocation count.
        pool.Prepare(scene, kind.bulletPrefab!, 3);
        Assert.Equal(3, pool.ParkedCount);
        var w = scene.Instantiate(kind.template!, info.Node.Position, Quaternion.Identity).GetComponent<Weapon>()!;
        fighting.PickupWeapon(w, true);
        Run(loop, 2);
        int built = pool.Built;
        long leastPerShot = long.MaxValue;
        for (int shot = 0; shot < 6; shot++)
        {
            w.canShoot = true;
            // The counter covers this thread only, so tests running on others do not disturb it.
            // The first shot is left out of the minimum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(w.Shoot(Vector3.Zero));
            if (shot > 0) leastPerShot = Math.Min(leastPerShot, GC.GetAllocatedBytesForCurrentThread() - before);
            var flying = scene.FindAll<BounceBullet>().Single(b => !b.Spent);
            // back as the template left it: every bounce, the shooter's layer, in play
            Assert.Equal(WeaponDesign.Load().Weapons.First(k => k.Type == Weapon_Attack_Type.Bounce).Projectile.BounceCount, flying.bounceCount);
            Assert.Equal(info.mainRig!.Node.Layer, flying.Node.Layer);
            Assert.True(flying.body!.Enabled);
            // Sends the round back before the next shot. Otherwise Single would find two in
            // flight, and six shots would outrun the three prepared.
            flying.Retire();
        }
        Assert.Equal(built, pool.Built);
        // (the least of the shots: the runtime's own one-off allocations land in one shot at most)
        Assert.Equal(0, leastPerShot);

        // the level's end stops every round in flight, keeps what was prepared and lets the extra rounds go
        for (int i = 0; i < 5; i++) pool.Take(scene, kind.bulletPrefab!, new Vector3(0, 5, i), Quaternion.Identity);
        Assert.Equal(0, pool.ParkedCount);
        pool.Trim(scene, new List<Bullet>());
        Run(loop, 1);
        Assert.Equal(3, pool.ParkedCount);
        Assert.All(scene.FindAll<Bullet>(), b => Assert.True(b.Spent));
        scene.Clear();
    }

    [Fact]
    public void An_emptied_weapon_goes_back_to_its_pool_and_drops_in_again_as_new()
    {
        Log.Quiet = true;
        var (scene, loop, info, fighting) = OneFighter();
        var kind = WeaponFactory.Catalog(WeaponDesign.Load()).First(w => w.attackType == Weapon_Attack_Type.Single);
        var pool = scene.Shared<WeaponPool>();
        var w = pool.Take(scene, kind.template!, info.Node.Position, Quaternion.Identity)!;
        w.SetLevel(3);
        fighting.PickupWeapon(w, true);
        Run(loop, 2);
        // canShoot is set before each pull so the loop spends the magazine without waiting out the
        // cooldown; the last round makes the fighter drop the weapon.
        while (w.currentAmmo > 0) { w.canShoot = true; w.Shoot(Vector3.Zero); }
        Assert.False(fighting.hasWeapon);
        // Seconds are turned into frames and the cast cuts off any fraction, so two frames are
        // added to be past the delay.
        Run(loop, (int)(Weapon.DestroyDelay * 60) + 2);
        Assert.True(w.Parked);
        Assert.False(w.Node.ActiveSelf);
        Assert.Equal(1, pool.ParkedCount);

        int built = pool.Built;
        var again = pool.Take(scene, kind.template!, info.Node.Position + new Vector3(0, 2, 0), Quaternion.Identity)!;
        // The earlier use left the weapon at level 3. Setting the level again brings back the ammo
        // and limits of level 0 before the checks.
        again.SetLevel(0);
        Assert.Same(w, again);
        Assert.Equal(built, pool.Built);
        Assert.False(again.Parked);
        Assert.Null(again.owner);
        // Dropping had changed the scale and left the colliders on the holder's layer, so owner,
        // scale and layer all have to be reset for the next user.
        Assert.Equal(Vector3.One, again.Node.LocalScale);
        Assert.All(again.cols, c => Assert.Equal(0, c.Node.Layer));
        Assert.Equal(again.MaxAmmo, again.currentAmmo);
        fighting.PickupWeapon(again, true);
        Run(loop, 2);
        Assert.True(fighting.hasWeapon);
        again.canShoot = true;
        Assert.True(again.Shoot(Vector3.Zero));

        // taken out of a hand, it leaves the hand first
        again.Remove();
        Assert.False(fighting.hasWeapon);
        Assert.True(again.Parked);
        // made ahead of a fight: as many as asked, however many already wait
        pool.Prepare(scene, kind.template!, 3);
        Assert.Equal(3, pool.ParkedCount);
        scene.Clear();
    }

    [Fact]
    public void A_rained_crate_blows_waits_out_its_blast_and_comes_back_unblown()
    {
        Log.Quiet = true;
        var (scene, loop, info, _) = OneFighter();
        var crates = scene.Shared<CratePool>();
        // The 0.5 s fuse runs out at about frame 30, so 45 frames leave 15 to spare while the
        // blast is still playing. The crate stands 1.5 units from the fighter, near enough for the
        // health check to see damage.
        var template = WeaponFactory.CrateTemplate(WeaponDesign.Load().Crate, auto: true, explodeAfter: 0.5f);
        var crate = crates.Take(scene, template, info.Node.Position + new Vector3(0, 1, 1.5f)).GetComponent<BombCrate>()!;
        float before = info.Health!.currentHealth;
        Run(loop, 45);
        Assert.True(crate.IsBlown);
        Assert.True(info.Health.currentHealth < before);
        Assert.True(crate.Node.ActiveSelf);   // its blast still plays where it stood
        Run(loop, (int)(BombCrate.BlastLife * 60) + 2);
        Assert.False(crate.Node.ActiveSelf);
        Assert.Equal(1, crates.ParkedCount);

        // The same template is passed again, and Built staying at 1 shows that the parked crate
        // was reused.
        var again = crates.Take(scene, template, new Vector3(0, 3, 8)).GetComponent<BombCrate>()!;
        Assert.Same(crate, again);
        Assert.Equal(1, crates.Built);
        Assert.False(again.IsBlown);
        // A crate back in play must be solid and simulated again, not merely visible, and its fuse
        // must start afresh for the second blast below.
        Assert.True(again.GetComponent<Collider>()!.IsAttached);
        Assert.True(again.GetComponent<Ragline.Platform.Physics.Body>()!.Enabled);
        Run(loop, 45);
        Assert.True(again.IsBlown);
        Assert.Equal(BombCrate.CrateDamage, again.explode!.damage);
        crates.Prepare(scene, template, 3);
        Assert.Equal(3, crates.ParkedCount);
        scene.Clear();
    }

    /// <summary>
    /// Gives the caller a scene with a fixed seed, the arena and one fighter at z = 0 facing 1. The
    /// caller owns the scene and clears it at its end.
    /// </summary>
    static (Scene, FrameLoop, CharacterInformation, CharacterFighting) OneFighter()
    {
        var scene = new Scene(7);
        LabArena.Build(scene);
        var lab = new LabFighters(scene, Design);
        var info = lab.Spawn(0f, 1);
        return (scene, new FrameLoop(scene), info, info.GetComponent<CharacterFighting>()!);
    }

    /// <summary>
    /// Steps whole frames, so 60 make one simulated second and the real duration of a test has no
    /// effect.
    /// </summary>
    static void Run(FrameLoop loop, int frames)
    {
        for (int i = 0; i < frames; i++) loop.RunFrame(1f / 60f);
    }
}
