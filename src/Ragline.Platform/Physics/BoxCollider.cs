/*
 * Turns a size into one mass-carrying rectangle fixture, laid down again through the base class's
 * Rebuild whenever the size is set.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

/// <summary>A box; Size.y and Size.z are its extent in the play plane.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { size = value; Rebuild(); } }

    internal override void Build(nkast.Aether.Physics2D.Dynamics.Body solid, AVec offset, float angle, float scaleY, float scaleZ)
    {
        // CreateRectangle takes half extents: size 2 at scale −1.5 gives 1.5, while size 0 gives
        // 0.005, keeping the polygon from collapsing.
        float hx = MathF.Max(0.005f, MathF.Abs(size.Y * scaleY) * 0.5f);
        float hy = MathF.Max(0.005f, MathF.Abs(size.Z * scaleZ) * 0.5f);
        AddFixture(solid, new PolygonShape(PolygonTools.CreateRectangle(hx, hy, offset, angle), 1f), true);
    }
}
