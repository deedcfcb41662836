using Ragline.Control;
using Ragline.Platform.Input;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// Every action with its keys and pad buttons. Clicking a cell waits for the next key (or right mouse button)
/// or pad button and binds it there: an input another cell of the column holds moves to the clicked cell's old
/// place, Esc cancels. "Restore defaults" puts the built-in controls back. Every change is stored at once.
/// </summary>
public sealed class ControlsUI : GameUI
{
    /// <summary>What a cell says while it waits for its new input.</summary>
    public const string WaitingKey = "Press a key…", WaitingPad = "Press a button…";
    public const string Idle = "Click a control, then press the new key or button. The left stick always moves.";

    public OptionsUI? options;
    public TweenScale? tweener;
    public Label? lbStatus;
    /// <summary>The cells' buttons: [action, slot] with the key slots first, then the pad slots.</summary>
    public Button[,] cells = new Button[0, 0];

    /// <summary>The cell waiting for input, if any.</summary>
    public (GameAction action, bool pad, int slot)? Listening { get; private set; }

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Jump => "Jump",
        GameAction.Attack => "Attack",
        GameAction.PowerUp1 => "Medkit power-up",
        GameAction.PowerUp2 => "Shield power-up",
        GameAction.PowerUp3 => "Frost power-up",
        _ => "Pause",
    };

    /// <summary>The node name of a cell's button: "bt_bind_jump_k0", "bt_bind_attack_p1".</summary>
    public static string CellName(GameAction a, bool pad, int slot) =>
        "bt_bind_" + a.ToString().ToLowerInvariant() + (pad ? "_p" : "_k") + slot;

    public void ClickShow()
    {
        Listening = null;
        Show();
        Refresh();
        if (tweener != null) { tweener.ResetToBeginning(); tweener.PlayForward(); }
    }

    public void ClickHide()
    {
        Listening = null;
        Hide();
        options?.ClickShow();
    }

    public void CellClicked(GameAction a, bool pad, int slot)
    {
        Listening = (a, pad, slot);
        Refresh();
    }

    public void RestoreDefaults()
    {
        Listening = null;
        InputBindings.Defaults().Save();
        Refresh();
    }

    protected override void Update(float dt)
    {
        if (!IsShown || Listening is not { } l) return;
        var input = Scene.Input;
        if (input.KeyPressed(Key.Escape)) { Listening = null; Refresh(); return; }
        var got = Binding.None;
        if (!l.pad)
        {
            if (input.LastPressedKey != Key.None) got = Binding.Of(input.LastPressedKey);
            else if (input.SecondaryPressed) got = Binding.MouseRight;
        }
        else
        {
            for (int p = 0; p < InputState.MaxPads && got.IsNone; p++) got = Binding.Of(input.LastPressedPadButton(p));
        }
        if (got.IsNone) return;
        Bind(l.action, l.pad, l.slot, got);
    }

    /// <summary>Binds the input to the cell (swapping on a conflict), stores the result and stops listening.</summary>
    public void Bind(GameAction a, bool pad, int slot, Binding input)
    {
        var b = InputBindings.Current.Clone();
        if (b.Rebind(a, pad, slot, input)) b.Save();
        Listening = null;
        Refresh();
    }

    public const float CellFont = 19f;

    /// <summary>The cell's font size, smaller where its text would run past the face ("Press a button…").</summary>
    static float FittingSize(Button bt, float size)
    {
        var m = bt.System?.Measurer;
        if (m == null || bt.Text.Length == 0) return size;
        float room = bt.Size.X - 18f, w = m.Measure(bt.Text, size).X;
        return w > room && w > 0f ? MathF.Max(12f, size * room / w) : size;
    }

    void Refresh()
    {
        var b = InputBindings.Current;
        for (int i = 0; i < cells.GetLength(0); i++)
            for (int s = 0; s < cells.GetLength(1); s++)
            {
                var bt = cells[i, s];
                if (bt == null) continue;
                bool pad = s >= InputBindings.KeySlots;
                int slot = pad ? s - InputBindings.KeySlots : s;
                var a = InputBindings.Actions[i];
                bool waiting = Listening is { } l && l.action == a && l.pad == pad && l.slot == slot;
                bt.Text = waiting ? (pad ? WaitingPad : WaitingKey) : b.Get(a, pad, slot).Name;
                bt.FontSize = FittingSize(bt, CellFont);
                bt.Style = waiting ? ButtonStyle.Flare : ButtonStyle.Raised;
            }
        if (lbStatus != null)
            lbStatus.Text = Listening is { } w
                ? (w.pad ? "Press a gamepad button for " : "Press a key for ") + ActionName(w.action) + " — Esc cancels"
                : Idle;
    }
}
