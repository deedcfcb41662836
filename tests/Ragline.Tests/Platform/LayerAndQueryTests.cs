/*
 * Checks the layer table that decides which colliders touch, and the ray and circle queries of the
 * physics world. The layer tests drop a ball on a fixed plank above a deep floor, so its final
 * height tells whether the two collided. The query tests place still colliders at known distances
 * and compare the hits with worked-out values. Query masks have one bit per layer, and a cleared
 * bit leaves that layer out. The last test repeats both queries and expects no allocation.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class LayerAndQueryTests
{
    const int StickmanA = 8, StickmanB = 9;

    static PhysicsScene WithStickmanLayers()
    {
        var p = new PhysicsScene();
        // Turns off contact within each of the two layers only. The pair of one with the other
        // keeps its default, which is to touch.
        p.World.Layers.Set(StickmanA, StickmanA, false);
        p.World.Layers.Set(StickmanB, StickmanB, false);
        return p;
    }

    // a ball of one layer dropped on a plank of another, over a deep floor
    [Theory]
    [InlineData(StickmanA, StickmanA, false)]   // a stickman's own parts pass through each other
    [InlineData(StickmanA, StickmanB, true)]    // different stickmen touch
    [InlineData(0, StickmanA, true)]            // layer 0 touches everything
    [InlineData(StickmanB, 0, true)]
    public void LayerTableDecidesWhoTouches(int plankLayer, int ballLayer, bool touches)
    {
        var p = WithStickmanLayers();
        // The floor's top is 0.5 above its node, so it lies at -5, far enough below the plank for
        // the two outcomes to be told apart.
        p.Floor().Position = new Vector3(0, -5.5f, 0);
        var plank = p.Box(new Vector3(0, 0, 0), 0.5f, 3f, mass: 50f, layer: plankLayer, name: "Plank");
        // Kinematic, so neither gravity nor the ball moves the plank.
        plank.IsKinematic = true;
        var ball = p.Circle(new Vector3(0, 2, 0), radius: 0.25f, layer: ballLayer);
        p.Frames(90);
        // On the plank the ball rests at 0.25 + 0.25 = 0.5; fallen through, it lies on the floor
        // at -5 + 0.25 = -4.75.
        Assert.Equal(touches ? 0.5f : -4.75f, ball.Position.Y, 0.05f);
    }

    [Fact]
    public void Layer_change_at_run_time_is_picked_up()
    {
        var p = WithStickmanLayers();
        p.Floor().Position = new Vector3(0, -5.5f, 0);
        var plank = p.Box(new Vector3(0, 0, 0), 0.5f, 3f, layer: StickmanA, name: "Plank");
        plank.IsKinematic = true;
        var ball = p.Circle(new Vector3(0, 2, 0), radius: 0.25f, layer: StickmanB);
        p.Frames(60);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        // The ball is already resting on the plank, so the standing contact has to be dropped too,
        // not just new ones refused.
        ball.Node.Layer = StickmanA;      // picked up by its own stickman: passes through
        p.Frames(120);
        Assert.Equal(-4.75f, ball.Position.Y, 0.05f);
    }

    static PhysicsScene Row(out BoxCollider near, out BoxCollider mid, out BoxCollider far)
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        BoxCollider Wall(float z, int layer)
        {
            var n = p.Scene.CreateNode("Wall" + z);
            n.Position = new Vector3(0, 0, z);
            n.Layer = layer;
            return n.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 0.5f) });
        }
        // Made farthest first, so a query that returned the first wall created would be caught.
        far = Wall(8f, 0);
        near = Wall(2f, 3);
        mid = Wall(5f, 0);
        var zone = p.Scene.CreateNode("Zone");
        zone.Position = new Vector3(0, 0, 1f);
        // A trigger set before the nearest wall, which the ray must not report.
        zone.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true });
        return p;
    }

    [Fact]
    public void Raycast_finds_the_closest_hit_skipping_triggers_and_masked_layers()
    {
        var p = Row(out var near, out var mid, out _);
        Assert.True(p.World.Raycast(new Vector3(0, 0.3f, 0), new Vector3(0, 0, 1), 20f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Node, hit.Node);
        // The near wall is centred at 2 and 0.5 thick, so its face is at 2 - 0.25 = 1.75.
        Assert.Equal(1.75f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0.3f, 1.75f), hit.Point);
        // The normal points back toward the start of the ray.
        Assert.Equal(-1f, hit.Normal.Z, 4);

        // Clears bit 3, the near wall's layer, so the ray goes on to the wall behind it.
        Assert.True(p.World.Raycast(new Vector3(0, 0.3f, 0), new Vector3(0, 0, 1), 20f, out hit, ~(1 << 3)));
        Assert.Same(mid, hit.Collider);
        // The ray ends at 1.5, short of the face at 1.75.
        Assert.False(p.World.Raycast(new Vector3(0, 0.3f, 0), new Vector3(0, 0, 1), 1.5f, out _));
        Assert.False(p.World.Raycast(new Vector3(0, 0.3f, 0), new Vector3(0, 0, -1), 20f, out _));
    }

    [Fact]
    public void Overlap_circle_is_exact_and_lists_each_collider_once()
    {
        var p = new PhysicsScene();
        p.World.Gravity = Vector3.Zero;
        var ball = p.Circle(new Vector3(0, 0, 0), radius: 1f);
        var n = p.Scene.CreateNode("Limb");
        n.Position = new Vector3(0, 0, 4);
        n.Layer = 5;
        n.AddComponent(new Body());
        var capsule = n.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 3f, Direction = 2 });
        // The caller owns the array: the query fills it from the start and returns how many it
        // wrote, so entries past that count mean nothing.
        var results = new Collider[8];

        // near the ball's bounding-box corner, outside the ball itself
        Assert.Equal(0, p.World.OverlapCircle(new Vector3(0, 0.95f, 0.95f), 0.2f, results));
        // The ball's radius 1 and the query's 0.2 reach 1.2. The point (0.8, 0.8) is 1.13 from the
        // centre and touches, while (0.95, 0.95) is 1.34 away and doesn't, though it lies within
        // the ball's bounding box.
        Assert.Equal(1, p.World.OverlapCircle(new Vector3(0, 0.8f, 0.8f), 0.2f, results));
        Assert.Same(ball.Node.GetComponent<CircleCollider>(), results[0]);

        // a big circle over the whole capsule (box and both caps) names it once
        Assert.Equal(2, p.World.OverlapCircle(new Vector3(0, 0, 3), 3f, results));
        // The order of results is not relied on, so the capsule may be in either of the two filled
        // places.
        Assert.Contains(capsule, results.Take(2));
        // Without layer 5 the capsule drops out and only the ball is left.
        Assert.Equal(1, p.World.OverlapCircle(new Vector3(0, 0, 3), 3f, results, ~(1 << 5)));
        Assert.Same(ball.Node.GetComponent<CircleCollider>(), results[0]);
        Assert.Equal(1, p.World.OverlapCircle(new Vector3(0, 0, 3), 3f, new Collider[1]));   // stops when full
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var p = Row(out _, out _, out _);
        var results = new Collider[4];
        // A few rounds first, so that buffers filled on first use and one-time set-up don't count
        // in the measurement.
        for (int i = 0; i < 10; i++) { p.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _); p.World.OverlapCircle(new Vector3(0, 0, 2), 1f, results); }
        Assert.Equal(0, Allocation.Least(() =>
        {
            // A thousand rounds in one try, so that even an allocation made only now and then has
            // a good chance to show.
            for (int i = 0; i < 1000; i++) { p.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _); p.World.OverlapCircle(new Vector3(0, 0, 2), 1f, results); }
        }));
    }
}
