/*
 * Turns weapon looks and combat effects into calls on a canvas or a sprite painter. Looks is the
 * shared table of shapes: Draw places a look in the world, while PaintIcon measures it with Bounds
 * and fits it into a sprite, and both get their pieces through LookOf. RegisterIcons hands the
 * atlas one painting callback per named weapon. The effect methods stand apart from the table and
 * build their picture from layers, back to front, so the order of their calls decides what covers
 * what. World shapes lie in the YZ plane, and nothing is remembered between calls: motion comes
 * from the progress, time or angle passed in.
 */
using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Art;

/// <summary>
/// The weapons as flat inked shapes, drawn from one description per look: in the arena along the weapon's bore,
/// and into the atlas as the shop icon (the same shapes, scaled). Also projectiles, muzzle flashes, blasts,
/// crates, turrets and beams.
/// </summary>
public static class WeaponArt
{
    static readonly Color Ink = Color.FromHex("0E1120");
    static readonly Color MetalDark = Color.FromHex("3B4058");
    static readonly Color Metal = Color.FromHex("646C8E");
    static readonly Color Steel = Color.FromHex("8E96B8");
    static readonly Color Wood = Color.FromHex("8A5A3C");
    static readonly Color WoodLight = Color.FromHex("B07A4F");
    static readonly Color Olive = Color.FromHex("5E6B3A");
    static readonly Color OliveLight = Color.FromHex("7E8C4E");
    static readonly Color Flare = Color.FromHex("FF6A3D");
    static readonly Color Gold = Color.FromHex("FFC53D");
    static readonly Color Ice = Color.FromHex("7FD8FF");
    static readonly Color Violet = Color.FromHex("B98CFF");
    static readonly Color Good = Color.FromHex("2FD08A");
    static readonly Color Bad = Color.FromHex("FF4D6A");
    static readonly Color Slate = Color.FromHex("3A4A8F");
    static readonly Color CrateRed = Color.FromHex("C8402E");
    static readonly Color White = Color.FromHex("FFFFFF");
    static readonly Color Cream = Color.FromHex("FFF3D6");

    /// <summary>One convex piece of a look: a polygon (u along the bore toward the muzzle, v up) or a disc.</summary>
    public readonly record struct Piece(Vector2[] Points, Color Color, float Radius = 0f)
    {
        /// <summary>
        /// The radius alone tells the two kinds apart. A polygon keeps the default 0, and a disc
        /// stores its centre as Points[0].
        /// </summary>
        public bool IsDisc => Radius > 0f;
    }

