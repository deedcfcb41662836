using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Match;

/// <summary>
/// The revive offer: ten seconds counted down by a bar and a number, a decline button from five seconds
/// left, the level failing when the time runs out. The world is frozen meanwhile, not paused, so the count
/// runs in game time.
/// </summary>
public sealed class WatchVideoContinue : Behaviour
{
    public const float CountSeconds = 10f, DeclineFrom = 5f, BarPerSecond = 36f;

    public Game? ingame;
    public Node? panel;
    public Node? nothanksbutton;
    public float timeToCount = CountSeconds;
    public Sprite? sprBar;
    public Label? lbTimeCount;
    public bool counting;
    /// <summary>The bar's height (its width is what counts down).</summary>
    public float barHeight = 22f;

    protected override void OnEnable() => timeToCount = CountSeconds;

    public void ShowPanel()
    {
        if (panel != null)
        {
            panel.SetActive(true);
            var t = panel.GetComponent<TweenScale>();
            if (t != null) { t.ResetToBeginning(); t.PlayForward(); }
        }
        nothanksbutton?.SetActive(false);
        counting = true;
        timeToCount = CountSeconds;
        Show();
        // the computer's brain in the player's slot always takes the offer
        if (ingame is { playerBrain: true, simplePlayer: false }) WatchAdsToRevive();
    }

    public void HidePanel()
    {
        counting = false;
        panel?.SetActive(false);
    }

    public void WatchAdsToRevive() => ingame?.WatchAdsContinue();

    public void NoThanks()
    {
        ingame?.EndGame();
        HidePanel();
    }

    protected override void Update(float dt)
    {
        if (!counting) return;
        timeToCount -= dt;
        Show();
        if (timeToCount <= DeclineFrom && nothanksbutton != null && !nothanksbutton.ActiveSelf) nothanksbutton.SetActive(true);
        if (timeToCount <= 0f)
        {
            NoThanks();
            counting = false;
        }
    }

    void Show()
    {
        if (lbTimeCount != null) lbTimeCount.Text = ((int)timeToCount).ToString(CultureInfo.InvariantCulture);
        if (sprBar != null) sprBar.Size = new System.Numerics.Vector2(BarWidth(timeToCount), barHeight);
    }

    /// <summary>The bar's width for the time left: the whole number nearest to 36 per second.</summary>
    public static int BarWidth(float timeLeft) => (int)MathF.Round(timeLeft * BarPerSecond, MidpointRounding.ToEven);

    public static string Number(float timeLeft) => ((int)timeLeft).ToString(CultureInfo.InvariantCulture);
}
