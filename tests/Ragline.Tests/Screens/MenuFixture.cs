using Ragline.Content;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>Rewarded breaks that finish only when the test says so.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    public Action<bool, string>? Pending;
    public int Initialized;
    public void Initialize() => Initialized++;
    public bool IsRewardedReady => Pending == null;
    public void ShowRewarded(Action<bool, string> done) => Pending = done;
    public void ShowInterstitial(Action closed) => closed();
    public void Finish(bool completed) { var p = Pending; Pending = null; p?.Invoke(completed, "test sponsor"); }
}

/// <summary>
/// The whole game scene as the host builds it, without a window: fresh store, a fixed "today", the built-in
/// layout, no music composing and no physics fighters (they are the stickman's business).
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly TempStore Store;
    public readonly Scene Scene = new(seed: 5);
    public readonly FrameLoop Loop;
    public readonly UiSystem Ui;
    public readonly FakeAdvertising Ads = new();
    public Game Game { get; private set; } = null!;

    public MenuFixture(DateTime? today = null, Action? beforeBuild = null)
    {
        Store = new TempStore(today);
        beforeBuild?.Invoke();
        Ui = new UiSystem(Scene);
        Loop = new FrameLoop(Scene) { Ui = Ui };
    }

    public MenuFixture Build()
    {
        Game = GameSceneBuilder.Build(Scene, Ui, new GameServices { Advertising = Ads, Layout = ScreenLayout.Load(), ComposeMusic = false, StageFighters = false });
        return this;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Loop.RunFrame(Dt); }

    public T Screen<T>() where T : Component => Scene.FindFirst<T>(includeInactive: true)!;

    public void Click(string button)
    {
        Assert.True(Ui.Click(button), $"button {button} can be clicked");
        Frames(1);
    }

    /// <summary>Runs frames until the condition holds; the real time it first held, relative to <paramref name="origin"/>.</summary>
    public double TimeUntil(Func<bool> condition, double origin, double limit = 5)
    {
        double end = Scene.Clock.RealTime + limit;
        while (!condition())
        {
            Assert.True(Scene.Clock.RealTime < end, "the condition came true in time");
            Frames(1);
        }
        return Scene.Clock.RealTime - origin;
    }

    public void Dispose()
    {
        Scene.Clear();
        Store.Dispose();
    }
}
