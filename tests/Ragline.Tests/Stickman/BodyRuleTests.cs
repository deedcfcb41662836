/*
 * Pins down the rules of the stickman body: contact surfaces, jumps, walking, punches,
 * immortality, freezing, the hit flash, death and respawn. Each fixture test spawns a fighter and
 * lets frames pass so it settles. It then sets timers or contacts by hand, or advances simulated
 * time, and reads the result. The parts share state through the stickman itself, such as
 * wallNormal, sinceGrounded and isFallen, which is why a test can stage a situation by writing
 * those fields.
 */
using System.Numerics;
using Ragline.Platform.Physics;
using Ragline.Stickman;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

[Collection(PersistenDataCollection.Name)]
public sealed class BodyRuleTests
{
    // angle of the contact normal from up → what the probe makes of it
    [Theory]
    [InlineData(0f, PartCheckCollision.Surface.Ground)]
    [InlineData(70f, PartCheckCollision.Surface.Ground)]
    [InlineData(75f, PartCheckCollision.Surface.Ground)]
    [InlineData(80f, PartCheckCollision.Surface.Wall)]
    [InlineData(95f, PartCheckCollision.Surface.Wall)]
    [InlineData(100f, PartCheckCollision.Surface.Overhang)]
    public void Ground_wall_and_overhang_angles(float degrees, PartCheckCollision.Surface expected)
    {
        // Tilts an upward normal toward z. The rows bracket the limits: ground ends between 75 and
        // 80 degrees, and a wall may lean past vertical to 95 (normal Y about -0.09) but no longer
        // at 100 (about -0.17).
        float a = degrees * MathF.PI / 180f;
        Assert.Equal(expected, PartCheckCollision.SurfaceOf(new Vector3(0, MathF.Cos(a), MathF.Sin(a))));
    }

