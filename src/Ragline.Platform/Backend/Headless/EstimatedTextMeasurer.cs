using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// A font-free estimate (0.56 em per character, 1.2 em line): used when no TTF can be found and
/// by tests that want layout numbers independent of the installed fonts.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.56f;
    public Vector2 Measure(string text, float size, bool bold = true) => Measure(text.AsSpan(), size, bold);
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true) => new(text.Length * size * Advance, size);
}
