using System.Numerics;
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Progress;

namespace Ragline.Stickman;

/// <summary>
/// Colours the limb lines and the head, runs the hit flash, and draws the stickman: an ink silhouette,
/// the far limbs darker, torso and near leg, the head with its face on the facing side, the outfit, the
/// near arm last, and the overhead health bar.
/// </summary>
public sealed class CharacterRenderer : Behaviour, IWorldDrawable
{
    public Color baseColor = Color.White;
    public LineStroke[] lines = Array.Empty<LineStroke>();
    public HeadPicture headRend = new();
    public float lerping;
    public Color hitColor = Color.White;
    public float hitTime = 0.5f;

    // drawing values (template)
    public PartRenderer[] parts = Array.Empty<PartRenderer>();
    public Node? head;
    public float inkWidth = 0.11f;
    public float farDarken = 0.24f;
    public float handRadius = 0.1f;
    public float xEyesTime = 0.3f;
    public Vector3 healthBarOffset = new(0, 0.62f, 0);
    public string displayName = "";
    public int marker = -1;

    public static readonly Color Ink = Color.FromHex("0E1120");
    static readonly Color Track = Color.FromHex("2A2F4A");
    static readonly Color NameColor = Color.FromHex("F5F3EE");

    CharacterInformation? info;
    CharacterRotation? rotation;
    CharacterHealth? health;
    float shownFill = 1f, chipFill = 1f, chipHold;

    public int DrawOrder => 20;

    protected override void Awake()
    {
        info = GetComponent<CharacterInformation>();
        rotation = GetComponent<CharacterRotation>();
        health = GetComponent<CharacterHealth>();
        if (lines.Length == 0) lines = parts.Select(p => p.line).ToArray();
    }

    public void SetColor(Color c, bool init)
    {
        if (init) baseColor = c;
        foreach (var l in lines)
        {
            l.startColor = c; l.endColor = c;
            l.sortingLayerName = "Default"; l.sortingOrder = 1;
        }
        headRend.sortingLayerName = "Default";
        headRend.sortingOrder = 1;
        headRend.color = c;
    }

    public void FlashColorOnHit()
    {
        lerping = hitTime;
        SetColor(FlashColor, false);
    }

    /// <summary>The colour a hit flashes to: the hit colour, or only part of the way with reduced flashes.</summary>
    Color FlashColor => Color.Lerp(baseColor, hitColor, AccessibilitySettings.FlashScale);

    protected override void Update(float dt)
    {
        if (lerping > 0f)
        {
            lerping -= dt;
            float w = hitTime > 0f ? Math.Clamp(lerping / hitTime, 0f, 1f) : 0f;
            SetColor(Color.Lerp(baseColor, FlashColor, w), false);
        }
        UpdateBar(dt);
    }

    /// <summary>
    /// A fighter held still (the countdown, a wave change) would stand as the straight poles it was built as: its
    /// drawn limbs take an easy stance instead, arms a little apart and breathing, feet apart. Only the drawing moves.
    /// </summary>
    protected override void LateUpdate(float dt)
    {
        if (info is not { freeze: true, isAlive: true } || info.isDemo) return;
        float t = (float)Clock.Time * 2.2f + marker * 1.3f;
        foreach (var p in parts)
        {
            var l = p.line;
            if (l.positionCount < 2 || p.role == "torso") continue;
            float side = p.isLeft ? 1f : -1f;
            float turn = p.role == "arm" ? side * (0.26f + 0.06f * MathF.Sin(t)) : side * 0.15f;
            var pivot = l.points[0];
            float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
            for (int i = 1; i < l.positionCount; i++)
            {
                var d = l.points[i] - pivot;
                l.points[i] = pivot + new Vector3(0, d.Y * cs - d.Z * sn, d.Y * sn + d.Z * cs);
            }
            // the elbow bends a touch more than the shoulder swings
            if (p.role == "arm" && l.positionCount >= 3)
            {
                var elbow = l.points[1];
                var e = l.points[2] - elbow;
                float bend = side * 0.3f;
                l.points[2] = elbow + new Vector3(0, e.Y * MathF.Cos(bend) - e.Z * MathF.Sin(bend), e.Y * MathF.Sin(bend) + e.Z * MathF.Cos(bend));
            }
        }
    }

