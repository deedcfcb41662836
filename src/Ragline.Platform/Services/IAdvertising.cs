namespace Ragline.Platform.Services;

/// <summary>Rewarded and interstitial breaks. On the desktop a local "sponsor break" card stands in; no network.</summary>
public interface IAdvertising
{
    void Initialize();
    bool IsRewardedReady { get; }
    /// <summary>Shows a rewarded break; <paramref name="done"/> gets (completed, advertiser) when it closes.</summary>
    void ShowRewarded(Action<bool, string> done);
    /// <summary>Shows a brief break; <paramref name="closed"/> runs when it is gone.</summary>
    void ShowInterstitial(Action closed);
}
