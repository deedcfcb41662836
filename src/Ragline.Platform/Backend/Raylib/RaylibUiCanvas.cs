/*
 * Turns UI draw calls in layout units into raylib calls, picking atlas quads or raylib's own
 * shapes for discs and lines. Begin has to run first: it stores the letterbox whose scale drives
 * arc smoothness, font choice and clip rects, and returns the camera to draw under. Shape, Sprite
 * and TextDraw run just before the draws they count and tell DrawCounters which texture comes
 * next. PushClip and PopClip keep a stack of window-pixel rects, and End drops whatever is still
 * open.
 */
using System.Numerics;
using Raylib_cs;
using RlRect = Raylib_cs.Rectangle;

namespace Ragline.Platform.Render;

/// <summary>
/// The UI pass on raylib: reference-layout pixels under a Camera2D that scales and offsets them into the
/// letterbox. Clips become scissor rects in window pixels, nested by intersection.
/// </summary>
internal sealed unsafe class RaylibUiCanvas : IUiCanvas
{
    const int MaxClipDepth = 32;

    readonly FontSet fonts;
    readonly SpriteAtlas atlas;
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top entry alone is the
    /// active scissor.
    /// </summary>
    readonly UiRect[] clips = new UiRect[MaxClipDepth];
    int clipDepth;
    Letterbox lb;
    /// <summary>
    /// In window pixels: the parent of the outermost clip, and the scissor that returns when the
    /// stack empties.
    /// </summary>
    UiRect baseScissor;

    public RaylibUiCanvas(FontSet fonts, SpriteAtlas atlas) { this.fonts = fonts; this.atlas = atlas; }

    public ITextMeasurer Text => fonts;

    /// <summary>
    /// The camera maps layout to window as p * Scale + Offset: with scale 1.5 and OffsetX 40, x =
    /// 100 lands at 190. The base scissor is only remembered here, not applied.
    /// </summary>
    public Camera2D Begin(Letterbox letterbox, UiRect windowScissor)
    {
        lb = letterbox;
        baseScissor = windowScissor;
        clipDepth = 0;
        return new Camera2D { Offset = new Vector2(lb.OffsetX, lb.OffsetY), Target = Vector2.Zero, Rotation = 0, Zoom = lb.Scale };
    }

    public void End()
    {
        // Balanced pushes and pops have already put the base scissor back, so this acts only on
        // clips left open.
        if (clipDepth > 0) { clipDepth = 0; ApplyScissor(baseScissor); }
    }

    /// <summary>
    /// Scales the radius to window pixels first, so smoothness follows the size on screen and not
    /// the layout size.
    /// </summary>
    int Seg(float radius) => RaylibConvert.Segments(radius * lb.Scale);

    public void Rect(UiRect rect, Color color) { Shape(); Raylib.DrawRectangleRec(rect.Rl(), color.Rl()); }

    public void RectGradient(UiRect rect, Color top, Color bottom)
    {
        var t = top.Rl(); var b = bottom.Rl();
        // The colours go round the corners counter-clockwise from the top-left, so t, b, b, t
        // varies only from top to bottom.
        Shape(); Raylib.DrawRectangleGradientEx(rect.Rl(), t, b, b, t);
    }

