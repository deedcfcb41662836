namespace Ragline.Platform.Render;

/// <summary>
/// The few sprites the window draws its shapes with: a disc, a stroke with soft long edges and a white block.
/// A disc or a line becomes one textured quad whose bilinear edge is its anti-aliasing (the software renderer
/// gains nothing from multisampling), and every shape shares one texture, so a frame stays in few batches.
/// </summary>
public static class ShapeSprites
{
    public const string Disc = "__disc", Stroke = "__stroke", White = "__white";
    /// <summary>The disc's radius and the sprite's size, in atlas pixels (a pixel of air keeps the edge soft).</summary>
    public const float DiscRadius = 31f, DiscSize = 64f;
    /// <summary>The stroke's height and the part of it its bar covers.</summary>
    public const float StrokeSize = 16f, StrokeBar = 14f;

    public static void Register(SpriteAtlas atlas)
    {
        atlas.Register(Disc, DiscSize, DiscSize, p => p.Circle(new System.Numerics.Vector2(DiscSize / 2, DiscSize / 2), DiscRadius, Color.White), 1f);
        atlas.Register(Stroke, StrokeSize, StrokeSize, p => p.Rect(0, (StrokeSize - StrokeBar) / 2, StrokeSize, StrokeBar, Color.White), 1f);
        atlas.Register(White, 8, 8, p => p.Rect(0, 0, 8, 8, Color.White), 1f);
    }
}
