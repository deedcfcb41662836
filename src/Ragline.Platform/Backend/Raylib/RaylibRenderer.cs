using Raylib_cs;

namespace Ragline.Platform.Render;

/// <summary>
/// Step 6 of the frame on the desktop: the world through the scene's <see cref="Camera"/>, then the UI,
/// both drawn straight into the letterboxed window (no intermediate texture; shapes carry their own soft edges).
/// A capture redraws the same frame into a 1280x720 texture, so the PNG never depends on the window size.
/// Drawables and widgets must not change state while drawing: a capture draws them a second time.
/// </summary>
internal sealed class RaylibRenderer : IWindowRenderer
{
    static readonly Raylib_cs.Color Black = new(0, 0, 0, 255);
    const int MaxReportedDrawErrors = 5;

    readonly DesktopWindow window;
    readonly List<IWorldDrawable> drawables = new(256);
    readonly List<int> orders = new(256);
    readonly RaylibWorldCanvas world;
    readonly RaylibUiCanvas ui;
    RenderTexture2D captureTarget;
    bool hasCaptureTarget;
    Scene? lastScene;

    public RaylibRenderer(DesktopWindow window, SpriteAtlas atlas, FontSet fonts)
    {
        this.window = window;
        Atlas = atlas;
        Fonts = fonts;
        ShapeSprites.Register(atlas);
        world = new RaylibWorldCanvas(fonts, atlas);
        ui = new RaylibUiCanvas(fonts, atlas);
    }

    public SpriteAtlas Atlas { get; }
    public FontSet Fonts { get; }
    /// <summary>Draws the widgets after the world (the UI system).</summary>
    public IUiDrawer? Ui { get; set; }
    /// <summary>Exceptions thrown by drawables or widgets while drawing (each frame goes on).</summary>
    public int DrawExceptions { get; private set; }
    /// <summary>World drawables drawn in the last frame.</summary>
    public int LastDrawableCount { get; private set; }
    public bool BackgroundOnly { get; set; }

    public void Render(Scene scene)
    {
        if (!window.IsOpen) return;
        lastScene = scene;
        if (!Atlas.HasTextures && Atlas.Count > 0) { Atlas.Upload(); ShapeQuads.Init(Atlas); }
        DrawCounters.Reset();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Black);
        DrawFrame(scene, window.Letterbox);
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        DrawCounters.DrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
        DrawCounters.FlushMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawn).TotalMilliseconds;
    }

    void DrawFrame(Scene scene, Letterbox lb)
    {
        var viewport = lb.Viewport;
        ApplyScissor(viewport);
        var cam = scene.FindFirst<Camera>();
        Raylib.DrawRectangleRec(viewport.Rl(), (cam?.Background ?? new Color(0x12, 0x16, 0x2B)).Rl());
        if (cam != null && cam.IsActiveAndEnabled) DrawWorld(scene, cam, lb);
        if (Ui != null && !BackgroundOnly)
        {
            DrawCounters.Break();
            Raylib.BeginMode2D(ui.Begin(lb, viewport));
            try { Ui.Draw(ui); }
            catch (Exception e) { ReportDrawError("UI", e); }
            ui.End();
            Raylib.EndMode2D();
        }
        Raylib.EndScissorMode();
    }

    void DrawWorld(Scene scene, Camera cam, Letterbox lb)
    {
        drawables.Clear();
        scene.FindAll(drawables);
        // drop disabled components, then a stable insertion sort: equal orders keep creation order, no flicker
        int n = 0;
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (d is Component c && !c.IsActiveAndEnabled) continue;
            if (BackgroundOnly && d is not IStaticLayer) continue;
            drawables[n++] = d;
        }
        drawables.RemoveRange(n, drawables.Count - n);
        orders.Clear();
        for (int i = 0; i < n; i++) orders.Add(drawables[i].DrawOrder);
        for (int i = 1; i < n; i++)
        {
            var d = drawables[i]; int o = orders[i]; int j = i - 1;
            while (j >= 0 && orders[j] > o) { drawables[j + 1] = drawables[j]; orders[j + 1] = orders[j]; j--; }
            drawables[j + 1] = d; orders[j + 1] = o;
        }
        LastDrawableCount = n;

        DrawCounters.Break();
        Raylib.BeginMode2D(world.Begin(cam, lb));
        for (int i = 0; i < n; i++)
        {
            try { drawables[i].DrawWorld(world); }
            catch (Exception e) { ReportDrawError(drawables[i].GetType().Name, e); }
        }
        world.End();
        Raylib.EndMode2D();
    }

    void ReportDrawError(string who, Exception e)
    {
        DrawExceptions++;
        if (DrawExceptions <= MaxReportedDrawErrors) Log.Error($"draw: {who}: {e}");
    }

    static void ApplyScissor(UiRect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(r.Right) - x0, (int)MathF.Ceiling(r.Bottom) - y0);
    }

    /// <summary>Redraws the last rendered scene at 1280x720 and writes it as PNG (opaque RGB).</summary>
    public bool Capture(string absolutePath)
    {
        if (!window.IsOpen || lastScene == null)
        {
            Log.Warn($"screen capture: nothing drawn yet, {absolutePath} not written");
            return false;
        }
        if (!Path.IsPathFullyQualified(absolutePath))
        {
            Log.Warn($"screen capture: not an absolute path: {absolutePath}");
            return false;
        }
        try
        {
            string? dir = Path.GetDirectoryName(absolutePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screen capture: cannot create the folder of {absolutePath}: {e.Message}");
            return false;
        }
        if (!hasCaptureTarget)
        {
            captureTarget = Raylib.LoadRenderTexture(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
            hasCaptureTarget = true;
        }
        Raylib.BeginTextureMode(captureTarget);
        Raylib.ClearBackground(Black);
        DrawFrame(lastScene, Letterbox.Identity);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(captureTarget.Texture);
        Raylib.ImageFlipVertical(ref img);                       // render textures are stored bottom-up
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);   // blended alpha is not meant to be seen
        bool ok = Raylib.ExportImage(img, absolutePath);
        Raylib.UnloadImage(img);
        if (!ok) Log.Warn($"screen capture: could not write {absolutePath}");
        return ok;
    }

    public void Dispose()
    {
        if (hasCaptureTarget && window.IsOpen) Raylib.UnloadRenderTexture(captureTarget);
        hasCaptureTarget = false;
        if (window.IsOpen) { Atlas.Dispose(); Fonts.Dispose(); }
    }
}
