/*
 * Steadies a standing fighter by pushing one knee along the summed lean of both legs, while
 * isFallen is above zero and the body is grounded.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>Every frame on the ground: pushes the knee of the more upright leg so the feet stay under the body.</summary>
public sealed class CharacterBalance : Behaviour
{
    const float Gain = 10000f;

    public CharacterInformation? info;
    public Body? leftKnee, rightKnee, leftLeg, rightLeg;
    public float balanceForce = 1f;

    protected override void Awake() => info ??= GetComponent<CharacterInformation>();

    protected override void Update(float dt)
    {
        var me = info;
        if (me == null || !(me.isFallen > 0f) || !me.isGrounded) return;
        if (leftLeg == null && rightLeg == null) return;
        if (leftLeg == null || rightLeg == null) return;
        var uL = leftLeg.Node.Up; var uR = rightLeg.Node.Up;
        float aL = AngleDeg(uL, Vector3.UnitY), aR = AngleDeg(uR, Vector3.UnitY);
        var knee = aL < aR ? leftKnee : rightKnee;
        // Only the horizontal lean counts: up vectors with Z 0.1 and 0.3 give 0.4, so at dt 0.02
        // and force 1 the push is 80.
        knee?.AddForce(new Vector3(uL.X + uR.X, 0f, uL.Z + uR.Z) * (Gain * balanceForce * dt), ForceMode.Acceleration);
    }

    /// <summary>
    /// A near-zero vector has no direction and gives 0; the clamp keeps rounding from handing Acos
    /// a value outside its domain, which would yield NaN.
    /// </summary>
    public static float AngleDeg(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-8f || lb < 1e-8f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }
}
