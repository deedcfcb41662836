/*
 * Builds the game scene over a temporary store and steps it frame by frame, so that tests can
 * press keys, pad buttons and on-screen buttons. A test constructs the fixture, writes the saved
 * values it wants, calls Build, and then drives the loop through Frames, Click and Tap. Taps pass
 * through TapInput, which the loop polls.
 */
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>Taps a key or a pad button for one frame.</summary>
public sealed class TapInput : IInputSource
{
    /// <summary>
    /// A tap waits in tap until the next poll, then moves to held until the poll after it. There is
    /// one place each for key and pad, so a second tap before a poll replaces the first.
    /// </summary>
    Key tap, held;
    PadButton padTap, padHeld;
    public void Key(Key k) => tap = k;
    public void Pad(PadButton b) => padTap = b;
    public bool QuitRequested => false;

    /// <summary>
    /// Releases come before presses. When the same key is tapped again while held, the poll lets it
    /// go and then sets it down, and the new press is not wiped out by the old release.
    /// </summary>
    public void Poll(InputState s)
    {
        if (held != Ragline.Platform.Input.Key.None) { s.SetKey(held, false); held = Ragline.Platform.Input.Key.None; }
        if (padHeld != PadButton.Unknown) { s.SetPadButton(0, padHeld, false); padHeld = PadButton.Unknown; }
        if (tap != Ragline.Platform.Input.Key.None) { s.SetKey(tap, true); held = tap; tap = Ragline.Platform.Input.Key.None; }
        if (padTap != PadButton.Unknown) { s.SetPadAvailable(0, true); s.SetPadButton(0, padTap, true); padHeld = padTap; padTap = PadButton.Unknown; }
    }
}

/// <summary>The game scene as a host builds it (help card allowed or not), with tap input and optionally the real fonts.</summary>
public sealed class AccessFixture : IDisposable
{
    public readonly TempStore Store = new();
    public readonly Scene Scene = new(seed: 5);
    public readonly UiSystem Ui;
    public readonly FrameLoop Loop;
    public readonly TapInput Input = new();
    /// <summary>
    /// Stays null unless real fonts are asked for; the UI system then gets no font set.
    /// </summary>
    readonly FontSet? fonts;

    public AccessFixture(bool realFonts = false)
    {
        if (realFonts) { fonts = new FontSet(forDrawing: false); fonts.LoadAll(); }
        Ui = new UiSystem(Scene, fonts);
        Loop = new FrameLoop(Scene, Input) { Ui = Ui };
    }

    public AccessFixture Build(bool showHelp = false)
    {
        GameSceneBuilder.Build(Scene, Ui, new GameServices { Advertising = new FakeAdvertising(), Layout = ScreenLayout.Load(), ComposeMusic = false, StageFighters = false, ShowHelp = showHelp });
        return this;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Loop.RunFrame(1f / 60f); }

    public void Click(string button)
    {
        Assert.True(Ui.Click(button), $"button {button} can be clicked");
        Frames(1);
    }

    /// <summary>
    /// The first frame sees the press, the second the release, so nothing is left held for the next
    /// tap.
    /// </summary>
    public void Tap(Key k) { Input.Key(k); Frames(2); }
    public void Tap(PadButton b) { Input.Pad(b); Frames(2); }

    /// <summary>
    /// Finds hidden screens too, so a test can ask a closed one whether it is shown.
    /// </summary>
    public T Screen<T>() where T : Component => Scene.FindFirst<T>(includeInactive: true)!;

    public void Dispose()
    {
        Scene.Clear();
        fonts?.Dispose();
        Store.Dispose();
    }
}
