/*
 * Paints a vector glyph on a button and, when a count source is set, a numbered disc at its
 * corner. Update polls that source every few frames, caches the result and fades the linked button
 * when nothing is left; Draw works from the cached number. Each glyph is laid down in ink first
 * and in white on top, so the wider ink shows as an outline and the drawing order matters.
 */
using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Control;

/// <summary>What a control button shows on its face.</summary>
public enum ControlGlyph { Fist, Gun, Jump, Heal, Shield, Freeze }

/// <summary>
/// The picture on an in-match button, drawn from lines and discs in ink-outlined white, with an optional
/// counter disc at the top right; a button whose counter reads 0 dims.
/// </summary>
public sealed class ControlIcon : Widget
{
    const float DimAlpha = 0.45f, CounterRadius = 13f;

    public ControlGlyph Glyph;
    /// <summary>The stored count shown in the counter disc (none when unset).</summary>
    public Func<int>? Count;
    /// <summary>
    /// Its alpha follows the count; without a Count source it is left alone.
    /// </summary>
    public Button? button;
    /// <summary>
    /// The counter's string is rebuilt only when the displayed number changes, which avoids a new
    /// string on each draw.
    /// </summary>
    int shownCount = -1;
    string? countText;
    // the counts live in the store: reading three of them every frame cost more than the brains; a tenth of
    // a second late is soon enough for a counter
    public const int ReadEveryFrames = 6;
    /// <summary>
    /// Starting at the full interval makes the first Update read at once.
    /// </summary>
    int count, sinceRead = ReadEveryFrames;
    bool read;

    /// <summary>
    /// Covers a Draw that comes before the first Update: it reads the source once then, so the disc
    /// does not show a false 0. Later calls return the cached value.
    /// </summary>
    int CurrentCount()
    {
        if (!read && Count != null) { count = Count(); read = true; }
        return count;
    }

    protected override void Update(float dt)
    {
        if (Count == null) return;
        // Reads fall on updates 1, 7, 13 and so on, because the counter restarts from 0 after each
        // one.
        if (++sinceRead >= ReadEveryFrames || !read) { count = Count(); read = true; sinceRead = 0; }
        // Written on every update, not just after a read, so an alpha set elsewhere on this button
        // is overwritten while Count is set.
        if (button != null) button.Alpha = count > 0 ? 1f : DimAlpha;
    }

