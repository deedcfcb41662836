using System.Numerics;
using Ragline.Platform;

namespace Ragline.Control;

/// <summary>The point a stickman aims at and the unit aim direction toward it.</summary>
public sealed class AimHelper : Behaviour
{
    public Node? aimTarget;
    public Node? aimPosition;
    public float aimAccuracy = 5f;

    /// <summary>Unit vector from this component's position to the aim point (zero when they coincide).</summary>
    public Vector3 Value
    {
        get
        {
            if (aimTarget == null) return Vector3.Zero;
            var d = aimTarget.Position - Node.Position;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        }
    }

    public void TargetAim(Vector3 targetPosition)
    {
        if (aimTarget != null) aimTarget.Position = targetPosition;
    }

    public void JoystickAim(Vector2 value)
    {
        if (aimTarget == null) return;
        var v = new Vector3(0, value.Y, -value.X);
        aimTarget.LocalPosition = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) * aimAccuracy : Vector3.Zero;
    }
}
