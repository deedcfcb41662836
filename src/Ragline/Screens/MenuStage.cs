using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Screens;

/// <summary>
/// The live scene behind the menu: an inked platform under the Flare glow with four fighters idling on it,
/// breathing, shifting their weight and glancing at each other. Laid out in screen pixels of the 1280x720
/// layout and drawn in the world pass through the menu camera.
/// </summary>
public sealed class MenuStage : Behaviour, IWorldDrawable
{
    const float PixelsPerUnit = Letterbox.ReferenceHeight / Camera.DefaultViewHeight;

    public float platformLeft = 660, platformRight = 1200, platformTop = 566;
    public float[] fighterX = { 735, 855, 985, 1105 };
    /// <summary>Drawn height factor of the fighters (1 = 112 px tall).</summary>
    public float fighterScale = 1.32f;

    static readonly Color Ink = Palette.Ink;
    static readonly Color[] Colours = { Color.FromHex("FFAE34"), Color.FromHex("3AA6FF"), Color.FromHex("EE4D7A"), Color.FromHex("ECEEF3") };
    static readonly Color Slab = Color.FromHex("262A4E"), SlabDark = Color.FromHex("171A36"), Rim = Color.FromHex("7C8CFF");

    float time;
    readonly List<CharacterInformation> fighters = new();

    public int DrawOrder => 0;

    /// <summary>The physics fighters standing on the platform (none: painted stand-ins idle there instead).</summary>
    public IReadOnlyList<CharacterInformation> Fighters => fighters;

    /// <summary>
    /// Puts physics fighters from the stickman template on the platform: a solid floor under the drawn slab,
    /// one fighter per place, each in its own colour, outfit and physics layer, facing its neighbour. No
    /// controller drives them, so they just stand and keep their balance; their health bars stay hidden.
    /// </summary>
    public void SpawnFighters(Template template, int outfitCount, int[] layers)
    {
        var floor = Node.AddChild("StageFloor");
        floor.Tag = PartCheckCollision.GroundTag;
        float mid = (platformLeft + platformRight) * 0.5f;
        floor.Position = W(mid, platformTop + 20);
        floor.AddComponent(new BoxCollider { Size = new Vector3(1, U(40), U(platformRight - platformLeft)), Friction = 1.8f });
        foreach (int l in layers) Scene.Physics.Layers.Set(l, l, false);
        for (int i = 0; i < fighterX.Length; i++)
        {
            var root = Scene.Instantiate(template, W(fighterX[i], platformTop), Quaternion.Identity, Node);
            root.Name = "MenuFighter" + i;
            Content.StickmanTemplate.SetLayer(root, layers[i % layers.Length]);
            var info = root.GetComponent<CharacterInformation>();
            if (info == null) { Scene.Destroy(root); continue; }
            info.SetOutFit(new OutfitData { id = outfitCount > 1 ? 1 + i % (outfitCount - 1) : 0 });
            info.SetColor(Colours[i % Colours.Length]);
            var hp = root.GetComponent<CharacterHealth>();
            hp?.Respawn(100f);
            hp?.hpGroup?.SetActive(false);
            int facing = i < fighterX.Length / 2 ? -1 : 1;
            var rot = root.GetComponent<CharacterRotation>();
            if (rot != null) { rot.SetFacing(facing); rot.lookingRight = facing < 0; }
            fighters.Add(info);
        }
    }

    public void Show(bool start) => Node.SetActive(true);
    public void Hide() => Node.SetActive(false);

    protected override void Update(float dt) => time += Clock.UnscaledDeltaTime;

    /// <summary>A layout pixel to the world point the menu camera shows there.</summary>
    static Vector3 W(float x, float y) => new(0, (Letterbox.ReferenceHeight * 0.5f - y) / PixelsPerUnit, -(x - Letterbox.ReferenceWidth * 0.5f) / PixelsPerUnit);
    static float U(float px) => px / PixelsPerUnit;

    public void DrawWorld(IWorldCanvas canvas)
    {
        DrawPlatform(canvas);
        if (fighters.Count > 0) return;
        for (int i = 0; i < fighterX.Length; i++) DrawFighter(canvas, i);
    }

    void DrawPlatform(IWorldCanvas c)
    {
        float l = platformLeft, r = platformRight, t = platformTop, h = 40;
        var mid = (l + r) * 0.5f;
        c.Rect(W(mid, t + h * 0.5f + 12), new Vector2(U(r - l - 10), U(h + 4)), Palette.Fade(Ink, 0.35f));
        c.Rect(W(mid, t + h * 0.5f), new Vector2(U(r - l + 6), U(h + 6)), Ink);
        c.RectGradient(W(mid, t + h * 0.5f + 2), new Vector2(U(r - l), U(h - 4)), Slab, SlabDark);
        c.Rect(W(mid, t + 3.5f), new Vector2(U(r - l), U(7)), Rim);
        c.Rect(W(mid, t + 7.5f), new Vector2(U(r - l), U(1.5f)), Palette.Fade(Color.White, 0.25f));
        for (float x = l + 30; x < r - 20; x += 60) c.Circle(W(x, t + 24), U(2.2f), Palette.Fade(Rim, 0.45f));
    }

