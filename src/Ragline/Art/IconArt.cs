/*
 * Paints the white glyph icons, the gift and the mission tiles for a sprite atlas. Register hands
 * the atlas one paint callback per name; for a glyph it runs the same drawing twice through a Pen,
 * first as a faded shadow moved down, then in the text colour on top. The drawings hold only
 * 48-unit coordinates, and Pen turns them into painter calls, so placement and scale stay out of
 * them. MissionTile finds its colour and glyph by kind, so both of those tables must stay in step
 * with MissionKinds.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Art;

/// <summary>
/// Glyphs for the screens (white, round-capped strokes with a soft Ink shadow) and the seven mission tiles
/// (a coloured rounded square with a white glyph). Every glyph is drawn in a 48-unit box.
/// </summary>
public static class IconArt
{
    public const string Play = "icon_play", Cart = "icon_cart", Checklist = "icon_checklist", Gear = "icon_gear",
        Close = "icon_close", Back = "icon_back", Check = "icon_check", Chevron = "icon_chevron", Video = "icon_video",
        Plus = "icon_plus", Sound = "icon_sound", Music = "icon_music", Globe = "icon_globe", Gift = "icon_gift", Lock = "icon_lock",
        Versus = "icon_versus", Home = "icon_home", Replay = "icon_replay";

    /// <summary>The mission tile of a kind: "mission" + the kind's value.</summary>
    public static string MissionIcon(int kind) => "mission" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// Register loops over kinds 0 to 6 and indexes MissionColours and MissionGlyphs with them, so
    /// a higher count needs an entry in both or painting that tile throws.
    /// </summary>
    public const int MissionKinds = 7;

    /// <summary>
    /// MissionColours reads these when it is initialised, and static fields initialise in textual
    /// order, so these must stay above it.
    /// </summary>
    static readonly Color Orange = Color.FromHex("FF8A2A"), Azure = Color.FromHex("3AA6FF"), Violet = Color.FromHex("B98CFF");

    /// <summary>A pen that draws in a 48-unit box placed at <see cref="O"/> with scale <see cref="S"/>.</summary>
    sealed class Pen(SpritePainter p, Vector2 o, float s, Color c, float grow, Vector2 shift)
    {
        /// <summary>
        /// Settable so that a glyph can change colour partway, as the red crosshair on the headshot
        /// glyph does. Each pass builds a new Pen, so the change does not leak into the next one.
        /// </summary>
        public Color C = c;
        /// <summary>
        /// The shift is added after scaling, so a shadow keeps its distance at any scale.
        /// </summary>
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s + shift;
        /// <summary>
        /// Strokes widen by the whole of grow, which is half of it on each side; the filled shapes
        /// below add half to their radius or edges to match.
        /// </summary>
        float W(float w) => w * s + grow;
        public void Line(float x0, float y0, float x1, float y1, float w) => p.Line(P(x0, y0), P(x1, y1), W(w), C);
        public void Poly(float w, params float[] xy) => p.Polyline(Pts(xy), W(w), C);
        public void Fill(params float[] xy)
        {
            var pts = Pts(xy);
            p.Polygon(pts, C);
            // A polygon has no width to enlarge, so it grows by having its edge stroked.
            if (grow > 0) p.PolygonOutline(pts, grow, C);
        }
        public void Circle(float x, float y, float r) => p.Circle(P(x, y), r * s + grow * 0.5f, C);
        public void Ring(float x, float y, float r, float w) => p.Ring(P(x, y), r * s, W(w), C);
        /// <summary>
        /// Angles pass through in degrees, unscaled. The lock sweeps from 270 to 450 rather than to
        /// 90, so that the end stays above the start.
        /// </summary>
        public void Arc(float x, float y, float r, float w, float a0, float a1) => p.Arc(P(x, y), r * s, W(w), a0, a1, C);
        public void Box(float x, float y, float w, float h, float r)
        {
            var a = P(x, y);
            p.RoundedRect(a.X - grow * 0.5f, a.Y - grow * 0.5f, w * s + grow, h * s + grow, r * s + grow * 0.5f, C);
        }
        /// <summary>
        /// Reads the numbers as x, y pairs: six numbers give three points, and an odd last number
        /// is dropped.
        /// </summary>
        Vector2[] Pts(float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = P(xy[2 * i], xy[2 * i + 1]);
            return pts;
        }
    }

    /// <summary>
    /// Each drawing runs once for the shadow and once for the face, so it must give the same shape
    /// both times and keep no state between runs.
    /// </summary>
    static readonly (string name, Action<Pen> glyph)[] Glyphs =
    {
        // two crossed blades with their guards
        (Versus, g => { g.Line(10, 38, 36, 12, 4.2f); g.Line(38, 38, 12, 12, 4.2f); g.Line(10, 28, 20, 38, 3.4f); g.Line(28, 38, 38, 28, 3.4f); }),
        (Play, g => { g.Fill(16, 11, 37, 24, 16, 37); g.Poly(4, 16, 11, 37, 24, 16, 37, 16, 11); }),
        (Cart, g => { g.Poly(4, 6, 11, 12, 11, 17, 30, 36, 30); g.Fill(15, 15, 40, 15, 37, 26, 17, 26); g.Circle(19, 37, 3.6f); g.Circle(33, 37, 3.6f); }),
        (Checklist, g =>
        {
            // The first corner is repeated at the end because the stroke does not close itself.
            g.Poly(3.6f, 12, 8, 36, 8, 36, 40, 12, 40, 12, 8);
            // Rows fall at y = 16, 24.5 and 33, inside the page's 8 to 40; each is a small tick
            // followed by a line.
            for (int i = 0; i < 3; i++) { float y = 16 + i * 8.5f; g.Poly(2.8f, 16, y, 18.5f, y + 2.5f, 22, y - 2); g.Line(25, y, 31.5f, y, 2.8f); }
        }),
        (Gear, g =>
        {
            g.Ring(24, 24, 9.5f, 6.5f);
            for (int i = 0; i < 8; i++)
            {
                // Eight teeth, 45 degrees apart. They start at radius 12, inside the ring's outer
                // edge at 9.5 + 3.25 = 12.75, so no gap shows between tooth and wheel.
                float a = i * MathF.PI / 4, cx = MathF.Cos(a), sy = MathF.Sin(a);
                g.Line(24 + cx * 12, 24 + sy * 12, 24 + cx * 16.5f, 24 + sy * 16.5f, 6.5f);
            }
        }),
        (Close, g => { g.Line(14, 14, 34, 34, 5.5f); g.Line(34, 14, 14, 34, 5.5f); }),
        (Back, g => { g.Line(36, 24, 14, 24, 5); g.Poly(5, 23, 14, 13, 24, 23, 34); }),
        (Check, g => g.Poly(5.5f, 12, 25, 20.5f, 33, 36, 15)),
        (Chevron, g => g.Poly(5, 19, 12, 31, 24, 19, 36)),
        (Video, g => { g.Box(5, 14, 27, 20, 4); g.Fill(33, 21, 43, 15, 43, 33, 33, 27); }),
        (Plus, g => { g.Line(24, 12, 24, 36, 6); g.Line(12, 24, 36, 24, 6); }),
        (Sound, g => { g.Fill(7, 19, 15, 19, 24, 11, 24, 37, 15, 29, 7, 29); g.Arc(25, 24, 8, 3.6f, 50, 130); g.Arc(25, 24, 15, 3.6f, 45, 135); }),
        (Music, g => { g.Line(31, 10, 31, 32, 4); g.Circle(25, 33, 6.5f); g.Poly(4, 31, 10, 39, 14, 39, 20); }),
        (Globe, g =>
        {
            g.Ring(24, 24, 15, 3.4f);
            var pts = new float[2 * 25];
            // The meridian is an ellipse 6.5 wide and 15 high to each side of the centre. 25
            // points make 24 steps, so the last point lands on the first and closes it; i = 6
            // gives (30.5, 24).
            for (int i = 0; i < 25; i++) { float a = i * MathF.Tau / 24; pts[2 * i] = 24 + MathF.Sin(a) * 6.5f; pts[2 * i + 1] = 24 - MathF.Cos(a) * 15; }
            g.Poly(3, pts);
            g.Line(9.5f, 24, 38.5f, 24, 3); g.Line(12, 16, 36, 16, 2.6f); g.Line(12, 32, 36, 32, 2.6f);
        }),
        // a roof over a square house
        (Home, g => { g.Fill(24, 9, 41, 25, 7, 25); g.Box(12, 23, 24, 17, 3); }),
        // an open circle running clockwise into its arrow head
        (Replay, g => { g.Arc(24, 26, 13, 5, 40, 315); g.Fill(10.5f, 7.5f, 23.5f, 11, 14.5f, 21); }),
        (Lock, g => { g.Arc(24, 20, 8, 4.5f, 270, 450); g.Line(16, 20, 16, 24, 4.5f); g.Line(32, 20, 32, 24, 4.5f); g.Box(11, 22, 26, 19, 4); }),
    };

    public static void Register(SpriteAtlas atlas)
    {
        foreach (var (name, glyph) in Glyphs)
            atlas.Register(name, 48, 48, p =>
            {
                // The shadow must come first, 2.5 units lower, or it would darken the face.
                glyph(new Pen(p, Vector2.Zero, 1f, Palette.Fade(Palette.Ink, 0.35f), 0f, new Vector2(0, 2.5f)));
                glyph(new Pen(p, Vector2.Zero, 1f, Palette.Text, 0f, Vector2.Zero));
            });
        // The gift has its own 64-unit layout and ink rims, so it skips the two-pass glyph
        // drawing.
        atlas.Register(Gift, 64, 64, PaintGift);
        for (int k = 0; k < MissionKinds; k++)
        {
            // The callback captures a variable, not its value. Without this copy, callbacks run
            // after the loop would all see k = 7, past the end of the tables.
            int kind = k;
            atlas.Register(MissionIcon(kind), 64, 64, p => MissionTile(p, kind));
        }
    }

    /// <summary>
    /// Indexed by mission kind, in the same order as MissionGlyphs.
    /// </summary>
    static readonly Color[] MissionColours = { Palette.Bad, Palette.Flare, Palette.Gold, Orange, Palette.Good, Azure, Violet };

    static readonly Action<Pen>[] MissionGlyphs =
    {
        // kill: a head with X eyes
        g => { g.Circle(24, 22, 13); g.C = Palette.Bad; g.Line(16.5f, 18, 21.5f, 23, 2.6f); g.Line(21.5f, 18, 16.5f, 23, 2.6f); g.Line(26.5f, 18, 31.5f, 23, 2.6f); g.Line(31.5f, 18, 26.5f, 23, 2.6f); g.C = Palette.Text; g.Line(20, 38, 28, 38, 4); },
        // shoot: a crosshair
        g => { g.Ring(24, 24, 11, 4); g.Line(24, 6, 24, 15, 4); g.Line(24, 33, 24, 42, 4); g.Line(6, 24, 15, 24, 4); g.Line(33, 24, 42, 24, 4); g.Circle(24, 24, 3); },
        // win: a trophy
        g => { g.Fill(13, 9, 35, 9, 33, 22, 28, 27, 20, 27, 15, 22); g.Arc(13, 16, 5, 3.2f, 180, 360); g.Arc(35, 16, 5, 3.2f, 0, 180); g.Line(24, 27, 24, 34, 4.5f); g.Box(15, 34, 18, 6, 2); },
        // deal damage: a burst
        g =>
        {
            var pts = new float[32];
            // Sixteen points, 22.5 degrees apart, alternate between radius 18 and 8.5, which gives
            // eight spikes. The first is the top one at (24, 6).
            for (int i = 0; i < 16; i++) { float a = i * MathF.PI / 8, r = i % 2 == 0 ? 18 : 8.5f; pts[2 * i] = 24 + MathF.Sin(a) * r; pts[2 * i + 1] = 24 - MathF.Cos(a) * r; }
            g.Fill(pts);
        },
        // run: running legs with speed lines
        g => { g.Poly(4.5f, 27, 10, 24, 24, 32, 31, 31, 40); g.Poly(4.5f, 24, 24, 17, 31, 11, 31); g.Line(6, 14, 16, 14, 3); g.Line(3, 21, 13, 21, 3); g.Circle(29, 8, 4); },
        // pick up weapon: a pistol with a down arrow
        g => { g.Fill(8, 28, 34, 28, 34, 34, 20, 34, 18, 42, 11, 42, 13, 34, 8, 34); g.Line(24, 6, 24, 19, 4); g.Poly(4, 18, 14, 24, 20, 30, 14); },
        // headshot: a head with a red crosshair
        g => { g.Circle(24, 25, 13); g.C = Palette.Bad; g.Ring(24, 25, 7, 2.6f); g.Line(24, 14, 24, 20, 2.6f); g.Line(24, 30, 24, 36, 2.6f); g.Line(13, 25, 19, 25, 2.6f); g.Line(29, 25, 35, 25, 2.6f); },
    };

    static void MissionTile(SpritePainter p, int kind)
    {
        // The tile is treated as square, so only the width is read. At 64 units the corner radius
        // is 0.36 * 32 = 11.52.
        float w = p.Width, r = 0.36f * (w / 2);
        var col = MissionColours[kind];
        p.RoundedRect(0, 0, w, w, r + 3, Palette.Ink);
        p.RoundedRect(3, 3, w - 6, w - 6, r, Palette.Darker(col, 0.3f));
        // The face is 4 units shorter than the darker base under it, which leaves a dark lip along
        // the bottom from y = 57 to 61.
        p.RoundedRect(3, 3, w - 6, w - 10, r, col);
        p.RoundedRect(6, 5, w - 12, (w - 10) * 0.42f, r * 0.7f, Palette.Fade(Color.White, 0.14f));
        // Centres the 48-unit box across the 64-unit tile, (64 - 48) / 2 = 8, and sets it one unit
        // higher than that vertically because the lip moves the face's centre up.
        var o = new Vector2(8, 7);
        MissionGlyphs[kind](new Pen(p, o, 1f, Palette.Fade(Palette.Ink, 0.35f), 0f, new Vector2(0, 2f)));
        MissionGlyphs[kind](new Pen(p, o, 1f, Palette.Text, 0f, Vector2.Zero));
    }

    /// <summary>The daily reward's gift: a Bad box with a Gold ribbon and bow, inked.</summary>
    static void PaintGift(SpritePainter p)
    {
        var ink = Palette.Ink;
        // Each part is painted as a larger ink shape and then a smaller coloured one; here an
        // inset of 3 on every side leaves the rim.
        p.RoundedRect(8, 24, 48, 34, 6, ink);
        p.RoundedRect(11, 27, 42, 28, 4, Palette.Bad);
        p.RoundedRect(5, 17, 54, 14, 5, ink);
        p.RoundedRect(8, 20, 48, 8, 3, Palette.Lighter(Palette.Bad, 0.15f));
        // Painted after the box and lid so that the ribbon crosses both.
        p.Rect(28, 19, 8, 37, ink);
        p.Rect(30, 20, 4, 35, Palette.Gold);
        // Both ink rings go down before either gold one. They overlap near x = 32, so the right
        // ring's ink would otherwise cut into the left loop's gold.
        p.Ring(new Vector2(25, 13), 6, 5.5f, ink);
        p.Ring(new Vector2(39, 13), 6, 5.5f, ink);
        p.Ring(new Vector2(25, 13), 6, 2.5f, Palette.Gold);
        p.Ring(new Vector2(39, 13), 6, 2.5f, Palette.Gold);
        // The knot comes last to cover the place where the loops and the ribbon meet.
        p.Circle(new Vector2(32, 18), 4.5f, ink);
        p.Circle(new Vector2(32, 18), 2.8f, Palette.GoldLight);
    }
}
