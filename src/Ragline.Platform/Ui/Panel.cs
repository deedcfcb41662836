using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>
/// A container: its alpha fades everything inside; it blocks the pointer from what lies below. With a size
/// it draws the panel look (Surface, radius 20, Ink outline, drop shadow, top light line); with
/// <see cref="Dim"/> it first darkens the whole layout and blocks all of it.
/// </summary>
public class Panel : Widget
{
    public Panel() => RaycastTarget = true;

    public bool DrawBackground { get; set; } = true;
    public Color Color { get; set; } = Palette.Surface;
    public float Radius { get; set; } = 20f;
    public bool Dim { get; set; }
    public Color DimColor { get; set; } = Palette.Fade(Palette.Bg, 0.78f);

    public override UiRect HitRect => Dim ? UiRect.Screen : ScreenRect;

    protected internal override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        if (alpha <= 0f) return;
        if (Dim) canvas.Rect(UiRect.Screen, Palette.Fade(DimColor, alpha));
        if (!DrawBackground || rect.Width <= 0 || rect.Height <= 0) return;
        float k = ScreenScale.Y, r = Radius * k;
        canvas.RoundedRect(rect.Offset(0, 8 * k), r, Palette.Fade(Palette.Ink, 0.45f * alpha));
        canvas.RoundedRect(rect.Grow(3 * k), r + 3 * k, Palette.Fade(Palette.Ink, alpha));
        canvas.RoundedRect(rect, r, Palette.Fade(Color, alpha));
        canvas.Rect(new UiRect(rect.X + r, rect.Y + 1 * k, rect.Width - 2 * r, 2 * k), Palette.Fade(Color.White, 0.08f * alpha));
    }
}