    /// <summary>
    /// Corners run around the edge, not in reading order, because Draw links each point to the next
    /// one and the last back to the first.
    /// </summary>
    static Piece Box(float u0, float v0, float u1, float v1, Color c) => new(new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1) }, c);
    /// <summary>
    /// The caller must give the four corners in order around the edge and keep the shape convex;
    /// swapped corners would cross the outline over itself.
    /// </summary>
    static Piece Quad(float au, float av, float bu, float bv, float cu, float cv, float du, float dv, Color c) =>
        new(new[] { new Vector2(au, av), new Vector2(bu, bv), new Vector2(cu, cv), new Vector2(du, dv) }, c);
    static Piece Disc(float u, float v, float r, Color c) => new(new[] { new Vector2(u, v) }, c, r);

    /// <summary>The looks, in drawing order back to front. Centre (0, 0) is the body's centre; the bore runs along v = 0.</summary>
    public static readonly Dictionary<string, Piece[]> Looks = new()
    {
        ["pistol"] = new[]
        {
            Quad(-0.24f, -0.02f, -0.10f, -0.02f, -0.15f, -0.24f, -0.30f, -0.22f, MetalDark),   // grip
            Box(-0.10f, -0.10f, -0.02f, -0.03f, MetalDark),                                  // trigger guard
            Box(-0.26f, -0.04f, 0.22f, 0.05f, Metal),                                        // frame
            Box(-0.26f, 0.02f, 0.24f, 0.11f, Steel),                                         // slide
            Box(0.17f, 0.11f, 0.21f, 0.14f, MetalDark),                                      // sight
        },
        ["revolver"] = new[]
        {
            Quad(-0.22f, -0.02f, -0.08f, -0.02f, -0.16f, -0.26f, -0.32f, -0.22f, Wood),      // grip
            Box(-0.26f, -0.04f, 0.02f, 0.09f, MetalDark),                                    // frame
            Disc(-0.04f, 0.02f, 0.10f, Steel),                                               // cylinder
            Disc(-0.04f, 0.02f, 0.04f, MetalDark),
            Box(0.04f, 0.0f, 0.46f, 0.08f, Metal),                                           // long barrel
            Box(0.04f, -0.04f, 0.30f, 0.01f, MetalDark),                                     // ejector rod
            Box(0.40f, 0.08f, 0.44f, 0.12f, Gold),                                           // brass sight
        },
        ["shotgun"] = new[]
        {
            Quad(-0.70f, -0.16f, -0.30f, -0.06f, -0.30f, 0.06f, -0.70f, 0.04f, Wood),        // stock
            Box(-0.32f, -0.08f, 0.00f, 0.08f, MetalDark),                                    // receiver
            Box(-0.02f, 0.00f, 0.62f, 0.08f, Metal),                                         // barrel
            Box(0.08f, -0.08f, 0.40f, 0.00f, WoodLight),                                     // pump
            Box(0.55f, -0.02f, 0.62f, 0.08f, Flare),                                         // choke band
        },
        ["burst"] = new[]
        {
            Quad(-0.66f, -0.14f, -0.34f, -0.06f, -0.34f, 0.07f, -0.66f, 0.07f, MetalDark),   // stock
            Quad(-0.06f, -0.06f, 0.06f, -0.06f, 0.02f, -0.30f, -0.10f, -0.28f, MetalDark),   // curved magazine
            Quad(-0.30f, -0.04f, -0.18f, -0.04f, -0.22f, -0.20f, -0.34f, -0.18f, MetalDark), // grip
            Box(-0.36f, -0.07f, 0.24f, 0.08f, Metal),                                        // body
            Box(0.24f, -0.01f, 0.66f, 0.05f, MetalDark),                                     // barrel
            Box(-0.20f, 0.08f, 0.10f, 0.13f, MetalDark),                                     // carry rail
            Box(-0.30f, 0.00f, 0.20f, 0.03f, Flare),                                         // stripe
        },
        ["smg"] = new[]
        {
            Box(-0.44f, -0.02f, -0.30f, 0.04f, MetalDark),                                   // wire stock
            Box(-0.08f, -0.40f, 0.02f, -0.04f, MetalDark),                                   // long straight magazine
            Quad(-0.26f, -0.04f, -0.14f, -0.04f, -0.18f, -0.20f, -0.30f, -0.18f, MetalDark), // grip
            Box(-0.32f, -0.06f, 0.20f, 0.08f, Steel),                                        // body
            Box(0.20f, -0.03f, 0.44f, 0.05f, MetalDark),                                     // shroud
            Box(-0.24f, 0.08f, 0.10f, 0.10f, Good),                                          // teal top strip
        },
        ["launcher"] = new[]
        {
            Quad(-0.20f, -0.10f, -0.06f, -0.10f, -0.10f, -0.30f, -0.24f, -0.28f, MetalDark), // grip
            Box(-0.60f, -0.13f, 0.52f, 0.13f, Olive),                                        // tube
            Box(-0.60f, 0.04f, 0.52f, 0.09f, OliveLight),                                    // highlight
            Box(-0.64f, -0.15f, -0.54f, 0.15f, MetalDark),                                   // rear ring
            Box(0.46f, -0.16f, 0.56f, 0.16f, Flare),                                         // muzzle ring
            Box(-0.10f, 0.13f, 0.10f, 0.22f, MetalDark),                                     // sight
        },
        ["ricochet"] = new[]
        {
            Quad(-0.26f, -0.04f, -0.12f, -0.04f, -0.16f, -0.22f, -0.30f, -0.20f, MetalDark), // grip
            Quad(-0.34f, -0.08f, 0.16f, -0.06f, 0.16f, 0.08f, -0.34f, 0.12f, Slate),         // wedge body
            Disc(-0.12f, 0.02f, 0.05f, Violet),                                              // coil
            Disc(0.02f, 0.01f, 0.05f, Violet),
            Box(0.16f, -0.04f, 0.34f, 0.05f, MetalDark),                                     // emitter neck
            Disc(0.38f, 0.005f, 0.075f, Ice),                                                // emitter
        },
        ["marksman"] = new[]
        {
            Quad(-0.80f, -0.16f, -0.40f, -0.06f, -0.40f, 0.06f, -0.80f, 0.06f, Wood),        // stock
            Quad(-0.34f, -0.04f, -0.22f, -0.04f, -0.26f, -0.20f, -0.38f, -0.18f, MetalDark), // grip
            Box(-0.42f, -0.06f, 0.10f, 0.06f, MetalDark),                                    // action
            Box(0.10f, -0.015f, 0.86f, 0.035f, Metal),                                       // long thin barrel
            Box(-0.30f, 0.10f, 0.06f, 0.18f, MetalDark),                                     // scope
            Disc(0.08f, 0.14f, 0.05f, Ice),                                                  // lens
            Box(-0.20f, 0.06f, -0.12f, 0.10f, MetalDark),                                    // scope mount
        },
    };

    /// <summary>
    /// An unknown look falls back to the pistol, so a new weapon name still draws something. The
    /// "pistol" entry must therefore stay in Looks.
    /// </summary>
    static Piece[] LookOf(string look) => Looks.TryGetValue(look, out var p) ? p : Looks["pistol"];

    /// <summary>The look's extent: (min u, min v, max u, max v).</summary>
    public static Vector4 Bounds(string look)
    {
        // The limits start inside out, so the first point replaces all four. For the pistol the
        // result is (-0.30, -0.24, 0.24, 0.14): grip at the left and bottom, slide at the right,
        // sight on top.
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (var piece in LookOf(look))
            foreach (var p in piece.Points)
            {
                // A polygon has radius 0 and counts by its corners, while a disc widens the box by
                // its radius on each side. The ink edge is not included.
                float r = piece.Radius;
                u0 = MathF.Min(u0, p.X - r); u1 = MathF.Max(u1, p.X + r);
                v0 = MathF.Min(v0, p.Y - r); v1 = MathF.Max(v1, p.Y + r);
            }
        return new Vector4(u0, v0, u1, v1);
    }

    // ---------------------------------------------------------------- in the arena

    /// <summary>A weapon along <paramref name="forward"/> (its bore), mirrored across the bore to stay upright.</summary>
    public static void Draw(IWorldCanvas c, string look, Vector3 center, Vector3 forward, bool mirrored, float scale)
    {
        // Dropping X keeps the gun flat in the drawing plane. A direction with almost nothing left
        // would normalise to NaN, so it is replaced by +Z first.
        var f = new Vector3(0, forward.Y, forward.Z);
        if (f.LengthSquared() < 1e-10f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        // This is the bore turned by a quarter. For a bore of +Z it gives +Y, but for -Z it gives
        // -Y, which is why a gun facing that way needs mirrored set.
        var up = new Vector3(0, f.Z, -f.Y);
        // a gun turned to face the other way would hang upside down: mirrored, it stays upright
        if (mirrored) up = -up;
        var pieces = LookOf(look);
        float ink = 0.045f * scale;
        // Room for eight corners per polygon, reused for each piece. A look with a longer polygon
        // would overrun the span and throw; the table above stops at four.
        Span<Vector3> pts = stackalloc Vector3[8];
        // All the ink goes down before any colour. Inking and filling piece by piece would leave
        // dark seams where parts overlap; this way the ink shows only around the joined
        // silhouette.
        for (int pass = 0; pass < 2; pass++)
            foreach (var piece in pieces)
            {
                if (piece.IsDisc)
                {
                    // Piece coordinates become world ones here: u runs along the bore, v along up,
                    // both times scale, so the centre of the look lands on center.
                    var o = center + (f * piece.Points[0].X + up * piece.Points[0].Y) * scale;
                    if (pass == 0) c.Circle(o, piece.Radius * scale + ink, Ink);
                    else c.Circle(o, piece.Radius * scale, piece.Color);
                    continue;
                }
                // Polygons are moved to world space in both passes, since the scratch span holds
                // one piece at a time.
                int n = piece.Points.Length;
                for (int i = 0; i < n; i++) pts[i] = center + (f * piece.Points[i].X + up * piece.Points[i].Y) * scale;
                if (pass == 0)
                {
                    for (int i = 0; i < n; i++)
                    {
                        // The line is centred on the edge, so it is twice as wide as the rim
                        // wanted: at scale 1 it is 0.09 wide and 0.045 shows outside the fill.
                        c.Line(pts[i], pts[(i + 1) % n], ink * 2f, Ink);
                        // A disc as wide as the line fills the notch where two edges meet and
                        // rounds the corner.
                        c.Circle(pts[i], ink, Ink);
                    }
                }
                else c.Polygon(pts[..n], piece.Color);
            }
    }

    /// <summary>Two frames of muzzle flash: a cone, a six-point star, an inner star and a white core.</summary>
    public static void DrawMuzzleFlash(IWorldCanvas c, Vector3 muzzle, Vector3 forward, float scale)
    {
        // The tiny push along Z keeps a zero forward from normalising to NaN; it then points along
        // +Z. For a real direction the shift is too small to see.
        var f = Vector3.Normalize(new Vector3(0, forward.Y, forward.Z) + new Vector3(0, 0, 1e-6f));
        var up = new Vector3(0, f.Z, -f.Y);
        // The stars sit a little ahead of the barrel, while the cone below starts at the muzzle
        // itself.
        var at = muzzle + f * (0.12f * scale);
        Span<Vector3> tri = stackalloc Vector3[3];
        // The point of the cone is at the muzzle and it opens forward: at scale 1 it is 0.32 wide
        // at a distance of 0.55.
        tri[0] = muzzle; tri[1] = muzzle + (f * 0.55f + up * 0.16f) * scale; tri[2] = muzzle + (f * 0.55f - up * 0.16f) * scale;
        c.Polygon(tri, Color.FromHex("FF8A2A").WithAlpha(0.75f));
        Star(c, at, f, up, 0.26f * scale, 0.09f * scale, Color.FromHex("FF8A2A"));
        Star(c, at, f, up, 0.15f * scale, 0.05f * scale, Color.FromHex("FFE27A"));
        c.Circle(at, 0.05f * scale, White);
    }

    /// <summary>
    /// Builds a star from six thin triangles, each with its tip at outer and its base, twice inner
    /// wide, through the centre. f and up must be unit vectors at right angles, or the star comes
    /// out skewed.
    /// </summary>
    static void Star(IWorldCanvas c, Vector3 at, Vector3 f, Vector3 up, float outer, float inner, Color color)
    {
        Span<Vector3> tri = stackalloc Vector3[3];
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees. At i = 0 the tip lies along f and the base along up; at i = 3
            // the tip points straight back.
            float a = i * MathF.PI / 3f;
            var d = f * MathF.Cos(a) + up * MathF.Sin(a);
            // The tip direction turned by 90 degrees, which gives the line the base lies on.
            var s = f * MathF.Cos(a + MathF.PI / 2f) + up * MathF.Sin(a + MathF.PI / 2f);
            tri[0] = at + d * outer; tri[1] = at + s * inner; tri[2] = at - s * inner;
            c.Polygon(tri, color);
        }
        // Covers the middle, where the six bases cross, with one round body of the same colour.
        c.Circle(at, inner, color);
    }

    /// <summary>A tracer that tapers from a fine tail to a bright head.</summary>
    public static void DrawTracer(IWorldCanvas c, Vector3 head, Vector3 dir, float length, float width, Color color)
    {
        // A line has one width and one colour, so the taper is made from four steps. With more
        // steps it gets smoother but costs more lines per tracer.
        const int Segments = 4;
        for (int i = 0; i < Segments; i++)
        {
            float t0 = i / (float)Segments, t1 = (i + 1) / (float)Segments;
            // dir is used as given, so it must have length 1 for length to be in world units. The
            // first piece starts at the tail, a full length behind the head, and the last one ends
            // at the head.
            var a = head - dir * (length * (1f - t0));
            var b = head - dir * (length * (1f - t1));
            // Width and opacity share one ramp, taken at the front end of each piece: 0.4375,
            // 0.625, 0.8125 and then 1, so the piece at the head has full width.
            c.Line(a, b, width * (0.25f + 0.75f * t1), color.WithAlpha(0.25f + 0.75f * t1));
        }
        c.Circle(head, width * 0.6f, White);
    }

    /// <summary>A ricochet round: a glowing ice disc with a short tail and as many pips as bounces left.</summary>
    public static void DrawRicochet(IWorldCanvas c, Vector3 at, Vector3 dir, float width, Color color, int bouncesLeft)
    {
        // The tail is 0.5 world units long whatever the width, and lies under the disc because it
        // is drawn first.
        c.Line(at - dir * 0.5f, at, width * 0.8f, color.WithAlpha(0.45f));
        c.Circle(at, width * 1.6f, color.WithAlpha(0.3f));
        // The ink disc is 0.95 of the width and the coloured one over it 0.75, which leaves a dark
        // rim of 0.2 between the body and the halo.
        c.Circle(at, width * 0.95f, Ink);
        c.Circle(at, width * 0.75f, color);
        c.Circle(at, width * 0.3f, White);
    }

    /// <summary>
    /// The rim is a fixed 0.04 units, so it stays readable on a small grenade. The body is round,
    /// so the band and the cap are what make the spin visible.
    /// </summary>
    public static void DrawGrenade(IWorldCanvas c, Vector3 at, float angle, float radius)
    {
        // Angle 0 points the cap up along +Y, and a quarter turn brings it to +Z.
        var d = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
        c.Circle(at, radius + 0.04f, Ink);
        c.Circle(at, radius, Olive);
        c.Line(at - d * radius, at + d * radius, radius * 0.35f, OliveLight);
        // The cap's centre is at 0.9 of the radius and it reaches out to 1.2, past the ink rim
        // unless the grenade is very small.
        c.Circle(at + d * (radius * 0.9f), radius * 0.3f, Flare);
    }

    /// <summary>A blast at progress t (0..1): shock ring, glow, smoke, fireball, cream core and debris streaks.</summary>
    public static void DrawBlast(IWorldCanvas c, Vector3 at, float radius, float t, float flash = 1f)
    {
        // Sizes below build on 0.7 of the given radius. The white ring ends at 1.2 times that, so
        // it stops at 0.84 of the radius passed in.
        float r = radius * 0.7f;
        float fade = 1f - t;
        c.Circle(at, r * (0.6f + 0.5f * t), Flare.WithAlpha(0.22f * fade * flash));
        // Six smoke puffs about 60 degrees apart, turned by 0.4 so none sits exactly on an axis.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.047f + 0.4f;
            var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            // Smoke moves outward, grows, and rises by 0.6 units over the blast. Its opacity
            // leaves out flash, so it still shows when flash is 0.
            c.Circle(at + d * (r * (0.25f + 0.35f * t)) + Vector3.UnitY * (0.6f * t), r * (0.22f + 0.1f * t), Ink.WithAlpha(0.45f * fade));
        }
        // a reduced flash keeps the smoke and the shape of the blast but little of its glare
        c.Circle(at, r * (0.45f + 0.15f * t) * fade + 0.05f, Flare.WithAlpha(fade * flash));
        // Core and glow shrink and fade together; the small constant keeps the radius above zero
        // at t = 1, when the opacity has reached 0.
        c.Circle(at, r * 0.32f * fade + 0.04f, Gold.WithAlpha(fade * flash));
        c.Circle(at, r * 0.16f * fade + 0.02f, Cream.WithAlpha(fade * flash));
        // Eight streaks about 45 degrees apart, with the odd ones starting at three quarters of
        // the distance so the burst looks uneven.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 0.785f + 0.2f;
            var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            float s = r * (0.5f + 0.7f * t) * (i % 2 == 0 ? 1f : 0.75f);
            c.Line(at + d * s, at + d * (s + 0.35f), 0.08f, Ink.WithAlpha(fade));
        }
        // The ring grows as it thins. For radius 2 at t = 0.5 it is 1.05 wide from the centre and
        // 0.08 thick.
        c.CircleOutline(at, r * (0.3f + 0.9f * t), 0.12f * fade + 0.02f, White.WithAlpha(fade * flash));
    }

    public static void DrawCrate(IWorldCanvas c, Vector3 center, float angle, float size)
    {
        // u and v are the crate's own axes, turned by angle. At angle 0, u points up and v along
        // +Z, so the sign on the front stands upright and turns with the crate.
        var u = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
        var v = new Vector3(0, -MathF.Sin(angle), MathF.Cos(angle));
        float h = size * 0.5f;
        Span<Vector3> q = stackalloc Vector3[4];
        // Writes the corners in order around the edge. The span is a parameter because a local
        // function cannot capture one from the method around it.
        void Square(Span<Vector3> s, float half)
        {
            s[0] = center + (-u - v) * half; s[1] = center + (-u + v) * half; s[2] = center + (u + v) * half; s[3] = center + (u - v) * half;
        }
        // The ink square is 0.05 larger on each side whatever the crate's size, and must be drawn
        // first so that only this rim remains visible.
        Square(q, h + 0.05f);
        c.Polygon(q, Ink);
        Square(q, h);
        c.Polygon(q, CrateRed);
        c.Line(center + (-u - v) * (h * 0.8f), center + (u + v) * (h * 0.8f), size * 0.06f, CrateRed.Times(0.75f));
        c.Line(center + (-u + v) * (h * 0.8f), center + (u - v) * (h * 0.8f), size * 0.06f, CrateRed.Times(0.75f));
        Span<Vector3> tri = stackalloc Vector3[3];
        // The dark triangle has its tip toward u. The gold one drawn next is smaller in each
        // direction, which leaves a dark border around it.
        tri[0] = center + u * (h * 0.62f); tri[1] = center - u * (h * 0.45f) - v * (h * 0.6f); tri[2] = center - u * (h * 0.45f) + v * (h * 0.6f);
        c.Polygon(tri, Ink);
        tri[0] = center + u * (h * 0.48f); tri[1] = center - u * (h * 0.36f) - v * (h * 0.48f); tri[2] = center - u * (h * 0.36f) + v * (h * 0.48f);
        c.Polygon(tri, Gold);
        // Together with the disc below it, this stroke forms an exclamation mark. For size 1 the
        // stroke runs from 0.125 down to -0.025 and the dot sits at -0.1.
        c.Line(center + u * (h * 0.25f), center - u * (h * 0.05f), size * 0.07f, Ink);
        c.Circle(center - u * (h * 0.2f), size * 0.04f, Ink);
    }

    public static void DrawTurret(IWorldCanvas c, Vector3 at, Vector3 aim)
    {
        // An aim of about zero length would give NaN when normalised, so the barrel then rests
        // along +Z.
        var f = aim.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(0, aim.Y, aim.Z)) : Vector3.UnitZ;
        // The barrel comes before the body so that the body hides its root. Only the barrel
        // follows the aim; the box and the lamp stay level.
        c.Line(at, at + f * 0.55f, 0.3f, Ink);
        c.Line(at, at + f * 0.5f, 0.2f, MetalDark);
        c.Rect(at, new Vector2(0.95f, 0.75f), Ink);
        c.Rect(at, new Vector2(0.85f, 0.65f), Slate);
        c.Circle(at, 0.2f, Ink);
        c.Circle(at, 0.15f, Bad);
        c.Circle(at + new Vector3(0, 0.05f, 0.03f), 0.05f, White);
    }

    /// <summary>A beam in three layers: a wide soft glow, the core and a thin white line.</summary>
    public static void DrawBeam(IWorldCanvas c, Vector3 a, Vector3 b, float width, Color color, float time)
    {
        // Swings between 0.88 and 1.12, a little under five times a second. Only the glow and the
        // soft disc at the end use it, so the core stays steady.
        float pulse = 1f + 0.12f * MathF.Sin(time * 30f);
        c.Line(a, b, width * 2.6f * pulse, color.WithAlpha(0.25f));
        c.Line(a, b, width, color.WithAlpha(0.8f));
        // The white line is held to at least two screen pixels, so a thin beam does not vanish
        // when the view is zoomed out.
        c.Line(a, b, MathF.Max(c.UnitsPerPixel * 2f, width * 0.25f), White);
        // The bright spot is drawn at b alone, so b has to be the end that hits.
        c.Circle(b, width * 1.1f * pulse, color.WithAlpha(0.5f));
        c.Circle(b, width * 0.5f, White);
    }

    /// <summary>A damaging strip: an inked slab in Bad with glowing chevrons that crawl along it.</summary>
    public static void DrawHazardStrip(IWorldCanvas c, Vector3 center, Vector2 size, float time)
    {
        // size.X runs along Z and size.Y is the height. The ink shows 0.05 beyond each side.
        c.Rect(center, new Vector2(size.X + 0.1f, size.Y + 0.1f), Ink);
        c.Rect(center, size, Color.FromHex("5A1830"));
        // A band 0.3 of the height, centred 0.35 above the middle, so its upper edge meets the top
        // of the slab exactly.
        c.Rect(center + new Vector3(0, size.Y * 0.35f, 0), new Vector2(size.X, size.Y * 0.3f), Bad);
        // About one mark per 0.6 units and at least one, so a short strip still moves and the
        // division by n below is never by zero. A strip of 2.5 gets 4 marks, 0.625 apart.
        int n = Math.Max(1, (int)(size.X / 0.6f));
        // The shift wraps once in 1.25 seconds. By then each mark has moved one full spacing to
        // where the next one began, so the jump back does not show.
        float shift = (time * 0.8f) % 1f;
        for (int i = 0; i < n; i++)
        {
            float z = center.Z - size.X * 0.5f + (i + shift) * size.X / n;
            var a = new Vector3(0, center.Y - size.Y * 0.3f, z);
            // Each mark is a slanted stroke from 0.3 of the height below the middle to 0.15 above
            // it, leaning 0.18 along Z.
            c.Line(a, a + new Vector3(0, size.Y * 0.45f, 0.18f), 0.07f, Bad.WithAlpha(0.7f));
        }
        // A faint haze that starts at the top edge and reaches 0.3 units above it.
        c.Rect(center + new Vector3(0, size.Y * 0.5f + 0.15f, 0), new Vector2(size.X, 0.3f), Bad.WithAlpha(0.18f));
    }

    // ---------------------------------------------------------------- icons

    public const float IconWidth = 160f, IconHeight = 96f;

    /// <summary>Paints a look as its shop icon: the same pieces, muzzle to the right, fitted into the sprite with a margin.</summary>
    public static void PaintIcon(SpritePainter p, string look)
    {
        // The box comes back as X = min u, Y = min v, Z = max u, W = max v.
        var b = Bounds(look);
        float w = b.Z - b.X, h = b.W - b.Y;
        // The tighter direction sets the scale, so the proportions hold. In a 160 by 96 icon the
        // pistol is limited by height (k about 202), the long marksman by width (k about 83).
        float k = MathF.Min(p.Width * 0.86f / w, p.Height * 0.8f / h);
        float cx = p.Width * 0.5f - (b.X + b.Z) * 0.5f * k;
        // The plus sign goes with the minus in Map: v points up but sprite y grows downward, so
        // the middle of the look lands on the middle of the sprite.
        float cy = p.Height * 0.5f + (b.Y + b.W) * 0.5f * k;
        Vector2 Map(Vector2 uv) => new(cx + uv.X * k, cy - uv.Y * k);
        // Bounds leaves out the ink, so it has to fit into the margin. For the pistol it is about
        // 9.1 against a margin of 9.6 above and below; thicker ink or a smaller margin would be
        // cut off.
        float ink = 0.045f * k;
        var pieces = LookOf(look);
        Span<Vector2> pts = stackalloc Vector2[8];
        // Ink for the whole look first, then colour, for the same seamless silhouette as in Draw.
        for (int pass = 0; pass < 2; pass++)
            foreach (var piece in pieces)
            {
                if (piece.IsDisc)
                {
                    var o = Map(piece.Points[0]);
                    p.Circle(o, piece.Radius * k + (pass == 0 ? ink : 0f), pass == 0 ? Ink : piece.Color);
                    continue;
                }
                int n = piece.Points.Length;
                for (int i = 0; i < n; i++) pts[i] = Map(piece.Points[i]);
                // The outline lies half inside the shape, and the fill after it closes the middle,
                // so the ink pass leaves a solid dark shape.
                if (pass == 0) p.PolygonOutline(pts[..n], ink * 2f, Ink);
                p.Polygon(pts[..n], pass == 0 ? Ink : piece.Color);
            }
    }

    /// <summary>Registers every weapon's icon under its sprite name.</summary>
    public static void RegisterIcons(SpriteAtlas atlas, IEnumerable<(string sprName, string look)> weapons)
    {
        foreach (var (name, look) in weapons)
        {
            // A weapon without a sprite name gets no icon and does not stop the rest.
            if (string.IsNullOrEmpty(name)) continue;
            // The callback captures the look of this turn of the loop, so each sprite paints its
            // own weapon even if the atlas calls it later.
            atlas.Register(name, IconWidth, IconHeight, p => PaintIcon(p, look));
        }
    }
}
