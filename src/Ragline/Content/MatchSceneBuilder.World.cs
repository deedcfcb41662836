/*
 * Connects the finished match screens to the rules and to the content they play with. Wire loads
 * the arenas, weapons and fighter design, hands them to the Game as templates, then links the Game
 * with the screens in both directions and builds the demo fight behind the menu. It needs the
 * Screens record from BuildScreens, so it runs after it. Inside, order matters too: the catalog is
 * filled before the weapon pool is read, and the pool is read before the backpack gets its
 * buttons. Player controls are left switched off.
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

public static partial class MatchSceneBuilder
{
    // ---------------------------------------------------------------- the world side

    /// <summary>Arenas, templates and the demo fight, wired into the match controller.</summary>
    public static void Wire(Scene scene, Game game, Screens screens, GameServices services, MatchSettings settings, Node[] topPanels, AudioClip? click)
    {
        // Not guarded, like the fighter design below: a match cannot do without either, so a load
        // error leaves Wire. The weapons' design and the catalog are caught because the match goes
        // on without them.
        var arenas = PlayerArenas.AddTo(ArenaContent.Load(), PersistenData.DataDirectory);
        WeaponDesign? wd = null;
        try { wd = WeaponDesign.Load(); }
        catch (Exception e) when (e is ContentException or IOException or FormatException) { Log.Error($"match: the weapons' design did not load ({e.Message}); arenas without hazards and no box rain"); }
        var design = StickmanDesign.Load();
        // made now, not at a fighter's first fall in the middle of a fight
        StickmanSounds.Prepare(design.Sounds.Values);
        var part = design.PartNamed(design.MainRig);
        // The rig part's rest height. For a capsule, half the length is taken off: with At[0] at
        // 1.2 and a Length of 0.8, y becomes 0.8. Other shapes use At[0] unchanged.
        var rest = new Vector3(0, part.At[0] - (part.Shape == "capsule" ? part.Length / 2f : 0f), 0);
        var stickman = new Template("Stickman", root =>
        {
            StickmanTemplate.Build(root, design);
            Held(root.AddComponent(new AIController { punchRange = settings.punchRange, gunRange = settings.gunRange }));
        });
        // An existing Storage is kept along with its contents, so the catalog is loaded only when
        // there is none.
        if (Storage.instance == null)
        {
            try { scene.CreateNode("Storage").AddComponent(new Storage()).Fill(ProgressContent.Load()); }
            catch (Exception e) when (e is ContentException or IOException) { Log.Error($"match: the catalog did not load ({e.Message}); fighters wear the plain outfit"); }
        }
        game.playerPrefab = stickman;
        // the moment a punch lands holds in quick play only: versus and the menu's demo keep time as it is
        game.Node.AddComponent(new HitStop
        {
            seconds = design.HitStopSeconds, timeScale = design.HitStopScale,
            allowed = () => game.inGameplay && game.playingMode == Game.GameplayMode.QUICK_PLAY,
        });
        game.MainRigRest = _ => rest;
        // The order of arenas.arenas is kept, and the quick-play session below gets its id and
        // background pairs from this array, so it must be set first. wd may be null here.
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
        // a weapon drop is announced where it will land
        scene.CreateNode("DropLights").AddComponent(new DropLights { session = game.session });
        // A damage display that is already set is kept; otherwise one is created.
        game.damageDisplay ??= scene.CreateNode("DamageNumbers").AddComponent(new ShowDamage());
        screens.ingame.game = game;
        // the top bar names the arena and counts the wave (the player's cleared waves are counted before the next arena comes)
        game.OnArenaPlaced += m => screens.ingame.ShowArena(m.title, (game.playerController?.info?.waves ?? 0) + 1);
        screens.revive.ingame = game;
        screens.backpack.game = game;
        FillBackpack(screens.backpack, game.weaponPool, click);
        // Switches off the node that carries the pad and buttons, so no touch control works before
        // a match turns it on.
        screens.controller.Node.SetActive(false);

        var keys = scene.CreateNode("PlayerKeys").AddComponent(new PlayerInput { controller = screens.controller });
        keys.Enabled = false;
        game.playerKeys = keys;

        // the demo fight behind the menu
        var demoRoot = scene.CreateNode("MenuDemo");
        // The node is both the component's home and its visualObject, so the demo arena and
        // fighters below, being its children, are shown and hidden together.
        var demo = demoRoot.AddComponent(new MenuVisualEffectController { visualObject = demoRoot, game = game, topPanel = topPanels });
        demo.playerColors = settings.DemoColours;
        if (arenas.demo != null)
        {
            var mapNode = demoRoot.AddChild("DemoMap");
            demo.demoMap = ArenaContent.Build(mapNode, arenas.demo, arenas.MoodOf(0), null);
        }
        var fighters = new List<CharacterInformation>();
        // Without StageFighters the count is 0 and demoPlayers becomes an empty array rather than
        // null.
        for (int i = 0; i < (services.StageFighters ? Game.PlayerCount : 0); i++)
        {
            var n = scene.Instantiate(stickman, Vector3.Zero, Quaternion.Identity, demoRoot);
            var info = n.GetComponent<CharacterInformation>()!;
            info.isDemo = true;
            info.menuVisual = demo;
            var ai = n.GetComponent<AIController>();
            // Demo fighters shoot from half the match range: a gunRange of 12 becomes 6 here. The
            // template's value stays as it is for real matches.
            if (ai != null) ai.gunRange = settings.gunRange * 0.5f;
            var rend = n.GetComponent<CharacterRenderer>();
            if (rend != null) rend.displayName = "";
            fighters.Add(info);
        }
        demo.demoPlayers = fighters.ToArray();
        game.visualEffect = demo;
    }
}
