/*
 * Builds the node trees of three overlay screens and wires them to their controllers. Build is the
 * entry point: it creates the accessibility and controls screens, stores each in the options
 * screen, and adds the help card, which is not linked to the options. Each builder fills its
 * controller's fields with the labels, buttons and tweens it creates, and the buttons call back
 * into that controller. Positions inside a card are measured from its centre with y growing
 * downward, so -size.Y / 2 is the top edge.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Screens;

namespace Ragline.Content;

/// <summary>
/// The screens behind the options' two extra buttons — accessibility ("bt_access") and controls ("bt_controls")
/// — and the controls help card, in the options' card style. Node names: bt_access_close, bt_shake,
/// bt_flashes, bt_largetext, bt_markers; bt_controls_close, bt_controls_defaults, bt_bind_ACTION_k0..2 / _p0..1;
/// bt_help_close.
/// </summary>
public static class AccessScreens
{
    internal static void Build(GameSceneBuilder.Builder b, OptionsUI options, bool showHelp)
    {
        // The follower receives the UI system of the root, or null if the root has no UiRoot.
        b.Root.AddChild("TextScale").AddComponent(new TextScaleFollower { ui = b.Root.GetComponent<UiRoot>()?.System });
        // The link runs both ways: options keeps the screen here, and the builder sets ui.options.
        options.accessibility = BuildAccessibility(b, options);
        options.controls = BuildControls(b, options);
        BuildHelp(b, showHelp);
    }

    static AccessibilityUI BuildAccessibility(GameSceneBuilder.Builder b, OptionsUI options)
    {
        var (ui, panel) = b.Screen<AccessibilityUI>("Accessibility", dim: true);
        ui.options = options;
        var size = new Vector2(680, 520);
        var (card, tween) = b.Card(panel, new Vector3(640, 384, 0), size, "ACCESSIBILITY", "bt_access_close", () => ui.ClickHide(), IconArt.Gear);
        ui.tweener = tween;
        // The content edges, at -300 and 300 for this card; rows and switches are placed from
        // them.
        float left = -size.X / 2 + 40, right = size.X / 2 - 40;

        // One settings row: a backing panel with title and detail at the left, and the right side
        // left free for the caller's control. The panel is no raycast target, so it does not take
        // taps itself.
        Node Row(string name, float y, string title, string detail)
        {
            var row = b.Node(card, name + "Row", new Vector3(0, y, 0));
            row.AddComponent(new Panel { Size = new Vector2(size.X - 56, 80), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
            b.Label(row, "Title", new Vector3(left + 8, -12, 0), title, 24, Palette.Text, align: TextAlign.Left, width: 330);
            b.Label(row, "Detail", new Vector3(left + 8, 18, 0), detail, 16, Palette.Muted, bold: false, align: TextAlign.Left, width: 370);
            return row;
        }

        // Adds an on/off control to a new row and returns the three parts that show its state. It
        // is built looking off without reading the setting, so track, knob and label have to be
        // changed together afterwards.
        OptionSwitch Switch(string name, float y, string title, string detail, Action tap)
        {
            var row = Row(name, y, title, detail);
            // The button has no style or caption of its own; the track, label and knob below are
            // its whole look.
            var bt = b.Button(row, name, new Vector3(right - 84, 0, 0), new Vector2(150, 56), ButtonStyle.None, "", 24, tap);
            var track = b.Sprite(bt.Node, "Track", Vector3.Zero, ScreenArt.ToggleOff, new Vector2(140, 48));
            var state = b.Label(bt.Node, "State", Vector3.Zero, "OFF", 17, Palette.Fade(Palette.Text, 0.9f));
            state.Shadow = 1.5f;
            var knob = b.Node(bt.Node, "Knob", OptionsUI.KnobOff);
            knob.AddComponent(new Sprite { SpriteName = ScreenArt.ToggleKnob, Size = new Vector2(40, 40) });
            return new OptionSwitch { knob = knob, track = track, state = state };
        }

        // Rows start at -130 and follow every 92, which leaves 12 between panels 80 high. The last
        // one ends at 186, above the hint at 230.
        float top = -size.Y / 2 + 130;
        // Shake shows a value, not on or off, so it gets a plain button with a label and a chevron
        // in place of a Switch.
        var shakeRow = Row("bt_shake", top, "Camera shake", "How hard hits and blasts shake the view.");
        var shake = b.Button(shakeRow, "bt_shake", new Vector3(right - 84, -2, 0), new Vector2(150, 58), ButtonStyle.Slate, "", 22, () => ui.ShakeButton());
        ui.lbShake = b.Label(shake.Node, "lbShake", new Vector3(-10, -2, 0), "100%", 22, Palette.Text);
        ui.lbShake.Shadow = 2.5f;
        b.Sprite(shake.Node, "Next", new Vector3(52, -2, 0), IconArt.Chevron, new Vector2(24, 24)).Tint = Palette.Fade(Color.White, 0.7f);
        // The order sets the index: flashes 0, large text 1, markers 2. Code that reads the array
        // by position depends on it.
        ui.switches = new[]
        {
            Switch("bt_flashes", top + 92, "Reduce flashes", "Hit and blast flashes at low strength.", () => ui.FlashesButton()),
            Switch("bt_largetext", top + 184, "Larger text", "Labels in the menus and the match grow.", () => ui.LargeTextButton()),
            Switch("bt_markers", top + 276, "Shape markers", "A shape on each head and every name shown.", () => ui.MarkersButton()),
        };
        b.Label(card, "Hint", new Vector3(0, size.Y / 2 - 30, 0), "Settings are saved as you change them.", 17, Palette.Muted, bold: false);
        return ui;
    }

    /// <summary>
    /// Lays out a grid with one row per action and one button per binding slot, with the keyboard
    /// slots before the gamepad ones.
    /// </summary>
    static ControlsUI BuildControls(GameSceneBuilder.Builder b, OptionsUI options)
    {
        var (ui, panel) = b.Screen<ControlsUI>("Controls", dim: true);
        ui.options = options;
        var size = new Vector2(1100, 620);
        var (card, tween) = b.Card(panel, new Vector3(640, 400, 0), size, "CONTROLS", "bt_controls_close", () => ui.ClickHide(), IconArt.Gear);
        ui.tweener = tween;
        float left = -size.X / 2 + 30;
        const float rowH = 46, gap = 6, cellW = 150, cellGap = 8;
        // Centres of the first keyboard and gamepad cell. With three key slots the keys sit at
        // -215, -57 and 101 and end at 176, and the pads start at 206; a further key slot would
        // run into them.
        float keyX = -215, padX = 281;
        float headY = -size.Y / 2 + 98, rowsTop = headY + 24;
        b.Label(card, "HeadAction", new Vector3(left + 12, headY, 0), "ACTION", 17, Palette.Muted, align: TextAlign.Left, width: 220);
        // One cell step to the right of the first, which is the middle of three key columns. The
        // pad heading sits half a step in, between two columns.
        b.Label(card, "HeadKeys", new Vector3(keyX + cellW + cellGap, headY, 0), "KEYBOARD", 17, Palette.Muted);
        b.Label(card, "HeadPad", new Vector3(padX + (cellW + cellGap) / 2, headY, 0), "GAMEPAD", 17, Palette.Muted);

        var actions = InputBindings.Actions;
        int slots = InputBindings.KeySlots + InputBindings.PadSlots;
        // Indexed by action row, then by slot across both devices, so the gamepad cells follow
        // after KeySlots.
        ui.cells = new Button[actions.Length, slots];
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            // Rows are 52 apart and do not scroll. Eight end at 222, above the footer button that
            // starts at 236; a ninth would reach 274 and overlap it.
            float y = rowsTop + rowH / 2 + i * (rowH + gap);
            var row = b.Node(card, "Row" + i, new Vector3(0, y, 0));
            row.AddComponent(new Panel { Size = new Vector2(size.X - 40, rowH), Radius = 10, Color = i % 2 == 0 ? Palette.Raised : Color.Lerp(Palette.Surface, Palette.Raised, 0.55f), RaycastTarget = false });
            b.Label(row, "Action", new Vector3(left + 12, -1, 0), ControlsUI.ActionName(a), 20, Palette.Text, align: TextAlign.Left, width: 206);
            for (int s = 0; s < slots; s++)
            {
                bool pad = s >= InputBindings.KeySlots;
                // Counts from 0 again for the gamepad. With three key slots, s = 3 becomes pad
                // slot 0 at x 281 and s = 4 slot 1 at 439.
                int slot = pad ? s - InputBindings.KeySlots : s;
                float x = pad ? padX + slot * (cellW + cellGap) : keyX + slot * (cellW + cellGap);
                // The click captures a, pad and slot, which are new in each turn. Capturing s
                // itself would give each button the value it has after the loop.
                var bt = b.Button(row, ControlsUI.CellName(a, pad, slot), new Vector3(x, -2, 0), new Vector2(cellW, rowH - 6), ButtonStyle.Raised, "", 19, () => ui.CellClicked(a, pad, slot), radius: 10);
                ui.cells[i, s] = bt;
            }
        }
        float footY = size.Y / 2 - 46;
        b.Button(card, "bt_controls_defaults", new Vector3(-size.X / 2 + 30 + 150, footY, 0), new Vector2(300, 56), ButtonStyle.Slate, "RESTORE DEFAULTS", 20, () => ui.RestoreDefaults());
        // Starts 30 to the right of the defaults button, which ends at -220.
        ui.lbStatus = b.Label(card, "lbStatus", new Vector3(-size.X / 2 + 360, footY - 2, 0), ControlsUI.Idle, 17, Palette.Muted, bold: false, align: TextAlign.Left, width: 700);
        return ui;
    }

    /// <summary>
    /// This card is put together by hand, not with b.Card, so its heading, close button and tween
    /// are made here.
    /// </summary>
    static HelpCard BuildHelp(GameSceneBuilder.Builder b, bool showHelp)
    {
        var (ui, panel) = b.Screen<HelpCard>("Help", dim: true);
        // Passes the caller's choice on to the card; nothing is shown or hidden at this point.
        ui.allowed = showHelp;
        var size = new Vector2(860, 520);
        var card = b.Node(panel, "Card", new Vector3(640, 380, 0));
        card.AddComponent(new Panel { Size = size });
        b.Label(card, "Heading", new Vector3(0, -size.Y / 2 + 44, 0), "HOW TO PLAY", 40, Palette.Text).Shadow = 3;
        b.Label(card, "Sub", new Vector3(0, -size.Y / 2 + 88, 0), "F1 shows this card at any time. Options → Controls changes any of these.", 18, Palette.Muted, bold: false);
        float top = -size.Y / 2 + 124;
        b.Label(card, "HeadKeys", new Vector3(-120, top, 0), "KEYBOARD", 17, Palette.Muted, align: TextAlign.Left, width: 300);
        b.Label(card, "HeadPad", new Vector3(160, top, 0), "GAMEPAD", 17, Palette.Muted, align: TextAlign.Left, width: 200);
        // Makes one empty label that holds a whole column of lines. The three columns share size
        // and line spacing, so that line n of each stays on the same row; change them together.
        Label Column(string name, float x, Color colour, bool bold)
        {
            var l = b.Label(card, name, new Vector3(x, top + 20, 0), "", 20, colour, bold, TextAlign.Left);
            // Anchors the text at its top left corner, so added lines extend downward from under
            // the headings.
            l.Pivot = new Vector2(0, 0);
            l.LineSpacing = 1.55f;
            return l;
        }
        ui.lbActions = Column("lbActions", -size.X / 2 + 48, Palette.GoldLight, true);
        ui.lbKeys = Column("lbKeys", -120, Palette.Text, false);
        ui.lbPads = Column("lbPads", 160, Palette.Text, false);
        b.Button(card, "bt_help_close", new Vector3(0, size.Y / 2 - 52, 0), new Vector2(300, 72), ButtonStyle.Flare, "GOT IT", 28, () => ui.Close());
        // Grows the card from 85% to full size in 0.24 seconds with a slight overshoot. It starts
        // disabled, so it waits until it is switched on.
        ui.tweener = card.AddComponent(new TweenScale { From = new Vector3(0.85f, 0.85f, 1), To = Vector3.One, Duration = 0.24f, Curve = Ease.EaseOutBack, Enabled = false });
        return ui;
    }
}
