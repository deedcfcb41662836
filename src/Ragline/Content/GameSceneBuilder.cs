/*
 * Builds the whole node tree once and returns the match controller that drives it. Build makes the
 * shared pieces first (content, services, camera, sound), then lets one helper per screen create
 * its widgets and hand back its component, or a small record of parts. Only after that does it
 * join the screens to each other, because several of them refer to one another and cannot all
 * exist first. Button callbacks hold the screen component and call it on click, so links set later
 * in Build are in place by then. Creation order also decides what is drawn on top, so moving a
 * call can change more than the wiring.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;

namespace Ragline.Content;

/// <summary>
/// Builds the game's scene: camera, background, the live stage, music, the daily missions keeper, every
/// out-of-match screen and the match controller that ties them together. Buttons carry stable node names,
/// so scripts can click them ("bt_play", "bt_shop", "bt_options", "bt_missions", "bt_collect", ...).
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Shared by the menu's level chip and the coin counter, so both pills keep the same colour.
    /// </summary>
    static readonly Color CoinPill = Color.FromHex("151A33");

    /// <summary>
    /// Any exception from a Load call leaves here with the scene only partly built. The layout and
    /// content are read early because the screen helpers size and fill themselves from them.
    /// </summary>
    public static Game Build(Scene scene, UiSystem ui, GameServices services)
    {
        // a fighter's parts, the weapon in its hands and its own rounds share its layer: they never meet
        foreach (int l in Game.StickmanLayers) scene.Physics.Layers.Set(l, l, false);
        // A layout handed in through the services wins; Load runs only when there is none.
        var layout = services.Layout ?? ScreenLayout.Load();
        // checked at start-up with the rest of content/: a broken file never gets this far
        var content = ProgressContent.Load();
        // The atlas is optional: without one this step is skipped and the building goes on. The
        // same value, null or not, also goes to the shop.
        if (services.Atlas != null) ScreenArt.Register(services.Atlas);
        // the catalog lives as long as the scene: the shop lists it, spawning and the menu fight read it
        scene.CreateNode("Storage").AddComponent<Storage>().Fill(content);

        scene.CreateNode("Services").AddComponent(new ServiceInitializer
        {
            advertising = services.Advertising,
            analytics = services.Analytics,
            analyticsDependenciesMissing = services.AnalyticsDependenciesMissing,
        });

        var cam = scene.CreateNode("Camera");
        cam.AddComponent(new Camera { ViewHeight = Camera.DefaultViewHeight, Background = Palette.Bg });
        var background = scene.CreateNode("Background").AddComponent<MapBackground>();


        // ComposeMusic switches off all three kinds of sound made here: this click, the coin sound
        // and the music. The click is rendered on the spot, unlike the music, because each widget
        // builder takes the clip when it is made; with the flag off they get null.
        var click = services.ComposeMusic ? AudioClip.FromSamples(SoundBank.Render("click"), SoundBank.SampleRate, "click") : null;
        var musicNode = scene.CreateNode("MusicBox");
        musicNode.AddComponent<AudioSource>();
        // composing takes most of a second: it runs beside the first frames instead of before them
        var composing = services.ComposeMusic
            ? Task.Run(() => Array.ConvertAll(MusicComposer.Names, n => AudioClip.FromSamples(MusicComposer.Render(n), MusicComposer.SampleRate, n)))
            : null;
        // The box receives the running task, not finished clips, so the clips may not be there on
        // the first frames. It is null when music is off, and an exception thrown while composing
        // stays inside the task until someone looks at its result.
        musicNode.AddComponent(new MusicBox { composing = composing });

        var b = new Builder(ui, click);
        // The menu comes before the coin counter and the missions keeper: the counter's plus
        // button needs the menu's component, and the keeper needs the badge tween made here.
        var menu = BuildMenu(b, layout);
        var coinClip = services.ComposeMusic ? AudioClip.FromSamples(SoundBank.Render("coin"), SoundBank.SampleRate, "coin") : null;
        var shop = ShopItemUI.Build(ui.Root, services.Advertising, services.Atlas, click: click, coin: coinClip);
        var options = BuildOptions(b, layout);
        var missionsUi = BuildMissions(b, layout, content.missionSlots);
        var matchSettings = MatchSettings.Load();
        // The match screens are only created here; Wire joins them to the controller further down,
        // once it exists. The same settings object goes to both calls, so they work from one set
        // of values.
        var match = MatchSceneBuilder.BuildScreens(ui, services, click, matchSettings);
        var reward = BuildReward(b, layout, content.rewards, services);
        var coin = BuildCoin(b, layout, menu.ui);
        // built last so the accessibility and controls cards and the help card sit above everything
        AccessScreens.Build(b, options, services.ShowHelp);
        BuildSaveNotice(b);

        // The slot count is the one BuildMissions was given, so the keeper and the card start from
        // the same number; the card also clamps it to MaxMissionSlots.
        var missions = scene.CreateNode("DailyMissions").AddComponent(new DailyMissionController { tweener = menu.badge }).WithSlots(content.missionSlots);
        missionsUi.controller = missions;
        menu.missionCount.controller = missions;
        menu.ui.dailyReward = reward;
        reward.waitingDot = menu.dailyDot;
        coin.ui.menu = menu.ui;
        // The badge starts hidden. Its pulse is not held back like the menu's entrance tweens, so
        // showing the node needs no separate call to start the tween.
        menu.badge.Node.SetActive(false);

        menu.ui.shopItem = shop;
        menu.ui.shopCoin = coin.ui;
        menu.ui.options = options;
        menu.ui.achievements = missionsUi;

        // Created after the screens because it takes their components and tweens. MenuButtonTween
        // and MenuButtonFade run in step: entry i of both belongs to the same button, in the order
        // play, versus, shop, missions, options.
        var game = scene.CreateNode("Game").AddComponent(new Game
        {
            menuUI = menu.ui,
            ingameUI = match.ingame,
            shopcoin = coin.ui,
            dailyMission = missions,
            bgSprites = layout.bgSprites,
            mapBackground = background,
            lbLevelOutMenu = menu.level,
            CoinTween = coin.tween,
            MenuButtonTween = menu.slides,
            MenuButtonFade = menu.fades,
            PlayButtonTween = menu.pop,
        });
        // Closes a circle: the controller needs the menu and the menu needs the controller, so one
        // side has to be set after both exist.
        menu.ui.game = game;
        // Gets the panels of the four out-of-match cards: shop, options, missions and daily
        // reward. A new card is not known to Wire until its panel is added to this array.
        MatchSceneBuilder.Wire(scene, game, match, services, matchSettings, new[] { shop.Panel!, options.Panel!, missionsUi.Panel!, reward.Panel! }, click);
        // Needs the finished controller, so it comes after Wire. The menu's VERSUS button already
        // exists by now, but it only calls the menu when clicked.
        menu.ui.versus = VersusSceneBuilder.Build(scene, ui, game, click);
        return game;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>Above everything, so the player sees at once when progress cannot be kept.</summary>
    static void BuildSaveNotice(Builder b)
    {
        // Positions are centres with y growing downwards, so this 720 by 40 strip covers y 6 to 46
        // at the top of the screen. It ignores the pointer and leaves clicks to what lies under
        // it.
        var strip = b.Node(b.Root, "SaveNotice", new Vector3(640, 26, 0));
        strip.AddComponent(new Panel { Size = new Vector2(720, 40), Radius = 12, Color = Palette.Fade(Palette.BadLip, 0.92f), RaycastTarget = false });
        var label = b.Label(strip, "lbSaveNotice", Vector3.Zero, "", 18, Palette.Text, width: 700);
        strip.SetActive(false);
        // The watching components sit on their own node, not on the strip: the strip is switched
        // off just above, and hiding it must not switch off what decides when to show it.
        var watch = b.Root.AddChild("SaveNoticeWatch");
        watch.AddComponent(new SaveKeeper());
        watch.AddComponent(new SaveProblemNotice { strip = strip, label = label });
    }

    /// <summary>A tween that waits for its screen to play it (a new tween would play at once).</summary>
    static T Held<T>(T tween) where T : Tween { tween.Enabled = false; return tween; }

    /// <summary>The widget helpers plus the menu's screen and card shapes.</summary>
    internal sealed class Builder(UiSystem ui, AudioClip? click) : WidgetBuilder(ui.Root, click)
    {
        /// <summary>A screen holder: the component's node stays active, its Panel child is what shows and hides.</summary>
        public (T screen, Node panel) Screen<T>(string name, bool dim) where T : GameUI, new()
        {
            var holder = Root.AddChild(name);
            var panel = holder.AddChild(name + "Panel");
            // Dimming and catching clicks go together: a dimmed screen keeps clicks from what is
            // behind it, while an undimmed one, like the menu, lets them pass. The panel paints no
            // background because the card inside brings its own.
            var p = panel.AddComponent(new Panel { DrawBackground = false, Dim = dim, RaycastTarget = dim });
            var screen = holder.AddComponent(new T { Panel = panel });
            // Every screen starts hidden, so whoever opens it must activate the panel. The widgets
            // callers add afterwards are built under an inactive node.
            panel.SetActive(false);
            return (screen, panel);
        }

        /// <summary>A card panel in the middle of the screen with a heading and a round close button.</summary>
        public (Node card, TweenScale tween) Card(Node panel, Vector3 at, Vector2 size, string heading, string closeName, Action close, string icon = "")
        {
            var card = Node(panel, "Card", at);
            card.AddComponent(new Panel { Size = size });
            var head = Label(card, "Heading", new Vector3(icon.Length > 0 ? 24 : 0, -size.Y / 2 + 44, 0), heading, 40, Palette.Text);
            head.Shadow = 3;
            if (icon.Length > 0)
            {
                // Measured from the text as it prints now, so the icon follows the heading's
                // length. With w = 300 the heading, centred at 24, starts at -126; the icon,
                // centred at -172 and 56 wide, ends at -144, which leaves a gap of 18 for any w.
                float w = head.PrintedSize.X;
                // the icon sits at the heading's edge: the heading keeps this width under larger text
                head.Size = new Vector2(w + 4, 52);
                Sprite(card, "HeadingIcon", new Vector3(-w / 2 - 22, -size.Y / 2 + 40, 0), icon, new Vector2(56, 56));
            }
            // The centre is 18 in from the corner and half the button is 32, so it sticks out 14
            // beyond the card on both sides. Anything placed near a card's top right has to allow
            // for that.
            Button(card, closeName, new Vector3(size.X / 2 - 18, -size.Y / 2 + 18, 0), new Vector2(64, 64), ButtonStyle.Slate, "", 28, close, IconArt.Close, 32);
            // Returned to the caller, which stores it on its screen component to be played on
            // opening; until then the card simply stands at full size.
            var tween = Held(card.AddComponent(new TweenScale { From = new Vector3(0.85f, 0.85f, 1), To = Vector3.One, Duration = 0.24f, Curve = Ease.EaseOutBack }));
            return (card, tween);
        }
    }

    /// <summary>
    /// The menu's pieces that Build still has to connect, handed back directly so nothing must be
    /// looked up by node name.
    /// </summary>
    sealed record MenuParts(MenuUI ui, Label level, TweenPosition[] slides, TweenAlpha[] fades, TweenScale pop, TweenScale badge, MissionBadge missionCount, Node dailyDot);

    static MenuParts BuildMenu(Builder b, ScreenLayout layout)
    {
        var m = layout.menu;
        var (ui, panel) = b.Screen<MenuUI>("Menu", dim: false);
        ui.outmenu = panel;
        panel.GetComponent<Panel>()!.RaycastTarget = false;

        b.Node(panel, "Logo", ScreenLayout.At(m.logo)).AddComponent(new TitleLogo { Size = ScreenLayout.Size(m.logoSize) });
        var chip = b.Node(panel, "LevelChip", ScreenLayout.At(m.levelChip));
        chip.AddComponent(new Panel { Size = new Vector2(150, 44), Radius = 22, Color = CoinPill, RaycastTarget = false });
        var level = b.Label(chip, "lbLevel", Vector3.Zero, "Level 1", 22, Palette.Text);
        // the bar beside the chip: the way through the current ten levels
        var barAt = b.Node(panel, "LevelBar", ScreenLayout.At(m.levelBar));
        var levelBar = barAt.AddComponent(new MenuLevelBar());
        b.Sprite(barAt, "Track", Vector3.Zero, ScreenArt.BarTrack, new Vector2(170, 16));
        // Made after the track and at the same place and size, so it lies over it. The bar
        // component gets the fill and the caption and is what changes them.
        levelBar.fill = b.Sprite(barAt, "Fill", Vector3.Zero, ScreenArt.BarFill, new Vector2(170, 16));
        levelBar.caption = b.Label(barAt, "Caption", new Vector3(96, -1, 0), "0%", 17, Palette.Muted, align: TextAlign.Left, width: 60);

        var slides = new List<TweenPosition>();
        var fades = new List<TweenAlpha>();
        var play = b.Button(panel, "bt_play", ScreenLayout.At(m.play), ScreenLayout.Size(m.playSize), ButtonStyle.Flare, "PLAY", 48, () => ui.PlayGame(), IconArt.Play);
        play.IconSize = new Vector2(60, 60);
        // Called before the rows are built, so the play button takes index 0 in both tween arrays.
        Slide(play.Node);
        // A third tween on the play button, beside its slide and fade. It scales only x and y,
        // from the layout's starting size up to full size.
        var pop = Held(play.Node.AddComponent(new TweenScale { From = new Vector3(m.playPopFrom, m.playPopFrom, 1), To = Vector3.One, Duration = m.playPopSeconds, Curve = Ease.EaseOutBack }));

        (string name, string text, string icon, Action click)[] rows =
        {
            ("bt_versus", "VERSUS", IconArt.Versus, () => ui.OpenVersus()),
            ("bt_shop", "SHOP", IconArt.Cart, () => ui.OpenShop()),
            ("bt_missions", "MISSIONS", IconArt.Checklist, () => ui.ShowDailyMission()),
            ("bt_options", "OPTIONS", IconArt.Gear, () => ui.ShowOptions()),
        };
        TweenScale? badge = null;
        MissionBadge? missionCount = null;
        var rowSize = ScreenLayout.Size(m.rowSize);
        // Row i takes its place from m.rows[i], so the layout must give at least four places; a
        // shorter list fails here with an index error. Adding a row to the table needs another
        // place in the layout too.
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // The button's own text stays empty; icon, text and chevron are children instead, so
            // they move with it. Measured from the left edge, the icon covers 30 to 74 and the
            // text starts at 88, which lines up all rows.
            var bt = b.Button(panel, r.name, ScreenLayout.At(m.rows[i]), rowSize, ButtonStyle.Slate, "", 28, r.click);
            b.Sprite(bt.Node, "Icon", new Vector3(-rowSize.X / 2 + 52, -2, 0), r.icon, new Vector2(44, 44));
            var l = b.Label(bt.Node, "Text", new Vector3(-rowSize.X / 2 + 88, -2, 0), r.text, 28, Palette.Text, align: TextAlign.Left, width: 240);
            l.Shadow = 2.5f;
            b.Sprite(bt.Node, "Chevron", new Vector3(rowSize.X / 2 - 40, -2, 0), IconArt.Chevron, new Vector2(32, 32)).Tint = Palette.Fade(Color.White, 0.6f);
            Slide(bt.Node);
            // The badge is found by this name, and the return below relies on the match having
            // happened. If the name in the table changes, this test must change with it, or Build
            // fails on a null badge.
            if (r.name == "bt_missions")
            {
                var mark = b.Node(bt.Node, "Badge", new Vector3(rowSize.X / 2 - 6, -rowSize.Y / 2 + 4, 0));
                mark.AddComponent(new Sprite { SpriteName = ScreenArt.Badge, Size = new Vector2(34, 34) });
                missionCount = mark.AddComponent(new MissionBadge { mark = b.Label(mark, "Mark", new Vector3(0, -1, 0), "!", 19, Palette.Text) });
                badge = mark.AddComponent(new TweenScale { From = Vector3.One, To = new Vector3(1.18f, 1.18f, 1), Duration = 0.55f, Curve = Ease.EaseInOut, Style = TweenStyle.PingPong });
            }
        }

        // the daily reward can be looked at again from under the coin counter
        var daily = b.Button(panel, "bt_daily", ScreenLayout.At(m.daily), new Vector2(68, 68), ButtonStyle.Flare, "", 20, () => ui.ShowDailyReward(), IconArt.Gift, radius: 34);
        daily.FaceColor = Palette.Gold; daily.LipColor = Palette.GoldRim;
        daily.IconSize = new Vector2(44, 44);
        b.Label(panel, "DailyCaption", ScreenLayout.At(m.daily) + new Vector3(0, 48, 0), "DAILY", 15, Palette.Text).Shadow = 2;
        // A child of the button at (24, -24), about 33.9 from the centre, so it sits on the upper
        // right of the rim of radius 34. Build later hands it to the reward screen as its
        // waitingDot.
        var dot = b.Node(daily.Node, "Dot", new Vector3(24, -24, 0));
        dot.AddComponent(new Sprite { SpriteName = ScreenArt.Badge, Size = new Vector2(18, 18) });

        b.Label(panel, "Version", new Vector3(1236, 702, 0), "v" + typeof(GameSceneBuilder).Assembly.GetName().Version?.ToString(2), 14, Palette.Fade(Palette.Muted, 0.6f), bold: false);
        return new MenuParts(ui, level, slides.ToArray(), fades.ToArray(), pop, badge!, missionCount!, dot);

        void Slide(Node n)
        {
            // From and To are both the resting place, so played as it is this tween would not move
            // the button. Whoever plays it has to set the starting point first.
            slides.Add(Held(n.AddComponent(new TweenPosition { From = n.LocalPosition, To = n.LocalPosition, Duration = Game.ButtonSlideSeconds, Curve = Ease.EaseOutCubic })));
            fades.Add(Held(n.AddComponent(new TweenAlpha { From = 0, To = 1, Duration = m.buttonFadeSeconds, Curve = Ease.EaseOut })));
        }
    }

    static OptionsUI BuildOptions(Builder b, ScreenLayout layout)
    {
        var o = layout.options;
        var (ui, panel) = b.Screen<OptionsUI>("Options", dim: true);
        // The rows hang from the card's top edge at 124, 212, 300, 388 and 476: 76 high, with gaps
        // of 12. The last two buttons end at 596 and the hint sits 34 above the bottom, so a panel
        // lower than about 640 would let them collide.
        var size = ScreenLayout.Size(o.panelSize);
        var (card, tween) = b.Card(panel, ScreenLayout.At(o.panel), size, "OPTIONS", "bt_options_close", () => ui.ClickHide(), IconArt.Gear);
        // Start size and duration come from the layout here and replace the ones Card set; its
        // easing curve stays.
        tween.From = new Vector3(o.entranceFrom, o.entranceFrom, 1);
        tween.Duration = o.entranceSeconds;
        ui.tweener = tween;
        ui.allLanguages = layout.languages;

        // Inner edges for what the rows hold, measured from the card's centre. On a card 640 wide
        // they are -280 and 280: the icon covers -276 to -236, the title starts at -224, and a
        // switch covers 121 to 271, inside a row that ends at 292.
        float left = -size.X / 2 + 40, right = size.X / 2 - 40;
        (Node knob, Sprite track, Label state) Switch(string name, float y, string icon, string title, Action tap)
        {
            var row = b.Node(card, name + "Row", new Vector3(0, y, 0));
            row.AddComponent(new Panel { Size = new Vector2(size.X - 56, 76), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
            b.Sprite(row, "Icon", new Vector3(left + 24, 0, 0), icon, new Vector2(40, 40));
            b.Label(row, "Title", new Vector3(left + 56, 0, 0), title, 24, Palette.Text, align: TextAlign.Left, width: 200);
            // This button has no look of its own and only takes the tap; the track, knob and state
            // label on it are the visible switch.
            var bt = b.Button(row, name, new Vector3(right - 84, 0, 0), new Vector2(150, 56), ButtonStyle.None, "", 24, tap);
            var track = b.Sprite(bt.Node, "Track", Vector3.Zero, ScreenArt.ToggleOn, new Vector2(140, 48));
            var state = b.Label(bt.Node, "State", Vector3.Zero, "ON", 17, Palette.Fade(Palette.Text, 0.9f));
            state.Shadow = 1.5f;
            // All parts are built in the ON position. They are returned to be stored on the
            // options screen, which needs them to show the other state.
            var knob = b.Node(bt.Node, "Knob", OptionsUI.KnobOn);
            knob.AddComponent(new Sprite { SpriteName = ScreenArt.ToggleKnob, Size = new Vector2(40, 40) });
            return (knob, track, state);
        }
        (ui.soundTransform, ui.soundTrack, ui.soundState) = Switch("bt_sound", -size.Y / 2 + 124, IconArt.Sound, "Sound", () => ui.SoundButton());
        (ui.musicTransform, ui.musicTrack, ui.musicState) = Switch("bt_music", -size.Y / 2 + 212, IconArt.Music, "Music", () => ui.MusicButton());

        var langRow = b.Node(card, "LanguageRow", new Vector3(0, -size.Y / 2 + 300, 0));
        langRow.AddComponent(new Panel { Size = new Vector2(size.X - 56, 76), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
        b.Sprite(langRow, "Icon", new Vector3(left + 24, 0, 0), IconArt.Globe, new Vector2(40, 40));
        b.Label(langRow, "Title", new Vector3(left + 56, 0, 0), "Language", 24, Palette.Text, align: TextAlign.Left, width: 200);
        var lang = b.Button(langRow, "bt_language", new Vector3(right - 110, -2, 0), new Vector2(220, 58), ButtonStyle.Slate, "", 22, () => ui.NextLanguageButton());
        // A label of its own, not the button's text, so the screen can change it directly. It sits
        // 12 left of centre to leave room for the chevron.
        ui.lbLanguage = b.Label(lang.Node, "lbLanguage", new Vector3(-12, -2, 0), "English", 22, Palette.Text);
        ui.lbLanguage.Shadow = 2.5f;
        b.Sprite(lang.Node, "Next", new Vector3(88, -2, 0), IconArt.Chevron, new Vector2(26, 26)).Tint = Palette.Fade(Color.White, 0.7f);
        var roundsRow = b.Node(card, "VersusRoundsRow", new Vector3(0, -size.Y / 2 + 388, 0));
        roundsRow.AddComponent(new Panel { Size = new Vector2(size.X - 56, 76), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
        b.Sprite(roundsRow, "Icon", new Vector3(left + 24, 0, 0), IconArt.Versus, new Vector2(40, 40));
        b.Label(roundsRow, "Title", new Vector3(left + 56, 0, 0), "Versus rounds", 24, Palette.Text, align: TextAlign.Left, width: 220);
        var rounds = b.Button(roundsRow, "bt_versus_rounds", new Vector3(right - 110, -2, 0), new Vector2(220, 58), ButtonStyle.Slate, "", 22, () => ui.VersusRoundsButton());
        ui.lbVersusRounds = b.Label(rounds.Node, "lbVersusRounds", new Vector3(-12, -2, 0), "5", 22, Palette.Text);
        ui.lbVersusRounds.Shadow = 2.5f;
        b.Sprite(rounds.Node, "Next", new Vector3(88, -2, 0), IconArt.Chevron, new Vector2(26, 26)).Tint = Palette.Fade(Color.White, 0.7f);
        // Loaded while the scene is being built, so a failure here stops Build and not a later tap
        // on the rounds button.
        ui.versusRules = VersusRules.Load();
        var diffRow = b.Node(card, "DifficultyRow", new Vector3(0, -size.Y / 2 + 476, 0));
        diffRow.AddComponent(new Panel { Size = new Vector2(size.X - 56, 76), Radius = 12, Color = Palette.Raised, RaycastTarget = false });
        b.Sprite(diffRow, "Icon", new Vector3(left + 24, 0, 0), IconArt.Gear, new Vector2(40, 40));
        b.Label(diffRow, "Title", new Vector3(left + 56, 0, 0), "Opponents", 24, Palette.Text, align: TextAlign.Left, width: 200);
        var diff = b.Button(diffRow, "bt_difficulty", new Vector3(right - 110, -2, 0), new Vector2(220, 58), ButtonStyle.Slate, "", 22, () => ui.NextDifficultyButton());
        ui.lbDifficulty = b.Label(diff.Node, "lbDifficulty", new Vector3(-12, -2, 0), "Normal", 22, Palette.Text);
        ui.lbDifficulty.Shadow = 2.5f;
        b.Sprite(diff.Node, "Next", new Vector3(88, -2, 0), IconArt.Chevron, new Vector2(26, 26)).Tint = Palette.Fade(Color.White, 0.7f);
        // Two buttons share the rows' width with 16 between them. On a card 640 wide each is 284,
        // centred at -150 and 150, so their outer edges meet the rows' edges at -292 and 292.
        var more = new Vector2((size.X - 56 - 16) / 2, 64);
        b.Button(card, "bt_access", new Vector3(-more.X / 2 - 8, -size.Y / 2 + 564, 0), more, ButtonStyle.Slate, "ACCESSIBILITY", 22, () => ui.ShowAccessibility());
        b.Button(card, "bt_controls", new Vector3(more.X / 2 + 8, -size.Y / 2 + 564, 0), more, ButtonStyle.Slate, "CONTROLS", 22, () => ui.ShowControls());
        b.Label(card, "Hint", new Vector3(0, size.Y / 2 - 34, 0), "Settings are saved as you change them.", 17, Palette.Muted, bold: false);
        return ui;
    }

    static DailyMissionUI BuildMissions(Builder b, ScreenLayout layout, int slots)
    {
        var ml = layout.missions;
        var (ui, panel) = b.Screen<DailyMissionUI>("Missions", dim: true);
        var size = ScreenLayout.Size(ml.panelSize);
        var row = ScreenLayout.Size(ml.rowSize);
        // Keeps the row count within what the card is made for; a negative setting counts as zero.
        int n = Math.Clamp(slots, 0, ProgressContent.MaxMissionSlots);
        // rows shrink to fit the card, down to a height an icon still fits in; beyond that the card grows
        const float head = 104, foot = 32, minRow = 56, maxCard = 610, clearTop = 96;
        // With a panel 560 high, a gap of 10 and rows of at most 96, five slots give (560 - 104 -
        // 32 - 40) / 5 = 76.8. Three would give about 134 and are held at 96. No slots skips the
        // division. The layout's row height must be at least 56, because Clamp throws when its
        // lower bound is above its upper one.
        float h = n == 0 ? row.Y : Math.Clamp((size.Y - head - foot - (n - 1) * ml.rowGap) / n, minRow, row.Y);
        // The height is worked out again from the rows: the five of 76.8 give back 560, while
        // three of 96 shrink the card to 444. Without slots there is still room for one row.
        size.Y = MathF.Min(maxCard, head + Math.Max(n, 1) * (h + ml.rowGap) - ml.rowGap + foot);
        // a tall card moves down so its close button stays clear of the coin counter
        var at = ScreenLayout.At(ml.panel);
        // The position is the card's centre, so its top edge never lies above 96. The close button
        // sticks out 14 further, up to 82. A card 588 high is therefore centred at 390 or lower.
        at.Y = MathF.Max(at.Y, clearTop + size.Y / 2);
        var (card, tween) = b.Card(panel, at, size, "DAILY MISSIONS", "bt_missions_close", () => ui.HidePanel(), IconArt.Checklist);
        ui.tweener = tween;
        float top = -size.Y / 2 + head;
        var items = new DailyMissionPrefab[n];
        for (int i = 0; i < n; i++)
        {
            var r = b.Node(card, "Mission" + i, new Vector3(0, top + h / 2 + i * (h + ml.rowGap), 0));
            r.AddComponent(new Panel { Size = new Vector2(row.X, h), Radius = 12, Color = i % 2 == 0 ? Palette.Raised : Color.Lerp(Palette.Surface, Palette.Raised, 0.55f), RaycastTarget = false });
            float l = -row.X / 2;
            // Leaves at least 6 free above and below: a row of 56 gets an icon of 44, and from 76
            // upwards it stays at 64. The column keeps its width of 64 either way, so the text
            // does not shift.
            float iconSize = MathF.Min(64, h - 12);
            var icon = b.Sprite(r, "Icon", new Vector3(l + 20 + 32, 0, 0), IconArt.MissionIcon(0), new Vector2(iconSize, iconSize));
            // the task and its bar fill the middle; the prize, then the progress or the collect button, on the right
            float textX = l + 104, barW = row.X - 104 - 40 - 256 - 176;
            var desc = b.Label(r, "Desc", new Vector3(textX, -h * 0.18f, 0), "", 22, Palette.Text, align: TextAlign.Left, width: barW + 150);
            // The bar takes what the fixed columns leave, the row width less 576. A row of 900
            // gives a bar of 324 from -346 to -22, the coin at 18 and the button from 174 to 430.
            // A row of 576 or less would leave no bar at all.
            var bar = b.Sprite(r, "Bar", new Vector3(textX + barW / 2, h * 0.2f, 0), ScreenArt.BarTrack, new Vector2(barW, 16));
            var fill = b.Sprite(bar.Node, "Fill", Vector3.Zero, ScreenArt.BarFill, new Vector2(barW, 16));
            float prizeX = textX + barW + 40;
            b.Sprite(r, "Coin", new Vector3(prizeX, 0, 0), ScreenArt.Coin, new Vector2(30, 30));
            var prize = b.Label(r, "Prize", new Vector3(prizeX + 22, -1, 0), "", 24, Palette.GoldLight, align: TextAlign.Left, width: 110);
            // The action is empty, so a tap does nothing until one is attached; the row's
            // component receives the button as sprButton for that.
            var bt = b.Button(r, "bt_mission" + i, new Vector3(row.X / 2 - 20 - 128, -2, 0), new Vector2(256, MathF.Min(64, h - 20)), ButtonStyle.None, "", 22, () => { });
            bt.FaceColor = Color.FromHex("1A2044");
            bt.LipColor = Palette.Ink;
            var progress = b.Label(bt.Node, "Progress", new Vector3(0, -2, 0), "", 24, Palette.Text);
            progress.Shadow = 2.5f;
            // The component is given each part that varies by mission, so it can fill the row
            // without searching for nodes. progressLift matches the 2 by which the progress label
            // is raised above.
            items[i] = r.AddComponent(new DailyMissionPrefab { missionDesc = desc, missionReward = prize, missionProgress = progress, sprMission = icon, sprButton = bt, progressBar = fill, progressLift = 2 });
        }
        ui.items = items;
        return ui;
    }

    static DailyRewardUI BuildReward(Builder b, ScreenLayout layout, int[] rewards, GameServices services)
    {
        var rl = layout.reward;
        var (ui, panel) = b.Screen<DailyRewardUI>("DailyReward", dim: true);
        ui.rewards = rewards;
        ui.advertising = services.Advertising;
        var size = ScreenLayout.Size(rl.panelSize);
        // Put together by hand and not through Card: this card has no corner close button, and its
        // movement comes from the tweens on the tiles and buttons.
        var card = b.Node(panel, "Card", ScreenLayout.At(rl.panel));
        card.AddComponent(new Panel { Size = size });
        var head = b.Label(card, "Heading", new Vector3(28, -size.Y / 2 + 48, 0), "DAILY REWARD", 40, Palette.Text);
        head.Shadow = 3;
        head.Size = new Vector2(head.PrintedSize.X + 4, 52);
        b.Sprite(card, "Gift", new Vector3(28 - head.PrintedSize.X / 2 - 40, -size.Y / 2 + 42, 0), IconArt.Gift, new Vector2(64, 64));
        b.Label(card, "Sub", new Vector3(0, -size.Y / 2 + 92, 0), "Come back every day: the seventh day pays the most.", 20, Palette.Muted, bold: false);

        var tile = ScreenLayout.Size(rl.tileSize);
        // The number of tiles follows the reward table, but the sentence above names the seventh
        // day, so a table of another length needs new wording too.
        int n = rewards.Length;
        // Full width of the tiles with the gaps between them, used to centre the line. Seven tiles
        // of 120 with gaps of 12 span 912, so their centres run from -396 to 396.
        float span = n * tile.X + (n - 1) * rl.tileGap;
        var items = new DailyRewardPrefab[n];
        var dayTweens = new TweenPosition[n];
        for (int i = 0; i < n; i++)
        {
            var t = b.Node(card, "Day" + (i + 1), new Vector3(-span / 2 + tile.X / 2 + i * (tile.X + rl.tileGap), rl.tilesY, 0));
            // Made before the frame so it lies behind it, and 2.3 times as large so it shows
            // around the edges. Its pulse runs by itself; the tile component gets the node as its
            // highlight.
            var glow = b.Sprite(t, "Glow", Vector3.Zero, ScreenArt.Glow, tile * 2.3f);
            glow.Tint = Palette.Flare;
            glow.Node.AddComponent(new TweenAlpha { From = 0.45f, To = 1f, Duration = 0.9f, Curve = Ease.EaseInOut, Style = TweenStyle.PingPong });
            var bg = b.Sprite(t, "Frame", Vector3.Zero, ScreenArt.TileFrame, tile);
            var lbDay = b.Label(t, "lbDay", new Vector3(0, -tile.Y / 2 + 28, 0), "", 21, Palette.Text);
            var icon = b.Sprite(t, "Coin", new Vector3(0, -2, 0), ScreenArt.Coin, new Vector2(54, 54));
            var lbAmount = b.Label(t, "lbAmount", new Vector3(0, tile.Y / 2 - 34, 0), "", 24, Palette.Text);
            // Only the last day counts as the big prize, and only when there is more than one; a
            // single reward is an ordinary tile.
            items[i] = t.AddComponent(new DailyRewardPrefab { lbDay = lbDay, lbAmount = lbAmount, spriteBG = bg, icon = icon, highlight = glow.Node, bigPrize = i == n - 1 && n > 1 });
            // No start or end is set here, so the screen must give both before playing it. The two
            // collect buttons' tweens below are made the same way.
            dayTweens[i] = Held(t.AddComponent(new TweenPosition { Curve = Ease.EaseOutCubic }));
        }
        var bsize = ScreenLayout.Size(rl.buttonSize);
        // Two groups share this spot: the collect buttons, and the note with OK for a day already
        // collected. The second is switched off below, so the card starts out offering the reward,
        // and the screen holds both to swap them.
        var ways = b.Node(card, "Collect", Vector3.Zero);
        var done = b.Node(card, "Collected", Vector3.Zero);
        ui.collectGroup = ways; ui.collectedGroup = done;
        b.Label(done, "Note", new Vector3(-bsize.X / 2 - 16, rl.buttonsY, 0), "Collected today. Come back tomorrow!", 22, Palette.Muted, bold: false);
        b.Button(done, "bt_reward_close", new Vector3(bsize.X / 2 + 16, rl.buttonsY, 0), bsize, ButtonStyle.Slate, "OK", 30, () => ui.CloseView());
        done.SetActive(false);
        // The centres lie half a button plus 16 to each side, which leaves 32 between the two
        // whatever size the layout gives them.
        var collect = b.Button(ways, "bt_collect", new Vector3(-bsize.X / 2 - 16, rl.buttonsY, 0), bsize, ButtonStyle.Good, "COLLECT", 30, () => ui.Collect());
        var twice = b.Button(ways, "bt_collect_x2", new Vector3(bsize.X / 2 + 16, rl.buttonsY, 0), bsize, ButtonStyle.Flare, "COLLECT x2", 30, () => ui.WatchAds(), IconArt.Video);
        twice.IconSize = new Vector2(44, 44);
        ui.rewardItems = items;
        ui.DayTweener = dayTweens;
        ui.ClaimButtonTweener = new[]
        {
            Held(collect.Node.AddComponent(new TweenPosition { Curve = Ease.EaseOutCubic })),
            Held(twice.Node.AddComponent(new TweenPosition { Curve = Ease.EaseOutCubic })),
        };
        return ui;
    }

    sealed record CoinParts(ShopCoinUI ui, TweenPosition tween);

    /// <summary>
    /// The menu may be null; the plus button then does nothing when clicked.
    /// </summary>
    static CoinParts BuildCoin(Builder b, ScreenLayout layout, MenuUI? menuUi)
    {
        var m = layout.menu;
        var holder = b.Root.AddChild("Coins");
        var group = b.Node(holder, "CoinTopRight", ScreenLayout.At(m.coin));
        // A radius of half the height gives fully round ends at any size the layout chooses.
        group.AddComponent(new Panel { Size = ScreenLayout.Size(m.coinSize), Radius = ScreenLayout.Size(m.coinSize).Y / 2, Color = CoinPill, RaycastTarget = false });
        b.Sprite(group, "Coin", new Vector3(-74, 0, 0), ScreenArt.Coin, new Vector2(38, 38));
        var label = b.Label(group, "lbCoin", new Vector3(-46, -1, 0), "0", 26, Palette.GoldLight, align: TextAlign.Left, width: 130);
        var plus = b.Button(group, "bt_coin_shop", new Vector3(ScreenLayout.Size(m.coinSize).X / 2 - 26, 0, 0), new Vector2(36, 36), ButtonStyle.Good, "", 18, () => menuUi?.OpenShop(), IconArt.Plus, radius: 18);
        plus.IconSize = new Vector2(26, 26);
        var pop = Held(group.AddComponent(new TweenScale { From = new Vector3(1.12f, 1.12f, 1), To = Vector3.One, Duration = 0.32f, Curve = Ease.EaseOut }));
        // The component sits on the holder while its Panel is the group, so hiding the counter
        // leaves the component's own node active.
        var ui = holder.AddComponent(new ShopCoinUI { Panel = group, coinTopRight = group, lbCoin = label, pop = pop, plus = plus.Node });
        // Ends exactly where the group was placed above, so the counter stands in the same spot
        // whether or not the tween has played. Build passes it to the match controller as
        // CoinTween.
        var tween = Held(group.AddComponent(new TweenPosition { From = ScreenLayout.At(m.coinTweenFrom), To = ScreenLayout.At(m.coin), Duration = m.coinTweenSeconds, Curve = Ease.EaseOutCubic }));
        return new CoinParts(ui, tween);
    }
}
