using Ragline.Platform.Input;

namespace Ragline.Platform.Render;

/// <summary>
/// Where the hosts get the window's renderer and devices, so none of them names the library that draws:
/// swapping the backend changes this folder and nothing else.
/// </summary>
public static class WindowBackend
{
    /// <summary>The renderer that draws a scene (and then <paramref name="ui"/>) into the open window.</summary>
    public static IWindowRenderer CreateRenderer(DesktopWindow window, SpriteAtlas atlas, FontSet fonts, IUiDrawer? ui = null) =>
        new RaylibRenderer(window, atlas, fonts) { Ui = ui };

    /// <summary>The window's keyboard, mouse, touch and gamepads.</summary>
    public static IInputSource CreateInput(DesktopWindow window) => new RaylibInput(window);
}