    /// <summary>
    /// raylib wants roundness as a 0 to 1 share of half the shorter side. On a 100x40 rect, radius
    /// 10 gives 20 / 40 = 0.5, and radius 30 gives 1.5, clamped to 1 (a pill). The m test avoids
    /// dividing by zero.
    /// </summary>
    static float Roundness(UiRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    public void RoundedRect(UiRect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (radius <= 0.01f) { Rect(rect, color); return; }
        // raylib counts segments per corner, so a quarter of the full circle's count is passed,
        // held between 4 and 16.
        Shape(); Raylib.DrawRectangleRounded(rect.Rl(), Roundness(rect, radius), Math.Clamp(Seg(radius) / 4, 4, 16), color.Rl());
    }

    public void RoundedRectOutline(UiRect rect, float radius, float width, Color color)
    {
        // raylib strokes outside the rect it is given: hand it the inner edge so the stroke lies inside ours
        var inner = rect.Grow(-width);
        // A stroke that meets itself in the middle leaves no inner rect, so the whole shape is
        // filled instead.
        if (inner.Width <= 0 || inner.Height <= 0) { RoundedRect(rect, radius, color); return; }
        // The inner edge needs a tighter corner to stay concentric with the outer one: radius 12
        // with a stroke of 3 gives 9.
        float r = MathF.Max(0, radius - width);
        Shape(); Raylib.DrawRectangleRoundedLinesEx(inner.Rl(), Roundness(inner, r), Math.Clamp(Seg(radius) / 4, 4, 16), width, color.Rl());
    }

    public void Circle(Vector2 center, float radius, Color color) {
        // small discs as one soft-edged quad; a big one keeps its fan (the sprite's edge would blur at that size)
        if (ShapeQuads.Ready && radius * lb.Scale <= 24f) { ShapeQuads.Disc(center, radius, color.Rl()); return; }
        Shape(); Raylib.DrawCircleSector(center, radius, 0, 360, Seg(radius), color.Rl()); }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) {
        // ours: 0 = 12 o'clock, clockwise; raylib: 0 = 3 o'clock, clockwise on its y-down screen
        Shape(); Raylib.DrawRing(center, innerRadius, outerRadius, startDegrees - 90f, endDegrees - 90f, Seg(outerRadius), color.Rl()); }

    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var c = color.Rl();
        if (ShapeQuads.Ready && width * lb.Scale <= 24f)
        {
            // Ends closer than 0.001 have no usable direction, so the body is skipped and the two
            // round caps alone make a dot.
            if ((a - b).LengthSquared() > 1e-6f) ShapeQuads.Bar(a, b, width, c);
            ShapeQuads.Disc(a, width * 0.5f, c);
            ShapeQuads.Disc(b, width * 0.5f, c);
            return;
        }
        if ((a - b).LengthSquared() > 1e-6f) { Shape(); Raylib.DrawLineEx(a, b, width, c); }
        int seg = Seg(width * 0.5f);
        Shape(); Raylib.DrawCircleSector(a, width * 0.5f, 0, 360, seg, c);
        Shape(); Raylib.DrawCircleSector(b, width * 0.5f, 0, 360, seg, c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib culls triangles that are clockwise on screen. Swapping b and c reverses the
        // winding, so callers may pass the corners in either order.
        if (RaylibConvert.IsScreenCcw(a, b, c)) { Shape(); Raylib.DrawTriangle(a, b, c, color.Rl()); }
        else { Shape(); Raylib.DrawTriangle(a, c, b, color.Rl()); }
    }

