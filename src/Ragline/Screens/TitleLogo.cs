/*
 * Paints the logo from back to front in a single Draw, because later shapes cover earlier ones:
 * extrude, letters, rope, then the hanging figure. The centre of the rect and the measured text
 * size place the letters and the rope below them, and the figure is built outward from one point
 * on the rope. Sizes are design units multiplied by k, the vertical screen scale. Nothing is kept
 * between frames; the figure's pose comes from the clock alone.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// The game's name over the menu: big bold letters with a Flare extrude and a thick Ink outline, and under
/// them the rope (the brand stroke) with a small fighter hanging from it, swinging gently.
/// </summary>
public sealed class TitleLogo : Widget
{
    public string Text { get; set; } = "RAGLINE";
    public float FontSize { get; set; } = 112f;
    public float RopeWidth { get; set; } = 540f;

    /// <summary>
    /// Offsets for faking an outline: the text is drawn once in each direction. At 16 directions
    /// and radius 5, neighbouring copies sit about 2 units apart, close enough to read as a solid
    /// rim.
    /// </summary>
    static readonly Vector2[] Ring = Directions(16);

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        float k = ScreenScale.Y, size = FontSize * k;
        var m = canvas.Text.Measure(Text, FontSize) * k;
        var c = rect.Center;
        // DrawText is given a corner, so half the measured size is taken off the centre; the extra
        // 18 units lift the letters to make room for the rope.
        var pos = new Vector2(c.X - m.X * 0.5f, c.Y - m.Y * 0.5f - 18 * k);
        var ink = Palette.Fade(Palette.Ink, alpha);
        // the extrude: six Flare steps down and to the right, each with its own Ink rim
        const float stepPx = 1.8f, outline = 5f;
        // All the rims go down before any Flare step, otherwise the ink of one step would cover
        // the colour of another. Step 6, the farthest, is offset by (6.48, 10.8) units.
        for (int step = 6; step >= 1; step--)
        {
            var at = pos + new Vector2(step * 0.6f, step) * stepPx * k;
            foreach (var d in Ring) canvas.DrawText(Text, at + d * outline * k, size, true, ink);
        }
        for (int step = 6; step >= 1; step--)
            canvas.DrawText(Text, pos + new Vector2(step * 0.6f, step) * stepPx * k, size, true, Palette.Fade(step > 3 ? Palette.FlareLip : Palette.Flare, alpha));
        foreach (var d in Ring) canvas.DrawText(Text, pos + d * 3f * k, size, true, ink);
        canvas.DrawText(Text, pos, size, true, Palette.Fade(Palette.Text, alpha));

        // the rope: a sagging stroke with a knot at each end
        float half = RopeWidth * 0.5f * k, y0 = c.Y + m.Y * 0.5f + 8 * k, sag = 14 * k;
        // A parabola: 4t(1 - t) is 0 at both ends and 1 at t = 0.5, so the middle hangs the full
        // 14 units lower.
        Vector2 Rope(float t) => new(c.X - half + 2 * half * t, y0 + sag * 4 * t * (1 - t));
        const int n = 24;
        // Each pass runs the whole rope before the next begins, so the ink of one piece can't cut
        // into the colour of its neighbour.
        for (int i = 0; i < n; i++) canvas.Line(Rope(i / (float)n), Rope((i + 1) / (float)n), 11 * k, ink);
        for (int i = 0; i < n; i++) canvas.Line(Rope(i / (float)n), Rope((i + 1) / (float)n), 6.5f * k, Palette.Fade(Palette.Flare, alpha));
        for (int i = 0; i < n; i++) canvas.Line(Rope(i / (float)n) - new Vector2(0, 1.5f * k), Rope((i + 1) / (float)n) - new Vector2(0, 1.5f * k), 1.6f * k, Palette.Fade(Palette.FlareLight, 0.8f * alpha));
        foreach (var e in new[] { Rope(0), Rope(1) }) { canvas.Circle(e, 9 * k, ink); canvas.Circle(e, 5.5f * k, Palette.Fade(Palette.Text, alpha)); }

        // the hanger: two hands on the rope, the body swinging below it
        float t = Node.Scene != null ? (float)Clock.RealTime : 0f;
        var grip = Rope(0.86f);
        // Swings up to 0.18 radians, about 10 degrees, to each side, once in roughly 3.9 seconds.
        float swing = MathF.Sin(t * 1.6f) * 0.18f;
        // Y grows downwards, so a swing of 0 gives (0, 1). The side vector is down turned a
        // quarter, (1, 0) at rest, so the whole body tilts with the swing.
        var down = new Vector2(MathF.Sin(swing), MathF.Cos(swing));
        var side = new Vector2(down.Y, -down.X);
        var azure = Palette.Fade(Color.FromHex("3AA6FF"), alpha);
        var shoulder = grip + down * 16 * k;
        var hip = shoulder + down * 26 * k;
        var headC = shoulder + down * 2 * k + side * 11 * k;
        var footA = hip + down * 22 * k + side * 4 * k;
        var footB = hip + down * 20 * k - side * 6 * k + new Vector2(MathF.Sin(t * 2.3f) * 2 * k, 0);
        // Lays only the ink, 2 units wider on each side; the same lines are repeated in azure once
        // all the ink is down, which keeps the joints free of dark seams.
        void Limb(Vector2 a, Vector2 b, float w) { canvas.Line(a, b, (w + 4) * k, ink); }
        Limb(grip - side * 4 * k, shoulder, 5); Limb(grip + side * 4 * k, shoulder, 5); Limb(shoulder, hip, 7); Limb(hip, footA, 6); Limb(hip, footB, 6);
        canvas.Circle(headC, 11 * k, ink);
        canvas.Line(grip - side * 4 * k, shoulder, 5 * k, azure); canvas.Line(grip + side * 4 * k, shoulder, 5 * k, azure);
        canvas.Line(shoulder, hip, 7 * k, azure); canvas.Line(hip, footA, 6 * k, azure); canvas.Line(hip, footB, 6 * k, azure);
        canvas.Circle(headC, 8.5f * k, azure);
        canvas.Circle(headC + new Vector2(-2.5f, -3) * k, 2.2f * k, Palette.Fade(Palette.Lighter(Color.FromHex("3AA6FF"), 0.45f), alpha));
    }

    static Vector2[] Directions(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return d;
    }
}
