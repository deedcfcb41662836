using System.Globalization;
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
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
public sealed class Game : Behaviour
{
    public const int PlayerCount = 4;

    public enum GameplayMode { QUICK_PLAY = 0, VERSUS = 1 }

    /// <summary>The controller of the current scene; set on creation, never cleared.</summary>
    public static Game? instance;

    public CharacterInformation?[] players = new CharacterInformation?[PlayerCount];
    public Controller? playerController;
    public DailyMissionController? dailyMission;
    public ShowDamage? damageDisplay;
    public int FreePlayingWeaponID = -1;

    public QuickplayMode? gameSession;
    public bool inGameplay;
    public GameplayMode playingMode;
    /// <summary>Level argument of the last <see cref="LoadGameplay"/>; nothing reads it.</summary>
    public int levelID;

    protected override void Awake()
    {
        instance = this;
        gameSession ??= new QuickplayMode(Array.ConvertAll(mapPrefabs, m => (m.id, m.backgroundID)), Scene.Random);
        gameSession.OnLevelPointChange += ShowLevelProgress;
        players = new CharacterInformation?[PlayerCount];
        weaponCreated = new List<Weapon>();
        previousSpawn = new List<Weapon>();
        createdBox = new List<Node>();
        shopcoin?.ShowCoinTopRight(true);
    }

    /// <summary>The number of fighters alive.</summary>
    public int AlivePlayers
    {
        get
        {
            int n = 0;
            foreach (var p in players) if (p != null && p.isAlive) n++;
            return n;
        }
    }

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

    #region Menu phase

    /// <summary>How far left the menu buttons start their slide, and how long it takes.</summary>
    public const float ButtonSlide = 122f, ButtonSlideSeconds = 0.5f;
    /// <summary>The wait before the buttons come on the first start, and between one and the next.</summary>
    public const float FirstStartWait = 1f, ButtonStagger = 0.1f;

    public MenuUI? menuUI;
    /// <summary>The in-match screen: weapon choice, HUD, centre messages and results.</summary>
    public IngameUI? ingameUI;
    public ShopCoinUI? shopcoin;
    /// <summary>The demo fight behind the menu.</summary>
    public MenuVisualEffectController? visualEffect;
    /// <summary>Backgrounds by entry; entry 5 is the menu's.</summary>
    public string[] bgSprites = Array.Empty<string>();
    public MapBackground? mapBackground;
    public Label? lbLevelOutMenu;
    public TweenPosition? CoinTween;
    public TweenPosition[] MenuButtonTween = Array.Empty<TweenPosition>();
    public TweenScale? PlayButtonTween;
    /// <summary>Fades that go with the button slides: a button is invisible until its slide starts.</summary>
    public TweenAlpha[] MenuButtonFade = Array.Empty<TweenAlpha>();

    Routine? showBtnsCoro;
    Vector3[]? buttonRest;

    public void LoadMenu(bool start)
    {
        int level = gameSession?.Level ?? 0;
        if (lbLevelOutMenu != null) lbLevelOutMenu.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (mapBackground != null && bgSprites.Length > ScreenLayout.MenuBackgroundIndex) mapBackground.Show(bgSprites[ScreenLayout.MenuBackgroundIndex]);
        inGameplay = false;
        shopcoin?.ShowCoinTopRight(true);
        StopAllRoutines();
        showBtnsCoro = null;
        ClearOlds();
        menuUI?.Show();
        ingameUI?.Hide();
        visualEffect?.Show(start);
        dailyMission?.Invoke("CheckMissions", 0.1f);
        showBtnsCoro = StartRoutine(ShowBtns(start));
    }

    public void ShowMenuButtons(bool start)
    {
        StopRoutine(showBtnsCoro);
        showBtnsCoro = StartRoutine(ShowBtns(start));
    }

