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
public static class MatchSceneBuilder
{
    /// <summary>The match screens, made before the screens that lie over them.</summary>
    public sealed record Screens(IngameUI ingame, WatchVideoContinue revive, BackpackUI backpack, Controller controller, GOSO share, Node hud);

    static readonly Color Chip = Color.FromHex("151A33");

    public static Screens BuildScreens(UiSystem ui, GameServices services, AudioClip? click, MatchSettings settings)
    {
        if (services.Atlas != null) MatchArt.Register(services.Atlas);
        var b = new WidgetBuilder(ui.Root, click);
        var holder = ui.Root.AddChild("Match");
        var panel = holder.AddChild("MatchPanel");
        panel.AddComponent(new Panel { DrawBackground = false, RaycastTarget = false });
        var ingame = holder.AddComponent(new IngameUI { Panel = panel, advertising = services.Advertising, urlOpener = services.UrlOpener, storeLink = settings.storeLink });
        panel.SetActive(false);

        // ---------------- in play
        var hud = b.Node(panel, "Inplay", Vector3.Zero);
        ingame.panelInplay = hud;
        var chip = b.Node(hud, "LevelChip", new Vector3(110, 44, 0));
        chip.AddComponent(new Panel { Size = new Vector2(184, 60), Radius = 16, Color = Palette.Fade(Chip, 0.92f), RaycastTarget = false });
        ingame.lbCLevel = b.Label(chip, "lbCLevel", Vector3.Zero, "Level 1", 28, Palette.Text);
        ingame.lbCLevel.Shadow = 2.5f;
        var progress = b.Node(hud, "Progress", new Vector3(640, 40, 0));
        b.Label(progress, "Caption", new Vector3(0, -20, 0), "LEVEL POINTS", 17, Palette.Text).Shadow = 2;
        b.Sprite(progress, "Back", new Vector3(0, 10, 0), MatchArt.BarBack, new Vector2(380, 22));
        ingame.sprLevelProgress = b.Sprite(progress, "Fill", new Vector3(-188, 10, 0), MatchArt.Bar, new Vector2(376, 16));
        ingame.sprLevelProgress.Pivot = new Vector2(0, 0.5f);
        ingame.sprLevelProgress.Tint = Palette.Flare;
        ingame.sprLevelProgress.FillAmount = 0f;

        var board = b.Node(hud, "Board", new Vector3(150, 147, 0));
        board.AddComponent(new Panel { Size = new Vector2(284, 148), Radius = 14, Color = Palette.Fade(Chip, 0.7f), RaycastTarget = false });
        var bars = new List<Sprite>();
        var names = new List<Label>();
        for (int i = 0; i < Game.PlayerCount; i++)
        {
            var row = b.Node(hud, "Fighter" + i, new Vector3(28, 96 + i * 34, 0));
            names.Add(b.Label(row, "lbName", new Vector3(0, 0, 0), i == 0 ? "You" : "Enemy " + (i + 1), 18, Palette.Text, align: TextAlign.Left, width: 86));
            names[^1].Shadow = 2;
            b.Sprite(row, "Back", new Vector3(168, 0, 0), MatchArt.BarBack, new Vector2(154, 18));
            var fill = b.Sprite(row, "Fill", new Vector3(93, 0, 0), MatchArt.Bar, new Vector2(150, 14));
            fill.Pivot = new Vector2(0, 0.5f);
            bars.Add(fill);
        }
        ingame.sprHealthBar = bars.ToArray();
        ingame.lbName = names.ToArray();

        var centre = b.Node(hud, "Centre", new Vector3(640, 300, 0));
        ingame.lbTime = b.Label(centre, "lbTime", Vector3.Zero, "", 96, Palette.Text);
        ingame.lbTime.Outline = 6;
        ingame.lbTime.Shadow = 5;
        Held(centre.AddComponent(new TweenScale { From = new Vector3(1.6f, 1.6f, 1), To = Vector3.One, Duration = 0.25f, Curve = Ease.EaseOutBack }));
        Held(centre.AddComponent(new TweenAlpha { From = 1f, To = 0f, Duration = 0.5f, Curve = Ease.EaseIn }));

        // the control panel (pad, attack, jump, power-ups); its node is the controller's, switched off while
        // frozen, paused or ending
        var controller = new Controller();
        var controlNode = ControlPanel.Build(ui, controller);
        controlNode.SetParent(hud, false);
        controlNode.AddComponent(controller);
        var counts = new List<Label>();
        foreach (var name in new[] { "bt_heal", "bt_immortal", "bt_freeze" })
        {
            var bt = controlNode.Find(name)!;
            // the glyph draws the number; the label carries the text and its button is what an empty stock hides
            var l = b.Label(bt, "lbCount", Vector3.Zero, "x0", 1, Palette.Text);
            l.Alpha = 0f;
            counts.Add(l);
        }
        ingame.lbPowerUpCount = counts.ToArray();
        controller.OnPowerUpCountChange += ingame.ShowPowerUpCount;

        var pause = b.Button(hud, "bt_pause", new Vector3(1226, 48, 0), new Vector2(72, 72), ButtonStyle.Slate, "", 20, () => Game.instance?.PauseGame(), radius: 20);
        b.Sprite(pause.Node, "Icon", Vector3.Zero, MatchArt.Pause, new Vector2(40, 40));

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
        var scroll = scrollNode.AddComponent(new ScrollView { Size = new Vector2(820, 200), Axis = ScrollAxis.Horizontal });
        var content = scroll.Content;
        content.LocalPosition = new Vector3(-330, 0, 0);
        ingame.scrView = scroll;
        ingame.grid = content.AddComponent(new Grid { CellSize = new Vector2(164, 190), Arrangement = GridArrangement.Horizontal });
        ingame.selectWeaponPrefab = WeaponEntryTemplate(click);
        var start = b.Button(choose, "bt_start", new Vector3(210, 170, 0), new Vector2(300, 84), ButtonStyle.Flare, "FIGHT!", 34, () => ingame.StartPlayGame(), IconArt.Play);
        start.IconSize = new Vector2(44, 44);
        var trial = b.Node(choose, "Trial", new Vector3(-190, 170, 0));
        ingame.trialGroup = trial;
        var tbt = b.Button(trial, "bt_trial", Vector3.Zero, new Vector2(380, 84), ButtonStyle.Good, "", 24, () => ingame.TryFreeWeaponAndStart());
        b.Sprite(tbt.Node, "Video", new Vector3(-160, 0, 0), IconArt.Video, new Vector2(40, 40));
        ingame.sprWeapon = b.Sprite(tbt.Node, "sprWeapon", new Vector3(-96, 0, 0), "", new Vector2(90, 48));
        b.Label(tbt.Node, "Caption", new Vector3(50, -14, 0), "TRY FREE FOR ONE MATCH", 16, Palette.Text);
        ingame.lbTrialName = b.Label(tbt.Node, "lbTrialName", new Vector3(50, 12, 0), "", 22, Palette.GoldLight);

        // ---------------- results
        var post = b.Node(panel, "Postgame", Vector3.Zero);
        ingame.panelPostGame = post;
        post.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        BuildResults(b, post, ingame);

        // ---------------- revive offer
        var revive = BuildRevive(b, panel);

        // ---------------- pause
        var pauseNode = b.Node(panel, "PausePanel", Vector3.Zero);
        pauseNode.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var pcard = b.Node(pauseNode, "Card", new Vector3(640, 360, 0));
        pcard.AddComponent(new Panel { Size = new Vector2(480, 330) });
        b.Label(pcard, "Heading", new Vector3(0, -110, 0), "PAUSED", 44, Palette.Text).Shadow = 3;
        b.Button(pcard, "bt_resume", new Vector3(0, -10, 0), new Vector2(320, 80), ButtonStyle.Flare, "RESUME", 30, () => Game.instance?.ResumeGame(), IconArt.Play);
        b.Button(pcard, "bt_pause_menu", new Vector3(0, 96, 0), new Vector2(320, 80), ButtonStyle.Slate, "MENU", 28, () => ingame.ToMenu(), IconArt.Back);
        ingame.panelPause = pauseNode;
        pauseNode.SetActive(false);

        var notice = b.Label(panel, "lbNotice", new Vector3(640, 700, 0), "", 18, Palette.Text);
        notice.Shadow = 2;
        notice.Node.SetActive(false);
        ingame.lbNotice = notice;

        var share = post.AddComponent(new GOSO { url = settings.storeLink, capture = services.ScreenCapture, shareSheet = services.ShareSheet, cacheDir = services.CacheDir ?? "", ingameUI = ingame });
        post.Find("Card/bt_share")?.GetComponent<Button>()?.AddClick(() => { ingame.ShareGame(); share.Share(); });

        pre.SetActive(false); post.SetActive(false);
        return new Screens(ingame, revive, bag, controller, share, hud);
    }

