using System.Globalization;
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>A run of label text with one colour; null colour = the label's own.</summary>
public readonly record struct MarkupSpan(int Start, int Length, Color? Color);

/// <summary>
/// Inline colour markup: "[RRGGBBAA]…[-]" or "[RRGGBB]…[-]", nestable; "[-]" returns to the enclosing
/// colour. A bracket that is not a colour tag is ordinary text.
/// </summary>
public static class Markup
{
    /// <summary>Splits <paramref name="text"/> into coloured spans (indices into the original string).</summary>
    public static void Parse(string text, List<MarkupSpan> into)
    {
        into.Clear();
        Span<Color> stack = stackalloc Color[16];
        int depth = 0, runStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.Length == 1 && tag[0] == '-')
                    {
                        Flush(into, runStart, i, depth > 0 ? stack[depth - 1] : null);
                        if (depth > 0) depth--;
                        i = close + 1; runStart = i;
                        continue;
                    }
                    if ((tag.Length == 6 || tag.Length == 8) && TryHex(tag, out var col))
                    {
                        Flush(into, runStart, i, depth > 0 ? stack[depth - 1] : null);
                        if (depth < stack.Length) stack[depth++] = col;
                        i = close + 1; runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        Flush(into, runStart, text.Length, depth > 0 ? stack[depth - 1] : null);
    }

    static void Flush(List<MarkupSpan> into, int start, int end, Color? color)
    {
        if (end > start) into.Add(new MarkupSpan(start, end - start, color));
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        var spans = new List<MarkupSpan>();
        Parse(text, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(text, s.Start, s.Length);
        return sb.ToString();
    }

    static bool TryHex(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
