/*
 * Sets the node's scale by an unclamped blend of From and To, so back curves can overshoot.
 */
using System.Numerics;

namespace Ragline.Platform.Ui;

/// <summary>Tweens its node's local scale.</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;
    protected override void Apply(float t) => Node.LocalScale = Vector3.Lerp(From, To, t);
}