    void DrawFighter(IWorldCanvas c, int i)
    {
        float s = fighterScale, ph = i * 1.7f, tt = time;
        float baseX = fighterX[i], feetY = platformTop;
        // the two on the left look right, the two on the right look left: they face each other in pairs
        int face = i < fighterX.Length / 2 ? 1 : -1;
        float breathe = MathF.Sin(tt * 2.1f + ph) * 1.6f;
        float sway = MathF.Sin(tt * 0.9f + ph) * 3f;
        Vector3 P(float x, float y) => W(baseX + (x + sway * (y / 80f)) * s * face, feetY - y * s);

        var hip = (0f, 48f + breathe * 0.4f);
        var neck = (hip.Item1 + 1.5f, hip.Item2 + 34f + breathe * 0.3f);
        var head = (neck.Item1 + 1f, neck.Item2 + 4f + 13f);
        var shoulder = (neck.Item1, neck.Item2 - 3f);
        float stance = 9f + MathF.Sin(tt * 0.5f + ph) * 1.5f;
        var nearKnee = (stance * 0.7f + 3f, 24f); var nearFoot = (stance, 0f);
        var farKnee = (-stance * 0.7f + 3f, 24f); var farFoot = (-stance, 0f);
        float armSwing = MathF.Sin(tt * 1.4f + ph) * 4f;
        var nearElbow = (shoulder.Item1 + 6f, shoulder.Item2 - 17f + armSwing * 0.2f);
        var nearHand = (nearElbow.Item1 + 9f + armSwing, nearElbow.Item2 - 13f);
        var farElbow = (shoulder.Item1 - 7f, shoulder.Item2 - 17f);
        var farHand = (farElbow.Item1 - 5f - armSwing * 0.5f, farElbow.Item2 - 15f);
        if (i == 1)
        {
            // the blue one waves now and then
            float wave = MathF.Max(0, MathF.Sin(tt * 0.6f)) ;
            nearElbow = (shoulder.Item1 + 10f, shoulder.Item2 + 6f * wave - 14f * (1 - wave));
            nearHand = (nearElbow.Item1 + 4f + MathF.Sin(tt * 9f) * 5f * wave, nearElbow.Item2 + 18f * wave - 12f * (1 - wave));
        }

        var col = Colours[i % Colours.Length];
        var far = Palette.Darker(col, 0.24f);
        float wTorso = U(10 * s), wArm = U(7.5f * s), wLeg = U(8.5f * s), o = U(5 * s);
        Vector3 V((float, float) p) => P(p.Item1, p.Item2);

        // 1: one Ink silhouette under everything
        foreach (var (a, b, w) in new[] { (hip, neck, wTorso), (shoulder, nearElbow, wArm), (nearElbow, nearHand, wArm), (shoulder, farElbow, wArm), (farElbow, farHand, wArm),
                                          (hip, nearKnee, wLeg), (nearKnee, nearFoot, wLeg), (hip, farKnee, wLeg), (farKnee, farFoot, wLeg) })
            c.Line(V(a), V(b), w + o, Ink);
        c.Circle(V(head), U(13 * s) + o * 0.5f, Ink);
        c.Line(V(nearFoot), V((nearFoot.Item1 + 6, 0)), wLeg + o, Ink);
        c.Line(V(farFoot), V((farFoot.Item1 + 6, 0)), wLeg + o, Ink);
        // 2: the far limbs, darker
        c.Line(V(shoulder), V(farElbow), wArm, far); c.Line(V(farElbow), V(farHand), wArm, far);
        c.Circle(V(farHand), U(4.5f * s), far);
        c.Line(V(hip), V(farKnee), wLeg, far); c.Line(V(farKnee), V(farFoot), wLeg, far);
        c.Line(V(farFoot), V((farFoot.Item1 + 6, 0)), wLeg, far);
        // 3: torso and near leg
        c.Line(V(hip), V(neck), wTorso, col);
        c.Line(V(hip), V(nearKnee), wLeg, col); c.Line(V(nearKnee), V(nearFoot), wLeg, col);
        c.Line(V(nearFoot), V((nearFoot.Item1 + 6, 0)), wLeg, col);
        c.Line(V((hip.Item1 + 3, hip.Item2 + 4)), V((neck.Item1 + 3, neck.Item2 - 4)), U(1.8f * s), Palette.Lighter(col, 0.35f));
        // 4: head with its shine and eyes (blinking now and then)
        c.Circle(V(head), U(13 * s), col);
        c.Circle(V((head.Item1 - 5, head.Item2 + 6)), U(3.2f * s), Palette.Lighter(col, 0.45f));
        bool blink = ((tt + ph * 3.1f) % 4.3f) < 0.12f;
        for (int e = 0; e < 2; e++)
        {
            var eye = V((head.Item1 + 4 + e * 5.5f, head.Item2 + 1));
            if (blink) c.Line(eye - new Vector3(0, 0, U(1.4f * s)), eye + new Vector3(0, 0, U(1.4f * s)), U(1.2f * s), Ink);
            else c.Line(eye + new Vector3(0, U(1.3f * s), 0), eye - new Vector3(0, U(1.3f * s), 0), U(1.8f * s), Ink);
        }
        // 5: outfit
        DrawOutfit(c, i, V(head), s, face);
        // 7: the near arm last, so the hand sits on top
        c.Line(V(shoulder), V(nearElbow), wArm, col); c.Line(V(nearElbow), V(nearHand), wArm, col);
        c.Circle(V(nearHand), U(4.5f * s) + o * 0.5f, Ink);
        c.Circle(V(nearHand), U(4.5f * s), col);
    }

