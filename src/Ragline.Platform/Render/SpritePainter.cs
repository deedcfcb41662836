using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// A small CPU painter for procedural sprites: anti-aliased shapes by signed distance, blended
/// "over" into a straight-alpha RGBA buffer. Coordinates are in the sprite's own units (x right,
/// y down, 0..Width and 0..Height); the buffer may hold more pixels per unit (<see cref="Resolution"/>)
/// so a sprite stays crisp in large windows. Pure managed code: safe headless and in tests.
/// </summary>
public sealed class SpritePainter
{
    readonly float[] px;   // premultiplied RGBA, row-major

    public SpritePainter(float width, float height, float resolution = 1f)
    {
        if (!(width > 0 && height > 0 && resolution > 0)) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        Width = width;
        Height = height;
        Resolution = resolution;
        PixelWidth = Math.Max(1, (int)MathF.Ceiling(width * resolution));
        PixelHeight = Math.Max(1, (int)MathF.Ceiling(height * resolution));
        px = new float[PixelWidth * PixelHeight * 4];
    }

    /// <summary>Size in sprite units (the size the game registered).</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>Buffer pixels per sprite unit.</summary>
    public float Resolution { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>A shape as a signed distance in buffer pixels (negative inside).</summary>
    delegate float Distance(float x, float y);

    // ---------- shapes ----------
    public void Clear(Color c)
    {
        float a = c.Af;
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.Rf * a; px[i + 1] = c.Gf * a; px[i + 2] = c.Bf * a; px[i + 3] = a; }
    }

    public void Circle(Vector2 center, float radius, Color c)
    {
        var o = center * Resolution; float r = radius * Resolution;
        Fill(o.X - r, o.Y - r, o.X + r, o.Y + r, (x, y) => MathF.Sqrt((x - o.X) * (x - o.X) + (y - o.Y) * (y - o.Y)) - r, c);
    }

    /// <summary>A ring of <paramref name="width"/> centred on <paramref name="radius"/>.</summary>
    public void Ring(Vector2 center, float radius, float width, Color c)
    {
        var o = center * Resolution; float r = radius * Resolution, hw = width * Resolution * 0.5f;
        Fill(o.X - r - hw, o.Y - r - hw, o.X + r + hw, o.Y + r + hw,
            (x, y) => MathF.Abs(MathF.Sqrt((x - o.X) * (x - o.X) + (y - o.Y) * (y - o.Y)) - r) - hw, c);
    }

