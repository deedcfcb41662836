using System.Numerics;
using Ragline.Platform;

namespace Ragline.Stickman;

/// <summary>After all updates of the frame, puts its object back into the arena plane (position, rotation or both).</summary>
public sealed class CharacterStayInDimension : Behaviour
{
    public enum Type { position = 0, rotation = 1, positionAndRotation = 2 }

    public Type type = Type.positionAndRotation;

    protected override void LateUpdate(float dt)
    {
        if (type is Type.position or Type.positionAndRotation)
        {
            var p = Node.Position;
            if (p.X != 0f) Node.Position = new Vector3(0, p.Y, p.Z);
        }
        if (type is Type.rotation or Type.positionAndRotation)
        {
            var f = Node.Parent?.Forward ?? Vector3.UnitZ;
            var look = new Vector3(0, f.Y, f.Z);
            if (look.LengthSquared() < 1e-10f) return;
            var want = LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            if (MathF.Abs(Quaternion.Dot(want, Node.Rotation)) < 0.999999f) Node.Rotation = want;
        }
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to the hint.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upHint)
    {
        var right = Vector3.Cross(upHint, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
