using System.Numerics;

namespace Ragline.Weapons;

/// <summary>Turns in the play plane: a rotation about world x, forward = (0, −sin a, cos a).</summary>
internal static class PlaneMath
{
    public const float Deg2Rad = MathF.PI / 180f;

    public static Quaternion RotationOf(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);

    /// <summary>The plane angle whose forward axis points along an in-plane direction.</summary>
    public static float AngleOf(Vector3 direction) => MathF.Atan2(-direction.Y, direction.Z);

    public static Quaternion Turn(float degrees) => RotationOf(degrees * Deg2Rad);
}
