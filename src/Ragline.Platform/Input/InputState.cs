using System.Numerics;

namespace Ragline.Platform.Input;

/// <summary>
/// The input of one frame: keys, the pointer (mouse or touch, in the 1280x720 reference layout) and gamepads.
/// A source writes the raw state each poll; edges (pressed, released) are derived against the last frame,
/// so every source — window, script, fuzz — behaves the same frame-exactly.
/// </summary>
public sealed class InputState
{
    public const int MaxKeys = 512;
    public const int MaxPads = 4;
    const int PadButtons = 18, PadAxes = 6;

    readonly bool[] keys = new bool[MaxKeys], prevKeys = new bool[MaxKeys];
    readonly bool[,] pad = new bool[MaxPads, PadButtons], prevPad = new bool[MaxPads, PadButtons];
    readonly float[,] axes = new float[MaxPads, PadAxes];
    readonly bool[] padAvailable = new bool[MaxPads];
    bool pointerDown, prevPointerDown;
    bool secondaryDown, prevSecondaryDown;

    /// <summary>Pointer position in reference layout pixels (x right, y down).</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Wheel notches this frame (+ up).</summary>
    public float Wheel { get; set; }
    /// <summary>The window lost focus this frame (the match may pause).</summary>
    public bool FocusLost { get; set; }
    /// <summary>A finger is on a touch screen this frame (the pointer is a touch, not the mouse).</summary>
    public bool Touch { get; set; }
    /// <summary>The first key that went down this frame (controls rebinding), or None.</summary>
    public Key LastPressedKey { get; private set; }

    // ---- written by sources ----
    public void SetKey(Key key, bool down) { int k = (int)key; if ((uint)k < MaxKeys) keys[k] = down; }
    public void SetPointerDown(bool down) => pointerDown = down;
    /// <summary>The secondary (right) mouse button; a touch screen has none.</summary>
    public void SetSecondaryDown(bool down) => secondaryDown = down;
    public void SetPadAvailable(int pad, bool available) { if ((uint)pad < MaxPads) padAvailable[pad] = available; }
    public void SetPadButton(int p, PadButton b, bool down) { if ((uint)p < MaxPads && (uint)b < PadButtons) pad[p, (int)b] = down; }
    public void SetPadAxis(int p, PadAxis a, float value) { if ((uint)p < MaxPads) axes[p, (int)a] = Math.Clamp(value, -1f, 1f); }

    /// <summary>Called by the frame loop before a source polls: the current state becomes the previous one.</summary>
    public void BeginPoll()
    {
        Array.Copy(keys, prevKeys, MaxKeys);
        Array.Copy(pad, prevPad, pad.Length);
        prevPointerDown = pointerDown;
        prevSecondaryDown = secondaryDown;
        Wheel = 0;
        FocusLost = false;
    }

    public void EndPoll()
    {
        LastPressedKey = Key.None;
        for (int k = 0; k < MaxKeys; k++) if (keys[k] && !prevKeys[k]) { LastPressedKey = (Key)k; break; }
    }

    /// <summary>Releases everything (a source that loses focus or a screen change).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys); Array.Clear(pad); Array.Clear(axes);
        pointerDown = false;
        secondaryDown = false;
    }

    // ---- read by the game ----
    public bool KeyDown(Key key) { int k = (int)key; return (uint)k < MaxKeys && keys[k]; }
    public bool KeyPressed(Key key) { int k = (int)key; return (uint)k < MaxKeys && keys[k] && !prevKeys[k]; }
    public bool KeyReleased(Key key) { int k = (int)key; return (uint)k < MaxKeys && !keys[k] && prevKeys[k]; }

    public bool PointerDown => pointerDown;
    public bool PointerPressed => pointerDown && !prevPointerDown;
    public bool PointerReleased => !pointerDown && prevPointerDown;
    public bool SecondaryDown => secondaryDown;
    public bool SecondaryPressed => secondaryDown && !prevSecondaryDown;
    public bool SecondaryReleased => !secondaryDown && prevSecondaryDown;

    public bool PadAvailable(int p) => (uint)p < MaxPads && padAvailable[p];
    public bool PadDown(int p, PadButton b) => (uint)p < MaxPads && (uint)b < PadButtons && pad[p, (int)b];
    public bool PadPressed(int p, PadButton b) => PadDown(p, b) && !prevPad[p, (int)b];
    public float PadAxisValue(int p, PadAxis a) => (uint)p < MaxPads ? axes[p, (int)a] : 0f;

    /// <summary>The first button of pad p that went down this frame, or Unknown.</summary>
    public PadButton LastPressedPadButton(int p)
    {
        if ((uint)p >= MaxPads) return PadButton.Unknown;
        for (int b = 1; b < PadButtons; b++) if (pad[p, b] && !prevPad[p, b]) return (PadButton)b;
        return PadButton.Unknown;
    }
}
