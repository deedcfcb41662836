/*
 * Checks that physics bodies drive their nodes, and that colliders reuse their fixtures when
 * switched off and on. Scenes are built from PhysicsScene helpers and stepped by whole frames,
 * after which resting heights show whether the shapes in the world are the right ones. The reuse
 * tests hold on to the first fixture and compare it by reference after a toggle: the same object
 * means it was kept, a different one that it was rebuilt. Those toggles are also measured with
 * Allocation.Least, which must find zero bytes.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class BodyTests
{
    [Fact]
    public void Bodies_rest_on_the_floor_and_nodes_follow()
    {
        var p = new PhysicsScene();
        p.Floor();
        var ball = p.Circle(new Vector3(0, 3, 2), radius: 0.5f, mass: 5f);
        var box = p.Box(new Vector3(0, 2, -2), height: 1f, width: 0.6f, mass: 2f);
        p.Frames(180);
        // An int as third argument counts decimal places, so this passes for heights that round to
        // 0.5, leaving room for the solver's small sinking.
        Assert.Equal(0.5f, ball.Node.Position.Y, 1);
        Assert.Equal(2f, ball.Node.Position.Z, 2);
        Assert.Equal(0.5f, box.Node.Position.Y, 1);
        Assert.Equal(5f, ball.Mass);
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Hinged_pair_stands_on_floor()
    {
        var p = new PhysicsScene();
        p.Floor();
        var lower = p.Box(new Vector3(0, 0.5f, 0), 1f, 0.3f, 2f, name: "Lower");
        var upper = p.Box(new Vector3(0, 1.5f, 0), 1f, 0.3f, 1f, name: "Upper");
        // The anchor is in the upper box's own space: 1.5 - 0.5 = 1.0, which is also the top of
        // the lower box at 0.5 + 0.5. The two start out joined, with nothing to pull together.
        var hinge = upper.Node.AddComponent(new HingeJoint { ConnectedBody = lower, Anchor = new Vector3(0, -0.5f, 0), LowLimit = -10, HighLimit = 10 });
        p.Frames(60);
        Assert.True(hinge.IsConnected);
        Assert.InRange(hinge.Angle, -12f, 12f);
        // the pin holds: the anchor points of both bodies meet
        var a = lower.Node.TransformPoint(new Vector3(0, 0.5f, 0));
        var b = upper.Node.TransformPoint(new Vector3(0, -0.5f, 0));
        Assert.True(Vector3.Distance(a, b) < 0.02f);
    }
}

public class ColliderReuseTests
{
    [Fact]
    public void A_collider_switched_off_and_on_in_place_gets_its_own_shapes_back_and_still_collides()
    {
        var (p, ball, col, shape) = BallOnTheFloor();
        col.Enabled = false;
        p.Frames(1);
        col.Enabled = true;
        // Checked before the next step, so the fixture has to be back as soon as the collider is
        // enabled.
        Assert.Same(shape, col.fixtures[0]);
        // a whole fighter frozen and thawed, as every wave does: nothing made the second time
        Assert.Equal(0, Allocation.Least(() => { col.Enabled = false; col.Enabled = true; }));
        p.Frames(180);
        Assert.Equal(0.5f, ball.Node.Position.Y, 1);
    }

    [Fact]
    public void A_shape_changed_or_moved_while_switched_off_is_laid_down_anew()
    {
        var (p, ball, col, shape) = BallOnTheFloor();
        col.Enabled = false;
        // Changed while disabled, so the kept fixture has the old radius and may not be reused.
        // The ball then rests at 1 instead of 0.5.
        col.Radius = 1f;
        col.Enabled = true;
        Assert.NotSame(shape, col.fixtures[0]);
        p.Frames(180);
        Assert.Equal(1f, ball.Node.Position.Y, 1);

        shape = col.fixtures[0];
        col.Enabled = false;
        // The circle's centre now sits 0.5 above the node. With radius 1 it rests at height 1,
        // which puts the node at 0.5.
        col.Center = new Vector3(0, 0.5f, 0);
        col.Enabled = true;
        Assert.NotSame(shape, col.fixtures[0]);
        p.Frames(180);
        Assert.Equal(0.5f, ball.Node.Position.Y, 1);
    }

    // a ball above the floor, its shape laid down
    static (PhysicsScene, Body, CircleCollider, nkast.Aether.Physics2D.Dynamics.Fixture?) BallOnTheFloor()
    {
        var p = new PhysicsScene();
        p.Floor();
        var ball = p.Circle(new Vector3(0, 3, 0), radius: 0.5f);
        var col = ball.Node.GetComponent<CircleCollider>()!;
        // One frame has to pass before fixtures[0] is read, so that the shape is laid down.
        p.Frames(1);
        return (p, ball, col, col.fixtures[0]);
    }

    [Fact]
    public void Scenery_put_aside_keeps_its_solid_comes_back_where_its_node_is_and_goes_when_destroyed()
    {
        var p = new PhysicsScene();
        var floor = p.Floor();
        var col = floor.GetComponent<BoxCollider>()!;
        p.Frames(1);
        int statics = p.World.StaticCount;
        var shape = col.fixtures[0];
        floor.SetActive(false);
        // The deactivated floor still counts as a static: it is kept for its return, not removed.
        Assert.Equal(statics, p.World.StaticCount);
        // moved while it was put aside (an arena slid off and back)
        floor.Position = new Vector3(0, 1.5f, 0);
        floor.SetActive(true);
        Assert.Same(shape, col.fixtures[0]);
        Assert.Equal(0, Allocation.Least(() => { floor.SetActive(false); floor.SetActive(true); }));
        var ball = p.Circle(new Vector3(0, 4, 0), radius: 0.5f);
        p.Frames(180);
        // The floor's top lies 0.5 above its node, so a node at 1.5 gives a top at 2, and the ball
        // of radius 0.5 rests at 2.5. A solid left at its old place would give 0.5.
        Assert.Equal(2.5f, ball.Node.Position.Y, 1);

        p.Scene.Destroy(floor);
        // The destroyed floor's solid is looked for only after a frame, which gives the removal
        // time to happen.
        p.Frames(1);
        Assert.Equal(statics - 1, p.World.StaticCount);
    }
}
