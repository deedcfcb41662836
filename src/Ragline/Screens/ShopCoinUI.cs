using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The coin counter at the top right. It never jumps: whenever the balance changes it counts toward the new
/// value one step per frame, the step being a fifteenth of the difference at the moment of the change.
/// </summary>
public sealed class ShopCoinUI : GameUI
{
    public Label? lbCoin;
    /// <summary>The counter group in the corner.</summary>
    public Node? coinTopRight;
    /// <summary>The balance now shown.</summary>
    public int currentCoinShow;
    /// <summary>The step per frame of the count.</summary>
    public int currentAdd;
    /// <summary>A little pop of the counter when a count arrives.</summary>
    public TweenScale? pop;

    protected override void Awake() => PersistenData.OnCoinChange += OnChangeCoin;

    protected override void OnDestroy() => PersistenData.OnCoinChange -= OnChangeCoin;

    protected override void Start()
    {
        currentCoinShow = PersistenData.Coin;
        stepFor = balance = currentCoinShow;
        ShowValue();
    }

    public void ShowCoinTopRight(bool flag) => coinTopRight?.SetActive(flag);

    // the balance as last read: a store read every frame costs more than the rest of the screens together,
    // so the counter follows the change events and looks at the store itself only a few times a second
    // (writes that bypass the events, such as a development --set, still show up)
    int balance;
    int sinceRead = ReadEveryFrames;
    public const int ReadEveryFrames = 15;

    // the balance the step was worked out for: a balance that moved without an event (read from the store)
    // gets its own step up, else a count keeps a step made for a small change and crawls one coin a frame
    // (a lower one is shown at once, as the count always did)
    int stepFor;

    void OnChangeCoin(int coin)
    {
        currentAdd = (coin - currentCoinShow) / 15;
        stepFor = coin;
        balance = coin;
        sinceRead = 0;
    }

    protected override void Update(float dt)
    {
        if (++sinceRead >= ReadEveryFrames)
        {
            balance = PersistenData.Coin;
            sinceRead = 0;
            if (balance != stepFor && balance > currentCoinShow) { currentAdd = (balance - currentCoinShow) / 15; stepFor = balance; }
        }
        Step(balance);
    }

    /// <summary>One frame of the count toward <paramref name="coin"/>.</summary>
    public void Step(int coin)
    {
        if (currentCoinShow == coin) return;
        if (currentAdd >= 0)
            currentCoinShow = Math.Clamp(currentCoinShow + Math.Max(currentAdd, 1), 0, Math.Max(coin, 0));
        else
            currentCoinShow = Math.Max(currentCoinShow + currentAdd, coin);
        ShowValue();
        if (currentCoinShow == coin && pop != null) { pop.ResetToBeginning(); pop.PlayForward(); }
    }

    void ShowValue()
    {
        if (lbCoin != null) lbCoin.Text = currentCoinShow.ToString(CultureInfo.InvariantCulture);
    }
}
