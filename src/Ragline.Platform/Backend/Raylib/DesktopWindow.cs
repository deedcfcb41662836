using Raylib_cs;

namespace Ragline.Platform.Render;

/// <summary>
/// The one desktop window (raylib keeps a single global window). Esc is a game key here, not
/// "close"; closing is the window's close button. Raylib's own warnings are routed into our log.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    public bool IsOpen { get; private set; }
    public WindowOptions Options { get; private set; } = new();

    /// <summary>Why the last <see cref="Open"/> failed, in a few words for the player; null after a success.</summary>
    public string? OpenProblem { get; private set; }

    /// <summary>Opens the window; false (with a log line and <see cref="OpenProblem"/>) when no display is available.</summary>
    public bool Open(WindowOptions options)
    {
        if (IsOpen) return true;
        Options = options;
        // the window library crashes the process when it finds no display, so it is not asked until one is there
        if (DisplayProbe.Problem() is string noDisplay)
        {
            OpenProblem = "no display: " + noDisplay;
            Log.Error("window: cannot open a window: " + noDisplay);
            return false;
        }
        RaylibLog.Route();
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.MsaaHint) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSyncHint) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(WindowOptions.MinSide, options.Width), Math.Max(WindowOptions.MinSide, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            OpenProblem = "the window could not be opened on this display";
            Log.Error("window: cannot open a window (no display?)");
            return false;
        }
        OpenProblem = null;
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowOptions.MinSide, WindowOptions.MinSide);
        SetTargetFps(options.TargetFps);
        if (options.Fullscreen) SetFullscreen(true);
        Log.Info($"window: {Width}x{Height}{(options.Fullscreen ? " fullscreen" : "")}");
        return true;
    }

    /// <summary>Window size in pixels (0 when closed).</summary>
    public int Width => IsOpen ? Raylib.GetScreenWidth() : 0;
    public int Height => IsOpen ? Raylib.GetScreenHeight() : 0;

    /// <summary>Where the reference layout sits in the window right now (follows resizes).</summary>
    public Letterbox Letterbox => IsOpen ? Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : Letterbox.Identity;

    /// <summary>The user asked to close the window.</summary>
    public bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    public bool Focused => IsOpen && Raylib.IsWindowFocused();

    /// <summary>Real seconds the last frame took (the host feeds this to the frame loop).</summary>
    public float FrameTime => IsOpen ? Raylib.GetFrameTime() : 0f;

    public void SetTargetFps(int fps) { if (IsOpen) Raylib.SetTargetFPS(Math.Max(0, fps)); }

    public bool IsFullscreen => IsOpen && Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool on)
    {
        if (!IsOpen || Raylib.IsWindowFullscreen() == on) return;
        if (on)
        {
            // go to the monitor's size first so the fullscreen mode matches it
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
        }
        Raylib.ToggleFullscreen();
        if (!on) Raylib.SetWindowSize(Math.Max(WindowOptions.MinSide, Options.Width), Math.Max(WindowOptions.MinSide, Options.Height));
    }

    /// <summary>Resizes the window (tests of resize handling use this under a virtual screen).</summary>
    public void Resize(int width, int height)
    {
        if (IsOpen) Raylib.SetWindowSize(Math.Max(WindowOptions.MinSide, width), Math.Max(WindowOptions.MinSide, height));
    }

    public void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    public void Dispose() => Close();
}
