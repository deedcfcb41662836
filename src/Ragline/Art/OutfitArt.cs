/*
 * Draws one piece of headwear over a stickman's head, chosen by its kind string. Draw places
 * everything from the head's centre in multiples of the head radius, along world up and a forward
 * vector that flips with facing, so a piece scales with the head and mirrors when the figure
 * turns. The helpers Dome, Bar, Box and Horn build the pieces in the head's y-z plane. Paint order
 * does the outlining: wider ink goes down first and the fill covers its middle.
 */
using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Art;

/// <summary>Headwear drawn on a stickman's head, each with its own ink outline; facing +1 = +z, −1 = −z.</summary>
public static class OutfitArt
{
    static readonly Color Ink = Color.FromHex("0E1120");
    static readonly Color Flare = Color.FromHex("FF6A3D");
    static readonly Color Gold = Color.FromHex("FFC53D");
    static readonly Color GoldRim = Color.FromHex("D98E1A");
    static readonly Color Metal = Color.FromHex("646C8E");
    static readonly Color MetalDark = Color.FromHex("3B4058");
    static readonly Color Ivory = Color.FromHex("F3E9D2");
    static readonly Color Azure = Color.FromHex("3AA6FF");

    /// <summary>
    /// These strings must match the cases in Draw. "none" has no case, so it draws nothing, and so
    /// does any unknown kind.
    /// </summary>
    public static readonly string[] Kinds = { "none", "cap", "helmet", "tophat", "crown", "mask", "horns", "headband" };

    /// <summary>Extra height above the head a tall piece needs (the nameplate moves up by it).</summary>
    public static float Height(string kind, float r) => kind is "tophat" or "crown" or "horns" ? r * 1.1f : 0f;

    public static void Draw(IWorldCanvas c, string kind, Vector3 head, float r, int facing, Color body)
    {
        // The rim's width on one side, so strokes add it twice: a radius of 10 gives 1.6, and a
        // bar gets 3.2 wider.
        float ink = r * 0.16f;
        var f = new Vector3(0, 0, facing);
        var up = Vector3.UnitY;
        switch (kind)
        {
            case "cap":
                Dome(c, head + up * (r * 0.25f), r * 0.92f, Azure, ink);
                // The peak runs only forward, from 0.55 to 1.35 radii, so it shows which way the
                // head faces.
                Bar(c, head + up * (r * 0.38f) + f * (r * 0.55f), head + up * (r * 0.38f) + f * (r * 1.35f), r * 0.22f, Azure, ink);
                break;
            case "helmet":
                Dome(c, head + up * (r * 0.18f), r * 1.12f, Metal, ink);
                Bar(c, head + up * (r * 0.2f) - f * (r * 1.15f), head + up * (r * 0.2f) + f * (r * 1.15f), r * 0.26f, MetalDark, ink);
                break;
            case "tophat":
            {
                var b = head + up * (r * 0.7f);
                Bar(c, b - f * (r * 1.0f), b + f * (r * 1.0f), r * 0.24f, Ink, ink * 0.5f);
                // The box is placed by its centre: 0.75 radii up with a height of 1.5 puts its
                // bottom edge on the brim.
                Box(c, b + up * (r * 0.75f), new Vector2(r * 1.35f, r * 1.5f), Color.FromHex("1C2240"), ink);
                Box(c, b + up * (r * 0.28f), new Vector2(r * 1.35f, r * 0.3f), Flare, 0f);
                break;
            }
            case "crown":
            {
                var b = head + up * (r * 0.85f);
                Span<Vector3> pts = stackalloc Vector3[7];
                float w = r * 0.85f, h = r * 0.85f;
                // Points 0 and 6 are the base corners, 1, 3 and 5 the tips at full height, and 2
                // and 4 the dips at 0.45 of it.
                pts[0] = b - f * w; pts[1] = b - f * w + up * h; pts[2] = b - f * (w * 0.5f) + up * (h * 0.45f);
                pts[3] = b + up * h; pts[4] = b + f * (w * 0.5f) + up * (h * 0.45f); pts[5] = b + f * w + up * h; pts[6] = b + f * w;
                // The modulo joins point 6 back to point 0, which draws the base edge.
                for (int i = 0; i < 7; i++) c.Line(pts[i], pts[(i + 1) % 7], ink * 2f, Ink);
                Fan(c, pts, Gold);
                for (int i = 0; i < 7; i++) c.Line(pts[i], pts[(i + 1) % 7], ink * 0.6f, GoldRim);
                c.Circle(b + up * (h * 0.3f), r * 0.14f, Color.FromHex("EE4D7A"));
                break;
            }
            case "mask":
            {
                var m = head + up * (r * 0.1f);
                // The band is already ink-coloured, so it passes 0 for the outline.
                Bar(c, m - f * (r * 0.95f), m + f * (r * 0.95f), r * 0.5f, Ink, 0f);
                Bar(c, m + f * (r * 0.15f), m + f * (r * 0.8f), r * 0.12f, Color.White, 0f);
                // The two tails start at the band's back end and fall away behind the head,
                // opposite to facing.
                Bar(c, m - f * (r * 0.95f), m - f * (r * 1.7f) - up * (r * 0.5f), r * 0.18f, Ink, 0f);
                Bar(c, m - f * (r * 0.95f), m - f * (r * 1.55f) - up * (r * 0.85f), r * 0.14f, Ink, 0f);
                break;
            }
            case "horns":
                Dome(c, head + up * (r * 0.25f), r * 0.95f, Color.FromHex("8A8FA8"), ink);
                Horn(c, head + up * (r * 0.7f) - f * (r * 0.5f), -1, r, f, ink);
                Horn(c, head + up * (r * 0.7f) + f * (r * 0.5f), 1, r, f, ink);
                break;
            case "headband":
            {
                var b = head + up * (r * 0.45f);
                Bar(c, b - f * (r * 0.98f), b + f * (r * 0.98f), r * 0.3f, Flare, ink);
                Bar(c, b - f * (r * 0.98f), b - f * (r * 1.8f) - up * (r * 0.35f), r * 0.16f, Flare, ink);
                Bar(c, b - f * (r * 0.98f), b - f * (r * 1.6f) - up * (r * 0.8f), r * 0.14f, Flare, ink);
                break;
            }
        }
        _ = body;
    }

