/*
 * Paints a fixed backdrop, then the arena's box colliders, from back to front, so the order of the
 * blocks in DrawWorld sets what covers what. Sky, sun, rooftops and void come from constants and
 * loop indices, while the slabs are read from the colliders on each call and so follow them if
 * they move or tilt. Z runs across the picture and Y up, which is why sizes are given as (Z
 * extent, Y extent).
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;

namespace Ragline.Lab;

/// <summary>Draws the lab arena in the dusk mood: sky bands, far rooftops, inked slabs with a rim light, the kill zone.</summary>
public sealed class ArenaDrawer : Behaviour, IWorldDrawable
{
    static readonly Color Ink = Color.FromHex("0E1120");
    static readonly Color Slab = Color.FromHex("2A1B3D");
    static readonly Color Rim = Color.FromHex("FFB27A");
    static readonly Color[] Sky = { Color.FromHex("2B2250"), Color.FromHex("A8467A"), Color.FromHex("FF9A62") };
    static readonly Color Far = Color.FromHex("7A3C6E"), Near = Color.FromHex("3A2150");
    static readonly Color Sun = Color.FromHex("FFE2A8");
    static readonly Color Bad = Color.FromHex("FF4D6A"), Void = Color.FromHex("1A0B18");
    readonly List<BoxCollider> boxes = new();
    readonly Vector3[] corners = new Vector3[4];

    public int DrawOrder => -100;

    public void DrawWorld(IWorldCanvas c)
    {
        // sky: stacked bands blending top to bottom
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 takes t from exactly 0 to 1, and both halves give Sky[1] at
            // 0.5, so the blend has no jump. The extra 0.05 of height overlaps neighbouring bands
            // to hide seams.
            float t = i / (float)(bands - 1);
            var col = t < 0.5f ? Color.Lerp(Sky[0], Sky[1], t * 2) : Color.Lerp(Sky[1], Sky[2], (t - 0.5f) * 2);
            float y = 16f - i * (20f / bands);
            c.Rect(new Vector3(0, y, 0), new Vector2(60, 20f / bands + 0.05f), col);
        }
        c.Circle(new Vector3(0, 4.5f, 4), 2.6f, Sun.WithAlpha(0.25f));
        c.Circle(new Vector3(0, 4.5f, 4), 1.6f, Sun);
        for (int i = 0; i < 14; i++)
        {
            // The modulo varies the heights without random numbers, so the skyline stays still
            // between draws: i = 0 to 4 gives 2.5, 3.9, 5.3, 3.2 and 4.6, then repeats.
            float z = -17 + i * 2.6f, h = 2.5f + (i * 7 % 5) * 0.7f;
            c.Rect(new Vector3(0, h / 2, z), new Vector2(2.3f, h), Far);
            if (i % 3 == 1) { c.Rect(new Vector3(0, h + 0.5f, z + 0.4f), new Vector2(0.8f, 0.9f), Far); c.Rect(new Vector3(0, h + 0.05f, z + 0.4f), new Vector2(0.15f, 0.3f), Far); }
        }
        for (int i = 0; i < 10; i++)
        {
            float z = -15 + i * 3.4f, h = 1.2f + (i * 5 % 4) * 0.5f;
            c.Rect(new Vector3(0, h / 2, z), new Vector2(3.1f, h), Near);
            for (int w = 0; w < 3; w++) if ((i + w) % 2 == 0) c.Rect(new Vector3(0, h * 0.6f, z - 0.9f + w * 0.9f), new Vector2(0.3f, 0.35f), Sun.WithAlpha(0.55f));
        }
        // kill zone: the void and its line
        c.Rect(new Vector3(0, -5.5f, 0), new Vector2(60, 9f), Void);
        c.Rect(new Vector3(0, -1.05f, 0), new Vector2(60, 0.09f), Bad);
        boxes.Clear();
        Node.CollectInChildren(boxes);
        foreach (var b in boxes)
        {
            if (b.IsTrigger) continue;
            var n = b.Node;
            float hy = b.Size.Y / 2, hz = b.Size.Z / 2;
            var ctr = n.Position;
            c.Rect(ctr - new Vector3(0, 0.12f, 0), new Vector2(b.Size.Z + 0.2f, b.Size.Y + 0.2f), Ink.WithAlpha(0.35f));
            // The corners go round the perimeter, so each joins the next and (k + 1) % 4 closes
            // the outline.
            corners[0] = n.TransformPoint(new Vector3(0, -hy, -hz)); corners[1] = n.TransformPoint(new Vector3(0, -hy, hz));
            corners[2] = n.TransformPoint(new Vector3(0, hy, hz)); corners[3] = n.TransformPoint(new Vector3(0, hy, -hz));
            // Ink goes down before the fill, which covers the inner half of each 0.14 line and
            // leaves about 0.07 showing outside.
            for (int k = 0; k < 4; k++) { c.Line(corners[k], corners[(k + 1) % 4], 0.14f, Ink); c.Circle(corners[k], 0.07f, Ink); }
            c.Polygon(corners, Slab);
            var top = n.TransformPoint(new Vector3(0, hy - 0.08f, 0));
            c.Rect(top, new Vector2(b.Size.Z - 0.1f, 0.15f), Rim);
        }
    }
}
