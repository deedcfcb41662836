using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The daily reward panel: on the first frame of a new calendar day it slides in with its row of day tiles
/// and two ways out, collecting today's coins or watching a sponsor break to collect them twice.
/// </summary>
public sealed class DailyRewardUI : GameUI
{
    public const float TileDrop = 600f, TileSeconds = 0.5f, ButtonDrop = 200f, ButtonSeconds = 0.4f;
    public const float Stagger = 0.1f, BeforeButtons = 0.25f;

    /// <summary>Coins of each day tile, day 1 first.</summary>
    public int[] rewards = Array.Empty<int>();
    public DailyRewardPrefab[] rewardItems = Array.Empty<DailyRewardPrefab>();
    /// <summary>The tile offered now.</summary>
    public int rewardDay;
    public TweenPosition[] DayTweener = Array.Empty<TweenPosition>();
    public TweenPosition[] ClaimButtonTweener = Array.Empty<TweenPosition>();
    public IAdvertising? advertising;
    /// <summary>The two ways to collect, and what replaces them when today's coins are already in.</summary>
    public Node? collectGroup, collectedGroup;
    /// <summary>A dot on the menu's daily button while today's reward waits.</summary>
    public Node? waitingDot;

    Routine? slideCoro;
    DailyRewardLadder? ladder;
    /// <summary>Where each tween's object rests, taken once so a second slide-in starts from the same places.</summary>
    Vector3[]? dayRest, buttonRest;

    DailyRewardLadder Ladder => ladder ??= new DailyRewardLadder(rewards.Length > 0 ? rewards : new[] { 0 });

    protected override void Start() => CheckToShowDailyReward();

    public void CheckToShowDailyReward()
    {
        int? day = DailyRewardLadder.CheckToShowDailyReward();
        if (day is int d) Show(d);
    }

    /// <summary>
    /// The menu's daily button: today's reward if it still waits, else the ladder as it stands (today's tile
    /// collected) with a way back and no second collect.
    /// </summary>
    public void Reopen()
    {
        if (DailyRewardLadder.CheckToShowDailyReward() is int d) { Show(d); return; }
        var l = Ladder;
        l.Show(PersistenData.DailyRewardProgress);
        int done = l.rewardDay;
        // the collected tiles read "Rewarded", the later ones are days to come (none is today's any more)
        for (int i = 0; i < rewardItems.Length && i < rewards.Length; i++)
            rewardItems[i].SetItem(rewards[i], i + 1, i <= done ? done + 2 : 0);
        Show();
        ShowCollectable(false);
        StopRoutine(slideCoro);
        slideCoro = StartRoutine(SlideIn());
    }

    /// <summary>Whether today's coins can still be collected here (the buttons) or are in (a note and a close).</summary>
    public bool Collectable => collectGroup == null || collectGroup.ActiveSelf;

    void ShowCollectable(bool on)
    {
        collectGroup?.SetActive(on);
        collectedGroup?.SetActive(!on);
    }

    protected override void Update(float dt)
    {
        // the dot is the menu's: nobody sees it in a match, where reading the stamp would cost a frame's allocation
        if (waitingDot?.Parent is not { ActiveInHierarchy: true } || ++sinceCheck < 30) return;
        sinceCheck = 0;
        waitingDot.SetActive(DailyRewardLadder.CheckToShowDailyReward() != null);
    }
    int sinceCheck = 30;

    public void CloseView() => Hide();

    public void Show(int day)
    {
        var l = Ladder;
        l.Show(day);
        rewardDay = l.rewardDay;
        for (int i = 0; i < rewardItems.Length && i < rewards.Length; i++)
            rewardItems[i].SetItem(rewards[i], i + 1, rewardDay + 1);
        Show();
        ShowCollectable(true);
        StopRoutine(slideCoro);
        slideCoro = StartRoutine(SlideIn());
    }

    IEnumerator<Wait> SlideIn()
    {
        dayRest ??= Array.ConvertAll(DayTweener, t => t.Node.LocalPosition);
        buttonRest ??= Array.ConvertAll(ClaimButtonTweener, t => t.Node.LocalPosition);
        Prepare(DayTweener, dayRest, TileDrop, TileSeconds);
        Prepare(ClaimButtonTweener, buttonRest, ButtonDrop, ButtonSeconds);
        foreach (var t in DayTweener) { yield return Wait.RealSeconds(Stagger); t.PlayForward(); }
        yield return Wait.RealSeconds(BeforeButtons);
        foreach (var t in ClaimButtonTweener) { yield return Wait.RealSeconds(Stagger); t.PlayForward(); }
    }

    static void Prepare(TweenPosition[] tweens, Vector3[] rest, float drop, float seconds)
    {
        for (int i = 0; i < tweens.Length; i++)
        {
            var t = tweens[i];
            // layout y grows downward, so "down" is +y here
            t.From = rest[i] + new Vector3(0, drop, 0);
            t.To = rest[i];
            t.Duration = seconds;
            t.IgnoreTimeScale = true;
            t.ResetToBeginning();
            t.Enabled = false;   // held at the start until its turn
        }
    }

    public void Collect()
    {
        Ladder.rewardDay = rewardDay;
        Ladder.Collect();
        Hide();
    }

    public void WatchAds()
    {
        if (advertising == null) { Log.Warn("daily reward: no advertising service; the double reward is not offered"); return; }
        advertising.ShowRewarded(CompleteMethod);
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        if (completed) CollectX2();
    }

    public void CollectX2()
    {
        Ladder.rewardDay = rewardDay;
        Ladder.CollectX2();
        Hide();
    }
}