    public void Sprite(string name, UiRect rect, Color tint, FillDirection fill = FillDirection.Horizontal, float amount = 1f, bool flipX = false)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        // An unknown name and a page without a texture end the same way: reported, then a
        // placeholder over the full rect, whatever the fill amount.
        if (!atlas.TryGet(name, out var e) || !atlas.TryGetTexture(e.Page, out var tex))
        {
            atlas.ReportMissing(name);
            Placeholder.Draw(rect);
            return;
        }
        var s = e.Source;
        if (fill == FillDirection.Radial && amount < 1f) { RadialFill(tex, s, rect, amount, tint, flipX); return; }
        RlRect src, dst;
        if (fill == FillDirection.Vertical && amount < 1f)
        {
            // Fills from the bottom up. The same share is cut off the top of source and target, so
            // the art is cropped, not squeezed: amount 0.25 on a rect at Y 100, 40 high, draws 10
            // high from Y 130.
            float cut = 1f - amount;
            src = new RlRect(s.X, s.Y + s.Height * cut, s.Width, s.Height * amount);
            dst = new RlRect(rect.X, rect.Y + rect.Height * cut, rect.Width, rect.Height * amount);
        }
        else if (amount < 1f)
        {
            src = new RlRect(s.X, s.Y, s.Width * amount, s.Height);
            dst = new RlRect(rect.X, rect.Y, rect.Width * amount, rect.Height);
        }
        else
        {
            src = s.Rl();
            dst = rect.Rl();
        }
        if (flipX) src = new RlRect(s.X + s.Width - (src.X - s.X), src.Y, -src.Width, src.Height);
        Sprite(tex); Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint.Rl());
    }

    public void SpriteRotated(string name, Vector2 center, Vector2 size, float degrees, Color tint)
    {
        if (!atlas.TryGet(name, out var e) || !atlas.TryGetTexture(e.Page, out var tex))
        {
            atlas.ReportMissing(name);
            Placeholder.Draw(UiRect.FromCenter(center, size));
            return;
        }
        // raylib puts the origin point at the target's X, Y and turns about it, so half the size
        // as origin centres the sprite on its pivot.
        Sprite(tex); Raylib.DrawTexturePro(tex, e.Source.Rl(), new RlRect(center.X, center.Y, size.X, size.Y), size * 0.5f, degrees, tint.Rl());
    }

    /// <summary>A clockwise pie from 12 o'clock over the sprite, as a textured triangle fan.</summary>
    void RadialFill(Texture2D tex, UiRect src, UiRect dst, float amount, Color tint, bool flipX)
    {
        // At most six are used: the start, four corners and the end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        float end = amount * 360f;
        angles[n++] = 0f;
        // the rect's corners, clockwise from the top-right one, keep the pie's edge on the rect
        float cornerA = MathF.Atan2(dst.Width, dst.Height) * 180f / MathF.PI;
        // Kept in ascending order, so the angles below need no sorting. A square gives 45, 135,
        // 225 and 315.
        Span<float> corners = [cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA];
        // Only corners the pie has passed count: on a square, amount 0.5 ends at 180 and gives 0,
        // 45, 135, 180, three wedges.
        foreach (float c in corners) if (c < end) angles[n++] = c;
        angles[n++] = end;

        var center = dst.Center;
        float hw = dst.Width * 0.5f, hh = dst.Height * 0.5f;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        // quads with a repeated corner, as raylib's own textured shapes do: a triangle batch would reset the texture
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 prev = Edge(angles[0]);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(angles[i]);
            // clockwise on screen; raylib culls that, so emit centre, next, prev
            Vertex(center); Vertex(next); Vertex(prev); Vertex(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        // Walks from the centre along the angle until the first side is hit. With half sizes 50
        // and 20, 90 degrees reaches (50, 0) and 45 degrees stops at the top edge, (20, -20).
        // Sprite has already turned away empty rects, so neither division is by zero.
        Vector2 Edge(float deg)
        {
            float a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X) / hw, MathF.Abs(d.Y) / hh);
            return center + d * k;
        }

        // The texture coordinate comes from the point's place in the target rect, so the image
        // stays still while the pie grows. flipX mirrors the image only; the sweep remains
        // clockwise. rlgl attaches the current coordinate to the next vertex, so it is set first.
        void Vertex(Vector2 p)
        {
            float u = (p.X - dst.X) / dst.Width, v = (p.Y - dst.Y) / dst.Height;
            if (flipX) u = 1f - u;
            Rlgl.TexCoord2f((src.X + u * src.Width) * iw, (src.Y + v * src.Height) * ih);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public void DrawText(string text, Vector2 position, float size, bool bold, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        // The font is picked for the size in window pixels, but the text is drawn at layout size
        // because the camera scales it up.
        var font = fonts.FontFor(size * lb.Scale, bold);
        TextDraw(font); Raylib.DrawTextEx(font, text, position, size, size * FontSet.SpacingPerSize, color.Rl());
    }

    public void PushClip(UiRect rect)
    {
        // Scissor rects ignore the camera, so its scale and offset are applied by hand here.
        var win = new UiRect(rect.X * lb.Scale + lb.OffsetX, rect.Y * lb.Scale + lb.OffsetY, rect.Width * lb.Scale, rect.Height * lb.Scale);
        var parent = clipDepth == 0 ? baseScissor : clips[clipDepth - 1];
        // Intersecting with the parent means a nested clip can only narrow the visible area.
        var clip = win.Intersect(parent);
        if (clipDepth < MaxClipDepth) clips[clipDepth++] = clip;
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        // A pop on an empty stack just sets the base scissor again.
        if (clipDepth > 0) clipDepth--;
        ApplyScissor(clipDepth == 0 ? baseScissor : clips[clipDepth - 1]);
    }

    /// <summary>
    /// Rounds outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes 10 to 21, 11
    /// wide. Clips that don't overlap may give a negative size, which becomes 0 and hides
    /// everything. Changing the scissor flushes raylib's batch, hence the Break.
    /// </summary>
    static void ApplyScissor(UiRect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        DrawCounters.Break(); Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void Shape() { DrawCounters.Shapes++; DrawCounters.Uses(DrawCounters.ShapeTexture); }
    static void Sprite(Texture2D t) { DrawCounters.Shapes++; DrawCounters.Uses((int)t.Id); }
    static void TextDraw(Font f) { DrawCounters.Texts++; DrawCounters.Uses((int)f.Texture.Id); }
}
