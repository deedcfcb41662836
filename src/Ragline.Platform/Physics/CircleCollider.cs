using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

/// <summary>A circle in the play plane (a sphere in a 3D world); the larger in-plane scale sets its size.</summary>
public sealed class CircleCollider : Collider
{
    float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; Rebuild(); } }

    internal override void Build(nkast.Aether.Physics2D.Dynamics.Body solid, AVec offset, float angle, float scaleY, float scaleZ)
    {
        float r = MathF.Max(0.005f, MathF.Abs(radius) * MathF.Max(MathF.Abs(scaleY), MathF.Abs(scaleZ)));
        AddFixture(solid, new CircleShape(r, 1f) { Position = offset }, true);
    }
}
