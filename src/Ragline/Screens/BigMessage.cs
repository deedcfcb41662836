using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// A loud line ("You Win", the countdown) in the logo's treatment: a thick Ink outline and a six-step extrude
/// under the face. It shows the text and colour of <see cref="Source"/>, the label the screen's rules write,
/// so the rules keep one label and the look lives here.
/// </summary>
public sealed class BigMessage : Widget
{
    public Label? Source { get; set; }
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 92f;
    public Color Face { get; set; } = Palette.GoldLight;
    /// <summary>The extrude's two tones, light steps near the face and the lip below.</summary>
    public Color Extrude { get; set; } = Palette.Flare;
    public Color ExtrudeLip { get; set; } = Palette.FlareLip;

    static readonly Vector2[] Ring = Directions(16);

    public string Shown => Source?.Text ?? Text;

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        var text = Shown;
        if (string.IsNullOrEmpty(text) || alpha <= 0.01f) return;
        var face = Source?.Color ?? Face;
        float k = ScreenScale.Y, size = FontSize * k;
        var m = canvas.Text.Measure(text, FontSize) * k;
        var c = rect.Center;
        var pos = new Vector2(c.X - m.X * 0.5f, c.Y - m.Y * 0.5f);
        var ink = Palette.Fade(Palette.Ink, alpha);
        float step = FontSize / 46f, outline = FontSize / 16f;
        for (int i = 6; i >= 1; i--)
            foreach (var d in Ring) canvas.DrawText(text, pos + new Vector2(0, i * step * k) + d * outline * k, size, true, ink);
        for (int i = 6; i >= 1; i--)
            canvas.DrawText(text, pos + new Vector2(0, i * step * k), size, true, Palette.Fade(i > 3 ? ExtrudeLip : Extrude, alpha));
        foreach (var d in Ring) canvas.DrawText(text, pos + d * outline * k, size, true, ink);
        canvas.DrawText(text, pos, size, true, Palette.Fade(face, alpha));
    }

    static Vector2[] Directions(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return d;
    }
}
