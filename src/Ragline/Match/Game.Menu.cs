using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Screens;

namespace Ragline.Match;

// The main menu: its slide-in and the way into a match.
public sealed partial class Game
{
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
        phase = QuickPlayPhase.Menu;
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
}