    /// <summary>The menu's slide-in, in real time so it runs while game time stands still.</summary>
    IEnumerator<Wait> ShowBtns(bool start)
    {
        if (CoinTween != null) { CoinTween.ResetToBeginning(); CoinTween.PlayForward(); }
        // the resting places are taken once: a slide cut short must not shift where the buttons end up
        buttonRest ??= Array.ConvertAll(MenuButtonTween, t => t.Node.LocalPosition);
        for (int i = 0; i < MenuButtonTween.Length; i++)
        {
            var t = MenuButtonTween[i];
            t.From = buttonRest[i] - new Vector3(ButtonSlide, 0, 0);
            t.To = buttonRest[i];
            t.Duration = ButtonSlideSeconds;
            t.ResetToBeginning();
            t.Enabled = false;
            if (i < MenuButtonFade.Length) { MenuButtonFade[i].ResetToBeginning(); MenuButtonFade[i].Enabled = false; }
        }
        if (PlayButtonTween != null) { PlayButtonTween.ResetToBeginning(); PlayButtonTween.Enabled = false; }
        if (start) yield return Wait.RealSeconds(FirstStartWait);
        for (int i = 0; i < MenuButtonTween.Length; i++)
        {
            yield return Wait.RealSeconds(ButtonStagger);
            MenuButtonTween[i].PlayForward();
            if (i < MenuButtonFade.Length) MenuButtonFade[i].PlayForward();
        }
        yield return Wait.RealSeconds(ButtonStagger);
        PlayButtonTween?.PlayForward();
    }

    /// <summary>The screens ask for a blurred backdrop; this look has none (the panels dim instead).</summary>
    public void ShowBlur(bool show) { }

    public void LoadGameplay(GameplayMode mode, int levelID)
    {
        playingMode = mode;
        this.levelID = levelID;
        visualEffect?.Hide();
        menuUI?.Hide();
        ingameUI?.Show();
        StartNewGame();
    }

    #endregion


    #region Match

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

    public Template? playerPrefab;
    public MapPrefab[] mapPrefabs = Array.Empty<MapPrefab>();
    public Weapon[] weaponPool = Array.Empty<Weapon>();
    public Map? playingMap;
    public bool AllowComputer = true;
    public Routine? countCoro, endgameCoro, nextGameCoro, spawnWeaponCoro, SpawnExplodingBoxCoro;
    public BackpackUI? backpackUI;
    public List<Weapon> weaponCreated = new();
    public List<Weapon> previousSpawn = new();
    /// <summary>Weapon drop points; each arena brings its own.</summary>
    public Node[] weaponSpawns = Array.Empty<Node>();
    public Color[] playerColors = { Color.FromHex("3AA6FF"), Color.FromHex("FFAE34"), Color.FromHex("EE4D7A"), Color.FromHex("ECEEF3") };
    public float reDropTime = 18f;
    public Template? explodingBox;
    public List<Node> createdBox = new();
    public WatchVideoContinue? watchToContinue;
    public bool isWinQuickPlay;
    public float sinceSpawnBox = FirstBox;
    public bool alreadyShowRespawn;
    public bool callingEndGame;
    public float sinceSpawnWeapon;
    public bool allowSpawn;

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
    /// <summary>The camera and where it looks during a match and in the menu.</summary>
    public Camera? gameCamera;
    public Vector3 matchCameraPosition = new(0, 4.6f, 0), menuCameraPosition = Vector3.Zero;

    /// <summary>The match has been handed to the players (countdown over) and not taken back.</summary>
    public bool handedOver;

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

    void StopMatchRoutines()
    {
        StopRoutine(countCoro); countCoro = null;
        StopRoutine(endgameCoro); endgameCoro = null;
        StopRoutine(nextGameCoro); nextGameCoro = null;
        StopRoutine(spawnWeaponCoro); spawnWeaponCoro = null;
        StopRoutine(SpawnExplodingBoxCoro); SpawnExplodingBoxCoro = null;
        StopRoutine(slideCoro); slideCoro = null;
        CancelInvoke(nameof(ShowCallRespawn));
        // a wave change cut short must not leave the world in slow motion
        Clock.TimeScale = 1f;
        Clock.FixedStep = NormalStep;
    }

