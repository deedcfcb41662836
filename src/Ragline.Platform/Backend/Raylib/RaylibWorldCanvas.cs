/*
 * Draws the world's lines, shapes, sprites and text with raylib, flattening each 3D point through
 * S, which drops world x. Begin has to run first: it keeps the camera and derives the two scales
 * the other methods use, one for arc smoothness and font choice, one for turning text sizes in
 * pixels into world units. Positions, widths and radii are in world units, and the returned
 * camera's zoom makes them window pixels. Additive blending is a tracked state that lasts until it
 * is switched off or End runs.
 */
using System.Numerics;
using Raylib_cs;
using RlRect = Raylib_cs.Rectangle;

namespace Ragline.Platform.Render;

/// <summary>
/// The world pass on raylib. Runs inside a Camera2D whose space is (−z, −y): game code keeps y up and
/// the camera's screen-right is world −z; negating here keeps text and sprites upright.
/// </summary>
internal sealed class RaylibWorldCanvas : IWorldCanvas
{
    // eight directions close an outline of a few pixels; each is a pass over every glyph
    static readonly Vector2[] OutlineDirections = BuildDirections(8);

    readonly FontSet fonts;
    readonly SpriteAtlas atlas;
    /// <summary>
    /// Null until Begin, so WorldToScreen, ViewCenter and ViewSize can't be used before the first
    /// frame starts.
    /// </summary>
    Camera camera = null!;
    /// <summary>
    /// The first counts real window pixels, the second reference-layout pixels. With 80 pixels per
    /// unit and a letterbox scale of 1.5 they are 120 and 0.0125.
    /// </summary>
    float windowPixelsPerUnit = 1f, unitsPerPixel = 1f;
    /// <summary>
    /// Mirrors raylib's blend mode, so it must change only together with it, in SetAdditive.
    /// </summary>
    bool additive;

    public RaylibWorldCanvas(FontSet fonts, SpriteAtlas atlas) { this.fonts = fonts; this.atlas = atlas; }

    /// <summary>The raylib camera for this frame.</summary>
    public Camera2D Begin(Camera cam, Letterbox lb)
    {
        camera = cam;
        float ppu = cam.PixelsPerUnit;
        unitsPerPixel = 1f / ppu;
        windowPixelsPerUnit = ppu * lb.Scale;
        var c = cam.Center;
        // Pins the camera's centre to the middle of the reference layout, wherever the letterbox
        // puts that in the window. Target has to be negated just as S does, or the view would move
        // against the world.
        return new Camera2D
        {
            Offset = lb.ToWindow(new Vector2(Letterbox.ReferenceWidth * 0.5f, Letterbox.ReferenceHeight * 0.5f)),
            Target = new Vector2(-c.Z, -c.Y),
            Rotation = 0f,
            Zoom = windowPixelsPerUnit,
        };
    }

    public void End()
    {
        // Keeps additive blending from leaking into whatever is drawn after the world.
        if (additive) SetAdditive(false);
    }

    /// <summary>
    /// World (1, 2, 3) becomes (-3, -2). Every position has to pass through here before it reaches
    /// raylib.
    /// </summary>
    static Vector2 S(Vector3 w) => new(-w.Z, -w.Y);

    int Seg(float worldRadius) => RaylibConvert.Segments(worldRadius * windowPixelsPerUnit);

    public void Line(Vector3 a, Vector3 b, float width, Color color)
    {
        var p = S(a); var q = S(b);
        var c = color.Rl();
        if (ShapeQuads.Ready)
        {
            // The threshold is on the squared length, so ends within a millionth of a unit draw
            // only the caps, which leaves a round dot.
            if ((p - q).LengthSquared() > 1e-12f) ShapeQuads.Bar(p, q, width, c);
            ShapeQuads.Disc(p, width * 0.5f, c);
            ShapeQuads.Disc(q, width * 0.5f, c);
            return;
        }
        if ((p - q).LengthSquared() > 1e-12f) { Shape(); Raylib.DrawLineEx(p, q, width, c); }
        int seg = Seg(width * 0.5f);
        Shape(); Raylib.DrawCircleSector(p, width * 0.5f, 0, 360, seg, c);
        Shape(); Raylib.DrawCircleSector(q, width * 0.5f, 0, 360, seg, c);
    }

    public void Segment(Vector3 a, Vector3 b, float width, Color color)
    {
        var p = S(a); var q = S(b);
        // Has flat ends, unlike Line, so a segment without length has nothing to show and is
        // dropped.
        if ((p - q).LengthSquared() <= 1e-12f) return;
        if (ShapeQuads.Ready) ShapeQuads.Bar(p, q, width, color.Rl());
        else { Shape(); Raylib.DrawLineEx(p, q, width, color.Rl()); }
    }

    public void Circle(Vector3 center, float radius, Color color)
    {
        if (ShapeQuads.Ready) { ShapeQuads.Disc(S(center), radius, color.Rl()); return; }
        Shape(); Raylib.DrawCircleSector(S(center), radius, 0, 360, Seg(radius), color.Rl()); }

    public void CircleOutline(Vector3 center, float radius, float width, Color color) {
        // The stroke straddles the radius: radius 1 and width 0.2 cover 0.9 to 1.1. A stroke wider
        // than the diameter would make the inner radius negative, so it stops at 0 and the ring
        // becomes a disc.
        Shape(); Raylib.DrawRing(S(center), MathF.Max(0, radius - width * 0.5f), radius + width * 0.5f, 0, 360, Seg(radius), color.Rl()); }

