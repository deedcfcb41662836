using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// The match controller: one per scene, reachable as <see cref="instance"/>. It owns the course of play from
/// the main menu to the results: the four fighters, the player's controller, the mission keeper and the
/// damage display that the stickmen reach, and the menu phase.
/// </summary>
public sealed partial class Game : Behaviour
{
    public const int PlayerCount = 4;

    public enum GameplayMode { QUICK_PLAY = 0, VERSUS = 1 }

    /// <summary>The controller of the current scene; set on creation, never cleared.</summary>
    public static Game? instance;

    /// <summary>The arena and its fighters, drops, rain and pools, shared with versus.</summary>
    public readonly ArenaSession session;

    public Game() => session = new ArenaSession(this);

    public CharacterInformation?[] players => session.players;
    public Controller? playerController;
    public DailyMissionController? dailyMission;
    public ShowDamage? damageDisplay;
    public int FreePlayingWeaponID = -1;

    public QuickplayMode? gameSession;
    /// <summary>Where the quick-play level stands; the flags below are read from it.</summary>
    public QuickPlayPhase phase { get; private set; } = QuickPlayPhase.Menu;
    /// <summary>A level is on, from its set-up to its results.</summary>
    public bool inGameplay => phase is not (QuickPlayPhase.Menu or QuickPlayPhase.Results);
    public GameplayMode playingMode;
    /// <summary>Level argument of the last <see cref="LoadGameplay"/>; nothing reads it.</summary>
    public int levelID;

    protected override void Awake()
    {
        instance = this;
        gameSession ??= new QuickplayMode(Array.ConvertAll(mapPrefabs, m => (m.id, m.backgroundID)), Scene.Random);
        gameSession.OnLevelPointChange += ShowLevelProgress;
        session.Reset();
        session.OnArenaPlaced += ShowArenaBackground;
        shopcoin?.ShowCoinTopRight(true);
    }

    /// <summary>The number of fighters alive.</summary>
    public int AlivePlayers => session.AlivePlayers;

    public void PauseGame()
    {
        Clock.TimeScale = 0f;
        playerController?.HideController(true);
        if (playerKeys != null) playerKeys.paused = true;
        ingameUI?.ShowPause(true);
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        // the pad comes back only once the match has been handed over: a pause during the countdown or the
        // revive offer must not hand it over early
        if (handedOver) playerController?.ShowController();
        if (playerKeys != null) playerKeys.paused = false;
        ingameUI?.ShowPause(false);
    }

    /// <summary>Off for scenes that borrow the match controller only for its references (the lab).</summary>
    public bool opensMenu = true;

    protected override void Start()
    {
        if (!opensMenu) return;
        Clock.TargetFrameRate = 60;
        // outfit 0 is everyone's: owned at level 0, written on every start
        PersistenData.SetOutfitLevel(0, 0);
        LoadMenu(true);
    }


