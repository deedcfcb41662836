/*
 * Holds one input as a kind plus a code, gives it a short name for display, and converts it to and
 * from a compact text token. The code has meaning only together with its kind: Name casts it to
 * Key or PadButton accordingly. Token and TryParse mirror each other, so a change to one format
 * needs the same change in the other.
 */
using System.Globalization;
using Ragline.Platform.Input;

namespace Ragline.Control;

public enum BindingKind : byte { None, Key, Mouse, Pad }

/// <summary>One key, mouse button or pad button. Keys and the mouse share the keyboard column; pads have their own.</summary>
public readonly record struct Binding(BindingKind Kind, int Code)
{
    /// <summary>
    /// The default value has kind None and code 0, so a Binding that was never set already counts
    /// as unbound.
    /// </summary>
    public static readonly Binding None = default;
    public static readonly Binding MouseRight = new(BindingKind.Mouse, 1);
    /// <summary>
    /// The "no key" value becomes None here, so IsNone and record equality treat it like any other
    /// unbound input.
    /// </summary>
    public static Binding Of(Key k) => k == Key.None ? None : new(BindingKind.Key, (int)k);
    public static Binding Of(PadButton b) => b == PadButton.Unknown ? None : new(BindingKind.Pad, (int)b);

    public bool IsNone => Kind == BindingKind.None;
    public bool IsPad => Kind == BindingKind.Pad;

    /// <summary>The short name a controls list shows.</summary>
    public string Name => Kind switch
    {
        BindingKind.Key => KeyName((Key)Code),
        BindingKind.Mouse => "Right mouse",
        BindingKind.Pad => PadName((PadButton)Code),
        _ => "—",
    };

    static string KeyName(Key k) => k switch
    {
        Key.Left => "←", Key.Right => "→", Key.Up => "↑", Key.Down => "↓",
        Key.Escape => "Esc", Key.Space => "Space", Key.Enter => "Enter", Key.Backspace => "Backspace",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (k - Key.Zero))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (char)('0' + (k - Key.Kp0)),
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift", Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt",
        _ => k.ToString(),
    };

    static string PadName(PadButton b) => b switch
    {
        PadButton.FaceDown => "A", PadButton.FaceRight => "B", PadButton.FaceLeft => "X", PadButton.FaceUp => "Y",
        PadButton.DpadLeft => "D-pad ←", PadButton.DpadRight => "D-pad →", PadButton.DpadUp => "D-pad ↑", PadButton.DpadDown => "D-pad ↓",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.LeftThumb => "LS", PadButton.RightThumb => "RS",
        _ => b.ToString(),
    };

    /// <summary>
    /// A kind letter and the decimal code, such as "K32" for key code 32; unbound is "-".
    /// </summary>
    internal string Token => Kind switch
    {
        BindingKind.Key => "K" + Code.ToString(CultureInfo.InvariantCulture),
        BindingKind.Mouse => "M" + Code.ToString(CultureInfo.InvariantCulture),
        BindingKind.Pad => "P" + Code.ToString(CultureInfo.InvariantCulture),
        _ => "-",
    };

    /// <summary>
    /// Returns true with None for "-", but false with None for a malformed token, so only the
    /// return value tells unbound from unreadable. NumberStyles.None accepts digits alone: "K-5"
    /// and "K 5" both fail.
    /// </summary>
    internal static bool TryParse(string token, out Binding b)
    {
        b = None;
        if (token == "-") return true;
        if (token.Length < 2 || !int.TryParse(token.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return false;
        switch (token[0])
        {
            // Codes are range-checked per kind before a Binding is made: "K0" fails, as does a key
            // code equal to MaxKeys, and "M1" is the sole mouse code accepted.
            case 'K' when code > 0 && code < InputState.MaxKeys: b = new(BindingKind.Key, code); return true;
            case 'M' when code == 1: b = MouseRight; return true;
            case 'P' when code > 0 && code <= (int)PadButton.RightThumb: b = new(BindingKind.Pad, code); return true;
            default: return false;
        }
    }
}