    void UpdateBar(float dt)
    {
        if (health?.hpBar == null) return;
        float fill = Math.Clamp(health.hpBar.LocalScale.X / CharacterHealth.BarWidth, 0f, 1f);
        if (fill < shownFill) { chipFill = MathF.Max(chipFill, shownFill); chipHold = 0.4f; }
        shownFill = fill;
        if (chipHold > 0f) chipHold -= dt;
        else chipFill = MathF.Max(fill, chipFill - dt * 1.5f);
    }

    /// <summary>Seconds of the hit flash already shown (the X eyes last the first part of it).</summary>
    bool XEyes => lerping > 0f && hitTime - lerping < xEyesTime;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (!Node.ActiveInHierarchy) return;
        int facing = rotation?.Facing ?? 1;
        // looking toward screen-right (−z) shows the left side as the far one
        bool leftIsFar = facing < 0;
        // 1. one ink silhouette under everything
        foreach (var p in parts) Stroke(canvas, p.line, p.line.width + inkWidth, Ink, p.role == "arm", p.role == "leg" ? facing : 0);
        if (head != null) canvas.Circle(head.Position, headRend.radius + inkWidth * 0.5f, Ink);
        // 2. far arm and leg, darker
        foreach (var p in parts) if (p.role != "torso" && p.isLeft == leftIsFar) Stroke(canvas, p.line, p.line.width, p.line.startColor.Times(1f - farDarken), p.role == "arm", p.role == "leg" ? facing : 0);
        // 3. torso and near leg
        foreach (var p in parts) if (p.role == "torso" || (p.role == "leg" && p.isLeft != leftIsFar)) Stroke(canvas, p.line, p.line.width, p.line.startColor, false, p.role == "leg" ? facing : 0);
        RimLine(canvas, facing);
        // 4. head and face; 5. outfit
        if (head != null) DrawHead(canvas, head.Position, facing);
        // 7. near arm last, so the hand sits over a grip
        foreach (var p in parts) if (p.role == "arm" && p.isLeft != leftIsFar) Stroke(canvas, p.line, p.line.width, p.line.startColor, true);
        // the name and the bar are drawn later, above the world, by the fighter's tag
    }

    /// <summary>Length of the foot stub, as a share of the stickman's height (ART: 6 of 112).</summary>
    public float footStub = 0.13f;

    /// <summary>A limb line; a leg (foot side ≠ 0) ends in a short foot stub square to the shin, toward the facing side.</summary>
    void Stroke(IWorldCanvas canvas, LineStroke l, float width, Color c, bool hand, int footSide = 0)
    {
        if (!l.enabled || l.positionCount == 0) return;
        for (int i = 0; i < l.positionCount; i++)
        {
            canvas.Circle(l.points[i], width * 0.5f, c);
            // every joint is a disc already: the segment needs no caps of its own
            if (i > 0) canvas.Segment(l.points[i - 1], l.points[i], width, c);
        }
        if (hand) canvas.Circle(l.points[l.positionCount - 1], handRadius + (width - l.width) * 0.5f, c);
        if (footSide != 0 && l.positionCount >= 2)
        {
            var heel = l.points[l.positionCount - 1];
            var shin = heel - l.points[l.positionCount - 2];
            if (shin.LengthSquared() < 1e-8f) return;
            shin = Vector3.Normalize(shin);
            // square to the shin in the play plane (y, z), on the facing side
            var toe = new Vector3(0, -shin.Z, shin.Y) * -footSide;
            if (toe.Z * footSide < 0f) toe = -toe;
            canvas.Segment(heel, heel + toe * footStub, width, c);
            canvas.Circle(heel + toe * footStub, width * 0.5f, c);
        }
    }

    void RimLine(IWorldCanvas canvas, int facing)
    {
        var torso = parts.FirstOrDefault(p => p.role == "torso");
        if (torso == null || torso.line.positionCount < 2) return;
        var a = torso.line.points[0]; var b = torso.line.points[1];
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return;
        along = Vector3.Normalize(along);
        // the side toward the facing, in the plane: turn the axis a quarter
        var side = new Vector3(0, -along.Z, along.Y) * facing;
        if (side.Z * facing < 0) side = -side;
        var off = side * (torso.line.width * 0.3f);
        canvas.Line(a + off + along * 0.06f, b + off - along * 0.06f, torso.line.width * 0.18f, headRend.color.Times(1.25f).WithAlpha(0.8f));
    }

    void DrawHead(IWorldCanvas canvas, Vector3 c, int facing)
    {
        float r = headRend.radius;
        canvas.Circle(c, r, headRend.color);
        // shine at the back-top
        canvas.Circle(c + new Vector3(0, r * 0.45f, -facing * r * 0.42f), r * 0.22f, Color.Lerp(headRend.color, Color.White, 0.45f));
        var eyeBase = c + new Vector3(0, r * 0.12f, facing * r * 0.38f);
        if (XEyes)
        {
            for (int k = 0; k < 2; k++)
            {
                var e = eyeBase + new Vector3(0, 0, facing * r * 0.36f * k);
                float s = r * 0.13f;
                canvas.Line(e + new Vector3(0, s, s), e + new Vector3(0, -s, -s), r * 0.09f, Ink);
                canvas.Line(e + new Vector3(0, s, -s), e + new Vector3(0, -s, s), r * 0.09f, Ink);
            }
        }
        else
        {
            for (int k = 0; k < 2; k++)
            {
                var e = eyeBase + new Vector3(0, 0, facing * r * 0.36f * k);
                canvas.Circle(e + new Vector3(0, r * 0.08f, 0), r * 0.09f, Ink);
                canvas.Circle(e - new Vector3(0, r * 0.08f, 0), r * 0.09f, Ink);
                canvas.Line(e + new Vector3(0, r * 0.08f, 0), e - new Vector3(0, r * 0.08f, 0), r * 0.18f, Ink);
            }
        }
        var outfit = info?.activeOutfit.id ?? -1;
        if (info != null && outfit >= 0 && outfit < info.OutfitSet.Length && info.OutfitSet[outfit] is { } node && node.ActiveSelf)
        {
            var look = node.GetComponent<OutfitVisual>();
            if (look != null) OutfitArt.Draw(canvas, look.kind, c, r, facing, headRend.color);
        }
        // the shape on the back of the head tells fighters apart without their colours
        if (marker >= 0 && AccessibilitySettings.ShapeMarkers)
            StickmanMarks.DrawMarker(canvas, marker, c + new Vector3(0, -r * 0.12f, -facing * r * 0.2f), r * 0.42f, NameColor);
    }

    /// <summary>
    /// The marker and the overhead bar, or the name alone (the fighter's two <see cref="FighterTag"/>s call this
    /// above the world: every bar first, then every name, so the names' font is switched to once).
    /// </summary>
    public void DrawOverhead(IWorldCanvas canvas, bool name)
    {
        var h = health;
        if (h?.hpGroup == null || !h.hpGroup.ActiveSelf || head == null)
        {
            // with shape markers on, the marker and the name stay over a fighter that shows no bar
            if (head != null && AccessibilitySettings.ShapeMarkers) DrawTag(canvas, head.Position + healthBarOffset + new Vector3(0, 0.1f, 0), name);
            return;
        }
        float scale = h.hpGroup.LocalScale.X;
        var center = head.Position + healthBarOffset * MathF.Max(0.5f, scale);
        float w = 1.18f * scale, ht = 0.175f * scale, border = 0.045f;
        if (!name)
        {
            canvas.Rect(center, new Vector2(w + border * 2, ht + border * 2), Ink);
            canvas.Rect(center, new Vector2(w, ht), Track);
            // screen-left is +z: the bar drains toward screen-right's opposite, from its right end
            float chipW = w * chipFill, fillW = w * shownFill;
            if (chipW > fillW) canvas.Rect(center + new Vector3(0, 0, w * 0.5f - chipW * 0.5f), new Vector2(chipW, ht), Color.White);
            if (fillW > 0f) canvas.Rect(center + new Vector3(0, 0, w * 0.5f - fillW * 0.5f), new Vector2(fillW, ht), h.hpBarColor);
        }
        DrawTag(canvas, center + new Vector3(0, ht + 0.18f, 0), name);
    }

    void DrawTag(IWorldCanvas canvas, Vector3 above, bool name)
    {
        if (!name)
        {
            if (marker >= 0) StickmanMarks.DrawMarker(canvas, marker, above + new Vector3(0, 0.26f, 0), AccessibilitySettings.ShapeMarkers ? 0.15f : 0.1f, baseColor);
            return;
        }
        // over the arena without a panel: an ink outline keeps the name readable on any sky
        if (displayName.Length > 0) canvas.TextOutlined(displayName, above, 14f * AccessibilitySettings.TextScale, NameColor, 2.2f, Ink);
    }
}
