/*
 * Paints the shop's sprites and registers them in a SpriteAtlas as a name, a size and a painter
 * callback. Register first adds the shop's own frames, bars and glyphs, then walks the catalog for
 * weapon, power-up and outfit icons, skipping names the atlas already holds; weapon icons are
 * handed on to WeaponArt. The painters keep no state between calls: they read static colours and
 * draw back to front on the SpritePainter they are given, so the order of the draw calls decides
 * what stays visible. Dome, InkBar, Horn, Disc and Star are the shapes the icon painters build on.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Art;

/// <summary>
/// The shop's sprites: tab pills, item cards, the icon well, status pills, segmented stat bars, level pips,
/// the coin, a few glyphs, and the icons of every power-up and outfit of the catalog. Everything carries the
/// one Ink outline; outfit icons are a head wearing the same headwear the stickman wears in a match.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// These two names and the two card names below are the same strings ScreenArt registers.
    /// Changing one here splits the shop's look from the other screens.
    /// </summary>
    public const string TabShown = "bt", TabOther = "bt_select";
    public const string Card = "khung_nho", CardSelected = "khung_nho_chon";
    public const string Well = "shop_well", Pill = "shop_pill", Bar = "shop_bar", BarTrack = "shop_bar_track";
    public const string Pips = "shop_pips", PipsTrack = "shop_pips_track", Coin = "shop_coin", CoinPill = "shop_coin_pill";
    public const string Back = "shop_back", Video = "shop_video", Lock = "shop_lock", Check = "shop_check", Plus = "shop_plus";
    public const string Glow = "shop_glow", WellLarge = "shop_well_large", PricePill = "shop_price_pill";
    /// <summary>Segments of a stat bar and of the level pips (20 levels).</summary>
    public const int BarSegments = 10, PipSegments = 20;
    /// <summary>
    /// The power-up and outfit painters use fixed coordinates for a 160x160 canvas, such as a disc
    /// centred on (80, 80). Changing this size alone would leave their art off centre or cut off.
    /// </summary>
    public const float IconSize = 160f;


    static readonly Color Ink = Palette.Ink;
    static readonly Color Azure = Color.FromHex("3AA6FF"), Metal = Color.FromHex("646C8E"), MetalDark = Color.FromHex("3B4058");
    static readonly Color Ivory = Color.FromHex("F3E9D2"), Rose = Color.FromHex("EE4D7A"), WellFill = Color.FromHex("1A2044");

    /// <summary>
    /// Registers the shop's own sprites and the icons the catalog names. The tab and card names are shared
    /// with the other screens: a look another screen registered first is kept.
    /// </summary>
    public static void Register(SpriteAtlas atlas, Storage? catalog = null)
    {
        // Own sprites go first, so the name checks in RegisterCatalog also see the shop's names
        // and a catalog entry that reuses one does not replace it.
        RegisterOwn(atlas);
        RegisterCatalog(atlas, catalog);
    }

    /// <summary>The icons of the catalog's weapons, power-ups and outfits that no one has painted yet; a weapon's icon is its in-game look.</summary>
    public static void RegisterCatalog(SpriteAtlas atlas, Storage? catalog)
    {
        // Without a catalog the shop still has its own sprites; only the catalog icons are
        // missing.
        if (catalog == null) return;
        var guns = new List<(string, string)>();
        // An entry with an empty sprite name gets no icon. The rest are gathered as (sprite name,
        // look) pairs, so WeaponArt is called once for the whole list, and not at all when the
        // list is empty.
        foreach (var w in catalog.weapons) if (w.sprName.Length > 0 && !atlas.Contains(w.sprName)) guns.Add((w.sprName, w.look));
        if (guns.Count > 0) WeaponArt.RegisterIcons(atlas, guns);
        // The type is read here and captured by the painter, so the icon depends on the value at
        // registration and not on the catalog entry when the painter runs.
        foreach (var pu in catalog.powerUps)
            if (pu.sprName.Length > 0 && !atlas.Contains(pu.sprName)) { var t = pu.type; atlas.Register(pu.sprName, IconSize, IconSize, p => PaintPowerUp(p, t)); }
        // The id becomes a headwear name through OutfitKind, where an id below 0 or past the end
        // of OutfitArt.Kinds takes the last kind. An outfit with an unknown id therefore still
        // gets an icon.
        foreach (var o in catalog.outfits)
            if (o.spriteName.Length > 0 && !atlas.Contains(o.spriteName)) { var kind = OutfitKind(o.id); atlas.Register(o.spriteName, IconSize, IconSize, p => PaintOutfit(p, kind)); }
    }

    /// <summary>
    /// The four shared names are registered only if they are free. The others are registered
    /// without a check, so a second call for the same atlas registers them again.
    /// </summary>
    static void RegisterOwn(SpriteAtlas atlas)
    {
        if (!atlas.Contains(TabShown)) atlas.Register(TabShown, 190, 48, p => TabPill(p, Palette.Flare, Palette.FlareLip));
        if (!atlas.Contains(TabOther)) atlas.Register(TabOther, 190, 48, p => TabPill(p, Palette.Raised, Palette.Darker(Palette.Raised, 0.35f)));
        // If ScreenArt ran first, its 132x176 card stays under this name and the 236x244 one is
        // never registered. Code that draws the card must not count on the sprite's own size.
        if (!atlas.Contains(Card)) atlas.Register(Card, 236, 244, p => CardFrame(p, false));
        if (!atlas.Contains(CardSelected)) atlas.Register(CardSelected, 236, 244, p => CardFrame(p, true));
        atlas.Register(Well, 216, 140, PaintWell);
        atlas.Register(Pill, 216, 34, p => { p.RoundedRect(0, 0, p.Width, p.Height, 17, Color.White); });
        atlas.Register(CoinPill, 200, 48, p => { p.RoundedRect(0, 0, 200, 48, 24, Ink); p.RoundedRect(3, 3, 194, 42, 21, Color.FromHex("151A33")); });
        // Bar and BarTrack have the same size and segment count, so their segments line up when
        // one is drawn over the other. The same holds for Pips and PipsTrack.
        atlas.Register(Bar, 408, 12, p => Segments(p, BarSegments, Color.White, highlight: true));
        // The Ink pill lies under the dark segments and shows through the gaps between them;
        // PipsTrack has no such base, so its gaps stay empty.
        atlas.Register(BarTrack, 408, 12, p => { p.RoundedRect(0, 0, 408, 12, 6, Ink); Segments(p, BarSegments, Color.FromHex("12162A"), highlight: false); });
        atlas.Register(Pips, 200, 8, p => Segments(p, PipSegments, Color.White, highlight: false));
        atlas.Register(PipsTrack, 200, 8, p => Segments(p, PipSegments, Color.FromHex("1A2044"), highlight: false));
        atlas.Register(Coin, 40, 40, PaintCoin, 3f);
        atlas.Register(Glow, 64, 64, p => p.Glow(new Vector2(32, 32), 32, Color.White));
        atlas.Register(Back, 48, 48, p => Glyph(p, g => { g(new Vector2(36, 24), new Vector2(14, 24)); g(new Vector2(23, 14), new Vector2(13, 24)); g(new Vector2(13, 24), new Vector2(23, 34)); }), 3f);
        atlas.Register(Check, 48, 48, p => Glyph(p, g => { g(new Vector2(12, 25), new Vector2(20.5f, 33)); g(new Vector2(20.5f, 33), new Vector2(36, 15)); }), 3f);
        atlas.Register(Plus, 48, 48, p => Glyph(p, g => { g(new Vector2(24, 12), new Vector2(24, 36)); g(new Vector2(12, 24), new Vector2(36, 24)); }), 3f);
        atlas.Register(Video, 48, 48, PaintVideo, 3f);
        atlas.Register(Lock, 48, 48, PaintLock, 3f);
        atlas.Register(WellLarge, 416, 184, PaintWell);
        atlas.Register(PricePill, 160, 48, p => p.RoundedRect(0, 0, 160, 48, 24, Palette.Fade(Ink, 0.35f)));
    }

    /// <summary>Headwear by outfit id, in the order of the stickman's outfit objects.</summary>
    public static string OutfitKind(int id) => id >= 0 && id < OutfitArt.Kinds.Length ? OutfitArt.Kinds[id] : OutfitArt.Kinds[^1];

    // ---------- frames ----------
    static void TabPill(SpritePainter p, Color face, Color lip)
    {
        // Half the height as radius makes the ends full half circles, 24 for the 48 high tab. Lip
        // and face start at the same top edge, but the face is 3 shorter, which leaves a 3 unit
        // strip of lip along the bottom.
        float w = p.Width, h = p.Height, r = h / 2;
        p.RoundedRect(0, 0, w, h, r, Ink);
        p.RoundedRect(3, 3, w - 6, h - 6, r - 3, lip);
        p.RoundedRect(3, 3, w - 6, h - 9, r - 3, face);
        p.RoundedRect(10, 5, w - 20, (h - 9) * 0.42f, (h - 9) * 0.21f, Palette.Fade(Color.White, 0.14f));
    }

    static void CardFrame(SpritePainter p, bool selected)
    {
        // The margin is 6 in both states, so the fill covers the same area and content placed on a
        // card does not shift when it is selected. At 236x244 the fill is 224x232.
        float w = p.Width, h = p.Height, r = 18, m = 6;
        // Selected: a 3 unit Flare ring, then 3 units of Ink. Otherwise: 3 units of Ink over a
        // copy of itself moved down by 2, whose lower edge at 243 still fits the height of 244.
        if (selected) { p.RoundedRect(0, 0, w, h, r + 6, Palette.Flare); p.RoundedRect(3, 3, w - 6, h - 6, r + 3, Ink); }
        else { p.RoundedRect(m - 3, m - 1, w - 2 * m + 6, h - 2 * m + 6, r + 3, Palette.Fade(Ink, 0.5f)); p.RoundedRect(m - 3, m - 3, w - 2 * m + 6, h - 2 * m + 6, r + 3, Ink); }
        var fill = selected ? Color.FromHex("2C3564") : Palette.Raised;
        p.RoundedRect(m, m, w - 2 * m, h - 2 * m, r, fill);
        // The light line starts and ends one corner radius inside the fill, which keeps it on the
        // straight part of the top edge.
        p.Line(new Vector2(m + r, m + 2), new Vector2(w - m - r, m + 2), 2, Palette.Fade(Color.White, 0.10f));
    }

    /// <summary>
    /// Serves both well sizes because it works from the painter's width and height. The glow radius
    /// follows the height: 140 gives about 87, which passes the top and bottom edges (70 away) but
    /// not the sides (108 away).
    /// </summary>
    static void PaintWell(SpritePainter p)
    {
        p.RoundedRect(0, 0, p.Width, p.Height, 12, WellFill);
        p.Glow(new Vector2(p.Width / 2, p.Height / 2), p.Height * 0.62f, Palette.Fade(Color.FromHex("3A4A8F"), 0.55f));
        p.RoundedRectOutline(0.5f, 0.5f, p.Width - 1, p.Height - 1, 12, 1, Palette.Fade(Ink, 0.6f));
    }

    /// <summary>
    /// Splits the width into n equal segments with n - 1 gaps, so the last one ends on the right
    /// edge. The 408 wide bar gets gaps of 5 and segments of (408 - 45) / 10 = 36.3; the 200 wide
    /// pips get gaps of 2 and segments of 8.1. Showing the first k segments takes k * (w + gap) -
    /// gap of the width, 118.9 for three bar segments.
    /// </summary>
    static void Segments(SpritePainter p, int n, Color c, bool highlight)
    {
        float gap = p.Width >= 300 ? 5 : 2, w = (p.Width - gap * (n - 1)) / n, h = p.Height, r = MathF.Min(h / 2, 4);
        for (int i = 0; i < n; i++)
        {
            float x = i * (w + gap);
            p.RoundedRect(x, 0, w, h, r, c);
            if (highlight) p.RoundedRect(x + 1, 1, w - 2, h * 0.3f, r * 0.5f, Palette.Fade(Color.White, 0.3f));
        }
    }

    static void PaintCoin(SpritePainter p)
    {
        var c = new Vector2(20, 20);
        // Radius 19.5 around (20, 20) leaves half a unit free at the edge of the 40x40 sprite. The
        // diagonal stroke comes last so that the highlight does not lighten it.
        p.Circle(c, 19.5f, Ink);
        p.Circle(c, 17, Palette.GoldRim);
        p.Circle(c, 14, Palette.Gold);
        p.Circle(c + new Vector2(-4, -5), 5, Palette.Fade(Palette.GoldLight, 0.7f));
        p.Line(c + new Vector2(-6, 6), c + new Vector2(6, -6), 3.2f, Palette.GoldRim);
    }

    /// <summary>White round-capped strokes over a soft Ink shadow.</summary>
    static void Glyph(SpritePainter p, Action<Action<Vector2, Vector2>> strokes)
    {
        // The stroke list is run twice, all shadows before any white. Drawing shadow and white
        // stroke by stroke would put the shadow of a later stroke on the white of an earlier one,
        // so the callback must give the same strokes on both runs.
        strokes((a, b) => p.Line(a + new Vector2(0, 1.5f), b + new Vector2(0, 1.5f), 7, Palette.Fade(Ink, 0.45f)));
        strokes((a, b) => p.Line(a, b, 5, Color.White));
    }

    static void PaintVideo(SpritePainter p)
    {
        p.RoundedRect(5, 14, 27, 20, 4, Color.White);
        p.Polygon([new(33, 21), new(43, 15), new(43, 33), new(33, 27)], Color.White);
        p.Polygon([new(14, 18), new(24, 24), new(14, 30)], Palette.Good);
    }

    static void PaintLock(SpritePainter p)
    {
        // The shackle is drawn before the body, which starts at the arc's centre height of 20 and
        // covers its feet. Ink 9 wide under a 5 wide arc leaves 2 units of outline on either side.
        p.Arc(new Vector2(24, 20), 9, 9, -90, 90, Ink);
        p.Arc(new Vector2(24, 20), 9, 5, -90, 90, Palette.Text);
        p.RoundedRect(9, 20, 30, 22, 5, Ink);
        p.RoundedRect(11.5f, 22.5f, 25, 17, 4, Palette.Text);
        p.Circle(new Vector2(24, 30), 2.8f, Palette.Disabled);
    }

    // ---------- power-ups ----------
    static void PaintPowerUp(SpritePainter p, PowerUpType type)
    {
        var c = new Vector2(80, 80);
        // A type without a case of its own gets the snowflake of the default branch, so a new
        // power-up shows that icon until it has a case here.
        switch (type)
        {
            case PowerUpType.Heal:
                Disc(p, c, 62, Palette.Good, Palette.GoodLip);
                // Both Ink bars come before both white ones. Finishing one bar at a time would let
                // the second bar's Ink cut through the white of the first.
                p.RoundedRect(68, 42, 24, 76, 6, Ink); p.RoundedRect(42, 68, 76, 24, 6, Ink);
                p.RoundedRect(71, 45, 18, 70, 4, Color.White); p.RoundedRect(45, 71, 70, 18, 4, Color.White);
                break;
            case PowerUpType.Immortal:
            {
                Vector2[] shield = [new(80, 14), new(136, 34), new(130, 92), new(80, 146), new(30, 92), new(24, 34)];
                p.Polygon(shield, Ink);
                // The stroke along the edge widens the Ink silhouette beyond the polygon; the
                // smaller gold shapes then leave a border of it visible.
                p.PolygonOutline(shield, 10, Ink);
                Vector2[] inner = [new(80, 24), new(127, 41), new(121, 89), new(80, 134), new(39, 89), new(33, 41)];
                p.Polygon(inner, Palette.GoldRim);
                Vector2[] face = [new(80, 30), new(120, 45), new(115, 86), new(80, 124), new(45, 86), new(40, 45)];
                p.Polygon(face, Palette.Gold);
                Vector2[] shine = [new(80, 30), new(120, 45), new(117, 62), new(80, 50), new(43, 62), new(40, 45)];
                p.Polygon(shine, Palette.Fade(Palette.GoldLight, 0.5f));
                Star(p, new Vector2(80, 76), 30, 13, Ink, 4);
                Star(p, new Vector2(80, 76), 27, 11, Color.White, 0);
                break;
            }
            default:
                Disc(p, c, 62, Palette.Ice, Color.FromHex("3C8DBF"));
                // A bar through the centre makes two opposite arms, so three bars at 60 degree
                // steps give six. The barbs sit on one arm only and need six steps.
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40;
                    p.Line(c - d, c + d, 13, Ink);
                }
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-d.Y, d.X);
                    // Barbs start 26 from the centre and run 11 outwards and 11 sideways. For i =
                    // 0 the tip is (106, 80) and the barbs end at (117, 69) and (117, 91).
                    var tip = c + d * 26;
                    p.Line(tip, tip + (d - n) * 11, 6, Color.White);
                    p.Line(tip, tip + (d + n) * 11, 6, Color.White);
                }
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40;
                    p.Line(c - d, c + d, 7, Color.White);
                }
                break;
        }
    }

    /// <summary>
    /// The face is 4 smaller than the rim disc and moved up by 3, so the rim shows 1 unit at the
    /// top and 7 at the bottom. With r = 62 around (80, 80) the shadow reaches down to 152, inside
    /// the 160 canvas.
    /// </summary>
    static void Disc(SpritePainter p, Vector2 c, float r, Color face, Color rim)
    {
        p.Circle(c + new Vector2(0, 5), r + 5, Palette.Fade(Ink, 0.4f));
        p.Circle(c, r + 5, Ink);
        p.Circle(c, r, rim);
        p.Circle(c - new Vector2(0, 3), r - 4, face);
        p.Circle(c + new Vector2(-r * 0.38f, -r * 0.42f), r * 0.18f, Palette.Fade(Color.White, 0.35f));
    }

    /// <summary>
    /// Ten points at 36 degree steps, starting straight up because y grows downwards; even points
    /// use the outer radius, odd ones the inner. The outline has the fill's colour, so it makes the
    /// star larger, and 0 leaves it out.
    /// </summary>
    static void Star(SpritePainter p, Vector2 c, float outer, float inner, Color col, float outline)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.Polygon(pts, col);
        if (outline > 0) p.PolygonOutline(pts, outline, col);
    }

    // ---------- outfits: a head wearing the piece, facing right ----------
    static void PaintOutfit(SpritePainter p, string kind)
    {
        // The head sits below the middle to leave room for tall headwear: the top hat's outline
        // reaches up to about y = 2.8. Raising or enlarging the head would cut it off.
        var head = new Vector2(78, 96);
        const float r = 38;
        p.Glow(head, 78, Palette.Fade(Azure, 0.18f));
        // The neck runs from y = 134 to 164, past the bottom of the 160 canvas, so its lower end
        // does not show.
        p.Line(head + new Vector2(0, r), head + new Vector2(0, r + 30), 16, Ink);
        p.Line(head + new Vector2(0, r), head + new Vector2(0, r + 30), 10, Azure);
        p.Circle(head, r + 4, Ink);
        p.Circle(head, r, Azure);
        p.Circle(head + new Vector2(-r * 0.45f, -r * 0.45f), r * 0.2f, Palette.Fade(Color.White, 0.35f));
        // eyes on the facing side
        p.RoundedRect(head.X + r * 0.28f, head.Y - r * 0.12f, 6, 11, 3, Ink);
        p.RoundedRect(head.X + r * 0.62f, head.Y - r * 0.12f, 6, 11, 3, Ink);
        float ink = 5;
        // Headwear is drawn over the finished head and scales with r. A kind that matches no case
        // leaves the head bare.
        switch (kind)
        {
            case "cap":
                Dome(p, head + new Vector2(0, -r * 0.25f), r * 0.92f, Azure, ink);
                InkBar(p, head + new Vector2(r * 0.55f, -r * 0.38f), head + new Vector2(r * 1.35f, -r * 0.38f), r * 0.22f, Azure, ink);
                break;
            case "helmet":
                // The dome's radius of about 43 exceeds the head's outlined radius of 42. The bar
                // then hides the dome's flat lower edge.
                Dome(p, head + new Vector2(0, -r * 0.18f), r * 1.14f, Metal, ink);
                InkBar(p, head + new Vector2(-r * 1.15f, -r * 0.2f), head + new Vector2(r * 1.15f, -r * 0.2f), r * 0.28f, MetalDark, ink);
                break;
            case "tophat":
            {
                // b is the middle of the brim, and the hat's body stands on it. The body is drawn
                // after the brim and the Flare band after the body, ending about 9 units above b.
                var b = head + new Vector2(0, -r * 0.72f);
                InkBar(p, b - new Vector2(r * 1.05f, 0), b + new Vector2(r * 1.05f, 0), r * 0.26f, Palette.Surface, ink);
                p.RoundedRect(b.X - r * 0.7f - ink, b.Y - r * 1.6f - ink, r * 1.4f + 2 * ink, r * 1.6f + 2 * ink, 6, Ink);
                p.RoundedRect(b.X - r * 0.7f, b.Y - r * 1.6f, r * 1.4f, r * 1.6f, 4, Palette.Surface);
                p.Rect(b.X - r * 0.7f, b.Y - r * 0.55f, r * 1.4f, r * 0.32f, Palette.Flare);
                break;
            }
            case "crown":
            {
                var b = head + new Vector2(0, -r * 0.8f);
                float w = r * 0.9f, h = r * 0.95f;
                // The points run from the lower left corner over three peaks of full height, with
                // two dips at 45% between them, to the lower right corner.
                Vector2[] pts = [b + new Vector2(-w, 0), b + new Vector2(-w, -h), b + new Vector2(-w * 0.5f, -h * 0.45f), b + new Vector2(0, -h),
                    b + new Vector2(w * 0.5f, -h * 0.45f), b + new Vector2(w, -h), b + new Vector2(w, 0)];
                p.Polygon(pts, Ink); p.PolygonOutline(pts, ink * 2, Ink);
                p.Polygon(pts, Palette.Gold);
                p.PolygonOutline(pts, 2, Palette.GoldRim);
                p.Circle(b + new Vector2(0, -h * 0.3f), r * 0.16f, Rose);
                break;
            }
            case "mask":
                // The band goes over the eyes drawn above and a white slit stands in for them. The
                // two tails leave at the left, the back of a head that faces right.
                p.Line(head + new Vector2(-r * 0.95f, -r * 0.1f), head + new Vector2(r * 0.95f, -r * 0.1f), r * 0.5f, Ink);
                p.Line(head + new Vector2(r * 0.15f, -r * 0.1f), head + new Vector2(r * 0.8f, -r * 0.1f), r * 0.12f, Color.White);
                p.Line(head + new Vector2(-r * 0.95f, -r * 0.1f), head + new Vector2(-r * 1.7f, r * 0.4f), r * 0.18f, Ink);
                p.Line(head + new Vector2(-r * 0.95f, -r * 0.1f), head + new Vector2(-r * 1.55f, r * 0.75f), r * 0.14f, Ink);
                break;
            case "horns":
                Dome(p, head + new Vector2(0, -r * 0.25f), r * 0.95f, Color.FromHex("8A8FA8"), ink);
                Horn(p, head + new Vector2(-r * 0.6f, -r * 0.75f), -1, r, ink);
                Horn(p, head + new Vector2(r * 0.6f, -r * 0.75f), 1, r, ink);
                break;
            case "headband":
                InkBar(p, head + new Vector2(-r * 0.98f, -r * 0.45f), head + new Vector2(-r * 1.8f, -r * 0.1f), r * 0.16f, Palette.Flare, ink);
                InkBar(p, head + new Vector2(-r * 0.98f, -r * 0.45f), head + new Vector2(-r * 1.6f, r * 0.35f), r * 0.14f, Palette.Flare, ink);
                // The band comes after the two tails because all three start at the same point,
                // and the band has to cover the tails' ends.
                InkBar(p, head + new Vector2(-r * 0.98f, -r * 0.45f), head + new Vector2(r * 0.98f, -r * 0.45f), r * 0.3f, Palette.Flare, ink);
                break;
        }
    }

    /// <summary>
    /// Builds the upper half circle from 19 points in 10 degree steps, left to right over the top;
    /// i = 9 gives (0, -r). The polygon closes along the flat base. The Ink stroke is twice the
    /// outline width because the coloured fill then covers its inner half.
    /// </summary>
    static void Dome(SpritePainter p, Vector2 c, float r, Color col, float ink)
    {
        int n = 18;
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI + i * MathF.PI / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.Polygon(pts, Ink); p.PolygonOutline(pts, ink * 2, Ink);
        p.Polygon(pts, col);
        p.Circle(c + new Vector2(-r * 0.35f, -r * 0.55f), r * 0.14f, Palette.Fade(Color.White, 0.35f));
    }

    /// <summary>
    /// Adds the outline on both sides, so a bar of width 8 with ink 5 takes up 18.
    /// </summary>
    static void InkBar(SpritePainter p, Vector2 a, Vector2 b, float width, Color col, float ink)
    {
        p.Line(a, b, width + 2 * ink, Ink);
        p.Line(a, b, width, col);
    }

    /// <summary>
    /// side is -1 for the left horn and 1 for the right and mirrors the x offsets. With r = 38 the
    /// right tip lies about 17 out and 21 above the root.
    /// </summary>
    static void Horn(SpritePainter p, Vector2 root, int side, float r, float ink)
    {
        Vector2[] pts = [root + new Vector2(-side * r * 0.22f, 0), root + new Vector2(side * r * 0.45f, -r * 0.55f), root + new Vector2(side * r * 0.25f, r * 0.05f)];
        p.Polygon(pts, Ink); p.PolygonOutline(pts, ink * 2, Ink);
        p.Polygon(pts, Ivory);
    }
}
