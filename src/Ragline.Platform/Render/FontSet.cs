using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// The game's two faces (DejaVu Sans bold and regular), each at two atlas sizes (64 and 200, picked by
/// the drawn size). Loading the TTF is CPU work, so measuring works headless; textures exist only when
/// the font set is created after the window opened. Letter spacing is 2 % of the size.
/// Loading a face and drawing with it are the backend's part of this class.
/// </summary>
public sealed partial class FontSet : ITextMeasurer, IDisposable
{
    public const int SmallAtlas = 64, LargeAtlas = 200;
    /// <summary>Drawn sizes (window pixels) above this use the large atlas.</summary>
    public const float LargeAtlasFrom = 100f;
    public const float SpacingPerSize = 0.02f;
    const int FaceCount = 4;   // bold64, bold200, regular64, regular200

    static readonly int[] Codepoints = BuildCodepoints();

    readonly string? boldPath, regularPath;
    readonly bool gpu;
    readonly EstimatedTextMeasurer estimate = new();
    bool warnedMissing;

    /// <summary>
    /// Finds the fonts via fontconfig. <paramref name="forDrawing"/>: a window exists, so atlases get textures
    /// (and the backend's built-in font is the fallback); otherwise only metrics are loaded.
    /// </summary>
    public FontSet(bool forDrawing)
    {
        gpu = forDrawing;
        PrepareBackend();
        boldPath = FontLocator.Find(FontLocator.BoldPattern);
        regularPath = FontLocator.Find(FontLocator.RegularPattern) ?? boldPath;
        boldPath ??= regularPath;
        if (boldPath == null)
            Log.Warn(forDrawing ? "fonts: DejaVu Sans not found through fontconfig, using the built-in font"
                                : "fonts: DejaVu Sans not found through fontconfig, text sizes are estimated");
    }

    public bool HasTrueType => boldPath != null;

    /// <summary>Loads every atlas now (the window host does this at start-up, so no frame hitches later).</summary>
    public void LoadAll()
    {
        for (int i = 0; i < FaceCount; i++) GetFace(i);
    }

    static float Spacing(float size) => size * SpacingPerSize;

    static int FaceIndex(float drawnSize, bool bold) => (bold ? 0 : 2) + (drawnSize > LargeAtlasFrom ? 1 : 0);

    /// <summary>The TTF a face loads from (null: no TrueType font was found).</summary>
    string? PathOf(int index) => index < 2 ? boldPath : regularPath;

    static int AtlasSizeOf(int index) => (index & 1) == 0 ? SmallAtlas : LargeAtlas;

    public Vector2 Measure(string text, float size, bool bold = true) => Measure(text.AsSpan(), size, bold);

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true)
    {
        // metrics always come from the small atlas: the layout must not depend on the window size
        var face = GetFace(FaceIndex(0, bold));
        if (face == null) return estimate.Measure(text, size, bold);
        return face.Metrics.Measure(text, size, Spacing(size));
    }

    public void Dispose() => ReleaseFaces();

    static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) cps.Add(c);
        foreach (var r in "ăâđêôơưĂÂĐÊÔƠƯắằẳẵặấầẩẫậếềểễệốồổỗộớờởỡợứừửữựạảãẹẻẽịỉĩọỏõụủũỳỵỷỹ—–…€“”‘’•×÷▲▼●■★✓←→↑↓".EnumerateRunes())
            if (!cps.Contains(r.Value)) cps.Add(r.Value);
        return cps.ToArray();
    }

    /// <summary>One loaded atlas's advance table, for allocation-free measuring.</summary>
    sealed class Metrics
    {
        readonly float[] ascii = new float[256];
        readonly Dictionary<int, float> other = new();
        float fallback;
        public readonly float BaseSize;

        public Metrics(int baseSize) => BaseSize = baseSize > 0 ? baseSize : 10;

        /// <summary>Records a glyph's advance (a later glyph of the same code point wins).</summary>
        public void Add(int codepoint, float advance)
        {
            if ((uint)codepoint < 256) ascii[codepoint] = advance;
            else other[codepoint] = advance;
        }

        /// <summary>Called once every glyph is in: unknown code points measure as '?'.</summary>
        public void Complete() => fallback = ascii['?'];

        float Advance(int cp)
        {
            if ((uint)cp < 256) { float a = ascii[cp]; return a != 0 || cp == 0 ? a : fallback; }
            return other.TryGetValue(cp, out float v) ? v : fallback;
        }

        public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
        {
            float scale = size / BaseSize, width = 0, best = 0;
            int lines = 1, count = 0;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp == '\n')
                {
                    best = MathF.Max(best, LineWidth(width, count, spacing, scale));
                    width = 0; count = 0; lines++;
                    continue;
                }
                width += Advance(cp);
                count++;
            }
            best = MathF.Max(best, LineWidth(width, count, spacing, scale));
            return new Vector2(best, size * lines);
        }

        static float LineWidth(float advance, int count, float spacing, float scale) =>
            count == 0 ? 0 : advance * scale + (count - 1) * spacing;
    }
}
