using Raylib_cs;

namespace Ragline.Platform.Render;

// the backend's part of the atlas: its pages as the window's textures, and as image files
public sealed unsafe partial class SpriteAtlas
{
    readonly List<Texture2D> textures = new();

    public bool HasTextures => textures.Count > 0;

    /// <summary>Makes GPU textures of the pages. Only with a window: the call would crash the process otherwise.</summary>
    public void Upload()
    {
        if (!Raylib.IsWindowReady()) return;
        if (dirty) Build();
        UnloadTextures();
        foreach (var data in pages)
        {
            var img = ImageOf(data);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            textures.Add(tex);
        }
        // the shapes drawn from the atlas's white texel follow the new pages (a sprite registered late repaints them)
        if (ShapeQuads.Ready || textures.Count > 0) ShapeQuads.Init(this);
    }

    internal bool TryGetTexture(int page, out Texture2D texture)
    {
        if ((uint)page < (uint)textures.Count) { texture = textures[page]; return true; }
        texture = default;
        return false;
    }

    /// <summary>Writes a page as PNG (a look at the art without a window).</summary>
    public bool ExportPage(int page, string absolutePath)
    {
        if (dirty) Build();
        if ((uint)page >= (uint)pages.Count) return false;
        string? dir = Path.GetDirectoryName(absolutePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = ImageOf(pages[page]);
        bool ok = Raylib.ExportImage(img, absolutePath);
        Raylib.UnloadImage(img);
        return ok;
    }

    static Image ImageOf(byte[] data)
    {
        RaylibLog.Route();
        var img = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        fixed (byte* src = data) Buffer.MemoryCopy(src, img.Data, data.Length, data.Length);
        return img;
    }

    void UnloadTextures()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
