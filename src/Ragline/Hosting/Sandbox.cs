/*
 * Builds the scene the sandbox bench steps: Build sets up colliders without bodies as floor, walls
 * and ledge, then has a SandboxSpawner drop the moving bodies. Everything lies in the y-z plane,
 * with x as the thickness and the axis of rotation. The random numbers come from the scene, so the
 * seed decides the layout.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Hosting;

/// <summary>The sandbox bench's scene: a floor, walls and a ledge with bodies that fall, collide and come to rest.</summary>
public static class Sandbox
{
    public const float HalfWidth = 13f;

    public static Node Build(Scene scene, int bodies)
    {
        var root = scene.CreateNode("Sandbox");
        var floor = root.AddChild("Floor");
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        // The top face is at y = 0. The width is 13 * 2 + 2 = 28, so the floor also reaches under
        // both walls, whose inner faces are at z = -13 and 13.
        floor.AddComponent(new BoxCollider { Size = new Vector3(1, 1, HalfWidth * 2 + 2), Friction = 0.8f });
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = root.AddChild(side < 0 ? "WallRight" : "WallLeft");
            wall.LocalPosition = new Vector3(0, 7, side * (HalfWidth + 0.5f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(1, 16, 1) });
        }
        var ledge = root.AddChild("Ledge");
        ledge.LocalPosition = new Vector3(0, 4, -4);
        ledge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
        ledge.AddComponent(new BoxCollider { Size = new Vector3(1, 0.4f, 7) });
        var spawner = root.AddComponent(new SandboxSpawner());
        spawner.Drop(bodies, scene.Random);
        return root;
    }
}

/// <summary>Drops bodies in rows above the floor.</summary>
public sealed class SandboxSpawner : Behaviour
{
    int dropped;

    public void Drop(int count, GameRandom random)
    {
        for (int i = 0; i < count; i++)
        {
            // Counts on across calls, so a second Drop continues the names and rows.
            int k = dropped++;
            var n = Node.AddChild("Body" + k);
            // Steps of 1.37 wrap at 24, keeping z from -12 to below 12. Body 17 lands at 11.29,
            // body 18 wraps to -11.34, and k / 18 lifts it to the next row.
            float z = -Sandbox.HalfWidth + 1 + (k * 1.37f) % (2 * Sandbox.HalfWidth - 2);
            float y = 2 + (k / 18) * 1.1f + random.Range(0f, 0.4f);
            n.Position = new Vector3(0, y, z);
            n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, random.Range(-1f, 1f));
            n.AddComponent(new Body { Mass = 1 + random.Range(0f, 2f) });
            if (k % 2 == 0) n.AddComponent(new CircleCollider { Radius = 0.3f + random.Range(0f, 0.2f), Bounciness = 0.3f });
            else n.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f + random.Range(0f, 0.4f), 0.5f + random.Range(0f, 0.5f)) });
        }
    }
}
