/*
 * Builds floors, balls and boxes for the physics tests on top of a SceneFixture. Each builder
 * makes a node, sets its layer and position, and then adds the components. Nothing moves until
 * Frames runs the loop.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

/// <summary>A scene fixture with small builders for physics tests (floor at y = 0, bodies in the plane x = 0).</summary>
public sealed class PhysicsScene
{
    public readonly SceneFixture F = new();
    public Scene Scene => F.Scene;
    public PhysicsWorld World => F.Scene.Physics;

    public void Frames(int n) => F.Frames(n);

    public Node Floor(float width = 40f, int layer = 0)
    {
        var n = Scene.CreateNode("Floor");
        n.Layer = layer;
        // The box is 1 high and centred half a unit down, which puts its top face at y = 0.
        n.Position = new Vector3(0, -0.5f, 0);
        n.AddComponent(new BoxCollider { Size = new Vector3(1, 1, width) });
        return n;
    }

    public Body Circle(Vector3 pos, float radius = 0.5f, float mass = 1f, int layer = 0, string name = "Ball")
    {
        var n = Scene.CreateNode(name);
        n.Layer = layer;
        n.Position = pos;
        var b = n.AddComponent(new Body { Mass = mass });
        n.AddComponent(new CircleCollider { Radius = radius });
        return b;
    }

    public Body Box(Vector3 pos, float height, float width, float mass = 1f, int layer = 0, string name = "Box")
    {
        var n = Scene.CreateNode(name);
        n.Layer = layer;
        n.Position = pos;
        var b = n.AddComponent(new Body { Mass = mass });
        // Height runs along y and width along z; the 1 along x is only depth.
        n.AddComponent(new BoxCollider { Size = new Vector3(1, height, width) });
        return b;
    }
}
