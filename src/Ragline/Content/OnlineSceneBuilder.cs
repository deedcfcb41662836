/*
 * Assembles the node tree for online play once, leaves it hidden, and hands back the OnlineUI
 * component that drives it. Build makes that component first, and each Build method then adds its
 * nodes under one shared panel and stores in the component the nodes, labels and buttons it will
 * need later. Clicks go the other way: the handlers call methods on the same component, so no game
 * state is kept here. The dialog cards come from Card, while the layer over the fight is built
 * without it. Positions are in a 1280 by 720 space with y growing downward, and card contents are
 * placed from the card's centre.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Replays;
using Ragline.Screens;

namespace Ragline.Content;

/// <summary>
/// Builds Versus → Online: the choice, Host, Join, lobby and notice cards, in the versus setup's style. Stable
/// button names for scripts: "bt_online_host", "bt_online_join", "bt_online_close" (the choice);
/// "tf_online_port", "tf_online_host_name", "bt_online_need_2".."bt_online_need_4", "bt_online_rounds_less",
/// "bt_online_rounds_more", "bt_online_open", "bt_online_host_back" (Host); "tf_online_address",
/// "tf_online_join_name", "bt_online_recent_0".."_4", "bt_online_lan_0".."_3", "bt_online_connect",
/// "bt_online_join_back" (Join); "bt_online_start", "bt_online_leave" (lobby); "bt_online_ok" (notice);
/// "bt_online_quit" (during the fight), "bt_online_rematch", "bt_online_match_leave" (after the results).
/// </summary>
public static class OnlineSceneBuilder
{
    static readonly Vector2 CardSize = new(760, 580);

    /// <summary>
    /// Returns with the panel and the cards inside it switched off, so nothing shows until the
    /// returned component activates the panel and then one of its children. The component sits on
    /// the holder, which stays active, so hiding the panel does not switch off the component's own
    /// node.
    /// </summary>
    public static OnlineUI Build(UiSystem ui, VersusUI versus, Color[] seatColours, AudioClip? click)
    {
        var b = new WidgetBuilder(ui.Root, click);
        var holder = ui.Root.AddChild("Online");
        var panel = holder.AddChild("OnlinePanel");
        panel.AddComponent(new Panel { DrawBackground = false, RaycastTarget = false });
        // The seat colours must be set before the Build calls below, because BuildLobby reads them
        // back from the screen. The host list is passed as a factory: a LanHostList is made when
        // the screen calls it, not while the scene is built.
        var screen = holder.AddComponent(new OnlineUI { Panel = panel, versus = versus, seatColours = seatColours, hostSource = () => new LanHostList(Replay.GameVersion) });
        panel.SetActive(false);
        BuildChoice(b, panel, screen);
        BuildHost(b, panel, screen);
        BuildJoin(b, panel, screen);
        BuildLobby(b, panel, screen);
        BuildNotice(b, panel, screen);
        BuildOverFight(b, panel, screen);
        return screen;
    }

    /// <summary>
    /// Returns the inner card to put widgets on, and gives through setup the outer node that is
    /// switched on and off. Callers must store setup as their panel: hiding only the card would
    /// leave the dimmed layer behind it in place.
    /// </summary>
    static Node Card(WidgetBuilder b, Node panel, string name, string heading, Vector2 size, out Node setup)
    {
        setup = b.Node(panel, name, Vector3.Zero);
        // The layer covers the whole 1280 by 720 space and takes the pointer, so clicks beside the
        // card do not reach what lies beneath.
        setup.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var card = b.Node(setup, "Card", new Vector3(640, 372, 0));
        card.AddComponent(new Panel { Size = size });
        // Grows the card from 85% to full size in 0.24 seconds, running slightly past full size
        // before it settles. It starts disabled, so it plays only once something enables it.
        var tween = card.AddComponent(new TweenScale { From = new Vector3(0.85f, 0.85f, 1), To = Vector3.One, Duration = 0.24f, Curve = Ease.EaseOutBack });
        tween.Enabled = false;
        // The heading must stay the first child added to the card: BuildLobby and BuildNotice
        // fetch it with GetChild(0) to change it later.
        b.Label(card, "Heading", new Vector3(0, -size.Y / 2 + 44, 0), heading, 40, Palette.Text).Shadow = 3;
        setup.SetActive(false);
        return card;
    }

    /// <summary>
    /// The node name is made from y, as in "Caption-170", so two captions on one card need
    /// different heights to keep distinct names. The invariant culture keeps the minus sign and
    /// digits the same on every machine. The offsets assume a card as wide as CardSize.
    /// </summary>
    static void Caption(WidgetBuilder b, Node card, string text, float y) =>
        b.Label(card, "Caption" + y.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(-CardSize.X / 2 + 48, y, 0), text, 22, Palette.Muted, align: TextAlign.Left, width: 220);

    /// <summary>
    /// Builds a text field from a button as its face and a label for the text, with the TextField
    /// on the button's own node, so the script name finds both. The button's click handler is
    /// empty; input is left to the TextField. The label is 40 narrower than the face, a margin of
    /// 20 on each side.
    /// </summary>
    static TextField Field(WidgetBuilder b, Node card, string name, Vector3 at, float width, TextField.Kind kind, int max, string hint)
    {
        var face = b.Button(card, name, at, new Vector2(width, 60), ButtonStyle.Raised, "", 22, () => { }, radius: 12);
        var label = b.Label(face.Node, "lbText", new Vector3(-width / 2 + 20, -2, 0), "", 24, Palette.Text, align: TextAlign.Left, width: width - 40);
        return face.Node.AddComponent(new TextField { face = face, label = label, kind = kind, maxLength = max, hint = hint });
    }

    static void BuildChoice(WidgetBuilder b, Node panel, OnlineUI screen)
    {
        var size = new Vector2(760, 440);
        var card = Card(b, panel, "Choice", "ONLINE", size, out var node);
        screen.choicePanel = node;
        b.Button(card, "bt_online_close", new Vector3(size.X / 2 - 18, -size.Y / 2 + 18, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 28, () => screen.BackToVersus(), IconArt.Close, 32);
        b.Label(card, "lbWhy", new Vector3(0, -110, 0), "Fight friends on other machines: one hosts, the others join.", 20, Palette.Muted, bold: false);
        (string name, string text, string detail, float x, Action act, ButtonStyle style)[] tiles =
        {
            ("bt_online_host", "HOST", "Open a lobby on this machine", -180, () => screen.OpenHost(), ButtonStyle.Flare),
            ("bt_online_join", "JOIN", "Type an address or pick a host nearby", 180, () => screen.OpenJoin(), ButtonStyle.Slate),
        };
        foreach (var t in tiles)
        {
            // The icon is picked by comparing the button's name, so renaming the host button here
            // would silently give it the globe.
            var bt = b.Button(card, t.name, new Vector3(t.x, 10, 0), new Vector2(320, 108), t.style, t.text, 40, t.act, t.name == "bt_online_host" ? IconArt.Home : IconArt.Globe);
            bt.IconSize = new Vector2(48, 48);
            b.Label(card, "lb" + t.text, new Vector3(t.x, 96, 0), t.detail, 18, Palette.Muted, bold: false, width: 320);
        }
        b.Label(card, "lbSame", new Vector3(0, 160, 0), "Everyone needs the same version of the game (" + Replay.GameVersion + ").", 17, Palette.Disabled, bold: false);
    }

    static void BuildHost(WidgetBuilder b, Node panel, OnlineUI screen)
    {
        var card = Card(b, panel, "Host", "HOST A MATCH", CardSize, out var node);
        screen.hostPanel = node;
        // l is the left text edge, -380 + 48 = -332, and fx the centre of the input column. A 420
        // wide field at fx runs from -110 to 310, just clear of a caption that starts at -332 and
        // is 220 wide.
        float l = -CardSize.X / 2 + 48, fx = 100;
        b.Button(card, "bt_online_host_back", new Vector3(-CardSize.X / 2 + 18, -CardSize.Y / 2 + 18, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 28, () => screen.Open(), IconArt.Back, 32);
        Caption(b, card, "YOUR NAME", -170);
        screen.hostName = Field(b, card, "tf_online_host_name", new Vector3(fx, -170, 0), 420, TextField.Kind.Name, Platform.Net.NetIdentity.MaxName, "Player");
        Caption(b, card, "PORT", -92);
        // Shifted by 110 so that its left edge, -10 - 100 = -110, lines up with the name field
        // above. Five digits are enough for the highest port, 65535.
        screen.hostPort = Field(b, card, "tf_online_port", new Vector3(fx - 110, -92, 0), 200, TextField.Kind.Digits, 5, "7777");
        b.Label(card, "lbPortHint", new Vector3(fx + 10, -92, 0), "7777 unless it is taken", 17, Palette.Disabled, bold: false, align: TextAlign.Left, width: 220);
        Caption(b, card, "PLAYERS NEEDED", -12);
        var needs = new List<Button>();
        for (int n = 2; n <= 4; n++)
        {
            // Each handler needs its own copy. A for loop has a single n, which is 5 once the loop
            // ends, so without the copy all three buttons would ask for 5 players.
            int people = n;
            needs.Add(b.Button(card, "bt_online_need_" + n, new Vector3(fx - 140 + (n - 2) * 140, -12, 0), new Vector2(116, 64), ButtonStyle.Slate, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, () => screen.ChooseNeeded(people)));
        }
        // The index is the player count less 2: element 0 is the button for 2 players.
        screen.needButtons = needs.ToArray();
        Caption(b, card, "ROUNDS", 70);
        b.Button(card, "bt_online_rounds_less", new Vector3(fx - 178, 70, 0), new Vector2(64, 60), ButtonStyle.Slate, "\u2013", 30, () => screen.StepRounds(-1));
        b.Button(card, "bt_online_rounds_more", new Vector3(fx - 100, 70, 0), new Vector2(64, 60), ButtonStyle.Slate, "+", 30, () => screen.StepRounds(1));
        // Created empty; the screen writes the round count through this reference.
        screen.lbHostRounds = b.Label(card, "lbRounds", new Vector3(fx - 56, 70, 0), "", 18, Palette.Text, bold: false, align: TextAlign.Left, width: 380);
        b.Label(card, "lbSeatsHint", new Vector3(l, 136, 0), "Seats nobody takes are played by the computer, at your difficulty.", 18, Palette.Muted, bold: false, align: TextAlign.Left, width: CardSize.X - 96);
        var open = b.Button(card, "bt_online_open", new Vector3(0, 222, 0), new Vector2(340, 80), ButtonStyle.Flare, "OPEN LOBBY", 30, () => screen.OpenLobbyAsHost(), IconArt.Play);
        open.IconSize = new Vector2(40, 40);
    }

    static void BuildJoin(WidgetBuilder b, Node panel, OnlineUI screen)
    {
        var card = Card(b, panel, "Join", "JOIN A MATCH", CardSize, out var node);
        screen.joinPanel = node;
        float l = -CardSize.X / 2 + 48, fx = 100;
        b.Button(card, "bt_online_join_back", new Vector3(-CardSize.X / 2 + 18, -CardSize.Y / 2 + 18, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 28, () => screen.Open(), IconArt.Back, 32);
        Caption(b, card, "YOUR NAME", -180);
        screen.joinName = Field(b, card, "tf_online_join_name", new Vector3(fx, -180, 0), 420, TextField.Kind.Name, Platform.Net.NetIdentity.MaxName, "Player");
        Caption(b, card, "ADDRESS", -106);
        screen.joinAddress = Field(b, card, "tf_online_address", new Vector3(fx, -106, 0), 420, TextField.Kind.Address, 60, "192.168.1.20:7777");
        var recent = new List<Button>();
        b.Label(card, "lbRecent", new Vector3(l, -46, 0), "RECENT", 15, Palette.Disabled, align: TextAlign.Left, width: 120);
        for (int i = 0; i < Online.RecentAddresses.Kept; i++)
        {
            // Three to a row, centred at -228, 0 and 228: index 4 lands in the second column of
            // the second row, at (0, 40). A seventh button would start a third row at y 90 and run
            // into the network heading at 84.
            var bt = b.Button(card, "bt_online_recent_" + i, new Vector3(l + 72 + (i % 3) * 228 + 32, -10 + (i / 3) * 50, 0), new Vector2(214, 42), ButtonStyle.Raised, "", 16, () => { }, radius: 12);
            // The click passes a slot number, not an address, so the screen must fill the buttons
            // in the same order as the list it looks the number up in.
            int k = i; bt.OnClick += () => screen.JoinRecent(k);
            bt.Node.SetActive(false);
            recent.Add(bt);
        }
        screen.recentButtons = recent.ToArray();
        // Lies in the same row as the first recent buttons, so show either this hint or the
        // buttons, not both.
        screen.lbRecentEmpty = b.Label(card, "lbRecentEmpty", new Vector3(l + 104, -10, 0), "The addresses you join are kept here.", 17, Palette.Disabled, bold: false, align: TextAlign.Left, width: 420);
        b.Label(card, "lbLan", new Vector3(l, 84, 0), "ON THIS NETWORK", 15, Palette.Disabled, align: TextAlign.Left, width: 240);
        var lan = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            var bt = b.Button(card, "bt_online_lan_" + i, new Vector3(0, 122 + i * 48, 0), new Vector2(CardSize.X - 96, 42), ButtonStyle.Raised, "", 17, () => { }, radius: 12);
            int k = i; bt.OnClick += () => screen.JoinFound(k);
            // Slots start hidden, as no host is known yet; the label below takes their place until
            // then.
            bt.Node.SetActive(false);
            lan.Add(bt);
        }
        screen.lanButtons = lan.ToArray();
        screen.lbLanEmpty = b.Label(card, "lbLanEmpty", new Vector3(0, 140, 0), "Looking for hosts on this network\u2026", 18, Palette.Muted, bold: false);
        var go = b.Button(card, "bt_online_connect", new Vector3(0, 240, 0), new Vector2(300, 72), ButtonStyle.Flare, "JOIN", 30, () => screen.JoinTyped(), IconArt.Play);
        go.IconSize = new Vector2(36, 36);
    }

    static void BuildLobby(WidgetBuilder b, Node panel, OnlineUI screen)
    {
        var card = Card(b, panel, "Lobby", "LOBBY", CardSize, out var node);
        screen.lobbyPanel = node;
        screen.lbLobbyTitle = card.GetChild(0).GetComponent<Label>();
        screen.lbLobbyWhere = b.Label(card, "lbWhere", new Vector3(0, -194, 0), "", 19, Palette.Muted, bold: false);
        // Here l is the left edge of a seat row, -344, not the text edge used on the Host and Join
        // cards. The PING and READY headings use the same offsets from w / 2 as the cells in the
        // rows.
        float w = CardSize.X - 72, l = -w / 2;
        b.Label(card, "HeadPing", new Vector3(w / 2 - 150, -150, 0), "PING", 15, Palette.Disabled);
        b.Label(card, "HeadReady", new Vector3(w / 2 - 50, -150, 0), "READY", 15, Palette.Disabled);
        var names = new List<Label>(); var kinds = new List<Label>(); var pings = new List<Label>(); var ready = new List<Label>(); var chips = new List<Panel>();
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            // Rows are 56 high and 62 apart. With four seats the last one is centred at 82 and
            // ends at 110; a fifth, at 144, would cover the delay line.
            var row = b.Node(card, "Seat" + i, new Vector3(0, -104 + i * 62, 0));
            row.AddComponent(new Panel { Size = new Vector2(w, 56), Radius = 12, Color = i % 2 == 0 ? Palette.Raised : Color.Lerp(Palette.Surface, Palette.Raised, 0.55f), RaycastTarget = false });
            // A seat beyond the end of the colour list gets the plain text colour instead of an
            // index error.
            var colour = i < screen.seatColours.Length ? screen.seatColours[i] : Palette.Text;
            b.Node(row, "Colour", new Vector3(l + 30, 0, 0)).AddComponent(new Panel { Size = new Vector2(26, 26), Radius = 13, Color = colour, RaycastTarget = false });
            names.Add(b.Label(row, "lbName", new Vector3(l + 56, 0, 0), "", 22, Palette.Text, align: TextAlign.Left, width: 300));
            var chip = b.Node(row, "Kind", new Vector3(l + 430, 0, 0));
            chips.Add(chip.AddComponent(new Panel { Size = new Vector2(130, 32), Radius = 16, Color = Palette.Slate, RaycastTarget = false }));
            kinds.Add(b.Label(chip, "lbKind", new Vector3(0, -1, 0), "", 15, Palette.Text));
            pings.Add(b.Label(row, "lbPing", new Vector3(w / 2 - 150, 0, 0), "", 20, Palette.GoldLight, width: 100));
            ready.Add(b.Label(row, "lbReady", new Vector3(w / 2 - 50, 0, 0), "", 28, Palette.Good, width: 60));
        }
        // These arrays run in parallel: one index means the same seat in all five.
        screen.rowNames = names.ToArray(); screen.rowKinds = kinds.ToArray(); screen.rowPings = pings.ToArray(); screen.rowReady = ready.ToArray(); screen.rowChips = chips.ToArray();
        screen.lbLobbyDelay = b.Label(card, "lbDelay", new Vector3(0, 146, 0), "", 19, Palette.Muted, bold: false);
        screen.lbLobbyStatus = b.Label(card, "lbStatus", new Vector3(0, 178, 0), "", 21, Palette.Text);
        b.Button(card, "bt_online_leave", new Vector3(-170, 236, 0), new Vector2(300, 76), ButtonStyle.Slate, "LEAVE", 28, () => screen.Leave(), IconArt.Back);
        screen.btStart = b.Button(card, "bt_online_start", new Vector3(170, 236, 0), new Vector2(300, 76), ButtonStyle.Flare, "START", 30, () => screen.StartMatch(), IconArt.Play);
        // Ready has the same place and size as Start, and both are left active here, so the screen
        // has to show just one of them.
        screen.btReady = b.Button(card, "bt_online_ready", new Vector3(170, 236, 0), new Vector2(300, 76), ButtonStyle.Flare, "READY", 28, () => screen.ToggleReady());
    }

    /// <summary>Over the fight: pings under the seat cards, the waiting chip, the drop banner, a way out, and Rematch or Leave after the results.</summary>
    static void BuildOverFight(WidgetBuilder b, Node panel, OnlineUI screen)
    {
        // Made without Card, so nothing dims the fight or takes the pointer across the whole view.
        var over = b.Node(panel, "OverFight", Vector3.Zero);
        screen.matchPanel = over;
        // under the versus HUD's four seat cards (208 wide, 24 from the edges, 12 apart)
        float[] xs = { 128, 348, 932, 1152 };
        var pings = new List<Label>();
        foreach (var x in xs)
        {
            // Each x is a seat card's centre: 24 + 104 = 128, then 208 + 12 = 220 further on,
            // mirrored from the right edge. Adding 62 puts the 80 wide label near the card's right
            // end.
            var l = b.Label(over, "lbPing" + pings.Count, new Vector3(x + 62, 92, 0), "", 15, Palette.GoldLight, width: 80);
            l.Outline = 2.2f;
            pings.Add(l);
        }
        screen.matchPings = pings.ToArray();
        screen.waitingChip = b.Node(over, "Waiting", new Vector3(640, 150, 0));
        screen.waitingChip.AddComponent(new Panel { Size = new Vector2(520, 56), Radius = 28, Color = Palette.Fade(Palette.Ink, 0.82f), RaycastTarget = false });
        screen.lbWaiting = b.Label(screen.waitingChip, "lbWaiting", new Vector3(0, -1, 0), "", 24, Palette.Text);
        screen.waitingChip.SetActive(false);
        // Centred 66 below the waiting chip, which leaves a gap of 12, so both can be shown at
        // once.
        screen.bannerChip = b.Node(over, "Dropped", new Vector3(640, 216, 0));
        screen.bannerChip.AddComponent(new Panel { Size = new Vector2(760, 52), Radius = 26, Color = Palette.Fade(Palette.BadLip, 0.92f), RaycastTarget = false });
        screen.lbBanner = b.Label(screen.bannerChip, "lbBanner", new Vector3(0, -1, 0), "", 21, Palette.Text);
        screen.bannerChip.SetActive(false);
        // where the local match has its pause button: online nobody can pause everyone, so it leaves
        screen.quitButton = b.Button(over, "bt_online_quit", new Vector3(1236, 676, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 20, () => screen.LeaveMatch(), IconArt.Home, radius: 18);
        var after = b.Node(over, "After", new Vector3(640, 630, 0));
        screen.afterPanel = after;
        b.Button(after, "bt_online_match_leave", new Vector3(-170, 0, 0), new Vector2(300, 84), ButtonStyle.Slate, "LEAVE", 28, () => screen.LeaveMatch(), IconArt.Home);
        b.Button(after, "bt_online_rematch", new Vector3(170, 0, 0), new Vector2(300, 84), ButtonStyle.Flare, "REMATCH", 30, () => screen.Rematch(), IconArt.Replay);
        after.SetActive(false);
        // Switching this layer on brings up the pings and the quit button only; the waiting chip,
        // the banner and the buttons after the results were each hidden on their own and need
        // their own switch.
        over.SetActive(false);
    }

    static void BuildNotice(WidgetBuilder b, Node panel, OnlineUI screen)
    {
        var size = new Vector2(680, 360);
        // The heading is left empty because one card serves different notices: title and body are
        // written through the two label references kept below.
        var card = Card(b, panel, "Notice", "", size, out var node);
        screen.noticePanel = node;
        screen.lbNoticeTitle = card.GetChild(0).GetComponent<Label>();
        if (screen.lbNoticeTitle != null) screen.lbNoticeTitle.Color = Palette.Bad;
        screen.lbNoticeBody = b.Label(card, "lbBody", new Vector3(0, -34, 0), "", 21, Palette.Text, bold: false, width: size.X - 80);
        // Wraps at 600, the same as the label's width, which leaves 40 free on each side of the
        // 680 wide card.
        screen.lbNoticeBody.WrapWidth = size.X - 80;
        b.Button(card, "bt_online_ok", new Vector3(0, 116, 0), new Vector2(260, 76), ButtonStyle.Flare, "OK", 30, () => screen.CloseNotice(), IconArt.Check);
    }
}
