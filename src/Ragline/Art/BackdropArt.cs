using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Art;

/// <summary>
/// Full-screen backgrounds: the night menu sky (stars, a big Flare glow where the demo fighters stand, two
/// ranges of hills and faint diagonal rag lines) and one sky per arena mood. Soft shapes without outlines, so
/// everything inked in front of them stands out. Painted at one pixel per unit: they are smooth anyway.
/// </summary>
public static class BackdropArt
{
    public const string Menu = "bg_menu", Dusk = "bg_dusk", Foundry = "bg_foundry", Frost = "bg_frost";
    const float W = 1280, H = 720;

    public static void Register(SpriteAtlas atlas)
    {
        atlas.Register(Menu, W, H, PaintMenu, 1f);
        atlas.Register(Dusk, W, H, p => PaintMood(p, "2B2250", "A8467A", "FF9A62", "7A3C6E", "3A2150", sun: true, peaks: false), 0.5f);
        atlas.Register(Foundry, W, H, p => PaintMood(p, "070B17", "0E2238", "17425A", "10263A", "0A1726", sun: false, peaks: false), 0.5f);
        atlas.Register(Frost, W, H, p => PaintMood(p, "3F7FB8", "8CC4E6", "E4F5FB", "9EC3DE", "6F98BF", sun: false, peaks: true), 0.5f);
    }

    /// <summary>A small fixed generator, so the sky is the same on every start.</summary>
    struct Dice(uint seed)
    {
        uint s = seed;
        public float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / (float)0x1000000; }
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    static void PaintMenu(SpritePainter p)
    {
        p.Dither = true;
        p.GradientRect(0, 0, W, 430, Color.FromHex("0B0E26"), Color.FromHex("1D1A4E"));
        p.GradientRect(0, 430, W, H - 430, Color.FromHex("1D1A4E"), Color.FromHex("3B2A6E"));
        var dice = new Dice(0xC0FFEE);
        for (int i = 0; i < 170; i++)
        {
            float x = dice.Range(0, W), y = dice.Range(0, 520) * dice.Range(0.4f, 1f);
            float r = dice.Next() < 0.85f ? dice.Range(0.6f, 1.3f) : dice.Range(1.5f, 2.2f);
            float a = dice.Range(0.25f, 0.85f) * (1f - y / 700f);
            if (r > 1.6f) p.Glow(new Vector2(x, y), r * 4, Palette.Fade(Color.FromHex("B9C2FF"), 0.25f * a));
            p.Circle(new Vector2(x, y), r, Palette.Fade(Color.White, a));
        }
        // the rag lines: faint long diagonals, the brand stroke written across the sky
        for (int i = -2; i < 12; i++)
        {
            float x = i * 150 + 40;
            p.Line(new Vector2(x, -20), new Vector2(x - 430, H + 20), i % 3 == 0 ? 3f : 1.6f, Palette.Fade(Color.FromHex("7C8CFF"), i % 2 == 0 ? 0.08f : 0.06f));
        }
        Range(p, new Dice(7), 360, 70, 11, Color.FromHex("2C2660"));
        // the glow lies over the far hills: the light of the stage spills onto them
        p.Glow(new Vector2(930, 560), 520, Palette.Fade(Palette.Flare, 0.40f));
        p.Glow(new Vector2(930, 575), 280, Palette.Fade(Color.FromHex("FF9470"), 0.30f));
        p.GradientRect(0, 430, W, 290, Palette.Fade(Color.FromHex("3B2A6E"), 0f), Palette.Fade(Color.FromHex("3B2A6E"), 0.35f));
        Range(p, new Dice(19), 470, 60, 8, Color.FromHex("1E1A48"));
        p.GradientRect(0, 560, W, 160, Palette.Fade(Color.FromHex("0B0E26"), 0f), Palette.Fade(Color.FromHex("0B0E26"), 0.55f));
    }

    /// <summary>A range of soft peaks: a ridge line at about <paramref name="baseY"/> with random heights, filled to the bottom.</summary>
    static void Range(SpritePainter p, Dice dice, float baseY, float height, int peaks, Color colour)
    {
        var ridge = new List<Vector2>();
        float step = (W + 20) / peaks;
        for (int i = 0; i <= peaks; i++)
        {
            float x = -10 + i * step;
            ridge.Add(new Vector2(x - step * 0.5f, baseY + dice.Range(0.1f, 0.5f) * height));
            ridge.Add(new Vector2(x + dice.Range(-0.15f, 0.15f) * step, baseY - dice.Range(0.35f, 1f) * height));
        }
        ridge.Add(new Vector2(W + 10, baseY));
        FillBelow(p, ridge, colour);
    }

    /// <summary>
    /// Fills everything below a ridge line (points by rising x), one pixel column at a time: far cheaper than a
    /// polygon this wide, and each column's top edge still gets its fractional coverage.
    /// </summary>
    static void FillBelow(SpritePainter p, List<Vector2> ridge, Color colour)
    {
        float dx = 1f / p.Resolution;
        int k = 0;
        for (float x = 0; x < W; x += dx)
        {
            float cx = x + dx * 0.5f;
            while (k + 2 < ridge.Count && ridge[k + 1].X < cx) k++;
            var a = ridge[k]; var b = ridge[Math.Min(k + 1, ridge.Count - 1)];
            float t = b.X > a.X ? Math.Clamp((cx - a.X) / (b.X - a.X), 0f, 1f) : 0f;
            float y = a.Y + (b.Y - a.Y) * t;
            p.Rect(x, y, dx, H - y + 1, colour);
        }
    }

