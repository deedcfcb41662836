/*
 * Draws a small marker on the world canvas in the YZ plane, as an ink shape with the coloured fill
 * laid over its middle. DrawMarker picks the shape from the number, and the two triangles get
 * their ink edge from Outline before the fill.
 */
using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Art;

/// <summary>The fighters' shape markers over the nameplate: 0 pointer ▼, 1 circle, 2 square, 3 triangle.</summary>
public static class StickmanMarks
{
    static readonly Color Ink = Color.FromHex("0E1120");

    public static void DrawMarker(IWorldCanvas c, int marker, Vector3 at, float size, Color fill)
    {
        Span<Vector3> p = stackalloc Vector3[4];
        switch (marker)
        {
            case 0:
                p[0] = at + new Vector3(0, size, size); p[1] = at + new Vector3(0, size, -size); p[2] = at + new Vector3(0, -size, 0);
                Outline(c, p[..3], size * 0.5f); c.Polygon(p[..3], fill);
                break;
            case 1:
                c.Circle(at, size + size * 0.35f, Ink); c.Circle(at, size, fill);
                break;
            case 2:
                c.Rect(at, new Vector2(size * 2.6f, size * 2.6f), Ink); c.Rect(at, new Vector2(size * 1.9f, size * 1.9f), fill);
                break;
            default:
                // Any number other than 0, 1 or 2 lands here, so an unknown marker still shows as
                // a triangle.
                p[0] = at + new Vector3(0, -size, size); p[1] = at + new Vector3(0, -size, -size); p[2] = at + new Vector3(0, size, 0);
                Outline(c, p[..3], size * 0.5f); c.Polygon(p[..3], fill);
                break;
        }
    }

    /// <summary>
    /// Lines are centred on the edges, so half of w shows outside the fill; the discs round off the
    /// corners.
    /// </summary>
    static void Outline(IWorldCanvas c, ReadOnlySpan<Vector3> pts, float w)
    {
        for (int i = 0; i < pts.Length; i++) { c.Line(pts[i], pts[(i + 1) % pts.Length], w, Ink); c.Circle(pts[i], w * 0.5f, Ink); }
    }
}
