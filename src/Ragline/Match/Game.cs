using System.Globalization;
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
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

    public enum GameplayMode { QUICK_PLAY = 0 }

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
        gameSession ??= new QuickplayMode(Array.Empty<(int, int)>(), Scene.Random);
        players = new CharacterInformation?[PlayerCount];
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
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        playerController?.ShowController();
    }

    protected override void Start()
    {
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
    /// <summary>The in-match screen (a stand-in card until the match HUD exists).</summary>
    public GameUI? ingameUI;
    public ShopCoinUI? shopcoin;
    /// <summary>The live scene behind the menu.</summary>
    public MenuStage? visualEffect;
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

    #region Match (stand-in until the match code lands)

    public void StartNewGame()
    {
        inGameplay = true;
        shopcoin?.ShowCoinTopRight(false);
        ClearOlds();
        StopAllRoutines();
        if (mapBackground != null && bgSprites.Length > 0) mapBackground.Show(bgSprites[0]);
        if (ingameUI is MatchStandInUI standIn) standIn.ShowLevel(gameSession?.Level ?? 0);
    }

    /// <summary>Removes what the last match left (its fighters, weapons, boxes and arena).</summary>
    void ClearOlds() { }

    #endregion
}