    static void AddClick(this Button button, Action a) => button.OnClick += a;

    /// <summary>A component that waits to be switched on (tweens would play at once, brains would act).</summary>
    static T Held<T>(T c) where T : Behaviour { c.Enabled = false; return c; }

    static BackpackUI BuildBackpack(WidgetBuilder b, Node hud)
    {
        var group = b.Node(hud, "Backpack", new Vector3(1226, 140, 0));
        var bag = group.AddComponent(new BackpackUI { backPackGroup = group });
        var bt = b.Button(group, "bt_backpack", Vector3.Zero, new Vector2(72, 72), ButtonStyle.Raised, "", 20, () => bag.ClickBackPack(), radius: 20);
        b.Sprite(bt.Node, "Icon", Vector3.Zero, MatchArt.Backpack, new Vector2(44, 44));
        var list = b.Node(group, "List", new Vector3(-100, 0, 0));
        bag.listNode = list;
        bag.backpackGrid = list.AddComponent(new Grid { CellSize = new Vector2(0, 62), Arrangement = GridArrangement.Vertical });
        bag.backpackTweener = Held(list.AddComponent(new TweenAlpha { From = 0f, To = 1f, Duration = 0.2f }));
        bag.backpackTweener.OnFinished = () => { if (!bag.show) list.SetActive(false); };
        bag.lbGuide = b.Label(group, "lbGuide", new Vector3(-100, -52, 0), "Pull one out", 16, Palette.Muted, bold: false);
        list.SetActive(false);
        return bag;
    }

