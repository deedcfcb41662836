using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Ragline.Platform.Render;

// the backend's part of the font set: loading the TTF atlases, the built-in fallback, drawing fonts
public sealed unsafe partial class FontSet
{
    readonly Face?[] faces = new Face?[FaceCount];

    // raylib prints its warnings to stdout otherwise: measurement runs print JSON there
    static void PrepareBackend() => RaylibLog.Route();

    Face? GetFace(int index)
    {
        if (faces[index] != null) return faces[index];
        string? path = PathOf(index);
        if (path == null)
        {
            if (!gpu) return null;
            // the built-in font exists only once a window does
            faces[index] = new Face(Raylib.GetFontDefault(), owned: false);
            return faces[index];
        }
        int atlas = AtlasSizeOf(index);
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

    void ReleaseFaces()
    {
        for (int i = 0; i < faces.Length; i++) { faces[i]?.Dispose(); faces[i] = null; }
    }

    /// <summary>One loaded atlas and its advance table.</summary>
    sealed class Face : IDisposable
    {
        readonly bool owned;
        public readonly RlFont Font;
        public readonly Metrics Metrics;

        public Face(RlFont font, bool owned)
        {
            Font = font;
            this.owned = owned;
            Metrics = new Metrics(font.BaseSize);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                Metrics.Add(g.Value, g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX);
            }
            Metrics.Complete();
        }

        public void Dispose() { if (owned) Raylib.UnloadFont(Font); }
    }
}
