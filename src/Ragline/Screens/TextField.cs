/*
 * Collects typed characters into text and paints them, with a caret, on a label. A click on the
 * face sets typing; while it is set, Update turns the frame's key presses into characters, filters
 * them with Allowed, raises Changed if the text ended up different, and repaints with Show. Enter,
 * Escape, a press outside the face or a hidden face ends typing and leaves the text as it is.
 */
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// A one-line field typed with the keys (click or choose it to type, Enter or Escape to finish). It takes only
/// the characters its kind allows, so an address field never holds what the address reader would refuse to try.
/// </summary>
public sealed class TextField : Behaviour
{
    public enum Kind { Address, Digits, Name }

    public Button? face;
    public Label? label;
    public Kind kind;
    public int maxLength = 40;
    public string text = "";
    public bool typing;
    /// <summary>Shown greyed while the field is empty.</summary>
    public string hint = "";
    public event Action? Changed;

    float blink;

    protected override void Start()
    {
        if (face != null) face.OnClick += () => typing = true;
        Show();
    }

    /// <summary>
    /// Raises no Changed event, which comes from typed edits alone; a longer value keeps its first
    /// maxLength characters.
    /// </summary>
    public void Set(string value) { text = value.Length > maxLength ? value[..maxLength] : value; Show(); }

    protected override void Update(float dt)
    {
        if (face != null && !face.Node.ActiveInHierarchy) typing = false;
        if (!typing) { Show(); return; }
        var input = Scene.Input;
        // The && binds before the ||, so a press on the face itself keeps the field typing.
        // Returning here leaves the frame's other keys unread.
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KpEnter) || input.KeyPressed(Key.Escape) || input.PointerPressed && face != null && !face.IsHovered)
        {
            typing = false; Show(); return;
        }
        bool shift = input.KeyDown(Key.LeftShift) || input.KeyDown(Key.RightShift);
        // Comparing with this at the end gives one Changed for the whole frame, and none if a
        // backspace and a letter cancel out.
        string before = text;
        if (input.KeyPressed(Key.Backspace) && text.Length > 0) text = text[..^1];
        for (var k = Key.Space; k <= Key.Z; k++)
            if (input.KeyPressed(k) && Char(k, shift) is char c && Allowed(c) && text.Length < maxLength) text += c;
        for (var k = Key.Kp0; k <= Key.Kp9; k++)
            if (input.KeyPressed(k) && Allowed((char)('0' + (k - Key.Kp0))) && text.Length < maxLength) text += (char)('0' + (k - Key.Kp0));
        if (input.KeyPressed(Key.KpDecimal) && Allowed('.') && text.Length < maxLength) text += '.';
        if (text != before) Changed?.Invoke();
        blink += Clock.UnscaledDeltaTime;
        Show();
    }

    /// <summary>
    /// Null means the key types nothing. Letters and digits are offsets within their run of keys: C
    /// with shift is 'A' + 2.
    /// </summary>
    static char? Char(Key k, bool shift) => k switch
    {
        >= Key.A and <= Key.Z => (char)((shift ? 'A' : 'a') + (k - Key.A)),
        >= Key.Zero and <= Key.Nine => (char)('0' + (k - Key.Zero)),
        Key.Period => '.',
        Key.Minus => shift ? '_' : '-',
        Key.Semicolon when shift => ':',
        Key.Space => ' ',
        _ => null,
    };

    public bool Allowed(char c) => kind switch
    {
        Kind.Digits => c is >= '0' and <= '9',
        Kind.Address => c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '.' or '-' or ':',
        _ => c is not ':' && (char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.'),
    };

    void Show()
    {
        if (label == null) return;
        // The caret swaps every half second: a blink of 0.3 gives 0 and shows it, 0.7 gives 1 and
        // hides it.
        bool caret = typing && (int)(blink * 2) % 2 == 0;
        label.Text = text.Length == 0 && !typing ? hint : text + (caret ? "|" : typing ? " " : "");
        label.Color = text.Length == 0 && !typing ? Palette.Disabled : Palette.Text;
        if (face != null) face.Style = typing ? ButtonStyle.Slate : ButtonStyle.Raised;
    }
}
