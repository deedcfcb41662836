using System.Numerics;
using Raylib_cs;
using RlRect = Raylib_cs.Rectangle;

namespace Ragline.Platform.Render;

/// <summary>
/// Discs and line bodies as single quads of the <see cref="ShapeSprites"/> (their bilinear edge is the
/// anti-aliasing), and every other raylib shape sampling the same page's white block: both canvases then draw
/// into one texture's batch. Off until the atlas is on the GPU.
/// </summary>
internal static class ShapeQuads
{
    public static bool Ready { get; private set; }
    static Texture2D tex;
    static RlRect discSrc, strokeSrc;

    public static void Init(SpriteAtlas atlas)
    {
        Ready = false;
        if (!atlas.TryGet(ShapeSprites.Disc, out var disc) || !atlas.TryGet(ShapeSprites.Stroke, out var stroke) || !atlas.TryGet(ShapeSprites.White, out var white)) return;
        if (disc.Page != stroke.Page || disc.Page != white.Page || !atlas.TryGetTexture(disc.Page, out tex)) return;
        discSrc = disc.Source.Rl();
        // the middle columns only: the stroke's ends never show
        strokeSrc = new RlRect(stroke.Source.X + 4, stroke.Source.Y, stroke.Source.Width - 8, stroke.Source.Height);
        DrawCounters.ShapeTexture = (int)tex.Id;
        Raylib.SetShapesTexture(tex, new RlRect(white.Source.X + 2, white.Source.Y + 2, white.Source.Width - 4, white.Source.Height - 4));
        Ready = true;
    }

    public static void Disc(Vector2 at, float radius, Raylib_cs.Color c)
    {
        float half = radius * ShapeSprites.DiscSize / 2f / ShapeSprites.DiscRadius;
        Count();
        Raylib.DrawTexturePro(tex, discSrc, new RlRect(at.X - half, at.Y - half, half * 2f, half * 2f), Vector2.Zero, 0f, c);
    }

    public static void Bar(Vector2 a, Vector2 b, float width, Raylib_cs.Color c)
    {
        var d = b - a;
        float h = width * ShapeSprites.StrokeSize / ShapeSprites.StrokeBar;
        Count();
        Raylib.DrawTexturePro(tex, strokeSrc, new RlRect(a.X, a.Y, d.Length(), h), new Vector2(0f, h * 0.5f), MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, c);
    }

    static void Count() { DrawCounters.Shapes++; DrawCounters.Uses((int)tex.Id); }
}
