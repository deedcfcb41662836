/*
 * Builds the space the scenarios play in: solid slabs and one trigger box under a single root
 * node, plus the collision rules for the fighters' layers. LabScenario.BuildInto calls Build
 * before it spawns fighters. Play runs along z with y up, and screen-right is −z, which is why
 * WallRight has the negative z.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>The lab's arena: a floor, two walls, a ledge and a kill zone named "Bottom" below everything.</summary>
public static class LabArena
{
    /// <summary>
    /// Distance from the centre to each wall's inner face: the walls are 1 thick and centred at
    /// ±13.5.
    /// </summary>
    public const float HalfWidth = 13f;
    public const float FloorFriction = 1.789f;
    /// <summary>
    /// Height of the ledge's centre; at 0.4 thick its top is at 3.8.
    /// </summary>
    public const float LedgeHeight = 3.6f;
    /// <summary>
    /// One layer per fighter slot; LabFighters.Spawn wraps round when there are more fighters than
    /// layers.
    /// </summary>
    public static readonly int[] Layers = { 9, 10, 11, 12 };

    public static Node Build(Scene scene)
    {
        var root = scene.CreateNode("Arena");
        Slab(root, "Floor", new Vector3(0, -0.5f, 0), new Vector3(1, 1, HalfWidth * 2 + 2), FloorFriction);
        Slab(root, "WallLeft", new Vector3(0, 7, HalfWidth + 0.5f), new Vector3(1, 16, 1), 0.3f);
        Slab(root, "WallRight", new Vector3(0, 7, -HalfWidth - 0.5f), new Vector3(1, 16, 1), 0.3f);
        Slab(root, "Ledge", new Vector3(0, LedgeHeight, 7.5f), new Vector3(1, 0.4f, 5f), FloorFriction);
        var kill = root.AddChild("Bottom");
        kill.Tag = CharacterPart.KillTag;
        kill.LocalPosition = new Vector3(0, -9f, 0);
        kill.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 200), IsTrigger = true });
        root.AddComponent(new ArenaDrawer());
        // a stickman's own parts never touch each other; different stickmen and the scenery do
        foreach (int l in Layers) scene.Physics.Layers.Set(l, l, false);
        return root;
    }

    /// <summary>
    /// Walls get the ground tag as well as the floor and ledge, so the tag alone does not tell them
    /// apart.
    /// </summary>
    static void Slab(Node root, string name, Vector3 at, Vector3 size, float friction)
    {
        var n = root.AddChild(name);
        n.Tag = PartCheckCollision.GroundTag;
        n.LocalPosition = at;
        n.AddComponent(new BoxCollider { Size = size, Friction = friction });
    }
}
