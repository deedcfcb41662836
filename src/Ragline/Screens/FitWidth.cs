using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// Keeps a label's text inside its width: a name longer than its card is drawn smaller (down to a floor)
/// instead of running over the card's edge. It looks again whenever the text changes.
/// </summary>
public sealed class FitWidth : Behaviour
{
    public const float Floor = 0.6f;

    Label? label;
    float baseSize;
    string? fitted;

    protected override void Update(float dt) => Fit();

    /// <summary>Fits the label now (also called by tests).</summary>
    public void Fit()
    {
        label ??= GetComponent<Label>();
        if (label == null || label.Size.X <= 0f) return;
        if (baseSize <= 0f) baseSize = label.FontSize;
        if (label.Text == fitted) return;
        fitted = label.Text;
        label.FontSize = baseSize;
        float w = label.PrintedSize.X;
        if (w > label.Size.X) label.FontSize = MathF.Max(baseSize * Floor, baseSize * label.Size.X / w * 0.98f);
    }
}