    [Fact]
    public void A_fighter_standing_on_a_dead_one_is_on_the_ground()
    {
        using var f = new StickmanFixture();
        var dead = f.Spawn();
        f.Frames(30);
        dead.Health!.TakeDamage(CharacterPart.KillDamage, null, false);
        f.Seconds(3);
        // The body's height depends on how it fell, so the second fighter is placed 0.3 above its
        // highest part once three seconds have let it settle.
        var top = dead.Node.GetComponentsInChildren<CharacterPart>().Max(p => p.Node.Position.Y);
        var living = f.Lab.Spawn(0f, 1, 100f, top + 0.3f);
        int onTheDead = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Frames(1);
            // The height test separates the body from the floor: a grounded probe with its contact
            // above 0.1 is counted as resting on the dead fighter.
            foreach (var probe in living.groundCheckers)
                if (probe.isGrounded && probe.collisionPosition.Y > 0.1f) onTheDead++;
        }
        Assert.True(onTheDead > 0, "a probe found ground on the body underfoot");
        Assert.True(living.headTransform!.Position.Y > 1.8f, "and it stands");
    }

    [Fact]
    public void A_probe_stays_grounded_one_step_after_its_last_contact()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        f.Frames(30);
        var probe = s.groundCheckers[0];
        probe.Classify(Vector3.UnitY, Vector3.Zero);
        Assert.True(probe.isGrounded && probe.JustSwitched);
        // A horizontal normal reported by a knee reaches the stickman as a whole: it is stored as
        // wallNormal and sets the time since wall contact to 0.
        s.Node.Find("KneeL")!.GetComponent<PartCheckCollision>()!.Classify(new Vector3(0, 0, 1), Vector3.Zero);
        Assert.Equal(new Vector3(0, 0, 1), s.wallNormal);
        Assert.Equal(0f, s.sinceWall);
    }

    [Theory]
    [InlineData(false, false, true)]   // wall contact, free jump: wall shape
    [InlineData(false, false, false)]  // no wall: straight
    [InlineData(true, true, false)]    // forced wall jump, whatever the wall says
    [InlineData(true, false, true)]    // forced straight jump ignores the wall
    public void Jump_shapes(bool force, bool forceWall, bool touchingWall)
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        f.Frames(20);
        var move = s.GetComponent<CharacterMovement>()!;
        var n = new Vector3(0, 0, 1);
        s.wallNormal = touchingWall ? n : Vector3.Zero;
        // Starts with a fall and a small sideways drift, so the checks can tell that the jump
        // replaces the vertical speed but adds to the sideways one.
        foreach (var b in s.rigidbodies) b.Velocity = new Vector3(0, -7, 0.5f);
        move.Jump(force, forceWall);
        // A forced jump has 0.3 of the strength. A free wall jump gives 0.85 J up and 0.35 J away
        // from the wall; a forced one gives 0.3 * 0.85 = 0.255 of the multiplier up.
        float J = move.jumpForceMultiplier * (force ? 0.3f : 1f);
        bool wall = force ? forceWall : touchingWall;
        var wn = force && forceWall ? Vector3.Zero : n;   // a forced wall jump uses whatever the wall normal holds
        var v = s.rigidbodies[0].Velocity;
        Assert.Equal(wall ? J * 0.85f : J, v.Y, 3);          // the fall is cancelled first
        Assert.Equal(0.5f + (wall ? wn.Z * J * 0.35f : 0f), v.Z, 3);
        // The jump uses up the wall normal, even when a forced straight jump ignored it, so
        // another wall jump needs a new contact.
        Assert.Equal(Vector3.Zero, s.wallNormal);
        Assert.Equal(move.jumpTime * 0.5f, s.GetComponent<CharacterStanding>()!.gravity);
    }

    [Fact]
    public void No_walking_in_the_first_quarter_second_of_a_punch()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        f.Frames(20);
        var move = s.GetComponent<CharacterMovement>()!;
        var rot = s.GetComponent<CharacterRotation>()!;
        var fight = s.GetComponent<CharacterFighting>()!;
        // The facing flag serves as the sign that Move acted: Move(-1) sets it, so it is cleared
        // first. At 0.24 s the call is ignored, and 0.25 s already counts as free.
        rot.lookingRight = false;
        fight.sincePunch = 0.24f;
        move.Move(-1, 1f / 60f);
        Assert.False(rot.lookingRight);
        fight.sincePunch = 0.25f;
        move.Move(-1, 1f / 60f);
        Assert.True(rot.lookingRight);
        move.Move(0, 1f / 60f);                                        // 0 walks toward +z and clears the flag
        Assert.False(rot.lookingRight);
    }

    [Fact]
    public void Punches_alternate_hands_from_the_right_and_knee_in_the_air()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        f.Frames(30);
        var fight = s.GetComponent<CharacterFighting>()!;
        var hands = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Stages a fighter that is on the ground and jumped long ago, without waiting for the
            // physics.
            s.sinceGrounded = 0; s.sinceJumped = 5;
            Assert.True(fight.DoPunch());
            hands.Add(fight.LastLimb!.Node.Name);
            // Pretends 0.6 s have passed, beyond the half second between punches, so the next call
            // in the loop is accepted.
            fight.sincePunch = 0.6f;
        }
        Assert.Equal(new[] { "HandR", "HandL", "HandR" }, hands);
        fight.sincePunch = 0.3f;
        Assert.False(fight.DoPunch());                       // at most one punch per half second
        // Either timer alone brings the knee: here the last ground contact is 0.31 s old, and
        // below the fighter touches ground but jumped 0.3 s ago.
        fight.sincePunch = 0.6f; s.sinceGrounded = 0.31f;
        Assert.True(fight.DoPunch());
        Assert.Equal("KneeL", fight.LastLimb!.Node.Name);
        fight.sincePunch = 0.6f; s.sinceGrounded = 0; s.sinceJumped = 0.3f;
        Assert.True(fight.DoPunch());
        Assert.Equal("KneeL", fight.LastLimb!.Node.Name);
    }

    [Fact]
    public void Immortal_called_again_restarts_the_five_seconds()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        var h = s.Health!;
        s.Immortal(5);
        f.Seconds(3);
        s.Immortal(5);
        // Now 7.9 s after the first call, whose five seconds ended at 5. The second call runs to 3
        // + 5 = 8, so protection still holds here and is over at 8.1.
        f.Seconds(4.9f);
        Assert.False(h.CanTakeDamage);
        Assert.True(s.Particles!.ImmoEmitting);              // the effect did not flicker off
        f.Seconds(0.2f);
        Assert.True(h.CanTakeDamage);
        Assert.False(s.Particles.ImmoEmitting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Freeze_holds_bodies_and_keeps_colliders_when_asked(bool enableCollider)
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        f.Frames(10);
        s.Freeze(enableCollider);
        Assert.True(s.freeze);
        Assert.All(s.rigidbodies, b => Assert.True(b.IsKinematic));
        // Every body turns kinematic either way; the argument decides only whether its collider
        // stays enabled. DeFreeze restores both, whichever way the freeze was made.
        Assert.All(s.rigidbodies, b => Assert.Equal(enableCollider, b.Node.GetComponent<Collider>()!.Enabled));
        var head = s.headTransform!.Position;
        f.Frames(30);
        Assert.Equal(head, s.headTransform.Position);
        s.DeFreeze();
        Assert.All(s.rigidbodies, b => Assert.True(!b.IsKinematic && b.Node.GetComponent<Collider>()!.Enabled));
    }

    [Fact]
    public void The_hit_flash_restarts_and_ends_at_the_base_colour()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        var r = s.characterRenderer!;
        var baseColor = r.baseColor;
        s.ShowHit();
        Assert.Equal(r.hitColor, r.headRend.color);
        f.Seconds(0.3f);
        Assert.NotEqual(baseColor, r.headRend.color);
        s.ShowHit();                                         // a second hit restarts at full hit colour
        Assert.Equal(r.hitColor, r.headRend.color);
        // Now 0.75 s after the first hit but 0.45 s after the second, and the fade must still be
        // running. At 0.55 s it has to be finished.
        f.Seconds(0.45f);
        Assert.True(r.lerping > 0);
        f.Seconds(0.1f);
        Assert.Equal(baseColor, r.headRend.color);
        // The second hit came while the colour was still mixed. The stored base must not have
        // picked up that mixture, or the fighter would stay tinted.
        Assert.Equal(baseColor, r.baseColor);
        Assert.All(r.lines, l => Assert.Equal(baseColor, l.startColor));
    }

    [Fact]
    public void A_dead_stickman_stays_limp_and_stands_up_after_respawn()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        f.Frames(30);
        s.Health!.sinceDamage = 1;
        s.Health.TakeDamage(1000, null, false);
        f.Seconds(4);
        // A negative isFallen marks the limp state, which four seconds do not end. Respawn sets it
        // back to 0, and the fighter then gets four more seconds to rise.
        Assert.True(s.isFallen < 0);
        Assert.False(s.GetComponent<CharacterStep>()!.running);
        Assert.True(s.headTransform!.Position.Y < 0.7f * f.Lab.StandingHeight);
        s.Health.Respawn(100);
        Assert.Equal(0f, s.isFallen);
        f.Seconds(4);
        Assert.True(f.Lab.Upright(s));
    }
}