    /// <summary>An arc stroke (round caps) from <paramref name="startDegrees"/> clockwise to <paramref name="endDegrees"/>, 0 = 12 o'clock.</summary>
    public void Arc(Vector2 center, float radius, float width, float startDegrees, float endDegrees, Color c)
    {
        int n = Math.Max(2, (int)(MathF.Abs(endDegrees - startDegrees) / 6f));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (startDegrees + (endDegrees - startDegrees) * i / n) * MathF.PI / 180f;
            pts[i] = center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }
        Polyline(pts, width, c);
    }

    /// <summary>A thick line with round caps (a capsule).</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        var p = a * Resolution; var q = b * Resolution; float hw = width * Resolution * 0.5f;
        var d = q - p; float len2 = MathF.Max(d.LengthSquared(), 1e-9f);
        Fill(MathF.Min(p.X, q.X) - hw, MathF.Min(p.Y, q.Y) - hw, MathF.Max(p.X, q.X) + hw, MathF.Max(p.Y, q.Y) + hw, (x, y) =>
        {
            float t = Math.Clamp(((x - p.X) * d.X + (y - p.Y) * d.Y) / len2, 0f, 1f);
            float dx = x - p.X - d.X * t, dy = y - p.Y - d.Y * t;
            return MathF.Sqrt(dx * dx + dy * dy) - hw;
        }, c);
    }

    /// <summary>Connected round-capped segments drawn as one shape (no darker joints with translucent colours).</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color c)
    {
        if (points.Length == 0) return;
        if (points.Length == 1) { Circle(points[0], width * 0.5f, c); return; }
        var pts = new Vector2[points.Length];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = points[i] * Resolution;
            x0 = MathF.Min(x0, pts[i].X); y0 = MathF.Min(y0, pts[i].Y); x1 = MathF.Max(x1, pts[i].X); y1 = MathF.Max(y1, pts[i].Y);
        }
        float hw = width * Resolution * 0.5f;
        Fill(x0 - hw, y0 - hw, x1 + hw, y1 + hw, (x, y) =>
        {
            float best = float.MaxValue;
            for (int i = 0; i + 1 < pts.Length; i++) best = MathF.Min(best, SegmentDistance(x, y, pts[i], pts[i + 1]));
            return best - hw;
        }, c);
    }

    public void Rect(float x, float y, float w, float h, Color c) => RoundedRect(x, y, w, h, 0f, c);

    public void RoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        float s = Resolution;
        float cx = (x + w * 0.5f) * s, cy = (y + h * 0.5f) * s, hx = w * 0.5f * s, hy = h * 0.5f * s;
        float r = Math.Clamp(radius * s, 0f, MathF.Min(hx, hy));
        Fill(x * s, y * s, (x + w) * s, (y + h) * s, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }, c);
    }

    /// <summary>A rounded rect outline of <paramref name="width"/>, centred on the rect's edge.</summary>
    public void RoundedRectOutline(float x, float y, float w, float h, float radius, float width, Color c)
    {
        float s = Resolution, hw = width * s * 0.5f;
        float cx = (x + w * 0.5f) * s, cy = (y + h * 0.5f) * s, hx = w * 0.5f * s, hy = h * 0.5f * s;
        float r = Math.Clamp(radius * s, 0f, MathF.Min(hx, hy));
        Fill(x * s - hw, y * s - hw, (x + w) * s + hw, (y + h) * s + hw, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Abs(MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r) - hw;
        }, c);
    }

    /// <summary>A filled polygon (any simple polygon, either winding).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        var pts = new Vector2[points.Length];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = points[i] * Resolution;
            x0 = MathF.Min(x0, pts[i].X); y0 = MathF.Min(y0, pts[i].Y); x1 = MathF.Max(x1, pts[i].X); y1 = MathF.Max(y1, pts[i].Y);
        }
        Fill(x0, y0, x1, y1, (x, y) =>
        {
            float best = float.MaxValue; bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                best = MathF.Min(best, SegmentDistance(x, y, a, b));
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -best : best;
        }, c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Polygon([a, b, c], color);

    /// <summary>A polygon outline (closed), round joins.</summary>
    public void PolygonOutline(ReadOnlySpan<Vector2> points, float width, Color c)
    {
        var closed = new Vector2[points.Length + 1];
        points.CopyTo(closed);
        closed[^1] = points[0];
        Polyline(closed, width, c);
    }

    /// <summary>A vertical gradient over a rect (hard edges).</summary>
    public void GradientRect(float x, float y, float w, float h, Color top, Color bottom)
    {
        float s = Resolution;
        int ix0 = Math.Max(0, (int)MathF.Floor(x * s)), iy0 = Math.Max(0, (int)MathF.Floor(y * s));
        int ix1 = Math.Min(PixelWidth, (int)MathF.Ceiling((x + w) * s)), iy1 = Math.Min(PixelHeight, (int)MathF.Ceiling((y + h) * s));
        for (int iy = iy0; iy < iy1; iy++)
        {
            // lerped in floats, not in bytes: a long gradient would otherwise step in visible bands
            float t = h <= 0 ? 0 : Math.Clamp(((iy + 0.5f) / s - y) / h, 0f, 1f);
            float r = top.Rf + (bottom.Rf - top.Rf) * t, g = top.Gf + (bottom.Gf - top.Gf) * t;
            float b = top.Bf + (bottom.Bf - top.Bf) * t, a = top.Af + (bottom.Af - top.Af) * t;
            for (int ix = ix0; ix < ix1; ix++) Blend(ix, iy, r, g, b, a);
        }
    }

    /// <summary>A soft radial glow: full colour at the centre fading to nothing at the radius.</summary>
    public void Glow(Vector2 center, float radius, Color c)
    {
        var o = center * Resolution; float r = radius * Resolution;
        int ix0 = Math.Max(0, (int)(o.X - r)), iy0 = Math.Max(0, (int)(o.Y - r));
        int ix1 = Math.Min(PixelWidth, (int)MathF.Ceiling(o.X + r)), iy1 = Math.Min(PixelHeight, (int)MathF.Ceiling(o.Y + r));
        for (int iy = iy0; iy < iy1; iy++)
            for (int ix = ix0; ix < ix1; ix++)
            {
                float d = MathF.Sqrt((ix + 0.5f - o.X) * (ix + 0.5f - o.X) + (iy + 0.5f - o.Y) * (iy + 0.5f - o.Y)) / r;
                if (d >= 1f) continue;
                float k = (1f - d) * (1f - d);
                Blend(ix, iy, c, k);
            }
    }

    // ---------- raster core ----------
    void Fill(float x0, float y0, float x1, float y1, Distance sdf, Color c)
    {
        if (c.A == 0) return;
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(PixelWidth, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(PixelHeight, (int)MathF.Ceiling(y1) + 1);
        for (int iy = iy0; iy < iy1; iy++)
            for (int ix = ix0; ix < ix1; ix++)
            {
                float d = sdf(ix + 0.5f, iy + 0.5f);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(ix, iy, c, cover);
            }
    }

    void Blend(int ix, int iy, float r, float g, float b, float a)
    {
        int i = (iy * PixelWidth + ix) * 4;
        float k = 1f - a;
        px[i] = r * a + px[i] * k;
        px[i + 1] = g * a + px[i + 1] * k;
        px[i + 2] = b * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>
    /// Spread the rounding to bytes in a fixed 4×4 pattern: a wide, soft sky then shows no steps between
    /// neighbouring levels. Off by default (icons keep their exact colours).
    /// </summary>
    public bool Dither { get; set; }

    static readonly float[] Bayer = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    void Blend(int ix, int iy, Color c, float cover)
    {
        int i = (iy * PixelWidth + ix) * 4;
        float a = c.Af * cover, k = 1f - a;
        px[i] = c.Rf * a + px[i] * k;
        px[i + 1] = c.Gf * a + px[i + 1] * k;
        px[i + 2] = c.Bf * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    static float SegmentDistance(float x, float y, Vector2 a, Vector2 b)
    {
        var d = b - a; float len2 = d.LengthSquared();
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(((x - a.X) * d.X + (y - a.Y) * d.Y) / len2, 0f, 1f);
        float dx = x - a.X - d.X * t, dy = y - a.Y - d.Y * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The pixel at (ix, iy) as straight-alpha RGBA bytes.</summary>
    public Color GetPixel(int ix, int iy)
    {
        int i = (iy * PixelWidth + ix) * 4;
        float a = px[i + 3];
        if (a <= 1e-6f) return Color.Clear;
        return Color.FromFloats(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>
    /// Writes straight-alpha RGBA8 into <paramref name="dest"/> (row stride in bytes). Fully transparent
    /// pixels take the colour of an opaque neighbour, so bilinear filtering does not pull in dark fringes.
    /// </summary>
    public void CopyTo(Span<byte> dest, int stride) => CopyTo(dest, stride, PixelWidth, PixelHeight);

    /// <summary>As <see cref="CopyTo(Span{byte}, int)"/>, the top-left <paramref name="width"/> × <paramref name="height"/> pixels only.</summary>
    public void CopyTo(Span<byte> dest, int stride, int width, int height)
    {
        width = Math.Min(width, PixelWidth);
        height = Math.Min(height, PixelHeight);
        for (int iy = 0; iy < height; iy++)
            for (int ix = 0; ix < width; ix++)
            {
                int i = (iy * PixelWidth + ix) * 4, o = iy * stride + ix * 4;
                float a = px[i + 3];
                float r, g, b;
                if (a > 1e-6f) { r = px[i] / a; g = px[i + 1] / a; b = px[i + 2] / a; }
                else if (!NeighbourColour(ix, iy, out r, out g, out b)) { r = g = b = 0; }
                if (Dither)
                {
                    float d = (Bayer[(iy & 3) * 4 + (ix & 3)] + 0.5f) / 16f - 0.5f;
                    r += d / 255f; g += d / 255f; b += d / 255f;
                }
                dest[o] = ToByte(r); dest[o + 1] = ToByte(g); dest[o + 2] = ToByte(b); dest[o + 3] = ToByte(a);
            }
    }

    bool NeighbourColour(int ix, int iy, out float r, out float g, out float b)
    {
        r = g = b = 0; float w = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = ix + dx, y = iy + dy;
                if ((uint)x >= PixelWidth || (uint)y >= PixelHeight) continue;
                int i = (y * PixelWidth + x) * 4;
                float a = px[i + 3];
                if (a <= 1e-6f) continue;
                r += px[i]; g += px[i + 1]; b += px[i + 2]; w += a;
            }
        if (w <= 0) return false;
        r /= w; g /= w; b /= w;
        return true;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
