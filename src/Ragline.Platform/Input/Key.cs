/*
 * Numbers the keys, pad buttons and pad axes that InputState casts to int and uses directly as
 * array indexes, so a changed value moves the slot that is written and read.
 */
namespace Ragline.Platform.Input;

/// <summary>Keyboard keys by name (values follow the desktop backend's key codes so mapping is a cast).</summary>
public enum Key
{
    None = 0,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One = 49, Two = 50, Three = 51, Four = 52, Five = 53, Six = 54, Seven = 55, Eight = 56, Nine = 57,
    Semicolon = 59, Equal = 61,
    /// <summary>
    /// B to Z count up from 65, so Z is 90; a name inserted here would shift those after it.
    /// </summary>
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    /// <summary>
    /// EndPoll scans upwards by value, so Space (32) beats A (65) when both go down in one frame.
    /// </summary>
    Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, KbMenu,
}

/// <summary>Gamepad buttons (values follow the desktop backend).</summary>
public enum PadButton
{
    /// <summary>
    /// LastPressedPadButton scans from 1, which keeps 0 free to mean no button.
    /// </summary>
    Unknown = 0,
    DpadUp, DpadRight, DpadDown, DpadLeft,
    /// <summary>Y / triangle</summary>
    FaceUp,
    /// <summary>B / circle</summary>
    FaceRight,
    /// <summary>A / cross</summary>
    FaceDown,
    /// <summary>X / square</summary>
    FaceLeft,
    LeftShoulder, LeftTrigger, RightShoulder, RightTrigger,
    /// <summary>
    /// RightThumb comes to 17, the last index that InputState's 18 button slots accept.
    /// </summary>
    Back, Guide, Start, LeftThumb, RightThumb,
}

public enum PadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }
