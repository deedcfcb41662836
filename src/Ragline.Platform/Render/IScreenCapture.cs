namespace Ragline.Platform.Render;

/// <summary>Saves the current frame as a PNG (sharing, --screenshot, the script's "shot").</summary>
public interface IScreenCapture
{
    /// <summary>Writes the frame to an absolute path, creating its folder; false when nothing was written.</summary>
    bool Capture(string absolutePath);
}

/// <summary>Something that draws the layout's widgets after the world (the UI system).</summary>
public interface IUiDrawer
{
    void Draw(IUiCanvas canvas);
}

/// <summary>
/// The headless host's renderer: draws nothing and never touches raylib. A capture request is
/// inert and says so once in the log.
/// </summary>
public sealed class HeadlessRenderer : IRenderPass, IScreenCapture
{
    bool warned;
    public long Frames { get; private set; }
    public void Render(Scene scene) => Frames++;

    public bool Capture(string absolutePath)
    {
        if (!warned) { Log.Info($"screen capture: no window, nothing saved ({absolutePath})"); warned = true; }
        return false;
    }
}
