namespace Ragline.Platform.Ui;

/// <summary>Tweens the alpha of the widget on its node (a panel fades everything inside it).</summary>
public sealed class TweenAlpha : Tween
{
    Widget? target;

    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    protected override void Apply(float t)
    {
        target ??= GetComponent<Widget>();
        if (target != null) target.Alpha = Math.Clamp(From + (To - From) * t, 0f, 1f);
    }
}