    static void Dome(IWorldCanvas c, Vector3 center, float r, Color fill, float ink)
    {
        // the upper half of a disc: a fan of points over the top
        Span<Vector3> pts = stackalloc Vector3[11];
        // Eleven points in steps of 18 degrees, from the +z side over the top to the -z side; i =
        // 5 is the top.
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI * i / 10f;
            pts[i] = center + new Vector3(0, MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        // These strokes are centred on the edge, so the fill hides their inner half and a rim of
        // one ink width stays outside.
        for (int i = 0; i < 10; i++) c.Line(pts[i], pts[i + 1], ink * 2f, Ink);
        // Closes the flat underside, which the loop leaves open.
        c.Line(pts[0], pts[10], ink * 2f, Ink);
        Fan(c, pts, fill);
    }

    static void Fan(IWorldCanvas c, ReadOnlySpan<Vector3> pts, Color fill)
    {
        Span<Vector3> tri = stackalloc Vector3[3];
        // Triangles share the first point, so n points give n - 2 of them: 9 for a dome, 5 for the
        // crown. Fewer than three points draw nothing.
        for (int i = 1; i < pts.Length - 1; i++)
        {
            tri[0] = pts[0]; tri[1] = pts[i]; tri[2] = pts[i + 1];
            c.Polygon(tri, fill);
        }
    }

    static void Bar(IWorldCanvas c, Vector3 a, Vector3 b, float w, Color fill, float ink)
    {
        // Circles at both ends round the bar off, and the ink ones are larger by the rim so that
        // the outline also runs round the ends.
        if (ink > 0f) { c.Line(a, b, w + ink * 2f, Ink); c.Circle(a, w * 0.5f + ink, Ink); c.Circle(b, w * 0.5f + ink, Ink); }
        c.Line(a, b, w, fill);
        c.Circle(a, w * 0.5f, fill);
        c.Circle(b, w * 0.5f, fill);
    }

    static void Box(IWorldCanvas c, Vector3 center, Vector2 size, Color fill, float ink)
    {
        if (ink > 0f) c.Rect(center, size + new Vector2(ink * 2f, ink * 2f), Ink);
        c.Rect(center, size, fill);
    }

    static void Horn(IWorldCanvas c, Vector3 root, int side, float r, Vector3 f, float ink)
    {
        // The horn leans out to 0.35 radii at its middle and comes back to 0.15 at the tip, which
        // makes it curve. The side is -1 for the back horn and 1 for the front.
        var mid = root + Vector3.UnitY * (r * 0.55f) + f * (side * r * 0.35f);
        var tip = root + Vector3.UnitY * (r * 0.95f) + f * (side * r * 0.15f);
        Bar(c, root, mid, r * 0.3f, Ivory, ink);
        // The thinner upper part is painted second, so its outline lies over the end of the lower
        // one.
        Bar(c, mid, tip, r * 0.18f, Ivory, ink);
    }
}