    /// <summary>The centre messages of the end of a level, as the players see them.</summary>
    public const string WinText = "Level Completed!", FailText = "Level Failed!";
    public const float CountStep = 0.75f, CountShow = 0.5f, FightHold = 0.5f;
    public const float WinShow = 2f, FailShow = 1.5f, ResultsDelay = 2.5f;
    public const float RespawnDelay = 0.5f;
    public const float SlowTimeScale = 0.5f, SlowStep = 1f / 120f, NormalStep = 1f / 60f, SlowSeconds = 1f;
    public const float SlideWait = 0.8f;
    public static readonly Vector3 SlideStart = new(0, 0, -100);
    public const float BoxWaveChance = 15f, FirstBox = 5f, BoxInterval = 1.5f;
    public const int BoxLowZ = -10, BoxHighZ = 9;
    public const float BoxHeight = 6f;
    public const float PlayerDamageReduce = 0.75f;
    public const float HudBarAlpha = 160f / 255f;
    public const int TrialLevel = 10, DevWeaponLevel = 10;
    public const float DevDamage = 1000f;
    public static readonly int[] StickmanLayers = { 9, 10, 11, 12 };
    public static readonly Color PlayerBarColor = new(34, 214, 31, 255), EnemyBarColor = new(218, 55, 53, 255);
    public const float PlayerBarSize = 1f, EnemyBarSize = 0.75f;
    public static readonly string[] Taunts = { "Good!", "You got'em", "Get rekt", "Next! Please", "Too Easy", "I want more!", "Look at me!", "Master of stickman" };
    /// <summary>The weapon spin given once to a weapon that falls in (acceleration mode, about the depth axis).</summary>
    public static readonly Vector3 DropSpin = new(1_000_000f, 0, 0);
    public static readonly Quaternion WeaponRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0, 0);

    public bool AllowComputer = true;
    /// <summary>The one routine of the level's course: the count-in, a wave change (with its count-in) or the end.</summary>
    Routine? flow;
    /// <summary>The flow, while it counts in; while a wave changes; while the level ends.</summary>
    public Routine? countCoro => phase == QuickPlayPhase.Countdown ? flow : null;
    public Routine? nextGameCoro => phase == QuickPlayPhase.WaveChange ? flow : null;
    public Routine? endgameCoro => phase == QuickPlayPhase.Ended ? flow : null;
    public BackpackUI? backpackUI;
    public WatchVideoContinue? watchToContinue;
    public bool isWinQuickPlay;
    public bool alreadyShowRespawn;
    /// <summary>The level has ended and its results are on the way.</summary>
    public bool callingEndGame => phase == QuickPlayPhase.Ended;

    // the session's parts under the names the screens, builders and tools know
    public Template? playerPrefab { get => session.playerPrefab; set => session.playerPrefab = value; }
    public MapPrefab[] mapPrefabs { get => session.mapPrefabs; set => session.mapPrefabs = value; }
    public Weapon[] weaponPool { get => session.weaponPool; set => session.weaponPool = value; }
    public Template? explodingBox { get => session.explodingBox; set => session.explodingBox = value; }
    public Color[] playerColors { get => session.playerColors; set => session.playerColors = value; }
    public float reDropTime { get => session.reDropTime; set => session.reDropTime = value; }
    public Func<CharacterInformation, Vector3> MainRigRest { get => session.MainRigRest; set => session.MainRigRest = value; }
    public Map? playingMap => session.playingMap;
    public List<Weapon> previousSpawn => session.previousSpawn;
    public event Action<Map>? OnArenaPlaced { add => session.OnArenaPlaced += value; remove => session.OnArenaPlaced -= value; }
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level) => session.SpawnWeapon(weaponID, holder, position, forcePick, level);
    public void SpawnArena(int want) => session.SpawnArena(want);
    public void PlaceAtSpawns() => session.PlaceAtSpawns();

    void ShowArenaBackground(Map map)
    {
        if (mapBackground != null && map.backgroundID >= 0 && map.backgroundID < bgSprites.Length)
            mapBackground.Show(bgSprites[map.backgroundID]);
    }

    /// <summary>The rewarded and interstitial breaks.</summary>
    public IAdvertising? advertising;
    /// <summary>The keyboard and gamepad feed; on only during a match.</summary>
    public PlayerInput? playerKeys;
    /// <summary>Development keys H and O (the --dev switch).</summary>
    public bool devKeys;
    /// <summary>When 0 or more, every match plays this stored level (--level N).</summary>
    public int forcedLevel = -1;
    /// <summary>The computer brain plays the player's slot (headless matches): it takes every revive offer.</summary>
    public bool playerBrain;
    /// <summary>With <see cref="playerBrain"/>: the plain keyboard player plays the slot (and takes no revive).</summary>
    public bool simplePlayer;
    /// <summary>The camera and where it looks during a match and in the menu.</summary>
    public Camera? gameCamera;
    public Vector3 matchCameraPosition = new(0, 4.6f, 0), menuCameraPosition = Vector3.Zero;

    /// <summary>The match has been handed to the players (countdown over) and not taken back.</summary>
    public bool handedOver => phase == QuickPlayPhase.Play;

    /// <summary>Raised after each counted death (victim, credited attacker), for measurements.</summary>
    public event Action<CharacterInformation, CharacterInformation?>? OnDeathCounted;
    /// <summary>Raised when a wave ends in a change to the next one, and when the results appear (won).</summary>
    public event Action? OnWaveChange;
    public event Action<bool>? OnResults;

    protected override void OnDestroy()
    {
        if (gameSession != null) gameSession.OnLevelPointChange -= ShowLevelProgress;
        foreach (var p in players)
            if (p != null && !p.IsDestroyed && p.Health != null) p.Health.OnStickmanDie -= OnStickmanDie;
    }

    public void ShowLevelProgress(float current, float target) => ingameUI?.ShowProgress(current, target);

    /// <summary>Ids of the weapons of the pool the player owns, in pool order.</summary>
    public List<int> OwnedWeaponIds()
    {
        var list = new List<int>();
        foreach (var w in weaponPool) if (PersistenData.GetWeaponLevel(w.id) >= 0) list.Add(w.id);
        return list;
    }

    protected override void Update(float dt)
    {
        var input = Scene.Input;
        if (inGameplay && handedOver && !callingEndGame && input.FocusLost && Clock.TimeScale > 0f && !playerBrain) PauseGame();
        if (inGameplay && handedOver && !callingEndGame)
            for (int i = 0; i < PlayerCount; i++)
                if (players[i] is { isAlive: true } p) session.BringBackIn(p, i);
        if (!devKeys || !inGameplay || callingEndGame) return;
        var me = playerController?.info;
        if (me == null) return;
        if (input.KeyPressed(Key.H))
            for (int i = 1; i < PlayerCount; i++) players[i]?.Health?.TakeDamage(DevDamage, me, false);
        if (input.KeyPressed(Key.O) && weaponPool.Length > 0)
            SpawnWeapon(Random.Range(0, weaponPool.Length), me, Vector3.Zero, true, DevWeaponLevel);
    }
}
