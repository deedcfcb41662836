/*
 * Carries what PhysicsWorld.Raycast found; after a miss it is the default value with a null
 * Collider, so Node and Body may be read only when Raycast returned true.
 */
using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>The closest hit of a ray cast.</summary>
public readonly struct RaycastHit
{
    public readonly Collider Collider;
    public readonly Vector3 Point;
    public readonly Vector3 Normal;
    public readonly float Distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    { Collider = collider; Point = point; Normal = normal; Distance = distance; }

    public Node Node => Collider.Node;
    public Body? Body => Collider.AttachedBody;
}