    public void StartNewGame()
    {
        if (forcedLevel >= 0 && gameSession != null) gameSession.Level = forcedLevel;
        isWinQuickPlay = false;
        inGameplay = true;
        callingEndGame = false;
        handedOver = false;
        backpackUI?.InitBackPack(OwnedWeaponIds());
        playerController?.Node.SetActive(true);
        shopcoin?.ShowCoinTopRight(false);
        ClearOlds();
        PrepareRounds();
        StopAllRoutines();
        showBtnsCoro = null;
        StopMatchRoutines();
        if (gameCamera != null) gameCamera.Node.Position = matchCameraPosition;
        if (playerKeys != null) { playerKeys.Enabled = true; playerKeys.paused = false; }
        ingameUI?.ShowPreGame();
        SpawnPlayers();
        gameSession?.ResetSessionData();
        CreateSession();
        if (playingMap != null)
            for (int i = 0; i < PlayerCount; i++)
            {
                // a ragdoll is its bodies: move every one of them by the same offset, so the main body stands at its
                // resting height over the spawn point (moving the root node alone leaves frozen bodies behind)
                var p = players[i];
                if (p?.mainRig == null || i >= playingMap.spawnPosition.Length) continue;
                var by = playingMap.spawnPosition[i].Position + MainRigRest(p) - p.mainRig.Position;
                foreach (var b in p.rigidbodies) if (b != null && !b.IsDestroyed) b.Position += by;
            }
        ingameUI?.ShowPowerUpCount();
        spawnWeaponCoro = StartRoutine(coroSpawnWeapon(reDropTime));
        allowSpawn = false;
        watchToContinue?.HidePanel();
        ingameUI?.ShowProgress(0, 100);
        ingameUI?.ShowPlayingInfo(gameSession?.Level ?? 0);
    }

    /// <summary>Removes what the last match left (its fighters, weapons, boxes and arena).</summary>
    void ClearOlds()
    {
        StopMatchRoutines();
        // only the fighters a match spawned are the match's to remove (a lab puts its own here)
        if (ownsPlayers)
            foreach (var p in players)
            if (p != null && !p.IsDestroyed)
            {
                if (p.Health != null) p.Health.OnStickmanDie -= OnStickmanDie;
                Scene.Destroy(p.Node);
            }
        ClearWeapons();
        Scene.Shared<WeaponPool>().Trim(Scene);
        ClearBoxes();
        Scene.Shared<CratePool>().Trim(Scene);
        PutArenaAside();
        if (gameCamera != null && !inGameplay) gameCamera.Node.Position = menuCameraPosition;
        if (playerKeys != null && !inGameplay) playerKeys.Enabled = false;
    }

    public void TouchToStartGame()
    {
        ingameUI?.ShowInplay();
        StopRoutine(countCoro);
        countCoro = StartRoutine(coroCount(CountStep));
    }

    IEnumerator<Wait> coroCount(float waitTime)
    {
        ingameUI?.ShowTime("3", CountShow);
        yield return Wait.Seconds(waitTime);
        ingameUI?.ShowTime("2", CountShow);
        yield return Wait.Seconds(waitTime);
        ingameUI?.ShowTime("1", CountShow);
        yield return Wait.Seconds(waitTime);
        ingameUI?.ShowTime("Fight!", CountShow);
        yield return Wait.Seconds(FightHold);
        AfterCount();
        ingameUI?.ShowTime("", CountShow);
        countCoro = null;
    }

