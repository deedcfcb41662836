using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Match;

/// <summary>
/// Draws an arena in its group's mood: inked slabs with a rim light on top and the mood's details (bolts,
/// hazard ticks or snow lumps), ice lighter, falling flakes where it snows, and the kill zone along the bottom
/// of the view. The sky behind is the full-screen background of the group.
/// </summary>
public sealed class MapDrawer : Behaviour, IStaticLayer
{
    public ArenaMood mood = new();
    /// <summary>Scenery that only holds fighters in (the demo's edges) is not drawn.</summary>
    public bool hidden;

    static readonly Color Ink = Palette.Ink;
    // the kill zone looks the same in every mood, so the rule is learned once
    static readonly Color VoidColour = Color.FromHex("1A0B18");
    const float VoidPixels = 52f, GlowPixels = 50f, LinePixels = 4f, ChevronPixels = 26f;
    const int Flakes = 46;

    readonly List<BoxCollider> boxes = new();
    readonly Vector3[] corners = new Vector3[4];
    Color slab, slabDark, rim, ice, hazard;
    ArenaMood? parsed;
    Map? map;

    public int DrawOrder => -100;

    void Parse()
    {
        if (ReferenceEquals(parsed, mood)) return;
        parsed = mood;
        slab = Hex(mood.slab); slabDark = Hex(mood.slabDark); rim = Hex(mood.rim); ice = Hex(mood.ice); hazard = Hex(mood.hazard);
    }

    static Color Hex(string s)
    {
        try { return Color.FromHex(s); }
        catch (FormatException) { Log.Warn($"arena: colour '{s}' is not a hex colour; drawing it grey"); return new Color(128, 128, 128); }
    }

    public void DrawWorld(IWorldCanvas c)
    {
        if (hidden) return;
        Parse();
        map ??= Node.GetComponent<Map>();
        if (mood.details == "snow") DrawFlakes(c);
        boxes.Clear();
        Node.CollectInChildren(boxes);
        foreach (var b in boxes) if (!b.IsTrigger) DrawSlab(c, b);
        if (map?.killZone != null) DrawKillZone(c);
    }

    void DrawSlab(IWorldCanvas c, BoxCollider b)
    {
        var n = b.Node;
        float hy = b.Size.Y / 2, hz = b.Size.Z / 2;
        bool isIce = n.Name.StartsWith("Ice", StringComparison.Ordinal);
        var ctr = n.Position;
        // the soft shadow under it, then the ink outline with round corners, the body and its rim light
        c.Rect(ctr - new Vector3(0, 0.2f, 0), new Vector2(b.Size.Z + 0.3f, b.Size.Y + 0.2f), Palette.Fade(Ink, 0.3f));
        corners[0] = n.TransformPoint(new Vector3(0, -hy, -hz)); corners[1] = n.TransformPoint(new Vector3(0, -hy, hz));
        corners[2] = n.TransformPoint(new Vector3(0, hy, hz)); corners[3] = n.TransformPoint(new Vector3(0, hy, -hz));
        for (int k = 0; k < 4; k++) { c.Line(corners[k], corners[(k + 1) % 4], 0.14f, Ink); c.Circle(corners[k], 0.07f, Ink); }
        var face = isIce ? ice : slab;
        c.RectGradient(ctr, new Vector2(b.Size.Z, b.Size.Y), face, isIce ? Palette.Darker(ice, 0.25f) : slabDark);
        var top = n.TransformPoint(new Vector3(0, hy - 0.075f, 0));
        float width = MathF.Max(0.05f, b.Size.Z - 0.1f);
        c.Rect(top, new Vector2(width, 0.15f), isIce ? Palette.Lighter(ice, 0.5f) : rim);
        // a walls' height is the view's edge: details only on what fighters stand on
        if (b.Size.Y > 4f || isIce) return;
        switch (mood.details)
        {
            case "ticks":
                for (float z = -hz + 0.35f; z < hz - 0.2f; z += 0.55f)
                {
                    var a = n.TransformPoint(new Vector3(0, hy - 0.26f, z));
                    c.Line(a, a + new Vector3(0, -0.14f, 0.14f), 0.09f, Palette.Fade(hazard, 0.85f));
                }
                break;
            case "snow":
                // low drifts on the rim: wide, flat caps of a few overlapping discs, lit like the rim
                for (float z = -hz + 0.5f; z < hz - 0.4f; z += 1.7f)
                {
                    float w = 0.22f + 0.1f * MathF.Abs(MathF.Sin(z * 2.1f + ctr.Z));
                    for (int k = -1; k <= 1; k++)
                    {
                        var at = n.TransformPoint(new Vector3(0, hy - w * 0.55f + (k == 0 ? 0.04f : 0f), z + k * w * 0.8f));
                        c.Circle(at, w * (k == 0 ? 0.75f : 0.55f), rim);
                    }
                }
                break;
            default:
                if (b.Size.Y < 0.6f) break;
                for (float z = -hz + 0.4f; z < hz - 0.2f; z += 1.6f)
                    c.Circle(n.TransformPoint(new Vector3(0, 0, z)), 0.06f, Palette.Fade(rim, 0.35f));
                break;
        }
    }

