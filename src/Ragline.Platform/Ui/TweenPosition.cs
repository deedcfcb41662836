using System.Numerics;

namespace Ragline.Platform.Ui;

/// <summary>Tweens its node's local position (layout pixels for widgets).</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void Apply(float t) => Node.LocalPosition = Vector3.Lerp(From, To, t);
}
