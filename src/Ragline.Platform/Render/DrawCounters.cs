namespace Ragline.Platform.Render;

/// <summary>
/// What the window drew in the current frame: shapes (lines, discs, rects, polygons, sprites), text draws and
/// batches (each change of texture or blending starts a new one). Reset by the renderer at the start of a frame;
/// read by a frame-time measurement after it.
/// </summary>
public static class DrawCounters
{
    public static int Shapes, Texts, Batches;
    /// <summary>The last frame's time issuing its draws, and in the flush that rasterises and shows them.</summary>
    public static double DrawMs, FlushMs;
    /// <summary>The texture untextured shapes sample (0: the renderer's own white texel).</summary>
    public static int ShapeTexture;
    static int texture = -1;

    public static void Reset() { Shapes = Texts = 0; Batches = 0; texture = -1; }

    /// <summary>A draw with this texture id (0 for untextured shapes): counts a batch when the texture changes.</summary>
    public static void Uses(int textureId)
    {
        if (textureId == texture) return;
        texture = textureId;
        Batches++;
    }

    /// <summary>Blending, a camera or a clip changed: the next draw starts a batch.</summary>
    public static void Break() => texture = -1;
}