    /// <summary>The lower edge of the view: a dark void with faint chevrons, a bright line at its top and a glow rising from it.</summary>
    void DrawKillZone(IWorldCanvas c)
    {
        float u = c.UnitsPerPixel;
        var view = c.ViewCenter; var size = c.ViewSize;
        float bottom = view.Y - size.Y / 2f, edge = bottom + VoidPixels * u;
        float w = size.X + 1f;
        c.RectGradient(new Vector3(0, edge + GlowPixels * u / 2f, view.Z), new Vector2(w, GlowPixels * u), Palette.Fade(Palette.Bad, 0f), Palette.Fade(Palette.Bad, 0.22f));
        c.Rect(new Vector3(0, (bottom + edge) / 2f - 0.5f, view.Z), new Vector2(w, VoidPixels * u + 1f), VoidColour);
        // chevrons pointing down into the void, drawn as slanted bars
        float step = ChevronPixels * u * 1.6f, h = (VoidPixels - 14f) * u;
        var bad = Palette.Fade(Palette.Bad, 0.22f);
        Span<Vector3> q = stackalloc Vector3[4];
        for (float z = view.Z - size.X / 2f - step; z < view.Z + size.X / 2f + step; z += step)
        {
            float y0 = edge - 7f * u, y1 = y0 - h, s = ChevronPixels * u * 0.5f;
            q[0] = new Vector3(0, y0, z); q[1] = new Vector3(0, y0, z + s); q[2] = new Vector3(0, y1, z + s + h * 0.6f); q[3] = new Vector3(0, y1, z + h * 0.6f);
            c.Polygon(q, bad);
        }
        c.Rect(new Vector3(0, edge, view.Z), new Vector2(w, LinePixels * u), Palette.Bad);
        c.Rect(new Vector3(0, edge, view.Z), new Vector2(w, 1.2f * u), Palette.Fade(Color.White, 0.9f));
    }

    /// <summary>Flakes drifting down across the whole view; their places come from the clock alone.</summary>
    void DrawFlakes(IWorldCanvas c)
    {
        var view = c.ViewCenter; var size = c.ViewSize;
        float t = (float)Clock.Time;
        for (int i = 0; i < Flakes; i++)
        {
            float a = Hash(i * 3 + 1), b = Hash(i * 3 + 2), r = Hash(i * 3 + 3);
            float speed = 0.5f + 0.7f * r;
            float y = view.Y + size.Y / 2f - ((b * size.Y + t * speed) % (size.Y + 0.5f));
            float z = view.Z - size.X / 2f + a * size.X + 0.35f * MathF.Sin(t * 0.8f + i);
            c.Circle(new Vector3(0, y, z), 0.035f + 0.05f * r, Palette.Fade(Color.White, 0.45f + 0.4f * r));
        }
    }

    static float Hash(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFF) / 65536f;
    }
}
