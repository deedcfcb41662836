/*
 * Registers the match screen's sprites with an atlas, each as a callback that paints it from flat
 * shapes. Icons go through Glyph, which paints a shadow and then the face; the shape helpers take
 * an offset and a colour so that one drawing can serve both. The bars and the "no weapon" card
 * have no shadow pass and register directly.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Art;

/// <summary>
/// The match screen's own sprites: bar fills, the move pad, the action and power-up glyphs, the backpack and
/// the "no weapon" card. Flat shapes on an ink shadow like the menu's icons.
/// </summary>
public static class MatchArt
{
    public const string Bar = "hud_bar", BarBack = "hud_bar_back", NoWeapon = "no_weapon_sprite";
    public const string Backpack = "icon_backpack", Pause = "icon_pause", Share = "icon_share";

    static readonly Color Shadow = Palette.Fade(Palette.Ink, 0.35f);

    public static void Register(SpriteAtlas atlas)
    {
        atlas.Register(Bar, 200, 24, p => p.RoundedRect(0, 0, 200, 24, 10, Color.White), 2f);
        // Same size and corner radius as the fill, so the two line up when placed together.
        atlas.Register(BarBack, 200, 24, p => { p.RoundedRect(0, 0, 200, 24, 10, Palette.Fade(Palette.Ink, 0.75f)); p.RoundedRectOutline(0, 0, 200, 24, 10, 2, Palette.Fade(Color.White, 0.18f)); }, 2f);
        Glyph(atlas, Backpack, p => Bag(p, Vector2.Zero, Palette.Flare), s => Bag(s, new Vector2(0, 2.5f), Shadow));
        Glyph(atlas, Pause, p => { p.RoundedRect(13, 9, 8, 30, 3, Palette.Text); p.RoundedRect(27, 9, 8, 30, 3, Palette.Text); }, s => { s.RoundedRect(13, 11, 8, 30, 3, Shadow); s.RoundedRect(27, 11, 8, 30, 3, Shadow); });
        Glyph(atlas, Share, p => ShareMark(p, Vector2.Zero, Palette.Text), s => ShareMark(s, new Vector2(0, 2.5f), Shadow));
        atlas.Register(NoWeapon, 150, 80, p =>
        {
            Fist(p, new Vector2(51, 17), Palette.Fade(Palette.Text, 0.9f));
            p.Ring(new Vector2(75, 40), 34, 5, Palette.Bad);
            // The slash ends 24 units across and 24 up or down from the ring's centre, about 33.9
            // away, so it meets the ring of radius 34.
            p.Line(new Vector2(51, 64), new Vector2(99, 16), 5, Palette.Bad);
        }, 2f);
    }

    /// <summary>
    /// The shadow callback must apply its own offset; nothing is moved here.
    /// </summary>
    static void Glyph(SpriteAtlas atlas, string name, Action<SpritePainter> face, Action<SpritePainter> shadow) =>
        atlas.Register(name, 48, 48, p => { shadow(p); face(p); }, 2f);

    static void Bag(SpritePainter p, Vector2 o, Color c)
    {
        p.Arc(o + new Vector2(24, 16), 8, 4, 180, 360, c);
        p.RoundedRect(o.X + 8, o.Y + 15, 32, 28, 8, c);
        p.RoundedRect(o.X + 15, o.Y + 26, 18, 9, 3, Palette.Fade(Palette.Ink, 0.4f));
    }

    static void Fist(SpritePainter p, Vector2 o, Color c)
    {
        p.RoundedRect(o.X + 9, o.Y + 14, 30, 24, 8, c);
        // Knuckles at x = 15, 24 and 33, half sunk into the top edge of the palm.
        for (int k = 0; k < 3; k++) p.Circle(o + new Vector2(15 + k * 9, 14), 5.5f, c);
        p.RoundedRect(o.X + 5, o.Y + 22, 10, 12, 4, c);
    }

    static void ShareMark(SpritePainter p, Vector2 o, Color c)
    {
        Vector2 a = o + new Vector2(34, 11), b = o + new Vector2(13, 24), d = o + new Vector2(34, 37);
        // Links first, so the dots cover their ends.
        p.Line(a, b, 3.5f, c); p.Line(b, d, 3.5f, c);
        p.Circle(a, 6, c); p.Circle(b, 6, c); p.Circle(d, 6, c);
    }
}
