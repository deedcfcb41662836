using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>Text metrics in layout pixels; works without a window (the TTF is read on the CPU).</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of <paramref name="text"/> (no markup) at a pixel size.</summary>
    Vector2 Measure(string text, float size, bool bold = true);
    /// <summary>Same for a slice, so layout can measure words without cutting strings.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true);
}
