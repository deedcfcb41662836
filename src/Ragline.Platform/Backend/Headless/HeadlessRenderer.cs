namespace Ragline.Platform.Render;

/// <summary>
/// The headless host's renderer: draws nothing and never touches the window backend. A capture request is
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
