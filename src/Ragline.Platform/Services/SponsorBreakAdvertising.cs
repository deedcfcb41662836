using Ragline.Platform.Ui;

namespace Ragline.Platform.Services;

/// <summary>
/// Advertising on the desktop: a local sponsor-break card drawn with our own widgets, on top of every
/// screen. Rewarded: a countdown (real seconds), completed when it runs out, not when closed early.
/// Interstitial: a brief card that closes itself. Headless runs show the same card to nobody and complete
/// on the same countdown.
/// </summary>
public sealed class SponsorBreakAdvertising : IAdvertising
{
    public const string Advertiser = "Ragline sponsor break";

    readonly UiSystem ui;
    SponsorBreak? showing;

    public SponsorBreakAdvertising(UiSystem ui) => this.ui = ui;

    public float RewardedSeconds { get; init; } = 5f;
    public float InterstitialSeconds { get; init; } = 2f;
    public bool Initialized { get; private set; }
    /// <summary>The break on screen now, if any.</summary>
    public SponsorBreak? Showing => showing != null && !showing.IsDestroyed ? showing : null;

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Info("advertising: local sponsor breaks (no network)");
    }

    public bool IsRewardedReady => Showing == null;

    public void ShowRewarded(Action<bool, string> done)
    {
        if (Showing != null) { done(false, Advertiser); return; }
        showing = SponsorBreak.Build(ui, rewarded: true, RewardedSeconds);
        showing.Finished = completed => { showing = null; done(completed, Advertiser); };
    }

    public void ShowInterstitial(Action closed)
    {
        if (Showing != null) { closed(); return; }
        showing = SponsorBreak.Build(ui, rewarded: false, InterstitialSeconds);
        showing.Finished = _ => { showing = null; closed(); };
    }
}
