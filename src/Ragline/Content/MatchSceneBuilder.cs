/*
 * Makes the match's widgets and hands them over as one Screens record. BuildScreens creates them
 * under a single MatchPanel node, stores those that change in IngameUI's fields, and calls the
 * smaller builders for results, revive offer and backpack. Wire then takes the record and ties it
 * to the Game, which is why several clicks look up Game.instance or ingame when pressed instead of
 * holding a game. Panels are switched off as they are finished and wait for the match to show
 * them. Nodes made later lie over earlier ones, so the order of building is part of the layout.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Content;

/// <summary>
/// Builds the match half of the game scene: the arenas, the stickman template with its brain, the match
/// screen (weapon choice, HUD with the pad and buttons, results, rating), the revive offer, the backpack, the
/// pause panel and the menu's demo fight. Buttons carry stable names for scripts: "bt_start", "bt_trial",
/// "bt_pause", "bt_resume", "bt_pause_menu", "bt_jump", "bt_attack", "bt_heal", "bt_immortal", "bt_freeze",
/// "bt_backpack", "bt_bag_N" (weapon N), "bt_weapon_N" (-1 = no weapon), "bt_revive", "bt_nothanks",
/// "bt_video", "bt_replay", "bt_results_menu", "bt_share", "bt_rate_now", "bt_rate_no".
/// </summary>
public static partial class MatchSceneBuilder
{
    /// <summary>The match screens, made before the screens that lie over them.</summary>
    public sealed record Screens(IngameUI ingame, WatchVideoContinue revive, BackpackUI backpack, Controller controller, GOSO share, Node hud);

    /// <summary>
    /// Shared by the level chip, the coin counter and the health board, so the bars at the top and
    /// bottom match; the chip and board fade it a little.
    /// </summary>
    static readonly Color Chip = Color.FromHex("151A33");

    /// <summary>
    /// Call this before Wire, which needs the returned record. Without an atlas the art is not
    /// registered, but the widgets and their clicks are still built, so a host without a window can
    /// drive them.
    /// </summary>
    public static Screens BuildScreens(UiSystem ui, GameServices services, AudioClip? click, MatchSettings settings)
    {
        if (services.Atlas != null) MatchArt.Register(services.Atlas);
        var b = new WidgetBuilder(ui.Root, click);
        var holder = ui.Root.AddChild("Match");
        var panel = holder.AddChild("MatchPanel");
        panel.AddComponent(new Panel { DrawBackground = false, RaycastTarget = false });
        // IngameUI sits on the holder and not on the panel it controls, so switching MatchPanel
        // off does not switch off the component that has to turn it on again.
        var ingame = holder.AddComponent(new IngameUI { Panel = panel, advertising = services.Advertising, urlOpener = services.UrlOpener, storeLink = settings.storeLink });
        panel.SetActive(false);

        // ---------------- in play: a top bar (level and arena, the level points with their wave marks, coins, the
        // backpack, pause) and a strip over the kill zone's void at the bottom (everyone's health, the power-ups);
        // the arena between them is the fighters'
        var hud = b.Node(panel, "Inplay", Vector3.Zero);
        ingame.panelInplay = hud;
        var chip = b.Node(hud, "LevelChip", new Vector3(112, 44, 0));
        chip.AddComponent(new Panel { Size = new Vector2(176, 56), Radius = 16, Color = Palette.Fade(Chip, 0.92f), RaycastTarget = false });
        var progress = b.Node(hud, "Progress", new Vector3(640, 38, 0));
        b.Sprite(progress, "Back", new Vector3(0, 10, 0), MatchArt.BarBack, new Vector2(370, 22));
        // Anchored at its left edge so that it fills to the right. From -183 a width of 366
        // reaches 183, leaving 2 of the 370 wide back at either side. The wave ticks below have
        // the same size and centre, so their marks line up with the fill; change these together.
        ingame.sprLevelProgress = b.Sprite(progress, "Fill", new Vector3(-183, 10, 0), MatchArt.Bar, new Vector2(366, 16));
        ingame.sprLevelProgress.Pivot = new Vector2(0, 0.5f);
        ingame.sprLevelProgress.Tint = Palette.Flare;
        ingame.sprLevelProgress.FillAmount = 0f;
        var ticks = b.Node(progress, "WaveTicks", new Vector3(0, 10, 0));
        ingame.waveTicks = ticks.AddComponent(new WaveTicks { Size = new Vector2(366, 16) });
        var coins = b.Node(hud, "Coins", new Vector3(1010, 44, 0));
        coins.AddComponent(new Panel { Size = new Vector2(140, 48), Radius = 24, Color = Chip, RaycastTarget = false });
        b.Sprite(coins, "Coin", new Vector3(-44, 0, 0), ScreenArt.Coin, new Vector2(34, 34));

        // the health board, small, over the void: who is still standing at a glance, no fighter under it
        var board = b.Node(hud, "Board", new Vector3(496, 694, 0));
        board.AddComponent(new Panel { Size = new Vector2(492, 44), Radius = 14, Color = Palette.Fade(Chip, 0.8f), RaycastTarget = false });
        var bars = new List<Sprite>();
        var names = new List<Label>();
        for (int i = 0; i < Game.PlayerCount; i++)
        {
            // Bar backs start at 264 + 120 * i and are 104 wide. Fighter 3's ends at 728, inside
            // the board, whose right edge is at 742; a fighter 4 would end at 848, so a larger
            // PlayerCount needs a wider board.
            var row = b.Node(hud, "Fighter" + i, new Vector3(260 + i * 120, 694, 0));
            b.Sprite(row, "Back", new Vector3(56, 9, 0), MatchArt.BarBack, new Vector2(104, 12));
            // The 100 wide fill starts 2 inside its 104 wide back and is anchored on the left, so
            // lost health empties it from the right.
            var fill = b.Sprite(row, "Fill", new Vector3(6, 9, 0), MatchArt.Bar, new Vector2(100, 8));
            fill.Pivot = new Vector2(0, 0.5f);
            bars.Add(fill);
        }
        // every text of the bars after every shape of them: a frame switches to the font once, not once a label
        var texts = b.Node(hud, "Texts", Vector3.Zero);
        // Copies the chip's position because the text is not its child. This works as long as
        // Texts stays at zero in the HUD; moving the chip after this line would leave its text
        // behind.
        var chipText = b.Node(texts, "LevelChip", chip.LocalPosition);
        ingame.lbCLevel = b.Label(chipText, "lbCLevel", new Vector3(0, -9, 0), "Level 1", 22, Palette.Text);
        ingame.lbArena = b.Label(chipText, "lbArena", new Vector3(0, 14, 0), "", 15, Palette.Muted, bold: false);
        ingame.lbWave = b.Label(b.Node(texts, "Progress", progress.LocalPosition), "lbWave", new Vector3(0, -17, 0), "WAVE 1", 17, Palette.Text);
        ingame.lbWave.Outline = 2.2f;
        ingame.lbCoins = b.Label(b.Node(texts, "Coins", coins.LocalPosition), "lbCoins", new Vector3(16, 0, 0), "0", 26, Palette.GoldLight);
        for (int i = 0; i < Game.PlayerCount; i++)
        {
            // Repeats the position of the bar row above, since names and bars hang under different
            // parents; both formulas must change together.
            var row = b.Node(texts, "Fighter" + i, new Vector3(260 + i * 120, 694, 0));
            // The player is index 0 and reads "You". The others count from 2, so index 1 is "Enemy
            // 2".
            names.Add(b.Label(row, "lbName", new Vector3(4, -9, 0), i == 0 ? "You" : "Enemy " + (i + 1), 14, Palette.Text, align: TextAlign.Left, width: 104));
        }
        // The bars and names were added in the same fighter order, so one index fits both arrays.
        ingame.sprHealthBar = bars.ToArray();
        ingame.lbName = names.ToArray();

        var centre = b.Node(hud, "Centre", new Vector3(640, 300, 0));
        // the big message at its match size, inked, on a flare-coloured drop like the logo's
        ingame.lbTime = b.Label(centre, "lbTime", Vector3.Zero, "", 72, Palette.Text);
        ingame.lbTime.Outline = 5;
        ingame.lbTime.Shadow = 10;
        ingame.lbTime.ShadowColor = Palette.FlareLip;
        Held(centre.AddComponent(new TweenScale { From = new Vector3(1.6f, 1.6f, 1), To = Vector3.One, Duration = 0.25f, Curve = Ease.EaseOutBack }));
        Held(centre.AddComponent(new TweenAlpha { From = 1f, To = 0f, Duration = 0.5f, Curve = Ease.EaseIn }));

        // the control panel (pad, attack, jump, power-ups); its node is the controller's, switched off while
        // frozen, paused or ending
        var controller = new Controller();
        // The controller is made first because the panel's builder takes it, and it joins the node
        // only after that node hangs in the HUD. Both then share one node, which is what Wire
        // switches off through controller.Node.
        var controlNode = ControlPanel.Build(ui, controller);
        controlNode.SetParent(hud, false);
        controlNode.AddComponent(controller);
        var counts = new List<Label>();
        foreach (var name in new[] { "bt_heal", "bt_immortal", "bt_freeze" })
        {
            // The names must exist in the control panel, since the ! only silences the null
            // warning. Their order here sets the index in lbPowerUpCount: 0 heal, 1 immortal, 2
            // freeze.
            var bt = controlNode.Find(name)!;
            // the glyph draws the number; the label carries the text and its button is what an empty stock hides
            var l = b.Label(bt, "lbCount", Vector3.Zero, "x0", 1, Palette.Text);
            l.Alpha = 0f;
            counts.Add(l);
        }
        ingame.lbPowerUpCount = counts.ToArray();
        // From here on the controller reports stock changes to the HUD by itself; the labels are
        // assigned first so that they are there when the first report comes.
        controller.OnPowerUpCountChange += ingame.ShowPowerUpCount;

        // Game.instance is read at the press, not now, because the screens are built before they
        // are wired to a game. With no game the click does nothing.
        var pause = b.Button(hud, "bt_pause", new Vector3(1226, 44, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 20, () => Game.instance?.PauseGame(), radius: 20);
        b.Sprite(pause.Node, "Icon", Vector3.Zero, MatchArt.Pause, new Vector2(36, 36));

        // the backpack
        var bag = BuildBackpack(b, hud);

        // ---------------- before the start
        var pre = b.Node(panel, "Pregame", Vector3.Zero);
        ingame.panelPregame = pre;
        var choose = b.Node(pre, "SelectWeapon", new Vector3(640, 380, 0));
        ingame.panelSelectWeapon = choose;
        choose.AddComponent(new Panel { Size = new Vector2(880, 470) });
        ingame.selectWeaponTweener = Held(choose.AddComponent(new TweenScale { From = new Vector3(0.85f, 0.85f, 1), To = Vector3.One, Duration = 0.24f, Curve = Ease.EaseOutBack }));
        b.Label(choose, "Heading", new Vector3(0, -190, 0), "CHOOSE YOUR WEAPON", 36, Palette.Text).Shadow = 3;
        var scrollNode = b.Node(choose, "Scroll", new Vector3(0, -40, 0));
        // The view is 820 wide inside the 880 wide card. Entries go into its Content node, where
        // the grid puts them 164 apart; an entry is 150 wide, so 14 stays free between neighbours.
        var scroll = scrollNode.AddComponent(new ScrollView { Size = new Vector2(820, 200), Axis = ScrollAxis.Horizontal });
        var content = scroll.Content;
        content.LocalPosition = new Vector3(-330, 0, 0);
        ingame.scrView = scroll;
        ingame.grid = content.AddComponent(new Grid { CellSize = new Vector2(164, 190), Arrangement = GridArrangement.Horizontal });
        ingame.selectWeaponPrefab = WeaponEntryTemplate(click);
        var start = b.Button(choose, "bt_start", new Vector3(210, 170, 0), new Vector2(300, 84), ButtonStyle.Flare, "FIGHT!", 34, () => ingame.StartPlayGame(), IconArt.Play);
        start.IconSize = new Vector2(44, 44);
        var trial = b.Node(choose, "Trial", new Vector3(-190, 170, 0));
        // The group holds the button with its picture and both texts, so the free trial can be
        // taken off the card as a whole while the FIGHT! button stays.
        ingame.trialGroup = trial;
        var tbt = b.Button(trial, "bt_trial", Vector3.Zero, new Vector2(380, 84), ButtonStyle.Good, "", 24, () => ingame.TryFreeWeaponAndStart());
        b.Sprite(tbt.Node, "Video", new Vector3(-160, 0, 0), IconArt.Video, new Vector2(40, 40));
        ingame.sprWeapon = b.Sprite(tbt.Node, "sprWeapon", new Vector3(-96, 0, 0), "", new Vector2(90, 48));
        b.Label(tbt.Node, "Caption", new Vector3(50, -14, 0), "TRY FREE FOR ONE MATCH", 16, Palette.Text);
        ingame.lbTrialName = b.Label(tbt.Node, "lbTrialName", new Vector3(50, 12, 0), "", 22, Palette.GoldLight);

        // ---------------- results
        var post = b.Node(panel, "Postgame", Vector3.Zero);
        ingame.panelPostGame = post;
        // Dims the arena to half strength behind the results and takes the pointer across the
        // whole screen, so the HUD underneath cannot be pressed while they are up.
        post.AddComponent(new Panel { DrawBackground = false, Dim = true, DimColor = Palette.Fade(Palette.Bg, 0.5f), RaycastTarget = true, Size = new Vector2(1280, 720) });
        BuildResults(b, post, ingame);

        // ---------------- revive offer
        var revive = BuildRevive(b, panel);

        // ---------------- pause
        var pauseNode = b.Node(panel, "PausePanel", Vector3.Zero);
        // Covers the full screen and takes the pointer, so a press beside the card does not reach
        // the HUD behind it.
        pauseNode.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var pcard = b.Node(pauseNode, "Card", new Vector3(640, 360, 0));
        pcard.AddComponent(new Panel { Size = new Vector2(480, 330) });
        b.Label(pcard, "Heading", new Vector3(0, -110, 0), "PAUSED", 44, Palette.Text).Shadow = 3;
        b.Button(pcard, "bt_resume", new Vector3(0, -10, 0), new Vector2(320, 80), ButtonStyle.Flare, "RESUME", 30, () => Game.instance?.ResumeGame(), IconArt.Play);
        b.Button(pcard, "bt_pause_menu", new Vector3(0, 96, 0), new Vector2(320, 80), ButtonStyle.Slate, "MENU", 28, () => ingame.ToMenu(), IconArt.Home);
        ingame.panelPause = pauseNode;
        pauseNode.SetActive(false);

        // Belongs to the panel itself rather than to the HUD or results, so it can appear over
        // either. Its node stays off until there is something to say.
        var notice = b.Label(panel, "lbNotice", new Vector3(640, 700, 0), "", 18, Palette.Text);
        notice.Shadow = 2;
        notice.Node.SetActive(false);
        ingame.lbNotice = notice;

        // Must come after BuildResults, which makes the share button looked up on the next line. A
        // missing cache directory is passed on as an empty string, never as null.
        var share = post.AddComponent(new GOSO { url = settings.storeLink, capture = services.ScreenCapture, shareSheet = services.ShareSheet, cacheDir = services.CacheDir ?? "", ingameUI = ingame });
        // The button was built with an empty click because the share component did not exist yet.
        // The path is relative to post; if either node is renamed, the chain gives null and no
        // click is attached, without an error. IngameUI is told first, then the share runs.
        post.Find("Card/bt_share")?.GetComponent<Button>()?.AddClick(() => { ingame.ShareGame(); share.Share(); });

        // The HUD is left active here, but MatchPanel above it is off, so it does not show until
        // that panel is switched on.
        pre.SetActive(false); post.SetActive(false);
        return new Screens(ingame, revive, bag, controller, share, hud);
    }

    /// <summary>
    /// A method rather than a plain +=, so that it can end a ?. chain: for a missing button the
    /// call is skipped.
    /// </summary>
    static void AddClick(this Button button, Action a) => button.OnClick += a;

    /// <summary>A component that waits to be switched on (tweens would play at once, brains would act).</summary>
    static T Held<T>(T c) where T : Behaviour { c.Enabled = false; return c; }

    /// <summary>
    /// Builds the button and an empty list. FillBackpack adds the entries later, once Wire knows
    /// the weapon pool.
    /// </summary>
    static BackpackUI BuildBackpack(WidgetBuilder b, Node hud)
    {
        // in the top bar beside pause; its list opens below it only when asked for
        var group = b.Node(hud, "Backpack", new Vector3(1146, 44, 0));
        // The component stays on the group, which remains active, while only the list below is
        // switched; otherwise a closed backpack could not be opened again.
        var bag = group.AddComponent(new BackpackUI { backPackGroup = group });
        var bt = b.Button(group, "bt_backpack", Vector3.Zero, new Vector2(64, 64), ButtonStyle.Raised, "", 20, () => bag.ClickBackPack(), radius: 20);
        b.Sprite(bt.Node, "Icon", Vector3.Zero, MatchArt.Backpack, new Vector2(40, 40));
        var list = b.Node(group, "List", new Vector3(0, 84, 0));
        bag.listNode = list;
        // The steps run downwards, 62 apart. The buttons are 56 high, which leaves 6 between them;
        // the width of 0 has no say in a single column.
        bag.backpackGrid = list.AddComponent(new Grid { CellSize = new Vector2(0, 62), Arrangement = GridArrangement.Vertical });
        bag.backpackTweener = Held(list.AddComponent(new TweenAlpha { From = 0f, To = 1f, Duration = 0.2f }));
        // Switches the list off only when the fade has ended, so closing stays visible to its end.
        // show is read at that moment: if the bag was opened again meanwhile, or the fade was an
        // opening one, the list stays on.
        bag.backpackTweener.OnFinished = () => { if (!bag.show) list.SetActive(false); };
        bag.lbGuide = b.Label(group, "lbGuide", new Vector3(-120, 0, 0), "Pull one out", 16, Palette.Muted, bold: false);
        list.SetActive(false);
        return bag;
    }

    /// <summary>The backpack's buttons, one per weapon of the pool.</summary>
    public static void FillBackpack(BackpackUI bag, IReadOnlyList<Weapon> pool, AudioClip? click)
    {
        // A bag without a list node is left untouched, including its listItems.
        if (bag.listNode == null) return;
        // A new builder rooted at the list, because the one used for the screens is gone by the
        // time Wire calls this.
        var b = new WidgetBuilder(bag.listNode, click);
        var items = new List<BackPackItemPrefab>();
        foreach (var w in pool)
        {
            // The click starts empty because the item component needs the button's node first; its
            // handler is attached two steps later. The id in the name lets scripts press a certain
            // weapon.
            var bt = b.Button(bag.listNode, "bt_bag_" + w.id, Vector3.Zero, new Vector2(150, 56), ButtonStyle.Slate, "", 16, () => { });
            var item = bt.Node.AddComponent(new BackPackItemPrefab { id = w.id, backpack = bag });
            bt.OnClick += item.ClickThisItem;
            b.Sprite(bt.Node, "Icon", new Vector3(-36, 0, 0), w.sprName, new Vector2(64, 34));
            b.Label(bt.Node, "Name", new Vector3(30, 0, 0), w.itemName, 15, Palette.Text, width: 80).Node.AddComponent<FitWidth>();
            items.Add(item);
        }
        // Entries follow the pool's order, and an empty pool gives an empty array. Buttons from an
        // earlier call are not removed, so fill a bag once.
        bag.listItems = items.ToArray();
    }

    /// <summary>
    /// The recipe for one entry of the weapon choice. It sets up nodes and components by hand
    /// instead of through a WidgetBuilder, as it works on the root it is given rather than on the
    /// UI's tree.
    /// </summary>
    static Template WeaponEntryTemplate(AudioClip? click) => new("WeaponEntry", root =>
    {
        // The frame and the button share the root and the size of 150 by 180, so the whole entry
        // can be pressed. The button has no style of its own, which leaves the look to this frame;
        // the entry component gets it as sprNen.
        var frame = root.AddComponent(new Sprite { SpriteName = IngameUI.FrameOther, Size = new Vector2(150, 180) });
        var bt = root.AddComponent(new Button { Size = new Vector2(150, 180), Style = ButtonStyle.None });
        root.AddComponent(new PlaySoundScript { soundClip = click });
        var icon = root.AddChild("Icon"); icon.LocalPosition = new Vector3(0, -30, 0);
        var sprIcon = icon.AddComponent(new Sprite { Size = new Vector2(98, 52) });
        var name = root.AddChild("Name"); name.LocalPosition = new Vector3(0, 30, 0);
        // 136 wide in a 150 wide frame, which leaves 7 at either side for a long weapon name.
        var lbName = name.AddComponent(new Label { FontSize = 19, Color = Palette.Text, Bold = true, Size = new Vector2(136, 26) });
        name.AddComponent<FitWidth>();
        var badge = root.AddChild("Badge"); badge.LocalPosition = new Vector3(0, 62, 0);
        badge.AddComponent(new Panel { Size = new Vector2(104, 28), Radius = 14, Color = Palette.Ink, RaycastTarget = false });
        var lv = badge.AddChild("lbLevel");
        var lbLevel = lv.AddComponent(new Label { FontSize = 16, Color = Palette.GoldLight, Bold = true });
        // Comes after the parts because it takes references to them; whoever fills an entry sets
        // its picture and texts through this component. The click is attached last, since its
        // handler belongs to it.
        var entry = root.AddComponent(new SelectWeaponPrefab { sprIcon = sprIcon, sprNen = frame, lbName = lbName, lbLevel = lbLevel });
        bt.OnClick += entry.ClickItem;
    });
}