    public void AfterCount()
    {
        foreach (var p in players) p?.DeFreeze();
        var me = playerController?.info;
        if (me != null && me.waves == 0)
        {
            if (FreePlayingWeaponID != -1)
            {
                SpawnWeapon(FreePlayingWeaponID, me, Vector3.Zero, true, TrialLevel);
                FreePlayingWeaponID = -1;
            }
            else if (PersistenData.UsingWeapon != -1)
            {
                int id = PersistenData.UsingWeapon;
                SpawnWeapon(id, me, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
            }
        }
        handedOver = true;
        playerController?.ShowController();
        sinceSpawnWeapon = 0f;
        allowSpawn = true;
        if (BoxWave(Random))
        {
            sinceSpawnBox = FirstBox;
            StopRoutine(SpawnExplodingBoxCoro);
            SpawnExplodingBoxCoro = StartRoutine(coroSpawnExplodingBox(BoxInterval));
        }
    }

    /// <summary>One draw in [0, 100): below 15 the wave gets the box rain.</summary>
    public static bool BoxWave(GameRandom random) => random.Range(0f, 100f) < BoxWaveChance;

    public void EndGame()
    {
        foreach (var p in players) p?.DeFreeze();
        if (isWinQuickPlay)
        {
            dailyMission?.AddMissionProgress(MissionType.Win, 1);
            ingameUI?.ShowTime(WinText, WinShow);
        }
        else ingameUI?.ShowTime(FailText, FailShow);
        playerController?.info?.GetComponent<CharacterStep>()?.StopRunAnimation();
        StopRoutine(endgameCoro);
        endgameCoro = StartRoutine(coroEndgame());
    }

    IEnumerator<Wait> coroEndgame()
    {
        callingEndGame = true;
        handedOver = false;
        StopRoutine(SpawnExplodingBoxCoro); SpawnExplodingBoxCoro = null;
        StopRoutine(spawnWeaponCoro); spawnWeaponCoro = null;
        TrimRounds();
        playerController?.Node.SetActive(false);
        if (playerController != null) { playerController.canControl = false; playerController.holdAttack = false; }
        yield return Wait.Seconds(ResultsDelay);
        ingameUI?.ShowTime("", CountShow);
        int level = gameSession?.Level ?? 0;
        ingameUI?.ShowPostGame(level, isWinQuickPlay);
        if (isWinQuickPlay && gameSession != null) gameSession.Level = gameSession.Level + 1;
        shopcoin?.ShowCoinTopRight(true);
        callingEndGame = false;
        inGameplay = false;
        if (playerKeys != null) playerKeys.Enabled = false;
        endgameCoro = null;
        OnResults?.Invoke(isWinQuickPlay);
    }

    /// <summary>
    /// The arenas, the rain's crates and every kind's weapons and rounds are made before the fight: its wave changes,
    /// first drops and first shots then build nothing.
    /// </summary>
    void PrepareRounds()
    {
        PrepareArenas();
        var rounds = Scene.Shared<ProjectilePool>();
        var weapons = Scene.Shared<WeaponPool>();
        if (explodingBox != null) Scene.Shared<CratePool>().Prepare(Scene, explodingBox, CratesKept);
        foreach (var w in weaponPool)
        {
            if (w.template != null) weapons.Prepare(Scene, w.template, WeaponsKept);
            if (w.bulletPrefab != null) rounds.Prepare(Scene, w.bulletPrefab, RoundsKept(w));
        }
    }

    /// <summary>The weapons dropped in this match leave the arena (back to their pool).</summary>
    public void ClearWeapons()
    {
        foreach (var w in weaponCreated) w?.Remove();
        weaponCreated.Clear();
    }

    /// <summary>Every round in flight stops; the pooled ones wait for the next shots.</summary>
    public void RetireRounds() => ProjectilePool.RetireAll(Scene, bulletScan);

    /// <summary>The rained crates leave the arena (back to their pool).</summary>
    public void ClearBoxes()
    {
        foreach (var b in createdBox)
        {
            if (b == null || b.IsDestroyed) continue;
            var crate = b.GetComponent<BombCrate>();
            if (crate != null) crate.PutAway(); else Scene.Destroy(b);
        }
        createdBox.Clear();
    }

    /// <summary>Crates kept ready for the box rain: about as many as are in the air and on the ground at once.</summary>
    public const int CratesKept = 6;

    /// <summary>Weapons of each kind kept ready: two drop points can drop the same kind while a fighter holds one.</summary>
    public const int WeaponsKept = 2;

    /// <summary>Two trigger pulls' worth of rounds, and no fewer than a ricochet magazine keeps in the air.</summary>
    public static int RoundsKept(Weapon w) => Math.Max(6, 2 * Math.Max(w.multipleShotCount, w.burstShotCount));

    /// <summary>The level is over: every round in flight stops, and each kind goes back to the number kept.</summary>
    public void TrimRounds() => Scene.Shared<ProjectilePool>().Trim(Scene, bulletScan);

    readonly List<Bullet> bulletScan = new();

    protected override void Update(float dt)
    {
        var input = Scene.Input;
        if (inGameplay && handedOver && !callingEndGame && input.FocusLost && Clock.TimeScale > 0f && !playerBrain) PauseGame();
        if (inGameplay && handedOver && !callingEndGame)
            for (int i = 0; i < PlayerCount; i++)
                if (players[i] is { isAlive: true } p) BringBackIn(p, i);
        if (!devKeys || !inGameplay || callingEndGame) return;
        var me = playerController?.info;
        if (me == null) return;
        if (input.KeyPressed(Key.H))
            for (int i = 1; i < PlayerCount; i++) players[i]?.Health?.TakeDamage(DevDamage, me, false);
        if (input.KeyPressed(Key.O) && weaponPool.Length > 0)
            SpawnWeapon(Random.Range(0, weaponPool.Length), me, Vector3.Zero, true, DevWeaponLevel);
    }

    // ---------------------------------------------------------------- spawning, deaths and waves

    bool ownsPlayers;

    public void SpawnPlayers()
    {
        if (playerPrefab == null) { Log.Error("match: no stickman template; nobody to fight"); return; }
        ownsPlayers = true;
        for (int i = 0; i < PlayerCount; i++)
        {
            SpawnFighter(i, i == 0 ? "You" : "Enemy " + (i + 1).ToString(CultureInfo.InvariantCulture));
            var colour = playerColors[i % playerColors.Length];
            ingameUI?.SetHudColour(i, colour.WithAlpha(HudBarAlpha), colour);
        }
        for (int i = 0; i < PlayerCount; i++) if (players[i] != null) SetCharacterLayer(players[i]!.Node, StickmanLayers[i]);
        var player = players[0];
        if (player != null) playerController?.SetControl(player, this);
        for (int i = 0; i < PlayerCount; i++)
            players[i]?.Health?.SetHealthBar(i == 0 ? PlayerBarSize : EnemyBarSize, i == 0 ? PlayerBarColor : EnemyBarColor);
        var ai0 = player?.GetComponent<AIController>();
        if (ai0 != null)
        {
            ai0.Enabled = playerBrain;
            if (playerBrain) ai0.RegisterEnemies(players);
        }
        for (int i = 1; i < PlayerCount; i++)
        {
            var ai = players[i]?.GetComponent<AIController>();
            if (ai == null) continue;
            ai.Enabled = AllowComputer;
            ai.RegisterEnemies(players);
            ai.UseDifficulty(Difficulty.CurrentValues);
        }
        if (player?.Health != null) player.Health.damageReduceMultiplier = PlayerDamageReduce;
        var outfits = Storage.instance?.outfits;
        if (outfits is { Count: > 0 })
        {
            int using_ = PersistenData.UsingOutfit;
            if (player != null) player.SetOutFit(outfits[Math.Clamp(using_, 0, outfits.Count - 1)]);
            for (int i = 1; i < PlayerCount; i++) players[i]?.SetOutFit(outfits[Random.Range(0, outfits.Count)]);
        }
    }

    /// <summary>One fighter of the template in slot <paramref name="i"/>: named, in the slot's colour and mark, counted by the match.</summary>
    public CharacterInformation SpawnFighter(int i, string name)
    {
        var root = Scene.Instantiate(playerPrefab!, Vector3.Zero, Quaternion.Identity);
        var info = root.GetComponent<CharacterInformation>()!;
        // a fighter comes in held still: nothing moves before the countdown ends
        info.Freeze(true);
        players[i] = info;
        var seat = root.GetComponent<CharacterIntent>();
        if (seat != null) seat.rivals = players;
        if (info.Health != null) info.Health.OnStickmanDie += OnStickmanDie;
        root.Name = name;
        info.SetColor(playerColors[i % playerColors.Length]);
        var rend = root.GetComponent<CharacterRenderer>();
        if (rend != null) { rend.displayName = root.Name; rend.marker = i; }
        return info;
    }

    public static void SetCharacterLayer(Node targetObject, int layerMask)
    {
        targetObject.Layer = layerMask;
        foreach (var c in targetObject.Children) SetCharacterLayer(c, layerMask);
    }

    public void CreateSession()
    {
        SetPlayersHealth();
        for (int i = 1; i < PlayerCount; i++)
        {
            var ai = players[i]?.GetComponent<AIController>();
            ai?.ResetDelay();
            ai?.ResetTarget();
        }
        if (playerBrain) { var ai0 = players[0]?.GetComponent<AIController>(); ai0?.ResetDelay(); ai0?.ResetTarget(); }
        handedOver = false;
        if (playerController != null) { playerController.canControl = false; playerController.holdAttack = false; }
        SpawnMap(gameSession?.currentMapID ?? 0);
        alreadyShowRespawn = false;
        pendingWaveEnd = false;
    }

    public void SetPlayersHealth()
    {
        var me = players[0];
        if (me?.Health != null && gameSession != null)
        {
            int hp = playerController?.info?.activeOutfit.hpModifier ?? me.activeOutfit.hpModifier;
            me.Health.Respawn(gameSession.playerBaseHP * (1f + hp / 100f));
        }
        for (int i = 1; i < PlayerCount; i++)
            if (players[i]?.Health != null && gameSession != null) players[i]!.Health!.Respawn(gameSession.GetLevelEnemyHealth());
    }

    /// <summary>
    /// The last opponent died while the player lay dead: the death is not counted, but the wave must still end
    /// once the player is revived (nobody is left to kill). Set here, acted on by the revive.
    /// </summary>
    public bool pendingWaveEnd;

    public void OnStickmanDie(CharacterInformation? caller, CharacterInformation? attacker)
    {
        if (caller == null || callingEndGame) return;
        var me = playerController?.info;
        if (attacker != null && attacker != caller && ReferenceEquals(attacker, me))
            dailyMission?.AddMissionProgress(MissionType.Kill, 1);
        if (playingMode != GameplayMode.QUICK_PLAY) return;
        if (ReferenceEquals(caller, me))
        {
            handedOver = false;
            Invoke(nameof(ShowCallRespawn), RespawnDelay);
            OnDeathCounted?.Invoke(caller, attacker);
            return;
        }
        if (me == null || !me.isAlive)
        {
            if (AlivePlayers == 0) pendingWaveEnd = true;
            OnDeathCounted?.Invoke(caller, attacker);
            return;
        }
        gameSession?.EnemyDie(ReferenceEquals(attacker, me));
        OnDeathCounted?.Invoke(caller, attacker);
        if (AlivePlayers > 1) return;
        WaveCleared();
    }

    /// <summary>Every opponent is down: the level is won, or the next wave comes.</summary>
    void WaveCleared()
    {
        if (gameSession != null && gameSession.IsCompleted())
        {
            isWinQuickPlay = true;
            EndGame();
            return;
        }
        StopRoutine(nextGameCoro);
        nextGameCoro = StartRoutine(coroNextWave());
    }

    IEnumerator<Wait> coroNextWave()
    {
        handedOver = false;
        StopRoutine(SpawnExplodingBoxCoro); SpawnExplodingBoxCoro = null;
        ClearBoxes();
        ingameUI?.ShowTime(Taunts[Random.Range(0, Taunts.Length)], CountShow);
        Clock.TimeScale = SlowTimeScale;
        Clock.FixedStep = SlowStep;
        var me = playerController?.info;
        if (me != null) me.waves++;
        allowSpawn = false;
        OnWaveChange?.Invoke();
        yield return Wait.RealSeconds(SlowSeconds);
        Clock.TimeScale = 1f;
        Clock.FixedStep = NormalStep;
        RetireRounds();
        foreach (var p in players)
        {
            if (p == null) continue;
            p.GetComponent<CharacterFighting>()?.DropWeapon();
            p.Freeze(false);
        }
        ClearWeapons();
        ingameUI?.ShowTime("", CountShow);
        gameSession?.NextMap();
        CreateSession();
        SlideArenaIn();
        yield return Wait.Seconds(SlideWait);
        playingMap?.DoneTween();
        backpackUI?.InitBackPack(OwnedWeaponIds());
        StopRoutine(countCoro);
        countCoro = StartRoutine(coroCount(CountStep));
        nextGameCoro = null;
    }

    /// <summary>The wave change's slide: the arena comes in from the side and the fighters glide to its spawn points (over <see cref="SlideWait"/>).</summary>
    public void SlideArenaIn()
    {
        if (playingMap != null)
        {
            playingMap.PrepareToTween();
            var t = playingMap.tweener;
            var holder = t != null ? t.Node : playingMap.Node;
            holder.Position = SlideStart;
            if (t != null) { t.From = holder.LocalPosition; t.To = Vector3.Zero; t.ResetToBeginning(); t.PlayForward(); }
            var moves = new List<(Body[] bodies, Vector3[] from, Vector3 by)>();
            for (int i = 0; i < PlayerCount; i++)
            {
                var p = players[i];
                if (p?.mainRig == null || i >= playingMap.spawnPosition.Length) continue;
                // the main body lands where it stands at a spawn point: the point is the feet's, the body's
                // resting height above the feet is kept
                // (the spawn point where it will be once the arena is in place)
                var by = playingMap.spawnPosition[i].Position - holder.Position + MainRigRest(p) - p.mainRig.Position;
                moves.Add((p.rigidbodies, Array.ConvertAll(p.rigidbodies, r => r.Position), by));
            }
            StopRoutine(slideCoro);
            slideCoro = StartRoutine(coroSlide(playingMap, moves, t?.Duration ?? SlideWait));
        }
    }

    Routine? slideCoro;

    /// <summary>
    /// The slide of a wave change, frame by frame: the fighters' bodies glide to their spawn points, and bodies
    /// that belong to the arena ride along with it (scenery follows its node by itself).
    /// </summary>
    IEnumerator<Wait> coroSlide(Map map, List<(Body[] bodies, Vector3[] from, Vector3 by)> moves, float duration)
    {
        var mapBodies = map.Node.GetComponentsInChildren<Body>();
        // the arena was placed at the origin, then moved to the slide's start
        var last = Vector3.Zero;
        float t = 0f;
        while (true)
        {
            yield return Wait.NextFrame;
            if (map.IsDestroyed) yield break;
            var now = map.Node.Position;
            var step = now - last;
            last = now;
            if (step != Vector3.Zero) foreach (var b in mapBodies) if (!b.IsDestroyed && b.IsSimulated) b.Position += step;
            t += Clock.DeltaTime;
            float k = Ease(duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f);
            foreach (var (bodies, from, by) in moves)
                for (int j = 0; j < bodies.Length; j++)
                    if (!bodies[j].IsDestroyed) bodies[j].Position = from[j] + by * k;
            if (t >= duration && (map.tweener == null || !map.tweener.IsPlaying)) yield break;
        }
    }

    static float Ease(float t) => Easing.Evaluate(Platform.Ui.Ease.EaseOutCubic, t);

    /// <summary>Where a fighter's main body sits above its feet when it stands (the built pose).</summary>
    public Func<CharacterInformation, Vector3> MainRigRest = _ => Vector3.Zero;

    public void ShowCallRespawn()
    {
        if (alreadyShowRespawn || callingEndGame)
        {
            if (!callingEndGame) EndGame();
            return;
        }
        alreadyShowRespawn = true;
        foreach (var p in players) p?.Freeze(true);
        if (playerController != null) { playerController.canControl = false; playerController.holdAttack = false; }
        watchToContinue?.ShowPanel();
    }

    /// <summary>
    /// A living fighter below the kill zone (revived where it fell through, or immortal when it fell) would only
    /// fall on, out of reach for the rest of the wave: its bodies go back to its spawn point, at rest.
    /// </summary>
    public void BringBackIn(CharacterInformation who, int slot)
    {
        if (playingMap == null || who.mainRig == null || slot >= playingMap.spawnPosition.Length || !playingMap.IsOut(who.mainRig.Position)) return;
        var by = playingMap.spawnPosition[slot].Position + MainRigRest(who) - who.mainRig.Position;
        foreach (var b in who.rigidbodies)
        {
            if (b == null || b.IsDestroyed) continue;
            b.Position += by;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    public void WatchAdsContinue()
    {
        if (advertising == null) { Log.Warn("match: no advertising service; the revive video cannot play"); return; }
        advertising.ShowRewarded(CompleteMethod);
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        if (!completed) return;
        handedOver = true;
        if (playerController?.info is { } me) BringBackIn(me, 0);
        playerController?.Revive();
        watchToContinue?.HidePanel();
        foreach (var p in players) p?.DeFreeze();
        if (pendingWaveEnd || (AlivePlayers == 1 && playerController?.info is { isAlive: true }))
        {
            // nobody is left to fight: the wave ends now, with the points it had
            pendingWaveEnd = false;
            WaveCleared();
        }
    }

    // ---------------------------------------------------------------- drops, boxes and arenas

    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        Weapon? template = null;
        foreach (var w in weaponPool) if (w.id == weaponID) { template = w; break; }
        if (template?.template == null) return null;
        var weapon = Scene.Shared<WeaponPool>().Take(Scene, template.template, position, WeaponRotation);
        if (weapon == null) return null;
        weapon.SetLevel(level);
        if (holder == null) weapon.body?.AddTorque(DropSpin, ForceMode.Acceleration);
        else holder.GetComponent<CharacterFighting>()?.PickupWeapon(weapon, forcePick);
        weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>Weapons start falling in at the drop points now and every <see cref="reDropTime"/> after (until the match routines stop).</summary>
    public void StartWeaponDrops()
    {
        StopRoutine(spawnWeaponCoro);
        spawnWeaponCoro = StartRoutine(coroSpawnWeapon(reDropTime));
        sinceSpawnWeapon = 0f;
        allowSpawn = true;
    }

    IEnumerator<Wait> coroSpawnWeapon(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                foreach (var w in previousSpawn)
                {
                    if (w == null || w.IsDestroyed || w.Parked || w.owner != null) continue;
                    w.Remove();
                    weaponCreated.Remove(w);
                }
                previousSpawn.Clear();
                foreach (var point in weaponSpawns)
                {
                    if (point == null || point.IsDestroyed || weaponPool.Length == 0) continue;
                    var w = SpawnWeapon(Random.Range(0, weaponPool.Length), null, point.Position, false, 0);
                    if (w != null) previousSpawn.Add(w);
                }
            }
            sinceSpawnWeapon -= Clock.FixedStep;
            yield return Wait.NextPhysicsStep;
        }
    }

    IEnumerator<Wait> coroSpawnExplodingBox(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnBox <= 0f)
            {
                sinceSpawnBox = delayTime;
                int z = Random.Range(BoxLowZ, BoxHighZ + 1);
                if (explodingBox != null) createdBox.Add(Scene.Shared<CratePool>().Take(Scene, explodingBox, new Vector3(0, BoxHeight, z)));
            }
            sinceSpawnBox -= Clock.FixedStep;
            yield return Wait.NextPhysicsStep;
        }
    }

    public void SpawnMap(int mapID)
    {
        SpawnArena(gameSession?.currentMapID ?? mapID);
    }

    /// <summary>Puts the arena with this id in play (its hazards come with it) and shows its background.</summary>
    public void SpawnArena(int want)
    {
        PutArenaAside();
        MapPrefab? prefab = null;
        foreach (var m in mapPrefabs) if (m.id == want) { prefab = m; break; }
        if (prefab == null) { Log.Warn($"match: no arena with id {want}"); return; }
        playingMap = TakeArena(prefab);
        if (playingMap == null) return;
        weaponSpawns = playingMap.dropPoints;
        if (mapBackground != null && playingMap.backgroundID >= 0 && playingMap.backgroundID < bgSprites.Length)
            mapBackground.Show(bgSprites[playingMap.backgroundID]);
        OnArenaPlaced?.Invoke(playingMap);
    }

    // Arenas out of play wait here, switched off, by id: a wave change brings one back instead of building it
    // (every arena is built once, before the first fight).
    readonly Dictionary<int, Map> arenasAside = new();

    /// <summary>The arena in play leaves it, switched off, to come back as it was built.</summary>
    public void PutArenaAside()
    {
        var m = playingMap;
        playingMap = null;
        if (m == null || m.IsDestroyed) return;
        m.Node.SetActive(false);
        arenasAside[m.id] = m;
    }

    Map? TakeArena(MapPrefab prefab)
    {
        if (arenasAside.Remove(prefab.id, out var m) && !m.IsDestroyed)
        {
            m.Node.Position = Vector3.Zero;
            m.Node.Rotation = Quaternion.Identity;
            m.ResetCrates();
            m.Node.SetActive(true);
            return m;
        }
        return BuildArena(prefab);
    }

    Map? BuildArena(MapPrefab prefab)
    {
        var node = Scene.Instantiate(prefab.template, Vector3.Zero, Quaternion.Identity);
        var m = node.GetComponent<Map>();
        if (m == null) { Scene.Destroy(node); return null; }
        m.KeepCrates();
        return m;
    }

    /// <summary>Builds every arena not built yet, switched off, so no wave change builds one.</summary>
    void PrepareArenas()
    {
        foreach (var p in mapPrefabs)
        {
            if (arenasAside.ContainsKey(p.id) || playingMap?.id == p.id) continue;
            var m = BuildArena(p);
            if (m == null) continue;
            m.Node.SetActive(false);
            arenasAside[p.id] = m;
        }
    }

    /// <summary>Raised when an arena is in place (its hazards are made from it).</summary>
    public event Action<Map>? OnArenaPlaced;

    #endregion
}
