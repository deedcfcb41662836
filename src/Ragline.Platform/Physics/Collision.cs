using System.Numerics;
using Ragline.Platform;

namespace Ragline.Platform.Physics;

/// <summary>
/// One touch between two bodies, as seen from the receiving side: the other collider and node,
/// up to two contact points, the normal (pointing from the other body toward this one) and the
/// relative velocity (this minus other) at the first point, as the bodies moved at the start of the step (the
/// impact speed, before the solver stopped them). Valid only during the call.
/// </summary>
public readonly struct Collision
{
    public readonly Collider? Collider;
    public readonly Collider? OtherCollider;
    public readonly Body? OtherBody;
    public readonly Node? OtherNode;
    public readonly Vector3 Point0, Point1;
    public readonly int PointCount;
    public readonly Vector3 Normal;
    public readonly Vector3 RelativeVelocity;

    public Collision(Collider? collider, Collider? otherCollider, Body? otherBody, Node? otherNode,
        Vector3 point0, Vector3 point1, int pointCount, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; OtherCollider = otherCollider; OtherBody = otherBody; OtherNode = otherNode;
        Point0 = point0; Point1 = point1; PointCount = pointCount; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    public Vector3 GetPoint(int i) => i == 0 ? Point0 : Point1;
}
