using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// Moves a selection over the buttons of the card in front with the arrow keys, Tab or a pad's stick and
/// D-pad; Enter, Space or the pad's A presses it, Escape or B presses the card's way back. The card in front is
/// the first of <see cref="scopes"/> that is showing, so one navigator serves the main menu and every card on it.
/// While a text field takes keys it stays out of the way; the mouse keeps working beside it.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>Cards in priority order (the one in front first) with the name of their back button ("" for none).</summary>
    public readonly List<(Func<Node?> card, string back)> scopes = new();
    public UiSystem? ui;

    readonly List<Button> buttons = new();
    Button? focused;
    Node? focusedIn;
    bool stickHeld;

    /// <summary>The button the keys have chosen (tests and scripts).</summary>
    public Button? Focused => focused;

    protected override void Update(float dt)
    {
        var input = Scene.Input;
        Node? card = null; string back = "";
        foreach (var (get, b) in scopes) if (get() is { ActiveInHierarchy: true } n) { card = n; back = b; break; }
        if (card != focusedIn) Choose(null);
        focusedIn = card;
        if (card == null || ui == null) return;
        if (Scene.FindAll<TextField>().Any(t => t.typing)) return;

        var dir = Vector2.Zero;
        if (input.KeyPressed(Key.Up)) dir = new(0, -1);
        else if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.Tab)) dir = new(0, 1);
        else if (input.KeyPressed(Key.Left)) dir = new(-1, 0);
        else if (input.KeyPressed(Key.Right)) dir = new(1, 0);
        bool press = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KpEnter) || input.KeyPressed(Key.Space);
        bool escape = input.KeyPressed(Key.Escape);
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            if (!input.PadAvailable(p)) continue;
            if (input.PadPressed(p, PadButton.DpadUp)) dir = new(0, -1);
            if (input.PadPressed(p, PadButton.DpadDown)) dir = new(0, 1);
            if (input.PadPressed(p, PadButton.DpadLeft)) dir = new(-1, 0);
            if (input.PadPressed(p, PadButton.DpadRight)) dir = new(1, 0);
            var stick = new Vector2(input.PadAxisValue(p, PadAxis.LeftX), input.PadAxisValue(p, PadAxis.LeftY));
            if (stick.Length() > 0.6f) { if (!stickHeld) dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y)); stickHeld = true; }
            else if (stick.Length() < 0.3f) stickHeld = false;
            press |= input.PadPressed(p, PadButton.FaceDown);
            escape |= input.PadPressed(p, PadButton.FaceRight);
        }
        if (escape && back.Length > 0 && ui.FindButton(back) is { Interactable: true } bb && Under(bb.Node, card)) { bb.SimulateClick(); return; }
        if (dir != Vector2.Zero) Move(card, dir);
        else if (press && focused is { Interactable: true, IsActiveAndEnabled: true }) focused.SimulateClick();
    }

    static bool Under(Node n, Node card)
    {
        for (var p = n; p != null; p = p.Parent) if (p == card) return true;
        return false;
    }

    void Move(Node card, Vector2 dir)
    {
        buttons.Clear();
        ui!.FindButtons(buttons);
        buttons.RemoveAll(b => !Under(b.Node, card) || b.Style == ButtonStyle.None && b.Text.Length == 0 && b.Size.X < 1);
        if (buttons.Count == 0) { Choose(null); return; }
        if (focused == null || !buttons.Contains(focused)) { Choose(buttons.OrderBy(b => b.ScreenRect.Center.Y).ThenBy(b => b.ScreenRect.Center.X).First()); return; }
        var from = focused.ScreenRect.Center;
        Button? best = null; float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == focused) continue;
            var d = b.ScreenRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Choose(best);
    }

    void Choose(Button? b)
    {
        if (focused != null) focused.Focused = false;
        focused = b;
        if (b != null) { b.Focused = true; Log.Info($"ui: the keys chose '{b.Node.Name}'"); }
    }
}
