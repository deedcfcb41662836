/*
 * Pins down the rules of the planar physics: movement in y and z, spin about x, and how forces,
 * explosions, kinematic bodies and node moves act on a body. Each test starts with its own
 * PhysicsScene and steps it in frames of 1/60 s, so 60 frames are one second and the expected
 * values can be worked out by hand. Gravity is set to zero where it would blur the numbers.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class PlaneAndForceTests
{
    [Fact]
    public void Plane_axes_and_turn_sense()
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var b = p.Box(new Vector3(0, 1, 2), 1f, 1f);
        b.AngularDrag = 0f;
        b.Velocity = new Vector3(5, 1, -2);          // the depth part never reaches the solver
        Assert.Equal(new Vector3(0, 1, -2), b.Velocity);
        // One second at (0, 1, -2) takes the body from (0, 1, 2) to (0, 2, 0). Its x stays exactly
        // 0, hence the comparison without a tolerance.
        p.Frames(60);
        Assert.Equal(2f, b.Node.Position.Y, 2);
        Assert.Equal(0f, b.Node.Position.Z, 2);
        Assert.Equal(0f, b.Node.Position.X);

        // positive spin about +x turns +y toward +z, and the node shows it
        b.Velocity = Vector3.Zero;
        // A quarter turn per second for one second. The y and z parts of the spin must be dropped,
        // or the node's up vector would not end on +z.
        b.AngularVelocity = new Vector3(MathF.PI / 2, 3, 3);
        p.Frames(60);
        Assert.Equal(MathF.PI / 2, b.Angle, 2);
        var up = b.Node.Up;
        Assert.Equal(1f, up.Z, 2);
        Assert.Equal(0f, up.Y, 2);

        // r x F: a push toward +z above the centre spins it positively, a y or z torque does nothing
        var c = p.Circle(new Vector3(0, 5, 5));
        // The offset (0, 0.5, 0) crossed with the push (0, 0, 1) gives a torque of +0.5 about x.
        c.AddForceAtPosition(new Vector3(0, 0, 1), c.Position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        Assert.True(c.AngularVelocity.X > 0f);
        var d = p.Circle(new Vector3(0, 5, 8));
        d.AddTorque(new Vector3(0, 10, 10), ForceMode.VelocityChange);
        Assert.Equal(0f, d.AngularVelocity.X);
    }

    [Fact]
    public void Gravity_points_down_world_y()
    {
        var p = new PhysicsScene();
        var b = p.Circle(new Vector3(0, 10, 0));
        p.Frames(60);
        // One second of free fall from rest reaches 9.81 m/s. The height of 10 leaves room for it,
        // and this scene has no floor.
        Assert.Equal(-9.81f, b.Velocity.Y, 1);
        Assert.Equal(0f, b.Velocity.Z, 4);
        Assert.Equal(new Vector3(0, -9.81f, 0), p.World.Gravity);
    }

    // value 10 (force) and 1 (torque), disc radius 0.5 (inertia 0.125 m), one 1/60 s step, no gravity
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f / 60f, 1f / 0.125f / 60f, false)]
    [InlineData(ForceMode.Force, 5f, 2f / 60f, 1f / 0.625f / 60f, false)]
    [InlineData(ForceMode.Acceleration, 1f, 10f / 60f, 1f / 60f, false)]
    [InlineData(ForceMode.Acceleration, 5f, 10f / 60f, 1f / 60f, false)]
    [InlineData(ForceMode.Impulse, 1f, 10f, 8f, true)]
    [InlineData(ForceMode.Impulse, 5f, 2f, 1.6f, true)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f, 1f, true)]
    [InlineData(ForceMode.VelocityChange, 5f, 10f, 1f, true)]
    public void Force_modes(ForceMode mode, float mass, float dv, float dw, bool atOnce)
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var b = p.Circle(new Vector3(0, 0, 0), radius: 0.5f, mass: mass);
        // Torque 1 as an impulse on inertia 0.125 gives 8 rad/s. That is above the default cap of
        // 7, which would cut the result.
        b.MaxAngularVelocity = 100f;
        b.AngularDrag = 0f;
        // A solid disc has inertia m r² / 2, so 0.125 for mass 1 and 0.625 for mass 5. The Force
        // and Impulse rows divide by it, while the Acceleration and VelocityChange rows give the
        // same result for both masses.
        Assert.Equal(0.125f * mass, b.Inertia, 4);
        b.AddForce(new Vector3(0, 0, 10), mode);
        b.AddTorque(new Vector3(1, 0, 0), mode);
        if (atOnce)
        {
            // Impulse and VelocityChange must show in the velocity before any frame has run, and
            // the step that follows must not add them a second time.
            Assert.Equal(dv, b.Velocity.Z, 3);
            Assert.Equal(dw, b.AngularVelocity.X, 3);
        }
        else Assert.Equal(Vector3.Zero, b.Velocity);   // forces wait for the step
        p.Frames(1);
        Assert.Equal(dv, b.Velocity.Z, 3);
        Assert.Equal(dw, b.AngularVelocity.X, 3);
        p.Frames(1);                                   // and act on that step only
        Assert.Equal(dv, b.Velocity.Z, 3);
    }

    [Fact]
    public void Mass_change_rescales_inertia()
    {
        var p = new PhysicsScene();
        var b = p.Box(new Vector3(0, 3, 0), 1f, 2f, mass: 2f);
        float i2 = b.Inertia;
        b.Mass = 6f;
        // Inertia is proportional to mass for an unchanged shape, so going from mass 2 to 6
        // triples it.
        Assert.Equal(3f * i2, b.Inertia, 4);
        // a capsule's caps do not change the mass it was given
        var n = p.Scene.CreateNode("Cap");
        var c = n.AddComponent(new Body { Mass = 3f });
        n.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f });
        c.AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        // Impulse 3 on mass 3 gives exactly 1 m/s. If the collider's parts added mass of their
        // own, the speed would come out lower.
        Assert.Equal(1f, c.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(0f, 10f)]     // at the centre: full strength, straight up
    [InlineData(2f, 5f)]      // half the radius: half
    [InlineData(4.5f, 0f)]    // beyond the radius: nothing
    public void Explosion_falls_off_with_distance(float distance, float expected)
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var b = p.Circle(new Vector3(0, 3, 1 + distance), radius: 0.2f, mass: 2f);
        // Strength falls in a straight line with the distance to the body's centre: 10 × (1 − 2/4)
        // = 5. Measuring to the near edge of the ball, at 1.8, would give 5.5.
        b.AddExplosionForce(10f, new Vector3(0, 3, 1), 4f, 0f, ForceMode.VelocityChange);
        Assert.Equal(expected, b.Velocity.Length(), 3);
        // Away from the centre the push points straight from the explosion to the body, here along
        // +z with no lift. At distance 0 there is no such direction, so that case is left out.
        if (distance > 0 && expected > 0) Assert.True(b.Velocity.Z > 0 && MathF.Abs(b.Velocity.Y) < 1e-4f);
    }

    [Fact]
    public void Explosion_upwards_modifier_lifts()
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var b = p.Circle(new Vector3(0, 0, 2), radius: 0.2f);
        b.AddExplosionForce(10f, Vector3.Zero, 4f, 2f, ForceMode.VelocityChange);
        // The modifier changes only the aim. Strength still uses the true distance of 2, giving 5;
        // from the lowered centre the distance would be 2.83 and the strength about 2.9.
        Assert.Equal(5f, b.Velocity.Length(), 3);
        Assert.Equal(b.Velocity.Y, b.Velocity.Z, 3);   // aimed from 2 below the centre: 45 degrees up
    }

    [Fact]
    public void Kinematic_freeze_and_release()
    {
        var p = new PhysicsScene();
        var b = p.Circle(new Vector3(0, 5, 0), mass: 4f);
        p.Frames(20);
        b.IsKinematic = true;
        // The body has fallen for 20 frames by now, so this also checks that going kinematic drops
        // the speed it had gathered.
        var held = b.Position;
        p.Frames(30);
        Assert.Equal(held, b.Position);
        Assert.Equal(Vector3.Zero, b.Velocity);
        b.IsKinematic = false;
        b.AddForce(new Vector3(0, 0, 8), ForceMode.Impulse);
        // Impulse 8 on mass 4 gives 2 m/s, so the mass set at creation must survive the kinematic
        // spell.
        Assert.Equal(2f, b.Velocity.Z, 4);           // mass 4 again
        p.Frames(10);
        // Ten frames of free fall cover about 0.15 m, enough to show that gravity acts again.
        Assert.True(b.Position.Y < held.Y - 0.1f);
    }

    [Fact]
    public void Kinematic_moved_by_its_parent_carries_what_rests_on_it()
    {
        var p = new PhysicsScene();
        var rig = p.Scene.CreateNode("Rig");
        var plate = rig.AddChild("Plate");
        plate.Position = new Vector3(0, 0, 0);
        plate.AddComponent(new Body { IsKinematic = true });
        plate.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 6), Friction = 1f });
        var box = p.Box(new Vector3(0, 0.75f, 0), 0.5f, 0.5f);
        box.Node.GetComponent<BoxCollider>()!.Friction = 1f;
        // Lets the box drop the 0.25 m onto the plate, whose top is at y = 0.25, and settle. It
        // then rests with its centre at 0.5.
        p.Frames(30);
        // The parent moves 1/60 m per frame, 1 m in all. The plate's body must gain a velocity
        // from that, since friction can only drag the box along with a moving surface.
        for (int i = 0; i < 60; i++) { rig.Position += new Vector3(0, 0, 1f / 60f); p.Frames(1); }
        Assert.Equal(1f, plate.Position.Z, 2);
        // The box is carried by friction and may slip a little at the start, so a range is checked
        // and not an exact place.
        Assert.InRange(box.Position.Z, 0.8f, 1.1f);
        Assert.Equal(0.5f, box.Position.Y, 1);
    }

    [Fact]
    public void Spin_is_capped_per_body()
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var a = p.Circle(new Vector3(0, 0, 0));
        var b = p.Circle(new Vector3(0, 0, 5));
        b.MaxAngularVelocity = 20f;
        a.AngularVelocity = new Vector3(50, 0, 0);
        b.AngularVelocity = new Vector3(-50, 0, 0);
        p.Frames(1);
        // Body a keeps the default cap of 7 and b has its own of 20. The cap limits the size of
        // the spin and keeps its sign.
        Assert.Equal(7f, a.AngularVelocity.X, 4);
        Assert.Equal(-20f, b.AngularVelocity.X, 4);
    }

    [Fact]
    public void Writing_the_node_or_a_parent_teleports_a_dynamic_body()
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var rig = p.Scene.CreateNode("Rig");
        var n = rig.AddChild("Part");
        var b = n.AddComponent(new Body());
        n.AddComponent(new CircleCollider());
        b.Velocity = new Vector3(0, 0, 1);
        p.Frames(60);
        Assert.Equal(1f, b.Position.Z, 2);
        rig.Position = new Vector3(0, 5, 10);
        p.Frames(1);
        Assert.Equal(5f, b.Position.Y, 3);
        // The body had drifted to local z = 1, so the moved parent puts it at 10 + 1 = 11. The
        // frame then adds one step at 1 m/s, which shows that the jump does not touch the
        // velocity.
        Assert.Equal(11f + 1f / 60f, b.Position.Z, 3);
        n.Position = new Vector3(0, -2, 0);
        b.Position = new Vector3(0, 3, 0);     // the body's own setter wins when it comes last
        p.Frames(1);
        Assert.Equal(3f, b.Position.Y, 3);
        Assert.Equal(1f, b.Velocity.Z, 3);
    }

    [Fact]
    public void Scenery_moved_by_its_parent_follows()
    {
        var p = new PhysicsScene();
        var arena = p.Scene.CreateNode("Arena");
        var floor = arena.AddChild("Floor");
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 4) });
        // Moved after the collider was added. The floor is 4 wide, so only if the collider follows
        // to z 8 to 12 is there anything under the ball at z = 10.
        arena.Position = new Vector3(0, 0, 10);
        var ball = p.Circle(new Vector3(0, 2, 10), radius: 0.5f);
        p.Frames(90);
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }
}
