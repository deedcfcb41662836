using Raylib_cs;

namespace Ragline.Platform.Services;

/// <summary>The window's clipboard (it belongs to the window: only call this while one is open).</summary>
internal static class Clipboard
{
    public static void SetText(string text) => Raylib.SetClipboardText(text);
}
