using System.Runtime.InteropServices;

namespace Ragline.Platform.Render;

/// <summary>
/// Asks, before any window call, whether the window library could reach a display at all. On Linux it opens
/// windows through X11 only, and when it cannot reach one it does not fail cleanly but crashes the process
/// inside window creation; so the same connection it would make is tried here first, and closed again.
/// </summary>
public static unsafe class DisplayProbe
{
    const string Library = "libX11.so.6";

    /// <summary>Why no window can be opened on the display named by $DISPLAY, or null when one can be tried.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>Why no window can be opened on <paramref name="display"/> (an X display name such as ":0"), or null.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (display.Any(char.IsControl) || display.Length > 256) return "DISPLAY does not hold a display name";
        try
        {
            if (!NativeLibrary.TryLoad(Library, out var lib)) return $"the X11 client library ({Library}) is not installed";
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return $"the X11 client library ({Library}) is not usable";
            var openDisplay = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)open;
            var closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr connection;
            fixed (byte* p = name) connection = openDisplay(p);
            if (connection == IntPtr.Zero) return $"the display '{display}' cannot be reached";
            closeDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the X11 client library ({Library}) is not usable";
        }
    }
}