    /// <summary>The backpack's buttons, one per weapon of the pool.</summary>
    public static void FillBackpack(BackpackUI bag, IReadOnlyList<Weapon> pool, AudioClip? click)
    {
        if (bag.listNode == null) return;
        var b = new WidgetBuilder(bag.listNode, click);
        var items = new List<BackPackItemPrefab>();
        foreach (var w in pool)
        {
            var bt = b.Button(bag.listNode, "bt_bag_" + w.id, Vector3.Zero, new Vector2(150, 56), ButtonStyle.Slate, "", 16, () => { });
            var item = bt.Node.AddComponent(new BackPackItemPrefab { id = w.id, backpack = bag });
            bt.OnClick += item.ClickThisItem;
            b.Sprite(bt.Node, "Icon", new Vector3(-36, 0, 0), w.sprName, new Vector2(64, 34));
            b.Label(bt.Node, "Name", new Vector3(30, 0, 0), w.itemName, 15, Palette.Text, width: 80);
            items.Add(item);
        }
        bag.listItems = items.ToArray();
    }

    static Template WeaponEntryTemplate(AudioClip? click) => new("WeaponEntry", root =>
    {
        var frame = root.AddComponent(new Sprite { SpriteName = IngameUI.FrameOther, Size = new Vector2(150, 180) });
        var bt = root.AddComponent(new Button { Size = new Vector2(150, 180), Style = ButtonStyle.None });
        root.AddComponent(new PlaySoundScript { soundClip = click });
        var icon = root.AddChild("Icon"); icon.LocalPosition = new Vector3(0, -30, 0);
        var sprIcon = icon.AddComponent(new Sprite { Size = new Vector2(98, 52) });
        var name = root.AddChild("Name"); name.LocalPosition = new Vector3(0, 30, 0);
        var lbName = name.AddComponent(new Label { FontSize = 19, Color = Palette.Text, Bold = true });
        var badge = root.AddChild("Badge"); badge.LocalPosition = new Vector3(0, 62, 0);
        badge.AddComponent(new Panel { Size = new Vector2(104, 28), Radius = 14, Color = Palette.Ink, RaycastTarget = false });
        var lv = badge.AddChild("lbLevel");
        var lbLevel = lv.AddComponent(new Label { FontSize = 16, Color = Palette.GoldLight, Bold = true });
        var entry = root.AddComponent(new SelectWeaponPrefab { sprIcon = sprIcon, sprNen = frame, lbName = lbName, lbLevel = lbLevel });
        bt.OnClick += entry.ClickItem;
    });

