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

    /// <summary>
    /// Where painted pages are kept between runs (null: painted every time). A kept atlas is used when the
    /// code that paints it, the registered sprites and <see cref="CacheInputs"/> are all the same.
    /// </summary>
    public string? CacheDir { get; set; }

    /// <summary>What else the paintings depend on (the game gives a digest of its content files).</summary>
    public string CacheInputs { get; set; } = "";

    /// <summary>
    /// Paints and packs every registered sprite (shelf packing, tallest first), or takes the kept pages.
    /// The sprites are placed first, then painted on all cores straight into their places on the pages.
    /// </summary>
    public void Build()
    {
        dirty = false;
        entries.Clear();
        pages.Clear();
        string? key = CacheDir != null ? CacheKey() : null;
        if (key == null || !TryLoadKept(key))
        {
            Paint();
            if (key != null) Keep(key);
        }
        if (HasTextures) { UnloadTextures(); Upload(); }
    }

    void Paint()
    {
        var order = new List<(Registration reg, int w, int h)>(registrations.Count);
        foreach (var r in registrations.Values)
            order.Add((r, Math.Max(1, (int)MathF.Ceiling(r.Width * r.Resolution)), Math.Max(1, (int)MathF.Ceiling(r.Height * r.Resolution))));
        order.Sort((a, b) => b.h != a.h ? b.h.CompareTo(a.h) : string.CompareOrdinal(a.reg.Name, b.reg.Name));

        var places = new (int page, int x, int y)[order.Count];
        int page = -1, x = 0, y = 0, shelf = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var (reg, pw, ph) = order[i];
            int w = Math.Min(pw, PageSize - 2 * Padding), h = Math.Min(ph, PageSize - 2 * Padding);
            if (w != pw || h != ph) Log.Warn($"sprite '{reg.Name}' is larger than an atlas page; cropped");
            if (page < 0 || x + w + Padding > PageSize) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (page < 0 || y + h + Padding > PageSize)
            {
                pages.Add(new byte[PageSize * PageSize * 4]);
                page++;
                x = Padding; y = Padding; shelf = 0;
            }
            places[i] = (page, x, y);
            entries[reg.Name] = new Entry(page, new UiRect(x, y, w, h), new Vector2(reg.Width, reg.Height));
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }

        var failures = new string?[order.Count];
        Parallel.For(0, order.Count, i =>
        {
            var reg = order[i].reg;
            var p = new SpritePainter(reg.Width, reg.Height, reg.Resolution);
            try { reg.Paint(p); }
            catch (Exception e) { failures[i] = $"sprite '{reg.Name}' failed to paint: {e.Message}"; }
            var (pg, px, py) = places[i];
            // each sprite owns its rect of the page: the painters never write the same bytes
            p.CopyTo(pages[pg].AsSpan(py * PageSize * 4 + px * 4), PageSize * 4, Math.Min(p.PixelWidth, PageSize - 2 * Padding), Math.Min(p.PixelHeight, PageSize - 2 * Padding));
        });
        foreach (var f in failures) if (f != null) Log.Error(f);
    }

    /// <summary>A page's RGBA bytes (tests compare painted and kept pages).</summary>
    internal ReadOnlySpan<byte> PageBytes(int page)
    {
        if (dirty) Build();
        return pages[page];
    }

    public void Dispose() => UnloadTextures();
}
