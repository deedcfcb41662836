using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// The game's named sprites, painted by our own code at start-up into atlas pages. Painting and packing
/// are CPU work (headless-safe, testable); pages become textures only when a window exists
/// (<see cref="Upload"/>, called by the desktop renderer). Sprites registered later trigger a rebuild.
/// The textures and the image files are the backend's part of this class.
/// </summary>
public sealed partial class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    const int Padding = 2;

    sealed record Registration(string Name, float Width, float Height, float Resolution, Action<SpritePainter> Paint);

    /// <summary>Where a sprite lives: its page and its pixel rect there, plus its size in layout units.</summary>
    public readonly record struct Entry(int Page, UiRect Source, Vector2 Size);

    readonly Dictionary<string, Registration> registrations = new();
    readonly Dictionary<string, Entry> entries = new();
    readonly List<byte[]> pages = new();
    readonly HashSet<string> reportedMissing = new();
    bool dirty;

    public int Count => registrations.Count;
    public int PageCount => pages.Count;

    /// <summary>
    /// Registers a sprite of a size in layout units painted by <paramref name="paint"/>; the painter's
    /// buffer has <paramref name="resolution"/> pixels per unit (2 keeps it sharp in a 1080p window).
    /// Registering a name again replaces it.
    /// </summary>
    public void Register(string name, float width, float height, Action<SpritePainter> paint, float resolution = 2f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(width > 0 && height > 0)) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        registrations[name] = new Registration(name, width, height, resolution, paint);
        dirty = true;
    }

    public bool Contains(string name) => registrations.ContainsKey(name);

    public bool TryGet(string name, out Entry entry)
    {
        if (dirty) Build();
        return entries.TryGetValue(name, out entry);
    }

    /// <summary>Logs an unknown name once (the renderer draws a placeholder for it every frame).</summary>
    public void ReportMissing(string name)
    {
        if (reportedMissing.Add(name)) Log.Warn($"sprite '{name}' is not in the atlas; drawing a placeholder");
    }

    /// <summary>Paints and packs every registered sprite (shelf packing, tallest first).</summary>
    public void Build()
    {
        dirty = false;
        entries.Clear();
        pages.Clear();
        var painted = new List<(Registration reg, SpritePainter p)>(registrations.Count);
        foreach (var r in registrations.Values)
        {
            var p = new SpritePainter(r.Width, r.Height, r.Resolution);
            try { r.Paint(p); }
            catch (Exception e) { Log.Error($"sprite '{r.Name}' failed to paint: {e.Message}"); }
            painted.Add((r, p));
        }
        painted.Sort((a, b) => b.p.PixelHeight != a.p.PixelHeight ? b.p.PixelHeight.CompareTo(a.p.PixelHeight) : string.CompareOrdinal(a.reg.Name, b.reg.Name));

        int page = -1, x = 0, y = 0, shelf = 0;
        byte[]? data = null;
        foreach (var (reg, p) in painted)
        {
            int w = Math.Min(p.PixelWidth, PageSize - 2 * Padding), h = Math.Min(p.PixelHeight, PageSize - 2 * Padding);
            if (w != p.PixelWidth || h != p.PixelHeight) Log.Warn($"sprite '{reg.Name}' is larger than an atlas page; cropped");
            if (data == null || x + w + Padding > PageSize) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (data == null || y + h + Padding > PageSize)
            {
                data = new byte[PageSize * PageSize * 4];
                pages.Add(data);
                page++;
                x = Padding; y = Padding; shelf = 0;
            }
            p.CopyTo(data.AsSpan(y * PageSize * 4 + x * 4), PageSize * 4);
            entries[reg.Name] = new Entry(page, new UiRect(x, y, w, h), new Vector2(reg.Width, reg.Height));
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        if (HasTextures) { UnloadTextures(); Upload(); }
    }

    public void Dispose() => UnloadTextures();
}
