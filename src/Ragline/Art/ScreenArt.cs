using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Art;

/// <summary>
/// The screens' frames, tabs, coin, switches and badge, painted into the atlas in the inked look: one Ink
/// outline, flat fills, a soft top light. Sizes are the drawn sizes at 1280x720; the atlas keeps 2x pixels.
/// </summary>
public static class ScreenArt
{
    public const string TileFrame = "khung-1";
    public const string CardFrame = "khung_nho";
    public const string SelectedFrame = "khung_nho_chon";
    /// <summary>The tab that is showing and the tabs that are not (the shop swaps these two).</summary>
    public const string TabShown = "bt";
    public const string TabOther = "bt_select";
    public const string Coin = "coin";
    public const string ToggleOn = "toggle_on", ToggleOff = "toggle_off", ToggleKnob = "toggle_knob";
    public const string Badge = "badge";
    public const string Glow = "soft_glow";
    public const string BarTrack = "bar_track", BarFill = "bar_fill";

    static readonly Color Ink = Palette.Ink;

    /// <summary>Every sprite the out-of-match screens name.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        atlas.Register(TileFrame, 132, 176, p => Card(p, selected: false));
        atlas.Register(CardFrame, 132, 176, p => Card(p, selected: false));
        atlas.Register(SelectedFrame, 132, 176, p => Card(p, selected: true));
        atlas.Register(TabShown, 190, 48, p => Tab(p, Palette.Flare, Palette.FlareLip));
        atlas.Register(TabOther, 190, 48, p => Tab(p, Palette.Raised, Palette.Darker(Palette.Raised, 0.35f)));
        atlas.Register(Coin, 40, 40, PaintCoin, 3f);
        atlas.Register(ToggleOn, 140, 48, p => Track(p, Palette.Good, Palette.GoodLip));
        atlas.Register(ToggleOff, 140, 48, p => Track(p, Palette.DisabledFill, Palette.Darker(Palette.DisabledFill, 0.35f)));
        atlas.Register(ToggleKnob, 40, 40, PaintKnob, 3f);
        atlas.Register(Badge, 34, 34, PaintBadge, 3f);
        atlas.Register(Glow, 64, 64, p => p.Glow(new Vector2(32, 32), 32, Color.White), 2f);
        atlas.Register(BarTrack, 200, 16, p => { p.RoundedRect(0, 0, 200, 16, 8, Ink); p.RoundedRect(3, 3, 194, 10, 5, Color.FromHex("12162A")); });
        atlas.Register(BarFill, 200, 16, p =>
        {
            p.RoundedRect(3, 3, 194, 10, 5, Palette.Flare);
            p.RoundedRect(5, 4, 190, 3.5f, 1.75f, Palette.Fade(Color.White, 0.3f));
        });
        IconArt.Register(atlas);
        BackdropArt.Register(atlas);
    }

    /// <summary>A day tile / item card: Raised slab, Ink outline, top light; the selected one wears a Flare ring.</summary>
    static void Card(SpritePainter p, bool selected)
    {
        float w = p.Width, h = p.Height, r = 18;
        float m = selected ? 6 : 3;   // room for the outline (and the ring)
        if (selected)
        {
            p.RoundedRect(0, 0, w, h, r + 6, Palette.Flare);
            p.RoundedRect(3, 3, w - 6, h - 6, r + 3, Ink);
        }
        else p.RoundedRect(0, 2, w, h - 2, r + 3, Ink);
        var fill = selected ? new Color(0x33, 0x2E, 0x62) : Palette.Raised;
        p.RoundedRect(m, m, w - 2 * m, h - 2 * m - 4, r, Palette.Darker(fill, 0.3f));      // a lip below
        p.RoundedRect(m, m, w - 2 * m, h - 2 * m - 6, r, fill);
        p.RoundedRect(m + 3, m + 3, w - 2 * m - 6, (h - 2 * m) * 0.45f, r - 3, Palette.Fade(Color.White, 0.06f));
        p.Line(new Vector2(m + r, m + 2), new Vector2(w - m - r, m + 2), 2, Palette.Fade(Color.White, 0.12f));
        if (selected) p.Glow(new Vector2(w / 2, h * 0.42f), w * 0.55f, Palette.Fade(Palette.Flare, 0.35f));
    }

    static void Tab(SpritePainter p, Color face, Color lip)
    {
        float w = p.Width, h = p.Height, r = h / 2;
        p.RoundedRect(0, 0, w, h, r, Ink);
        p.RoundedRect(3, 3, w - 6, h - 6, r - 3, lip);
        p.RoundedRect(3, 3, w - 6, h - 9, r - 3, face);
        p.RoundedRect(8, 5, w - 16, (h - 9) * 0.42f, (h - 9) * 0.21f, Palette.Fade(Color.White, 0.12f));
    }

    /// <summary>The coin: gold disc with a darker rim, a light inner face and the brand stroke across it.</summary>
    static void PaintCoin(SpritePainter p)
    {
        var c = new Vector2(20, 20);
        p.Circle(c, 19.5f, Ink);
        p.Circle(c, 17, Palette.GoldRim);
        p.Circle(c - new Vector2(0, 1), 16, Palette.Gold);
        p.Ring(c - new Vector2(0, 1), 11.5f, 1.6f, Palette.Fade(Palette.GoldRim, 0.8f));
        p.Line(new Vector2(15, 25), new Vector2(25, 13), 3.2f, Palette.GoldRim);
        p.Arc(c - new Vector2(0, 1), 13.5f, 2f, 290, 350, Palette.Fade(Palette.GoldLight, 0.9f));
    }

    static void Track(SpritePainter p, Color fill, Color lip)
    {
        float w = p.Width, h = p.Height, r = h / 2;
        p.RoundedRect(0, 0, w, h, r, Ink);
        p.RoundedRect(3, 3, w - 6, h - 6, r - 3, fill);
        // the groove: a darker band along the top edge reads as an inset
        p.RoundedRect(3, 3, w - 6, 8, 4, Palette.Fade(lip, 0.7f));
        p.RoundedRect(3, 7, w - 6, h - 10, r - 4, fill);
    }

    static void PaintKnob(SpritePainter p)
    {
        var c = new Vector2(20, 19);
        p.Circle(c + new Vector2(0, 2.5f), 16.5f, Palette.Fade(Ink, 0.45f));
        p.Circle(c, 16.5f, Ink);
        p.Circle(c, 14, Palette.Text);
        p.Circle(c + new Vector2(0, 3), 11, new Color(0xDD, 0xDB, 0xD6));
        p.Circle(c, 10.5f, Palette.Text);
        p.Circle(c + new Vector2(-4.5f, -5), 3.2f, Palette.Fade(Color.White, 0.9f));
    }

    static void PaintBadge(SpritePainter p)
    {
        var c = new Vector2(17, 17);
        p.Circle(c, 17, Ink);
        p.Circle(c, 14.5f, Palette.Text);
        p.Circle(c, 12, Palette.Bad);
        p.Circle(c + new Vector2(-3.5f, -4.5f), 3, Palette.Fade(Color.White, 0.35f));
    }
}
