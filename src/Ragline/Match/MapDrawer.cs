using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Match;

/// <summary>
/// Draws an arena in its group's mood: inked slabs with a rim light on top, ice lighter, and the kill zone's
/// void under everything. The sky behind is the full-screen background of the group.
/// </summary>
public sealed class MapDrawer : Behaviour, IWorldDrawable
{
    public ArenaMood mood = new();
    /// <summary>Scenery that only holds fighters in (the demo's edges) is not drawn.</summary>
    public bool hidden;

    static readonly Color Ink = Palette.Ink;
    readonly List<BoxCollider> boxes = new();
    readonly Vector3[] corners = new Vector3[4];
    Color slab, slabDark, rim, ice, voidTop, hazard;
    ArenaMood? parsed;

    public int DrawOrder => -100;

    void Parse()
    {
        if (ReferenceEquals(parsed, mood)) return;
        parsed = mood;
        slab = Hex(mood.slab); slabDark = Hex(mood.slabDark); rim = Hex(mood.rim); ice = Hex(mood.ice); voidTop = Hex(mood.voidTop); hazard = Hex(mood.hazard);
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
        var o = Node.Position;
        // the void the kill zone waits in
        c.RectGradient(o + new Vector3(0, -6.5f, 0), new Vector2(60, 9f), Palette.Fade(voidTop, 0f), voidTop);
        boxes.Clear();
        Node.CollectInChildren(boxes);
        foreach (var b in boxes)
        {
            if (b.IsTrigger) continue;
            var n = b.Node;
            float hy = b.Size.Y / 2, hz = b.Size.Z / 2;
            bool isIce = n.Name.StartsWith("Ice", StringComparison.Ordinal);
            var ctr = n.Position;
            c.Rect(ctr - new Vector3(0, 0.14f, 0), new Vector2(b.Size.Z + 0.24f, b.Size.Y + 0.24f), Palette.Fade(Ink, 0.35f));
            corners[0] = n.TransformPoint(new Vector3(0, -hy, -hz)); corners[1] = n.TransformPoint(new Vector3(0, -hy, hz));
            corners[2] = n.TransformPoint(new Vector3(0, hy, hz)); corners[3] = n.TransformPoint(new Vector3(0, hy, -hz));
            for (int k = 0; k < 4; k++) { c.Line(corners[k], corners[(k + 1) % 4], 0.14f, Ink); c.Circle(corners[k], 0.07f, Ink); }
            c.RectGradient(ctr, new Vector2(b.Size.Z, b.Size.Y), isIce ? ice : slab, isIce ? Palette.Darker(ice, 0.25f) : slabDark);
            var top = n.TransformPoint(new Vector3(0, hy - 0.08f, 0));
            c.Rect(top, new Vector2(MathF.Max(0.05f, b.Size.Z - 0.1f), 0.15f), isIce ? Palette.Lighter(ice, 0.5f) : rim);
        }
    }
}
