namespace Ragline.Platform.Render;

/// <summary>
/// The window's renderer as the hosts see it: the frame's drawing pass and its capture, whatever backend
/// draws them (made by <see cref="WindowBackend"/>).
/// </summary>
public interface IWindowRenderer : IRenderPass, IScreenCapture, IDisposable
{
    /// <summary>Draws the widgets after the world (the UI system).</summary>
    IUiDrawer? Ui { get; set; }
    /// <summary>Exceptions thrown by drawables or widgets while drawing (each frame goes on).</summary>
    int DrawExceptions { get; }
    /// <summary>World drawables drawn in the last frame.</summary>
    int LastDrawableCount { get; }
    /// <summary>Draw only the arena's background (its <see cref="IStaticLayer"/>s), no other drawable and no UI.</summary>
    bool BackgroundOnly { get; set; }
}
