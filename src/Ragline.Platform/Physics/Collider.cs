using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A shape on a node. It belongs to the body on its node, or on the nearest parent node with a body;
/// without one it is static scenery. Its layer is its node's layer.
/// </summary>
public abstract class Collider : Component
{
    public Body? AttachedBody { get; internal set; }
    /// <summary>Offset of the shape's centre in the node's local frame.</summary>
    public Vector3 Center { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>A box; Size.y and Size.z are its extent in the play plane.</summary>
public sealed class BoxCollider : Collider { public Vector3 Size { get; set; } = Vector3.One; }

/// <summary>A circle in the play plane (a sphere in the written game).</summary>
public sealed class CircleCollider : Collider { public float Radius { get; set; } = 0.5f; }

/// <summary>A capsule: Height is the whole length including both caps; Direction 1 = along local y, 2 = along local z.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
}
