/*
 * Copies the current raylib device levels into an InputState that the caller passes to Poll. Three
 * static tables, built once for the type, decide which keys, pad buttons and pad axes the loops
 * read. Between polls an instance remembers just two things, the last focus state and whether
 * quitting was asked; the rest is read afresh. Within a poll the order is quit, focus, keys,
 * pointer, then pads, so the release on lost focus comes before the new levels are written.
 */
using Raylib_cs;
using Ragline.Platform.Render;

namespace Ragline.Platform.Input;

/// <summary>
/// The window's devices: every <see cref="Key"/>, the mouse (or the first touch) as the pointer in
/// reference pixels through the letterbox, the wheel, gamepads 0..3. Closing the window asks to quit;
/// losing focus releases everything held, so nothing sticks down while the window is away.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly int[] Keys = BuildKeys();
    static readonly (PadButton ours, GamepadButton theirs)[] Buttons = BuildButtons();
    static readonly (PadAxis ours, GamepadAxis theirs)[] Axes =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX), (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX), (PadAxis.RightY, GamepadAxis.RightY),
        (PadAxis.LeftTrigger, GamepadAxis.LeftTrigger), (PadAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    readonly DesktopWindow window;
    /// <summary>
    /// Starts true, so a window that is already unfocused at the first poll counts as having lost
    /// focus.
    /// </summary>
    bool wasFocused = true;

    public RaylibInput(DesktopWindow window) => this.window = window;

    /// <summary>
    /// Latches: once a poll sees the close request it stays true, as nothing here sets it back.
    /// </summary>
    public bool QuitRequested { get; private set; }

    public void Poll(InputState state)
    {
        // With the window closed the state is left untouched and keeps its previous values.
        if (!window.IsOpen) return;
        if (Raylib.WindowShouldClose()) QuitRequested = true;

        bool focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused)
        {
            state.FocusLost = true;
            state.ReleaseAll();
        }
        wasFocused = focused;

        // The number is cast straight across, so each Key member must have the same value as
        // raylib's KeyboardKey; pad buttons are paired by name instead.
        foreach (int k in Keys) state.SetKey((Key)k, Raylib.IsKeyDown((KeyboardKey)k));

        var lb = window.Letterbox;
        bool touch = Raylib.GetTouchPointCount() > 0;
        var raw = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.PointerPosition = lb.ToReference(raw);
        state.SetPointerDown(touch || Raylib.IsMouseButtonDown(MouseButton.Left));
        state.Touch = touch;
        // A touch already counts as the primary press, so the right button is ignored while a
        // finger is down.
        state.SetSecondaryDown(!touch && Raylib.IsMouseButtonDown(MouseButton.Right));
        state.Wheel = Raylib.GetMouseWheelMove();

        for (int p = 0; p < InputState.MaxPads; p++)
        {
            bool available = Raylib.IsGamepadAvailable(p);
            state.SetPadAvailable(p, available);
            // An absent pad is still written, as false and 0, so a button held while unplugging
            // does not stay down.
            foreach (var (ours, theirs) in Buttons) state.SetPadButton(p, ours, available && Raylib.IsGamepadButtonDown(p, theirs));
            foreach (var (ours, theirs) in Axes) state.SetPadAxis(p, ours, available ? Raylib.GetGamepadAxisMovement(p, theirs) : 0f);
        }
    }

    static int[] BuildKeys()
    {
        var list = new List<int>();
        foreach (Key k in Enum.GetValues<Key>()) if (k != Key.None) list.Add((int)k);
        return list.ToArray();
    }

    static (PadButton, GamepadButton)[] BuildButtons()
    {
        // listed by name: our enum is ours to reorder, raylib's is not
        return
        [
            (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
            (PadButton.DpadDown, GamepadButton.LeftFaceDown), (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
            (PadButton.FaceUp, GamepadButton.RightFaceUp), (PadButton.FaceRight, GamepadButton.RightFaceRight),
            (PadButton.FaceDown, GamepadButton.RightFaceDown), (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
            (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
            (PadButton.RightShoulder, GamepadButton.RightTrigger1), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
            (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Guide, GamepadButton.Middle),
            (PadButton.Start, GamepadButton.MiddleRight), (PadButton.LeftThumb, GamepadButton.LeftThumb),
            (PadButton.RightThumb, GamepadButton.RightThumb),
        ];
    }
}
