using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

/// <summary>
/// The one place where the world meets the solver. The play plane is x = 0: world y is Aether X, world z is
/// Aether Y. A turn about world +x carries y toward z, which is Aether's counter-clockwise angle, so angles
/// pass through unchanged; only the x part of a torque and the (y, z) part of a force reach the solver.
/// </summary>
internal static class PlaneMapping
{
    public static AVec ToPlane(Vector3 world) => new(world.Y, world.Z);
    public static Vector3 ToWorld(AVec plane, float depth = 0f) => new(depth, plane.X, plane.Y);
    /// <summary>A world direction or velocity in the plane; the depth part is dropped.</summary>
    public static Vector3 ToWorldVector(AVec plane) => new(0f, plane.X, plane.Y);

    /// <summary>Torque (or angular velocity) about world x as the solver's scalar.</summary>
    public static float ToPlaneTorque(Vector3 torque) => torque.X;
    public static Vector3 ToWorldTorque(float torque) => new(torque, 0f, 0f);

    public static Quaternion RotationOf(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);

    /// <summary>The in-plane angle of a rotation: where it carries world +y, measured from y toward z.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (up.Y * up.Y + up.Z * up.Z < 1e-8f)
        {
            // +y turned onto the depth axis: read the angle off +z instead
            var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
            return MathF.Atan2(-fwd.Y, fwd.Z);
        }
        return MathF.Atan2(up.Z, up.Y);
    }

    /// <summary>Wraps radians into (-π, π].</summary>
    public static float Wrap(float radians)
    {
        float a = MathF.IEEERemainder(radians, 2f * MathF.PI);
        return a <= -MathF.PI ? a + 2f * MathF.PI : a;
    }

    public static AVec Rotate(AVec v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new AVec(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    public const float Deg2Rad = MathF.PI / 180f, Rad2Deg = 180f / MathF.PI;
}
