using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Ragline.Platform.Render;

/// <summary>
/// The game's two faces (DejaVu Sans bold and regular), each at two atlas sizes (64 and 200, picked by
/// the drawn size). Loading the TTF is CPU work, so measuring works headless; textures exist only when
/// the font set is created after the window opened. Letter spacing is 2 % of the size.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const int SmallAtlas = 64, LargeAtlas = 200;
    /// <summary>Drawn sizes (window pixels) above this use the large atlas.</summary>
    public const float LargeAtlasFrom = 100f;
    public const float SpacingPerSize = 0.02f;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly string? boldPath, regularPath;
    readonly bool gpu;
    readonly Face?[] faces = new Face?[4];   // bold64, bold200, regular64, regular200
    readonly EstimatedTextMeasurer estimate = new();
    bool warnedMissing;

    /// <summary>
    /// Finds the fonts via fontconfig. <paramref name="forDrawing"/>: a window exists, so atlases get textures
    /// (and raylib's default font is the fallback); otherwise only metrics are loaded.
    /// </summary>
    public FontSet(bool forDrawing)
    {
        gpu = forDrawing;
        RaylibLog.Route();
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
        for (int i = 0; i < faces.Length; i++) GetFace(i);
    }

    static float Spacing(float size) => size * SpacingPerSize;

    int FaceIndex(float drawnSize, bool bold) => (bold ? 0 : 2) + (drawnSize > LargeAtlasFrom ? 1 : 0);

    Face? GetFace(int index)
    {
        if (faces[index] != null) return faces[index];
        string? path = index < 2 ? boldPath : regularPath;
        if (path == null)
        {
            if (!gpu) return null;
            // the built-in font exists only once a window does
            faces[index] = new Face(Raylib.GetFontDefault(), owned: false);
            return faces[index];
        }
        int atlas = (index & 1) == 0 ? SmallAtlas : LargeAtlas;
        var font = Raylib.LoadFontEx(path, atlas, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0)
        {
            if (!warnedMissing) { Log.Warn($"fonts: cannot load {path}, using the built-in font"); warnedMissing = true; }
            font = gpu ? Raylib.GetFontDefault() : default;
            if (font.GlyphCount == 0) return null;
            faces[index] = new Face(font, owned: false);
            return faces[index];
        }
        if (gpu && font.Texture.Id != 0) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        faces[index] = new Face(font, owned: gpu);   // headless atlases have no texture; raylib would skip them anyway
        return faces[index];
    }

    /// <summary>The raylib font to draw with at a size in window pixels (backend only).</summary>
    internal RlFont FontFor(float drawnSize, bool bold) =>
        GetFace(FaceIndex(drawnSize, bold))?.Font ?? Raylib.GetFontDefault();

    public Vector2 Measure(string text, float size, bool bold = true) => Measure(text.AsSpan(), size, bold);

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true)
    {
        // metrics always come from the small atlas: the layout must not depend on the window size
        var face = GetFace(FaceIndex(0, bold));
        if (face == null) return estimate.Measure(text, size, bold);
        return face.Measure(text, size, Spacing(size));
    }

    public void Dispose()
    {
        for (int i = 0; i < faces.Length; i++) { faces[i]?.Dispose(); faces[i] = null; }
    }

    static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) cps.Add(c);
        foreach (var r in "ăâđêôơưĂÂĐÊÔƠƯắằẳẵặấầẩẫậếềểễệốồổỗộớờởỡợứừửữựạảãẹẻẽịỉĩọỏõụủũỳỵỷỹ—–…€“”‘’•×÷▲▼●■★✓←→↑↓".EnumerateRunes())
            if (!cps.Contains(r.Value)) cps.Add(r.Value);
        return cps.ToArray();
    }

    /// <summary>One loaded atlas with an advance table for allocation-free measuring.</summary>
    sealed class Face : IDisposable
    {
        readonly float[] ascii = new float[256];
        readonly Dictionary<int, float> other = new();
        readonly float fallback;
        readonly bool owned;
        public readonly RlFont Font;
        public readonly float BaseSize;

        public Face(RlFont font, bool owned)
        {
            Font = font;
            this.owned = owned;
            BaseSize = font.BaseSize > 0 ? font.BaseSize : 10;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
                if ((uint)g.Value < 256) ascii[g.Value] = adv;
                else other[g.Value] = adv;
            }
            fallback = ascii['?'];
        }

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

        public void Dispose() { if (owned) Raylib.UnloadFont(Font); }
    }
}
