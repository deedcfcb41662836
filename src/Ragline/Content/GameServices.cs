using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Screens;

namespace Ragline.Content;

/// <summary>
/// What the game scene needs from its host: the platform services the screens call, the atlas the art is
/// painted into, and a few switches for hosts without a window. Everything may be missing: a screen that
/// needs a missing service logs it and goes on.
/// </summary>
public sealed record GameServices
{
    public AudioSystem? Audio { get; init; }
    public IAdvertising? Advertising { get; init; }
    public IAnalytics? Analytics { get; init; }
    /// <summary>The analytics service reported that its dependencies are not available.</summary>
    public bool AnalyticsDependenciesMissing { get; init; }
    public IShareSheet? ShareSheet { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public IScreenCapture? ScreenCapture { get; init; }
    /// <summary>Where the game may write passing files (the shared screenshot).</summary>
    public string? CacheDir { get; init; }
    /// <summary>The atlas the screens' sprites are painted into (none headless: nothing is drawn).</summary>
    public SpriteAtlas? Atlas { get; init; }
    /// <summary>The screens' layout; the content file when not given.</summary>
    public ScreenLayout? Layout { get; init; }
    /// <summary>Compose the music clips (a few seconds of work; tests that do not listen skip it).</summary>
    public bool ComposeMusic { get; init; } = true;
    /// <summary>Show the controls help card on the first launch and on F1 (a player at a window; never scripted or headless).</summary>
    public bool ShowHelp { get; init; }
    /// <summary>Stand physics fighters on the menu's stage (tests of the screens leave them out).</summary>
    public bool StageFighters { get; init; } = true;
}