    static void BuildResults(WidgetBuilder b, Node post, IngameUI ingame)
    {
        var title = b.Node(post, "Title", new Vector3(640, 86, 0));
        ingame.lbWinOrLose = b.Label(title, "lbWinOrLose", Vector3.Zero, "You Win", 84, IngameUI.WinColour);
        ingame.lbWinOrLose.Outline = 6; ingame.lbWinOrLose.Shadow = 5;
        var titleTween = Held(title.AddComponent(new TweenScale { From = new Vector3(0.6f, 0.6f, 1), To = Vector3.One, Duration = 0.35f, Curve = Ease.EaseOutBack }));
        var card = b.Node(post, "Card", new Vector3(640, 356, 0));
        card.AddComponent(new Panel { Size = new Vector2(540, 380) });
        var cardTween = Held(card.AddComponent(new TweenScale { From = new Vector3(0.9f, 0.9f, 1), To = Vector3.One, Duration = 0.3f, Curve = Ease.EaseOutBack }));
        (Label line, Label coin) Row(int i)
        {
            var row = b.Node(card, "Row" + i, new Vector3(0, -140 + i * 64, 0));
            row.AddComponent(new Panel { Size = new Vector2(490, 54), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
            var line = b.Label(row, "Line", new Vector3(-226, 0, 0), "", 21, Palette.Text, align: TextAlign.Left, width: 330);
            var coin = b.Label(row, "Coin", new Vector3(170, 0, 0), "0", 24, Palette.GoldLight, align: TextAlign.Right, width: 90);
            b.Sprite(row, "CoinIcon", new Vector3(206, 0, 0), ScreenArt.Coin, new Vector2(28, 28));
            return (line, coin);
        }
        (ingame.lbMissionLevel, ingame.lbLevelCoin) = Row(0);
        (ingame.lbMissionKill, ingame.lbKillCoin) = Row(1);
        (ingame.lbMissionDamage, ingame.lbDamageCoin) = Row(2);
        (ingame.lbMissionHeadshot, ingame.lbHeadShotCoin) = Row(3);
        b.Label(card, "TotalCaption", new Vector3(-226, 124, 0), "TOTAL", 26, Palette.Muted, align: TextAlign.Left, width: 200);
        ingame.lbTotalCoin = b.Label(card, "lbTotalCoin", new Vector3(170, 124, 0), "+0", 40, Palette.GoldLight, align: TextAlign.Right, width: 200);
        b.Sprite(card, "TotalCoin", new Vector3(210, 124, 0), ScreenArt.Coin, new Vector2(38, 38));
        b.Button(card, "bt_share", new Vector3(312, -150, 0), new Vector2(60, 60), ButtonStyle.Slate, "", 18, () => { }, MatchArt.Share, radius: 30);

        var buttons = b.Node(post, "Buttons", new Vector3(640, 616, 0));
        var buttonsTween = Held(buttons.AddComponent(new TweenPosition { From = new Vector3(640, 760, 0), To = new Vector3(640, 616, 0), Duration = 0.35f, Curve = Ease.EaseOutCubic }));
        b.Button(buttons, "bt_results_menu", new Vector3(-280, 0, 0), new Vector2(96, 96), ButtonStyle.Slate, "", 20, () => ingame.ToMenu(), IconArt.Back, radius: 24);
        b.Label(buttons, "MenuCaption", new Vector3(-280, 64, 0), "MENU", 16, Palette.Muted);
        var video = b.Button(buttons, "bt_video", Vector3.Zero, new Vector2(340, 96), ButtonStyle.Good, "", 28, () => ingame.GetMoreCoinEndgame());
        ingame.x2CoinButton = video.Node;
        b.Sprite(video.Node, "Icon", new Vector3(-140, 0, 0), IconArt.Video, new Vector2(40, 40));
        ingame.lbGetMulti = b.Label(video.Node, "lbGetMulti", new Vector3(16, -12, 0), "Get x4 coins", 28, Palette.Text);
        ingame.lbCoinVideo = b.Label(video.Node, "lbCoinVideo", new Vector3(16, 22, 0), "+0", 20, Palette.GoldLight);
        b.Button(buttons, "bt_replay", new Vector3(280, 0, 0), new Vector2(96, 96), ButtonStyle.Flare, "", 20, () => ingame.Replay(), IconArt.Play, radius: 24);
        b.Label(buttons, "ReplayCaption", new Vector3(280, 64, 0), "REPLAY", 16, Palette.Muted);
        // keeps the finished match's record beyond the last ten (window runs write one per match)
        var saver = buttons.AddComponent(new SaveReplayButton());
        saver.button = b.Button(buttons, "bt_save_replay", new Vector3(0, 74, 0), new Vector2(200, 38), ButtonStyle.Slate, SaveReplayButton.SaveText, 16, () => saver.Save());
        ingame.tweenItems = new Tween[] { titleTween, cardTween, buttonsTween };

        var rate = b.Node(post, "RateDialog", Vector3.Zero);
        rate.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var rc = b.Node(rate, "Card", new Vector3(640, 360, 0));
        rc.AddComponent(new Panel { Size = new Vector2(560, 300) });
        b.Label(rc, "Heading", new Vector3(0, -96, 0), "ENJOYING RAGLINE?", 34, Palette.Text).Shadow = 3;
        b.Label(rc, "Line", new Vector3(0, -40, 0), "A rating on the store helps a lot.", 20, Palette.Muted, bold: false);
        b.Button(rc, "bt_rate_now", new Vector3(-120, 70, 0), new Vector2(220, 76), ButtonStyle.Flare, "RATE", 28, () => ingame.RateNow());
        b.Button(rc, "bt_rate_no", new Vector3(120, 70, 0), new Vector2(220, 76), ButtonStyle.Slate, "NO THANKS", 22, () => ingame.NoRate());
        ingame.RateDialog = rate;
        rate.SetActive(false);
    }

    static WatchVideoContinue BuildRevive(WidgetBuilder b, Node panel)
    {
        var holder = b.Node(panel, "Revive", Vector3.Zero);
        var revive = holder.AddComponent(new WatchVideoContinue());
        var p = b.Node(holder, "RevivePanel", Vector3.Zero);
        p.AddComponent(new Panel { DrawBackground = false, Dim = true, RaycastTarget = true, Size = new Vector2(1280, 720) });
        var card = b.Node(p, "Card", new Vector3(640, 350, 0));
        card.AddComponent(new Panel { Size = new Vector2(560, 400) });
        Held(p.AddComponent(new TweenScale { From = new Vector3(0.9f, 0.9f, 1), To = Vector3.One, Duration = 0.25f, Curve = Ease.EaseOutBack }));
        b.Label(card, "Heading", new Vector3(0, -148, 0), "CONTINUE?", 44, Palette.Text).Shadow = 3;
        revive.lbTimeCount = b.Label(card, "lbTimeCount", new Vector3(0, -66, 0), "10", 72, Palette.GoldLight);
        revive.lbTimeCount.Outline = 4;
        b.Sprite(card, "BarBack", new Vector3(0, 0, 0), MatchArt.BarBack, new Vector2(370, 30));
        revive.sprBar = b.Sprite(card, "sprBar", new Vector3(-180, 0, 0), MatchArt.Bar, new Vector2(360, 22));
        revive.sprBar.Pivot = new Vector2(0, 0.5f);
        revive.sprBar.Tint = Palette.Flare;
        var watch = b.Button(card, "bt_revive", new Vector3(0, 78, 0), new Vector2(360, 84), ButtonStyle.Good, "REVIVE", 30, () => revive.WatchAdsToRevive(), IconArt.Video);
        watch.IconSize = new Vector2(40, 40);
        revive.nothanksbutton = b.Button(card, "bt_nothanks", new Vector3(0, 160, 0), new Vector2(240, 56), ButtonStyle.Slate, "NO THANKS", 20, () => revive.NoThanks()).Node;
        revive.panel = p;
        p.SetActive(false);
        return revive;
    }

    // ---------------------------------------------------------------- the world side

    /// <summary>Arenas, templates and the demo fight, wired into the match controller.</summary>
    public static void Wire(Scene scene, Game game, Screens screens, GameServices services, MatchSettings settings, Node[] topPanels, AudioClip? click)
    {
        var arenas = PlayerArenas.AddTo(ArenaContent.Load(), PersistenData.DataDirectory);
        WeaponDesign? wd = null;
        try { wd = WeaponDesign.Load(); }
        catch (Exception e) when (e is ContentException or IOException or FormatException) { Log.Error($"match: the weapons' design did not load ({e.Message}); arenas without hazards and no box rain"); }
        var design = StickmanDesign.Load();
        // made now, not at a fighter's first fall in the middle of a fight
        StickmanSounds.Prepare(design.Sounds.Values);
        var part = design.PartNamed(design.MainRig);
        var rest = new Vector3(0, part.At[0] - (part.Shape == "capsule" ? part.Length / 2f : 0f), 0);
        var stickman = new Template("Stickman", root =>
        {
            StickmanTemplate.Build(root, design);
            Held(root.AddComponent(new AIController { punchRange = settings.punchRange, gunRange = settings.gunRange }));
        });
        if (Storage.instance == null)
        {
            try { scene.CreateNode("Storage").AddComponent(new Storage()).Fill(ProgressContent.Load()); }
            catch (Exception e) when (e is ContentException or IOException) { Log.Error($"match: the catalog did not load ({e.Message}); fighters wear the plain outfit"); }
        }
        game.playerPrefab = stickman;
        game.MainRigRest = _ => rest;
        game.mapPrefabs = arenas.arenas.Select(a => new MapPrefab(a.id, a.backgroundID, arenas.TemplateOf(a, wd))).ToArray();
        game.gameSession = new QuickplayMode(Array.ConvertAll(game.mapPrefabs, m => (m.id, m.backgroundID)), scene.Random);
        game.gameSession.OnLevelPointChange += game.ShowLevelProgress;
        game.weaponPool = Storage.instance?.weapons.ToArray() ?? Array.Empty<Weapon>();
        if (wd != null) game.explodingBox = WeaponFactory.CrateTemplate(wd.Crate, auto: true);
        game.ingameUI = screens.ingame;
        game.backpackUI = screens.backpack;
        game.watchToContinue = screens.revive;
        game.playerController = screens.controller;
        game.advertising = services.Advertising;
        game.reDropTime = settings.reDropTime;
        game.AllowComputer = settings.allowComputer;
        game.playerColors = settings.PlayerColours;
        game.matchCameraPosition = new Vector3(0, settings.cameraY, 0);
        game.gameCamera = scene.FindFirst<Camera>();
        if (game.gameCamera != null) game.menuCameraPosition = game.gameCamera.Node.Position;
        game.damageDisplay ??= scene.CreateNode("DamageNumbers").AddComponent(new ShowDamage());
        screens.ingame.game = game;
        screens.revive.ingame = game;
        screens.backpack.game = game;
        FillBackpack(screens.backpack, game.weaponPool, click);
        screens.controller.Node.SetActive(false);

        var keys = scene.CreateNode("PlayerKeys").AddComponent(new PlayerInput { controller = screens.controller });
        keys.Enabled = false;
        game.playerKeys = keys;

        // the demo fight behind the menu
        var demoRoot = scene.CreateNode("MenuDemo");
        var demo = demoRoot.AddComponent(new MenuVisualEffectController { visualObject = demoRoot, game = game, topPanel = topPanels });
        demo.playerColors = settings.DemoColours;
        if (arenas.demo != null)
        {
            var mapNode = demoRoot.AddChild("DemoMap");
            demo.demoMap = ArenaContent.Build(mapNode, arenas.demo, arenas.MoodOf(0), null);
        }
        var fighters = new List<CharacterInformation>();
        for (int i = 0; i < (services.StageFighters ? Game.PlayerCount : 0); i++)
        {
            var n = scene.Instantiate(stickman, Vector3.Zero, Quaternion.Identity, demoRoot);
            var info = n.GetComponent<CharacterInformation>()!;
            info.isDemo = true;
            info.menuVisual = demo;
            var ai = n.GetComponent<AIController>();
            if (ai != null) ai.gunRange = settings.gunRange * 0.5f;
            var rend = n.GetComponent<CharacterRenderer>();
            if (rend != null) rend.displayName = "";
            fighters.Add(info);
        }
        demo.demoPlayers = fighters.ToArray();
        game.visualEffect = demo;
    }
}
