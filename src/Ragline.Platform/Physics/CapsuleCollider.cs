using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

/// <summary>
/// A capsule: Height is the whole length including both caps; Direction 1 = along local y, 2 = along local z
/// (0, the depth axis, shows its round end: a circle). In the solver it is a box with two round caps; the box
/// carries the mass, so the caps do not count their overlap twice. Contacts of its parts merge into one report.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;
    public float Radius { get => radius; set { radius = value; Rebuild(); } }
    public float Height { get => height; set { height = value; Rebuild(); } }
    public int Direction { get => direction; set { direction = value; Rebuild(); } }

    internal override void Build(nkast.Aether.Physics2D.Dynamics.Body solid, AVec offset, float angle, float scaleY, float scaleZ)
    {
        float along = direction == 2 ? MathF.Abs(scaleZ) : MathF.Abs(scaleY);
        float across = direction == 2 ? MathF.Abs(scaleY) : MathF.Abs(scaleZ);
        float r = MathF.Max(0.005f, MathF.Abs(radius) * across);
        float len = MathF.Abs(height) * along;
        float spine = len - 2f * r;   // distance between the cap centres
        if (direction != 1 && direction != 2 || spine <= 0.001f)
        {
            AddFixture(solid, new CircleShape(r, 1f) { Position = offset }, true);
            return;
        }
        // the capsule's axis in the solid's frame: local y is Aether X, local z is Aether Y
        float axisAngle = direction == 2 ? angle + MathF.PI / 2f : angle;
        var axis = new AVec(MathF.Cos(axisAngle), MathF.Sin(axisAngle));
        AddFixture(solid, new PolygonShape(PolygonTools.CreateRectangle(spine * 0.5f, r, offset, axisAngle), 1f), true);
        AddFixture(solid, new CircleShape(r, 0f) { Position = offset + axis * (spine * 0.5f) }, false);
        AddFixture(solid, new CircleShape(r, 0f) { Position = offset - axis * (spine * 0.5f) }, false);
    }
}