    /// <summary>
    /// Negating both angles reverses their order, so the end is passed first: 0 to 90 becomes -90
    /// to 0, the upper right quarter on screen.
    /// </summary>
    public void Ring(Vector3 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) {
        // raylib angles run clockwise on its y-down screen; ours run counter-clockwise from screen-right
        Shape(); Raylib.DrawRing(S(center), innerRadius, outerRadius, -endDegrees, -startDegrees, Seg(outerRadius), color.Rl()); }

    public void Polygon(ReadOnlySpan<Vector3> points, Color color)
    {
        if (points.Length < 3) return;
        var c = color.Rl();
        var p0 = S(points[0]);
        // A fan around the first point, so five points give three triangles. It fills convex
        // outlines correctly; a concave one can spill over its edge.
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var p1 = S(points[i]); var p2 = S(points[i + 1]);
            // Winding is tested per triangle because raylib culls clockwise ones; the points may
            // run either way round.
            if (RaylibConvert.IsScreenCcw(p0, p1, p2)) { Shape(); Raylib.DrawTriangle(p0, p1, p2, c); }
            else { Shape(); Raylib.DrawTriangle(p0, p2, p1, c); }
        }
    }

    public void Rect(Vector3 center, Vector2 size, Color color)
    {
        var s = S(center);
        // raylib wants the top-left corner. S has already turned y downwards, so half the size is
        // subtracted on both axes.
        Shape(); Raylib.DrawRectangleRec(new RlRect(s.X - size.X * 0.5f, s.Y - size.Y * 0.5f, size.X, size.Y), color.Rl());
    }

    public void RectGradient(Vector3 center, Vector2 size, Color top, Color bottom)
    {
        var s = S(center);
        var t = top.Rl(); var b = bottom.Rl();
        Shape(); Raylib.DrawRectangleGradientEx(new RlRect(s.X - size.X * 0.5f, s.Y - size.Y * 0.5f, size.X, size.Y), t, b, b, t);
    }

    public void Sprite(string name, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool flipX = false)
    {
        var s = S(center);
        if (atlas.TryGet(name, out var e) && atlas.TryGetTexture(e.Page, out var tex))
        {
            var src = flipX ? new RlRect(e.Source.X + e.Source.Width, e.Source.Y, -e.Source.Width, e.Source.Height) : e.Source.Rl();
            // raylib turns clockwise for positive degrees; the minus makes positive rotation
            // counter-clockwise, as in Ring. Half the size as origin turns the sprite about its
            // centre.
            Sprite(tex); Raylib.DrawTexturePro(tex, src, new RlRect(s.X, s.Y, size.X, size.Y), size * 0.5f, -rotationDegrees, tint.Rl());
            return;
        }
        atlas.ReportMissing(name);
        Placeholder.Draw(new UiRect(s.X - size.X * 0.5f, s.Y - size.Y * 0.5f, size.X, size.Y));
    }

    /// <summary>
    /// An outline width of 0 skips the outline passes, leaving a single bold draw.
    /// </summary>
    public void Text(string text, Vector3 center, float pixelSize, Color color) =>
        TextOutlined(text, center, pixelSize, color, 0f, default);

    public void TextOutlined(string text, Vector3 center, float pixelSize, Color color, float outlineWidth, Color outlineColor)
    {
        if (string.IsNullOrEmpty(text)) return;
        // The product comes to pixelSize times the letterbox scale, the real height in the window:
        // 24 * 120 * 0.0125 = 36.
        var font = fonts.FontFor(pixelSize * windowPixelsPerUnit * unitsPerPixel, true);
        // World units, because the camera zoom multiplies them back: 24 * 0.0125 = 0.3 units, and
        // 0.3 * 120 is 36 window pixels again.
        float size = pixelSize * unitsPerPixel, spacing = size * FontSet.SpacingPerSize;
        var m = fonts.Measure(text, pixelSize) * unitsPerPixel;
        var pos = S(center) - m * 0.5f;
        // An outline costs eight more text draws, so one without width or fully transparent is
        // skipped. It goes first so that the fill covers its inner part.
        if (outlineWidth > 0f && outlineColor.A > 0)
        {
            var oc = outlineColor.Rl();
            float o = outlineWidth * unitsPerPixel;
            foreach (var d in OutlineDirections) { TextDraw(font); Raylib.DrawTextEx(font, text, pos + d * o, size, spacing, oc); }
        }
        TextDraw(font); Raylib.DrawTextEx(font, text, pos, size, spacing, color.Rl());
    }

    public void SetAdditive(bool on)
    {
        // Repeating the current state returns early, so Begin and End calls stay paired and the
        // batch isn't broken for nothing.
        if (on == additive) return;
        additive = on;
        if (on) { DrawCounters.Break(); Raylib.BeginBlendMode(BlendMode.Additive); } else { DrawCounters.Break(); Raylib.EndBlendMode(); }
    }

    public Vector2 WorldToScreen(Vector3 world) => camera.WorldToScreen(world);
    public Vector3 ViewCenter => camera.Center;
    public Vector2 ViewSize => camera.ViewSize;
    public float UnitsPerPixel => unitsPerPixel;

    /// <summary>
    /// Unit vectors spaced evenly round the circle, so each outline copy is shifted by the same
    /// distance. For 8 the step is 45 degrees: (1, 0), (0.707, 0.707), (0, 1) and so on.
    /// </summary>
    internal static Vector2[] BuildDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return d;
    }

    static void Shape() { DrawCounters.Shapes++; DrawCounters.Uses(DrawCounters.ShapeTexture); }
    static void Sprite(Texture2D t) { DrawCounters.Shapes++; DrawCounters.Uses((int)t.Id); }
    static void TextDraw(Font f) { DrawCounters.Texts++; DrawCounters.Uses((int)f.Texture.Id); }
}