    /// <summary>A rooftop skyline: boxes of random widths and heights with a few water towers; lit windows on the near one.</summary>
    static void Skyline(SpritePainter p, Dice dice, float baseY, float height, Color colour, Color? windows = null)
    {
        float x = -20;
        while (x < W + 20)
        {
            float w = dice.Range(50, 130), h = dice.Range(0.3f, 1f) * height;
            p.Rect(x, baseY - h, w + 1, H - baseY + h, colour);
            if (dice.Next() < 0.3f)
            {
                // a water tower: a tank on two legs
                float tx = x + w * 0.3f;
                p.RoundedRect(tx, baseY - h - 28, 28, 19, 4, colour);
                p.Rect(tx + 4, baseY - h - 10, 3, 10, colour);
                p.Rect(tx + 21, baseY - h - 10, 3, 10, colour);
            }
            if (windows is { } lit)
                for (float wy = baseY - h + 14; wy < H - 20; wy += 22)
                    for (float wx = x + 10; wx < x + w - 12; wx += 18)
                        if (dice.Next() < 0.22f) p.Rect(wx, wy, 7, 9, Palette.Fade(lit, dice.Range(0.55f, 0.95f)));
            x += w;
        }
    }

    /// <summary>The foundry's far works: chimneys with a glow at the mouth, a run of pipes and teal neon strips.</summary>
    static void Works(SpritePainter p, Dice dice, float baseY, Color far, Color near)
    {
        var glow = Color.FromHex("FF8A3D");
        var neon = Color.FromHex("2EE6D0");
        for (int i = 0; i < 6; i++)
        {
            float x = 60 + i * 215 + dice.Range(-30, 30), w = dice.Range(26, 40), h = dice.Range(170, 300);
            p.Glow(new Vector2(x + w / 2, baseY - h), 70, Palette.Fade(glow, 0.35f));
            p.Rect(x, baseY - h, w, h + 10, far);
            p.Rect(x - 4, baseY - h, w + 8, 8, Palette.Darker(far, 0.2f));
            p.Rect(x + 3, baseY - h - 2, w - 6, 3, Palette.Fade(glow, 0.8f));
        }
        Skyline(p, dice, baseY + 20, 90, far);
        // pipes along the near works, with joints
        for (int k = 0; k < 3; k++)
        {
            float y = baseY + 70 + k * 26;
            p.Rect(0, y, W, 9, Palette.Lighter(near, 0.12f + 0.05f * k));
            for (float x = dice.Range(0, 80); x < W; x += dice.Range(120, 220)) p.Rect(x, y - 3, 12, 15, Palette.Lighter(near, 0.25f));
        }
        Skyline(p, dice, baseY + 150, 80, near);
        for (int i = 0; i < 7; i++)
        {
            float x = dice.Range(0, W - 120), y = dice.Range(baseY + 110, baseY + 200), w = dice.Range(60, 140);
            p.Glow(new Vector2(x + w / 2, y + 2), w * 0.6f, Palette.Fade(neon, 0.18f));
            p.RoundedRect(x, y, w, 4, 2, Palette.Fade(neon, 0.85f));
        }
    }

    static void PaintMood(SpritePainter p, string top, string mid, string bottom, string far, string near, bool sun, bool peaks)
    {
        p.Dither = true;
        p.GradientRect(0, 0, W, 380, Color.FromHex(top), Color.FromHex(mid));
        p.GradientRect(0, 380, W, H - 380, Color.FromHex(mid), Color.FromHex(bottom));
        if (sun)
        {
            // a low sun, half sunk behind the roofs
            p.Glow(new Vector2(860, 430), 460, Palette.Fade(Color.FromHex("FFE2A8"), 0.42f));
            p.Glow(new Vector2(860, 430), 180, Palette.Fade(Color.FromHex("FFE2A8"), 0.35f));
            p.Circle(new Vector2(860, 430), 74, Color.FromHex("FFE2A8"));
            Skyline(p, new Dice(11), 430, 130, Color.FromHex(far));
            Skyline(p, new Dice(13), 530, 120, Color.FromHex(near), Color.FromHex("FFC27A"));
        }
        else if (peaks)
        {
            Peaks(p, new Dice(3), 410, 210, 6, Color.FromHex(far), 0.55f);
            Peaks(p, new Dice(5), 520, 150, 8, Color.FromHex(near), 0.8f);
        }
        else Works(p, new Dice(17), 400, Color.FromHex(far), Color.FromHex(near));
    }

    /// <summary>A range of sharp peaks, each with a snow cap over its top third.</summary>
    static void Peaks(SpritePainter p, Dice dice, float baseY, float height, int count, Color colour, float snow)
    {
        var ridge = new List<Vector2>();
        float step = (W + 40) / count;
        var caps = new List<(Vector2 top, float half)>();
        for (int i = 0; i <= count; i++)
        {
            float x = -20 + i * step;
            ridge.Add(new Vector2(x - step * 0.5f, baseY + dice.Range(0.05f, 0.3f) * height));
            var top = new Vector2(x + dice.Range(-0.15f, 0.15f) * step, baseY - dice.Range(0.5f, 1f) * height);
            ridge.Add(top);
            caps.Add((top, step * 0.5f));
        }
        ridge.Add(new Vector2(W + 10, baseY));
        FillBelow(p, ridge, colour);
        var cap = Palette.Fade(Color.FromHex("F4FBFF"), snow);
        foreach (var (top, half) in caps)
        {
            float d = height * 0.32f, w = half * 0.42f;
            p.Polygon([top, new Vector2(top.X + w, top.Y + d), new Vector2(top.X + w * 0.35f, top.Y + d * 0.8f), new Vector2(top.X, top.Y + d), new Vector2(top.X - w * 0.4f, top.Y + d * 0.78f), new Vector2(top.X - w, top.Y + d)], cap);
        }
    }
}