    protected override void Draw(IUiCanvas canvas, UiRect rect, float alpha)
    {
        // Two scales are in play: k follows the screen and sets outline and most line widths,
        // while s, half the button's shorter side, sets the shapes. A 100 by 80 rect gives s = 40.
        float k = ScreenScale.Y;
        var c = rect.Center;
        float s = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var ink = Palette.Fade(Palette.Ink, alpha);
        var white = Palette.Fade(Palette.Text, alpha);
        switch (Glyph)
        {
            case ControlGlyph.Fist:
            {
                // four knuckles over a palm block, thumb across the front
                var palm = new UiRect(c.X - s * 0.55f, c.Y - s * 0.35f, s * 1.0f, s * 0.8f);
                canvas.RoundedRect(palm.Grow(3f * k), s * 0.25f, ink);
                canvas.RoundedRect(palm, s * 0.22f, white);
                for (int i = 0; i < 4; i++)
                {
                    // Knuckle centres are 0.21 s apart but the discs are 0.28 s across, so they
                    // overlap; each ink disc cuts into the white one above it and leaves a dark
                    // line between fingers.
                    var kn = new Vector2(c.X + s * 0.5f, c.Y - s * 0.3f + i * s * 0.21f);
                    canvas.Circle(kn, s * 0.14f + 2.5f * k, ink);
                    canvas.Circle(kn, s * 0.14f, white);
                }
                canvas.Line(new Vector2(c.X - s * 0.25f, c.Y + s * 0.12f), new Vector2(c.X + s * 0.3f, c.Y + s * 0.12f), 3f * k, ink);
                // speed streaks behind it
                for (int i = -1; i <= 1; i++)
                    canvas.Line(new Vector2(c.X - s * 0.95f, c.Y + i * s * 0.25f), new Vector2(c.X - s * 0.7f, c.Y + i * s * 0.25f), 4f * k, Palette.Fade(Palette.Text, 0.7f * alpha));
                break;
            }
            case ControlGlyph.Gun:
            {
                var barrel = new UiRect(c.X - s * 0.6f, c.Y - s * 0.3f, s * 1.2f, s * 0.32f);
                canvas.RoundedRect(barrel.Grow(3f * k), 4f * k, ink);
                canvas.RoundedRect(barrel, 3f * k, white);
                var grip = new UiRect(c.X - s * 0.5f, c.Y - s * 0.05f, s * 0.3f, s * 0.6f);
                // The grip starts slightly above the barrel's lower edge, so its ink, drawn after
                // the white barrel, separates the two parts.
                canvas.RoundedRect(grip.Grow(3f * k), 4f * k, ink);
                canvas.RoundedRect(grip, 3f * k, white);
                break;
            }
            case ControlGlyph.Jump:
                for (int i = 0; i < 2; i++)
                {
                    // Two stacked chevrons, 0.38 s apart: the first peaks at 0.3 s above the
                    // centre, the second at 0.08 s below it.
                    float y = c.Y + s * (0.05f + 0.38f * i) - s * 0.2f;
                    var a = new Vector2(c.X - s * 0.5f, y + s * 0.3f); var top = new Vector2(c.X, y - s * 0.15f); var b = new Vector2(c.X + s * 0.5f, y + s * 0.3f);
                    canvas.Line(a, top, 13f * k, ink); canvas.Line(top, b, 13f * k, ink);
                    canvas.Line(a, top, 8f * k, white); canvas.Line(top, b, 8f * k, white);
                }
                break;
            case ControlGlyph.Heal:
                // Both ink bars come before both white ones; finishing one bar at a time would
                // draw an ink edge across the middle of the cross.
                canvas.Line(new Vector2(c.X, c.Y - s * 0.5f), new Vector2(c.X, c.Y + s * 0.5f), s * 0.42f + 5f * k, ink);
                canvas.Line(new Vector2(c.X - s * 0.5f, c.Y), new Vector2(c.X + s * 0.5f, c.Y), s * 0.42f + 5f * k, ink);
                canvas.Line(new Vector2(c.X, c.Y - s * 0.5f), new Vector2(c.X, c.Y + s * 0.5f), s * 0.42f, white);
                canvas.Line(new Vector2(c.X - s * 0.5f, c.Y), new Vector2(c.X + s * 0.5f, c.Y), s * 0.42f, white);
                break;
            case ControlGlyph.Shield:
            {
                Vector2 tl = new(c.X - s * 0.5f, c.Y - s * 0.55f), tr = new(c.X + s * 0.5f, c.Y - s * 0.55f), bot = new(c.X, c.Y + s * 0.65f);
                Vector2 ml = new(c.X - s * 0.5f, c.Y + s * 0.05f), mr = new(c.X + s * 0.5f, c.Y + s * 0.05f);
                float o = 3f * k;
                // Two triangles make the upper block and a third the point. The ink set uses the
                // same corners pushed outward by o, with the tip pushed 1.5 times as far.
                canvas.Triangle(tl + new Vector2(-o, -o), tr + new Vector2(o, -o), mr + new Vector2(o, 0), ink);
                canvas.Triangle(tl + new Vector2(-o, -o), mr + new Vector2(o, 0), ml + new Vector2(-o, 0), ink);
                canvas.Triangle(ml + new Vector2(-o, 0), mr + new Vector2(o, 0), bot + new Vector2(0, o * 1.5f), ink);
                canvas.Triangle(tl, tr, mr, white); canvas.Triangle(tl, mr, ml, white); canvas.Triangle(ml, mr, bot, white);
                canvas.Circle(new Vector2(c.X, c.Y - s * 0.08f), s * 0.16f, Palette.Fade(Palette.Gold, alpha));
                break;
            }
            case ControlGlyph.Freeze:
                for (int i = 0; i < 3; i++)
                {
                    // Lines at 0, 60 and 120 degrees pass right through the centre, so three of
                    // them make six arms.
                    float a = i * MathF.PI / 3f;
                    var d = new Vector2(MathF.Sin(a), MathF.Cos(a)) * s * 0.6f;
                    canvas.Line(c - d, c + d, 8f * k, ink);
                }
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3f;
                    var d = new Vector2(MathF.Sin(a), MathF.Cos(a)) * s * 0.6f;
                    canvas.Line(c - d, c + d, 4f * k, white);
                }
                break;
        }
        if (Count != null)
        {
            // The disc's centre lies 5% of the rect's size beyond its top right corner, so the
            // counter is drawn partly outside the rect.
            var at = new Vector2(rect.X + rect.Width * 1.05f, rect.Y - rect.Height * 0.05f);
            float r = CounterRadius * k;
            canvas.Circle(at, r + 2.5f * k, ink);
            canvas.Circle(at, r, white);
            // At most two digits are shown: a count of 150 reads 99. Dimming in Update uses the
            // unclamped count.
            int n = Math.Clamp(CurrentCount(), 0, 99);
            if (n != shownCount || countText == null) { shownCount = n; countText = n.ToString(CultureInfo.InvariantCulture); }
            string text = countText;
            float size = 16f * k;
            // With no measurer available the width is estimated at 0.55 of the font size per
            // character, so two digits at size 16 come to 17.6. Half the measured size is then
            // subtracted to centre the text on the disc.
            var m = System?.Measurer.Measure(text, size, bold: true) ?? new Vector2(size * 0.55f * text.Length, size);
            canvas.DrawText(text, new Vector2(at.X - m.X / 2f, at.Y - m.Y / 2f), size, true, ink);
        }
    }
}
