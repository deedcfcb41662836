/*
 * Assembles the local versus screens and the match object behind them, and wires the two together.
 * Build creates the VersusUI first, and the four card builders then fill its fields with the
 * labels, panels and buttons they make. After that come the match, its seat controllers and its
 * input, then the online cards and the menu navigation. Button callbacks look up the match and
 * online screens when pressed, which is why those can be assigned after the buttons exist. Layout
 * uses a 1280 by 720 canvas with y growing downwards, and children are placed relative to their
 * parent's centre point.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Screens;

namespace Ragline.Content;

/// <summary>
/// Builds local versus: the setup card, the match HUD, pause and results, and the match object with one
/// controller per seat and the seats' keys. Buttons carry stable names for scripts: "bt_versus_2",
/// "bt_versus_3", "bt_versus_4" (how many people), "bt_versus_fight", "bt_versus_close", "bt_versus_pause",
/// "bt_versus_resume", "bt_versus_quit", "bt_versus_again", "bt_versus_menu", and "bt_versus_online" to the online cards.
/// </summary>
public static class VersusSceneBuilder
{
    /// <summary>
    /// Base tint of the seat cards in the HUD, where it is faded to 0.8 so the arena shows through.
    /// </summary>
    static readonly Color Chip = Color.FromHex("151A33");

    /// <summary>
    /// Returns the finished screen with its panel hidden. The steps depend on each other: the card
    /// builders need the VersusUI and its seat colours, and the navigator needs the online screen.
    /// </summary>
    public static VersusUI Build(Scene scene, UiSystem ui, Game game, AudioClip? click, VersusRules? rules = null)
    {
        // The same rules object feeds the setup card and the match, so both work from the same
        // seat names and settings.
        rules ??= VersusRules.Load();
        var b = new WidgetBuilder(ui.Root, click);
        var holder = ui.Root.AddChild("Versus");
        var panel = holder.AddChild("VersusPanel");
        // This panel only groups the cards: it draws nothing and lets the pointer through, leaving
        // each overlay to block input for itself.
        panel.AddComponent(new Panel { DrawBackground = false, RaycastTarget = false });
        // The component sits on the holder and not on the panel, so hiding the panel does not
        // deactivate it. The seat colours are set now because BuildSetup reads them.
        var screen = holder.AddComponent(new VersusUI { Panel = panel, seatColours = game.playerColors });
        panel.SetActive(false);

        BuildSetup(b, panel, screen, rules);
        BuildHud(b, panel, screen);
        BuildPause(b, panel, screen);
        BuildResults(b, panel, screen);

        // the match and its seats live in the world, beside the match controller
        var node = scene.CreateNode("VersusMatch");
        var match = node.AddComponent(new VersusMatch { game = game, ui = screen, rules = rules });
        // The array index is the seat number, the same order as the setup rows, HUD cards and
        // result rows.
        var seats = new Controller[VersusRules.MaxSeats];
        for (int i = 0; i < seats.Length; i++)
        {
            var seat = node.AddChild("Seat" + i);
            // Each seat owns a separate pad, so the seats' movement never mixes. The pads are not
            // raycast targets and take no pointer input.
            var pad = seat.AddComponent(new UIGamePad { RaycastTarget = false });
            seats[i] = seat.AddComponent(new Controller { moveJoystick = pad, countsMissions = false, ammoLabelActive = false });
        }
        match.seatControllers = seats;
        var input = node.AddComponent(new VersusInput());
        // Starts switched off, so seat keys do nothing merely because the scene was built; it has
        // to be enabled for play.
        input.Enabled = false;
        match.input = input;
        // Closes the loop between match and screen. Until this line the buttons' null-conditional
        // calls would do nothing.
        screen.match = match;
        screen.online = OnlineSceneBuilder.Build(ui, screen, game.playerColors, click);
        // the keys and a pad walk the main menu and every card on it; the mouse works beside them
        var nav = ui.Root.AddChild("MenuNavigator").AddComponent(new MenuNavigator { ui = ui });
        // Each scope pairs a panel with a button name. Panels are passed as functions, so the
        // current one is looked up when the navigator asks and not fixed at build time.
        var online = screen.online;
        nav.scopes.Add((() => online.afterPanel, "bt_online_match_leave"));
        nav.scopes.Add((() => online.noticePanel, "bt_online_ok"));
        nav.scopes.Add((() => online.lobbyPanel, "bt_online_leave"));
        nav.scopes.Add((() => online.hostPanel, "bt_online_host_back"));
        nav.scopes.Add((() => online.joinPanel, "bt_online_join_back"));
        nav.scopes.Add((() => online.choicePanel, "bt_online_close"));
        nav.scopes.Add((() => screen.setupPanel, "bt_versus_close"));
        // Searches inactive objects too, because the menu may be hidden at that moment, and gives
        // null if the scene has no MenuUI.
        nav.scopes.Add((() => scene.FindFirst<MenuUI>(includeInactive: true)?.outmenu, ""));
        return screen;
    }

    static void BuildSetup(WidgetBuilder b, Node panel, VersusUI screen, VersusRules rules)
    {
        var setup = b.Node(panel, "Setup", Vector3.Zero);
        // Covers the whole canvas and takes the pointer, so clicks beside the card do not reach
        // what lies underneath.
        setup.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        screen.setupPanel = setup;
        var size = new Vector2(720, 560);
        var card = b.Node(setup, "Card", new Vector3(640, 372, 0));
        card.AddComponent(new Panel { Size = size });
        // The tween is kept disabled and handed to the screen, so the pop from 0.85 to full size
        // plays only when something enables it.
        screen.setupTween = Held(card.AddComponent(new TweenScale { From = new Vector3(0.85f, 0.85f, 1), To = Vector3.One, Duration = 0.24f, Curve = Ease.EaseOutBack }));
        // Negative y is the upper half: on a card 560 high, -280 + 44 puts the heading at -236.
        b.Label(card, "Heading", new Vector3(0, -size.Y / 2 + 44, 0), "VERSUS", 40, Palette.Text).Shadow = 3;
        var online = b.Button(card, "bt_versus_online", new Vector3(-size.X / 2 + 110, -size.Y / 2 + 44, 0), new Vector2(180, 60), ButtonStyle.Slate, "ONLINE", 24, () => screen.online?.Open(), IconArt.Globe);
        online.IconSize = new Vector2(30, 30);
        // Centred 18 units inside the top right corner; with a half width of 32, the button
        // overhangs the card by 14 on both sides.
        b.Button(card, "bt_versus_close", new Vector3(size.X / 2 - 18, -size.Y / 2 + 18, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 28, () => screen.BackToMenu(), IconArt.Close, 32);

        b.Label(card, "PlayersCaption", new Vector3(-size.X / 2 + 40, -158, 0), "PLAYERS", 24, Palette.Muted, align: TextAlign.Left, width: 200);
        var counts = new List<Button>();
        // Button order follows the number of people, so index 0 of countButtons stands for
        // MinHumans.
        for (int n = VersusRules.MinHumans; n <= VersusRules.MaxSeats; n++)
        {
            // A for loop shares one variable among its lambdas, so without this copy every button
            // would pass the value left after the loop, MaxSeats + 1.
            int people = n;
            counts.Add(b.Button(card, "bt_versus_" + n, new Vector3(-10 + (n - VersusRules.MinHumans) * 120, -158, 0), new Vector2(104, 68), ButtonStyle.Slate, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, () => screen.ChooseHumans(people)));
        }
        screen.countButtons = counts.ToArray();

        // one row per seat: its colour, its name, who plays it (a chip) and how
        var lines = new List<Label>(); var kinds = new List<Label>(); var chips = new List<Panel>();
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            // Rows are 52 high at a spacing of 58, leaving gaps of 6. Four seats sit at -64, -6,
            // 52 and 110, so the last ends at 136, clear of the rounds label at 176.
            var row = b.Node(card, "Seat" + i, new Vector3(0, -64 + i * 58, 0));
            row.AddComponent(new Panel { Size = new Vector2(size.X - 72, 52), Radius = 12, Color = i % 2 == 0 ? Palette.Raised : Color.Lerp(Palette.Surface, Palette.Raised, 0.55f), RaycastTarget = false });
            // Falls back to the text colour when there are fewer colours than seats.
            var colour = i < screen.seatColours.Length ? screen.seatColours[i] : Palette.Text;
            // Left edge of the row, -(720 - 72) / 2 = -324; everything in the row is placed from
            // it.
            float l = -(size.X - 72) / 2;
            b.Node(row, "Colour", new Vector3(l + 30, 0, 0)).AddComponent(new Panel { Size = new Vector2(26, 26), Radius = 13, Color = colour, RaycastTarget = false });
            b.Label(row, "lbName", new Vector3(l + 54, 0, 0), rules.SeatName(i), 22, Palette.Text, align: TextAlign.Left, width: 60);
            var chip = b.Node(row, "Kind", new Vector3(l + 178, 0, 0));
            chips.Add(chip.AddComponent(new Panel { Size = new Vector2(128, 32), Radius = 16, Color = Palette.Slate, RaycastTarget = false }));
            kinds.Add(b.Label(chip, "lbKind", new Vector3(0, -1, 0), "", 15, Palette.Text));
            // Starts at -68 and is 648 - 280 = 368 wide, so it ends at 300, 24 short of the row's
            // right edge.
            lines.Add(b.Label(row, "lbSeat", new Vector3(l + 256, 0, 0), "", 19, Palette.Muted, bold: false, align: TextAlign.Left, width: size.X - 72 - 280));
        }
        screen.seatLines = lines.ToArray();
        screen.seatKinds = kinds.ToArray();
        screen.seatChips = chips.ToArray();
        // Fits the strip between the count buttons, which end at -124, and the first seat row,
        // which begins at -90.
        screen.lbPads = b.Label(card, "lbPads", new Vector3(60, -106, 0), "", 16, Palette.Muted, bold: false);
        screen.lbSetupRounds = b.Label(card, "lbRounds", new Vector3(0, 176, 0), "", 20, Palette.Muted, bold: false);
        var fight = b.Button(card, "bt_versus_fight", new Vector3(0, 228, 0), new Vector2(300, 76), ButtonStyle.Flare, "FIGHT!", 32, () => screen.StartMatch(), IconArt.Play);
        fight.IconSize = new Vector2(40, 40);
        setup.SetActive(false);
    }

    static void BuildHud(WidgetBuilder b, Node panel, VersusUI screen)
    {
        var hud = b.Node(panel, "Play", Vector3.Zero);
        screen.playPanel = hud;
        var names = new List<Label>(); var bars = new List<Sprite>(); var wins = new List<Label>(); var pips = new List<Panel[]>();
        // Number of pips built for each seat. Ten at a spacing of 17 end at 73, inside the card's
        // half width of 104; a larger number needs tighter spacing.
        const int MaxPips = 10;
        // small cards in the corners of the top edge, the round banner between them: the arena stays in view
        var card = new Vector2(208, 62);
        // Card centres, two from each side: 128, 348, 932 and 1152. That leaves 452 to 828 free in
        // the middle, where the 300 wide banner spans 490 to 790. There must be an entry for each
        // seat.
        float[] xs = { 24 + card.X / 2, 24 + card.X * 1.5f + 12, 1280 - 24 - card.X * 1.5f - 12, 1280 - 24 - card.X / 2 };
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            var col = b.Node(hud, "Seat" + i, new Vector3(xs[i], 16 + card.Y / 2, 0));
            col.AddComponent(new Panel { Size = card, Radius = 12, Color = Palette.Fade(Chip, 0.8f), RaycastTarget = false });
            float l = -card.X / 2 + 12;
            var name = b.Label(col, "lbName", new Vector3(l, -17, 0), "", 17, Palette.Text, align: TextAlign.Left, width: card.X - 24);
            name.Shadow = 2;
            names.Add(name);
            b.Sprite(col, "Back", new Vector3(0, 3, 0), MatchArt.BarBack, new Vector2(card.X - 20, 14));
            var fill = b.Sprite(col, "Fill", new Vector3(l - 1, 3, 0), MatchArt.Bar, new Vector2(card.X - 26, 9));
            // Pinning the pivot to the left edge makes the bar shrink towards the left when its
            // width changes, and not towards its middle.
            fill.Pivot = new Vector2(0, 0.5f);
            bars.Add(fill);
            var row = new Panel[MaxPips];
            for (int k = 0; k < MaxPips; k++)
                row[k] = b.Node(col, "Pip" + k, new Vector3(l + 6 + k * 17, 20, 0)).AddComponent(new Panel { Size = new Vector2(12, 12), Radius = 6, Color = Palette.Muted, RaycastTarget = false });
            pips.Add(row);
            // Uses the same strip of the card as the pips, so showing both at once would overlap.
            wins.Add(b.Label(col, "lbWins", new Vector3(l, 20, 0), "", 15, Palette.GoldLight, align: TextAlign.Left, width: 160));
        }
        // All four arrays are indexed by seat; hudPips then takes the pip number as a second
        // index.
        screen.hudNames = names.ToArray(); screen.hudBars = bars.ToArray(); screen.hudWins = wins.ToArray(); screen.hudPips = pips.ToArray();
        var banner = b.Node(hud, "RoundBanner", new Vector3(640, 16 + card.Y / 2, 0));
        banner.AddComponent(new Panel { Size = new Vector2(300, 46), Radius = 23, Color = Palette.Fade(Palette.Slate, 0.92f), RaycastTarget = false });
        screen.lbRound = b.Label(banner, "lbRound", new Vector3(0, -1, 0), "", 19, Palette.Text);
        screen.lbRound.Shadow = 2;
        var centre = b.Node(hud, "Centre", new Vector3(640, 300, 0));
        screen.lbCentre = b.Label(centre, "lbCentre", Vector3.Zero, "", 84, Palette.Text);
        screen.lbCentre.Outline = 6; screen.lbCentre.Shadow = 5;
        // This tween and the fade below are not stored in a field of the screen, so code that
        // plays them must find them on the label's node. Both stay disabled here, otherwise the
        // text would shrink and fade as soon as the HUD appeared.
        Held(screen.lbCentre.Node.AddComponent(new TweenScale { From = new Vector3(1.5f, 1.5f, 1), To = Vector3.One, Duration = 0.25f, Curve = Ease.EaseOutBack }));
        Held(screen.lbCentre.Node.AddComponent(new TweenAlpha { From = 1f, To = 0f, Duration = 0.5f, Curve = Ease.EaseIn }));
        // Sits in the bottom right corner, 12 units from both edges, away from the seat cards
        // along the top.
        var pause = b.Button(hud, "bt_versus_pause", new Vector3(1236, 676, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 20, () => screen.match?.SetPaused(true), radius: 18);
        b.Sprite(pause.Node, "Icon", Vector3.Zero, MatchArt.Pause, new Vector2(34, 34));
        hud.SetActive(false);
    }

    static void BuildPause(WidgetBuilder b, Node panel, VersusUI screen)
    {
        var p = b.Node(panel, "Pause", Vector3.Zero);
        // The full-size raycast panel keeps the pointer off the HUD, including its pause button,
        // while the pause card is open.
        p.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var card = b.Node(p, "Card", new Vector3(640, 360, 0));
        card.AddComponent(new Panel { Size = new Vector2(480, 330) });
        b.Label(card, "Heading", new Vector3(0, -110, 0), "PAUSED", 44, Palette.Text).Shadow = 3;
        // Resume calls the same SetPaused as the HUD's pause button, with false, so pausing and
        // resuming go through one method of the match.
        b.Button(card, "bt_versus_resume", new Vector3(0, -10, 0), new Vector2(320, 80), ButtonStyle.Flare, "RESUME", 30, () => screen.match?.SetPaused(false), IconArt.Play);
        b.Button(card, "bt_versus_quit", new Vector3(0, 96, 0), new Vector2(320, 80), ButtonStyle.Slate, "MENU", 28, () => screen.match?.ToMenu(), IconArt.Home);
        screen.pausePanel = p;
        p.SetActive(false);
    }

    static void BuildResults(WidgetBuilder b, Node panel, VersusUI screen)
    {
        var post = b.Node(panel, "Results", Vector3.Zero);
        post.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        screen.resultsPanel = post;
        // Placed on the overlay above the card, whose top edge lies at 366 - 190 = 176.
        screen.lbWinner = b.Label(post, "lbWinner", new Vector3(640, 92, 0), "", 76, IngameUI.WinColour);
        screen.lbWinner.Outline = 6; screen.lbWinner.Shadow = 5;
        var card = b.Node(post, "Card", new Vector3(640, 366, 0));
        card.AddComponent(new Panel { Size = new Vector2(920, 380) });
        // The first value is the left edge of the name column, which is 300 wide and ends at -120.
        // The others are centres of columns 130 wide, the first starting at -85, so they touch
        // without overlapping. A new column needs an entry both here and in heads.
        float[] x = { -420, -20, 110, 240, 370 };
        string[] heads = { "PLAYER", "ROUNDS", "KILLS", "DAMAGE", "HEAD SHOTS" };
        for (int c = 0; c < heads.Length; c++)
            b.Label(card, "Head" + c, new Vector3(x[c], -146, 0), heads[c], 18, Palette.Muted, align: c == 0 ? TextAlign.Left : TextAlign.Center, width: c == 0 ? 300 : 130);
        // Indexed by seat, then by column in the order of heads.
        var cells = new Label[VersusRules.MaxSeats, heads.Length];
        var rows = new Panel[VersusRules.MaxSeats];
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            // Spacing of 70 puts four rows at -86, -16, 54 and 124; the last ends at 153, within
            // the card's half height of 190.
            var row = b.Node(card, "Row" + i, new Vector3(0, -86 + i * 70, 0));
            rows[i] = row.AddComponent(new Panel { Size = new Vector2(872, 58), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
            for (int c = 0; c < heads.Length; c++)
                cells[i, c] = b.Label(row, "Cell" + c, new Vector3(x[c], 0, 0), "", c == 0 ? 24 : 26, c == 0 ? Palette.Text : Palette.GoldLight, align: c == 0 ? TextAlign.Left : TextAlign.Center, width: c == 0 ? 300 : 130);
        }
        screen.resultCells = cells;
        screen.resultRows = rows;
        var buttons = b.Node(post, "Buttons", new Vector3(640, 630, 0));
        b.Button(buttons, "bt_versus_menu", new Vector3(-170, 0, 0), new Vector2(300, 84), ButtonStyle.Slate, "MENU", 28, () => screen.match?.ToMenu(), IconArt.Home);
        // Rematch is left to the match; like the other buttons, this one does nothing while no
        // match is assigned.
        b.Button(buttons, "bt_versus_again", new Vector3(170, 0, 0), new Vector2(300, 84), ButtonStyle.Flare, "AGAIN", 30, () => screen.match?.Rematch(), IconArt.Play);
        post.SetActive(false);
    }

    /// <summary>
    /// Disables a component and returns it with its own type, so it can be wrapped around
    /// AddComponent inside an assignment.
    /// </summary>
    static T Held<T>(T c) where T : Behaviour { c.Enabled = false; return c; }
}
