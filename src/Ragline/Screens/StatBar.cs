using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// A shop stat as ten inked segments. It shows the fill amounts the shop's rules write into its two bars
/// (the value at level 0 and at the owned level): Azure up to the owned value, and Good only for the part an
/// upgrade added on top of the base. Its own bars stay hidden.
/// </summary>
public sealed class StatBar : Widget
{
    public const int Segments = 10;
    public static readonly Color Current = Color.FromHex("3AA6FF"), Track = Color.FromHex("12162A");

    /// <summary>The value before upgrades and at the owned level (the same sprite for a single bar).</summary>
    public Sprite? Base { get; set; }
    public Sprite? Level { get; set; }

    /// <summary>How far the Azure and the Good parts reach, 0..1.</summary>
    public (float current, float gain) Parts
    {
        get
        {
            float b = Math.Clamp(Base?.FillAmount ?? 0f, 0f, 1f), l = Math.Clamp(Level?.FillAmount ?? b, 0f, 1f);
            return l > b ? (b, l) : (l, l);
        }
    }

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        float k = ScreenScale.Y, gap = 4 * k, pad = 2 * k;
        canvas.RoundedRect(rect, rect.Height / 2, Palette.Fade(Palette.Ink, alpha));
        var inner = new UiRect(rect.X + pad, rect.Y + pad, rect.Width - 2 * pad, rect.Height - 2 * pad);
        float seg = (inner.Width - gap * (Segments - 1)) / Segments, r = inner.Height / 2;
        var (current, gain) = Parts;
        for (int i = 0; i < Segments; i++)
        {
            var s = new UiRect(inner.X + i * (seg + gap), inner.Y, seg, inner.Height);
            canvas.RoundedRect(s, r, Palette.Fade(Track, alpha));
            float from = i / (float)Segments, to = (i + 1) / (float)Segments;
            Part(canvas, s, from, to, 0f, current, Current, alpha, r);
            Part(canvas, s, from, to, current, gain, Palette.Good, alpha, r);
        }
    }

    /// <summary>The piece of segment [from, to] that lies inside [a, b], in the colour, with a top light.</summary>
    static void Part(IUiCanvas canvas, UiRect s, float from, float to, float a, float b, Color c, float alpha, float r)
    {
        float lo = MathF.Max(from, a), hi = MathF.Min(to, b);
        if (hi <= lo) return;
        float x0 = s.X + s.Width * (lo - from) / (to - from), x1 = s.X + s.Width * (hi - from) / (to - from);
        var f = new UiRect(x0, s.Y, MathF.Max(x1 - x0, 2f), s.Height);
        canvas.RoundedRect(f, MathF.Min(r, f.Width / 2), Palette.Fade(c, alpha));
        canvas.RoundedRect(new UiRect(f.X + 1, f.Y + 1, MathF.Max(f.Width - 2, 1f), f.Height * 0.35f), MathF.Min(r, f.Width / 2) * 0.5f, Palette.Fade(Color.White, 0.3f * alpha));
    }
}