    static void DrawOutfit(IWorldCanvas c, int i, Vector3 head, float s, int face)
    {
        Vector3 H(float x, float y) => head + new Vector3(0, U(y * s), -U(x * s) * face);
        float line = U(2.4f * s);
        switch (i % 4)
        {
            case 0:   // crown: three gold points with a gem
            {
                Vector3[] crown = { H(-10, 9), H(10, 9), H(12, 22), H(6, 15), H(0, 24), H(-6, 15), H(-12, 22) };
                Outline(c, crown, line);
                c.Polygon(crown.AsSpan(0, 3), Palette.Gold); c.Polygon(new[] { crown[0], crown[2], crown[3], crown[4] }, Palette.Gold);
                c.Polygon(new[] { crown[0], crown[4], crown[5], crown[6] }, Palette.Gold);
                c.Circle(H(0, 13), U(2.4f * s), Palette.Bad);
                break;
            }
            case 1:   // cap: a dome with a brim toward the facing side
            {
                c.Circle(H(0, 5), U(13.5f * s) + line, Ink);
                c.Ring(H(0, 5), 0, U(13.5f * s), 0, 180, Palette.Bad);
                c.Line(H(2, 5), H(20, 5), U(4.5f * s) + line, Ink);
                c.Line(H(2, 5), H(20, 5), U(4.5f * s), Palette.Darker(Palette.Bad, 0.15f));
                c.Circle(head, U(13 * s), Color.FromHex("3AA6FF"));
                c.Ring(H(0, 4), 0, U(13.5f * s), 0, 180, Palette.Bad);
                c.Line(H(-13, 4), H(13, 4), line, Ink);
                break;
            }
            case 2:   // headband with two trailing tails
            {
                c.Line(H(-13.5f, 5), H(13.5f, 5), U(5 * s) + line, Ink);
                c.Line(H(-13.5f, 5), H(13.5f, 5), U(5 * s), Palette.Flare);
                c.Line(H(-13, 5), H(-24, 10), U(3.5f * s) + line, Ink);
                c.Line(H(-13, 5), H(-24, 10), U(3.5f * s), Palette.Flare);
                c.Line(H(-13, 4), H(-22, -1), U(3.5f * s) + line, Ink);
                c.Line(H(-13, 4), H(-22, -1), U(3.5f * s), Palette.Flare);
                break;
            }
            default:  // top hat with a Flare band
            {
                c.Rect(H(0, 24), new Vector2(U(21 * s) + line, U(26 * s) + line), Ink);
                c.Rect(H(0, 24), new Vector2(U(19 * s), U(24 * s)), Color.FromHex("1E2238"));
                c.Rect(H(0, 16), new Vector2(U(19 * s), U(5 * s)), Palette.Flare);
                c.Rect(H(0, 11), new Vector2(U(34 * s) + line, U(4 * s) + line), Ink);
                c.Rect(H(0, 11), new Vector2(U(32 * s), U(3 * s)), Color.FromHex("1E2238"));
                break;
            }
        }
    }

    static void Outline(IWorldCanvas c, Vector3[] pts, float w)
    {
        for (int k = 0; k < pts.Length; k++) c.Line(pts[k], pts[(k + 1) % pts.Length], w * 2, Ink);
    }
}
