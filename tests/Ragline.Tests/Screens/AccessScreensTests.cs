/*
 * Drives the options, controls, accessibility and help screens as a player would, by button names,
 * keys and pad buttons, and checks both what is shown and what is saved. The tests get a settled
 * menu from Menu, or the open controls card from Controls, and own the fixture they are handed, so
 * they dispose it. Saved values have to be in place before the scene is built, which is what the
 * before callback is for. The last test walks the buttons of several screens at the larger text
 * size and measures them.
 */
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

[Collection(PersistenDataCollection.Name)]
public sealed class AccessScreensTests
{
    /// <summary>The main menu after its entrance (the daily reward already taken unless <paramref name="reward"/>).</summary>
    static AccessFixture Menu(bool showHelp = false, bool realFonts = false, Action? before = null, bool reward = false)
    {
        // The fixture comes first because it brings the temporary store that the next lines write
        // to; Build comes last so that the scene starts from those values. 120 frames are two
        // seconds for the entrance.
        var f = new AccessFixture(realFonts);
        if (!reward) PersistenData.SaveRewardProgress(0);
        before?.Invoke();
        f.Build(showHelp);
        f.Frames(120);
        return f;
    }

    static AccessFixture Controls()
    {
        var f = Menu();
        f.Click("bt_options");
        f.Click("bt_controls");
        f.Frames(20);
        return f;
    }

    [Fact]
    public void A_clicked_cell_takes_the_next_key_and_a_conflict_swaps()
    {
        using var f = Controls();
        // CellName takes the action, whether it is the pad column, and the slot. Jump, false, 0
        // gives bt_bind_jump_k0; Pause, true, 0 gives bt_bind_pause_p0.
        f.Click(ControlsUI.CellName(GameAction.Jump, false, 0));
        // the waiting cell says what it waits for, in the cell itself
        Assert.Equal(ControlsUI.WaitingKey, f.Ui.FindButton("bt_bind_jump_k0")!.Text);
        Assert.Equal("Press a key…", ControlsUI.WaitingKey);
        f.Tap(Key.J);
        var b = InputBindings.Current;
        Assert.Equal(Binding.Of(Key.J), b.Get(GameAction.Jump, false, 0));
        // J belonged to Attack and W to Jump. Jump takes J, and Attack gets W in exchange, so
        // neither action is left without a key.
        Assert.Equal(Binding.Of(Key.W), b.Get(GameAction.Attack, false, 0));
        Assert.Equal("W", f.Ui.FindButton("bt_bind_attack_k0")!.Text);
        Assert.Equal(b.Serialize(), PersistenData.GetString(InputBindings.StoreKey, ""));

        f.Click(ControlsUI.CellName(GameAction.Pause, true, 0));
        Assert.Equal(ControlsUI.WaitingPad, f.Ui.FindButton("bt_bind_pause_p0")!.Text);
        // The cell must go on listening after the wrong kind of input, or the pad press that
        // follows would not be bound.
        f.Tap(Key.K);                        // a key does not go into the pad column
        f.Tap(PadButton.FaceRight);
        Assert.Equal(Binding.Of(PadButton.FaceRight), InputBindings.Current.Get(GameAction.Pause, true, 0));
        Assert.Null(f.Screen<ControlsUI>().Listening);
    }

    [Fact]
    public void Esc_cancels_and_defaults_restore_everything()
    {
        using var f = Controls();
        f.Click(ControlsUI.CellName(GameAction.Pause, false, 0));
        // Escape ends the listening and is not taken as the new binding, even in a key cell.
        f.Tap(Key.Escape);
        Assert.Null(f.Screen<ControlsUI>().Listening);
        Assert.True(InputBindings.Current.SameAs(InputBindings.Defaults()));
        f.Tap(Key.K);                        // no longer listening
        Assert.True(InputBindings.Current.SameAs(InputBindings.Defaults()));

        f.Click(ControlsUI.CellName(GameAction.MoveLeft, false, 1));
        f.Tap(Key.Q);
        Assert.False(InputBindings.Current.SameAs(InputBindings.Defaults()));
        f.Click("bt_controls_defaults");
        Assert.True(InputBindings.Current.SameAs(InputBindings.Defaults()));
        // The label is checked as well as the bindings, since the cell has to be redrawn after the
        // reset.
        Assert.Equal("←", f.Ui.FindButton("bt_bind_moveleft_k1")!.Text);
        f.Click("bt_controls_close");
        Assert.True(f.Screen<OptionsUI>().IsShown);
    }

    // (help allowed by the host, seen before, F1 pressed) → shown. Headless and scripted hosts do not allow it.
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    public void The_help_card_shows_once_and_on_F1_only_where_the_host_allows(bool allowed, bool seen, bool f1, bool shown)
    {
        // The seen flag is written before the build, because the card decides on its own whether
        // to open at the start.
        using var f = Menu(allowed, before: () => { if (seen) AccessibilitySettings.HelpSeen = true; });
        if (f1) f.Tap(Key.F1);
        var help = f.Screen<HelpCard>();
        Assert.Equal(shown, help.IsShown);
        // Opening the card marks it as seen. Where the host does not allow it, F1 leaves the flag
        // alone, so it stays false unless it was set beforehand.
        Assert.Equal(allowed || seen, AccessibilitySettings.HelpSeen);
        if (!shown) return;
        Assert.Contains("Space", help.lbKeys!.Text);
        f.Click("bt_help_close");
        Assert.False(help.IsShown);
    }

    [Fact]
    public void The_accessibility_card_writes_each_setting()
    {
        using var f = Menu();
        f.Click("bt_options");
        f.Click("bt_access");
        float[] steps = AccessibilitySettings.Content.shakeSteps;
        // The setting starts at step 0, so click i leads to step i and the last click wraps round:
        // with four steps, click 4 gives 4 % 4 = 0. The fallback of -1 shows up a value that was
        // not written.
        for (int i = 1; i <= steps.Length; i++)
        {
            f.Click("bt_shake");
            Assert.Equal(steps[i % steps.Length], PersistenData.GetFloat(AccessibilitySettings.KeyShakeScale, -1f));
        }
        foreach (var (button, key) in new[] { ("bt_flashes", AccessibilitySettings.KeyReduceFlashes), ("bt_largetext", AccessibilitySettings.KeyLargeText), ("bt_markers", AccessibilitySettings.KeyShapeMarkers) })
        {
            f.Click(button);
            Assert.Equal(1, PersistenData.GetInt(key, 0));
        }
        Assert.Equal(AccessibilitySettings.Content.largeTextScale, f.Ui.TextScale);
        f.Click("bt_access_close");
        Assert.True(f.Screen<OptionsUI>().IsShown);
    }

    /// <summary>Every button on each screen at 1.25× text: inside the 1280×720 layout, with its text and labels inside it.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("bt_collect")]
    [InlineData("bt_options")]
    [InlineData("bt_options bt_access")]
    [InlineData("bt_options bt_controls")]
    [InlineData("bt_missions")]
    [InlineData("bt_shop")]
    [InlineData("F1")]
    public void Larger_text_keeps_every_button_inside_the_layout(string clicks)
    {
        // An empty string gives an empty path, which tests the bare menu.
        var path = clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // For bt_collect the name only picks the daily reward panel, which is already up after the
        // entrance. It is not clicked, as that would close the panel to be measured.
        bool reward = path is ["bt_collect"];
        using var f = Menu(showHelp: path is ["F1"], realFonts: true, reward: reward, before: () =>
        {
            AccessibilitySettings.LargeText = true;
            AccessibilitySettings.HelpSeen = true;
        });
        Assert.Equal(1.25f, f.Ui.TextScale);
        // Each step gets 40 frames before the next, so that a screen has come to rest before its
        // buttons are pressed or measured.
        foreach (var step in reward ? Array.Empty<string>() : path) { if (step == "F1") f.Tap(Key.F1); else f.Click(step); f.Frames(40); }

        var screen = new UiRect(0, 0, 1280, 720);
        int buttons = 0, grown = 0;
        foreach (var b in f.Scene.FindAll<Button>())
        {
            // A button whose centre is covered by something else is passed over, so the menu
            // behind an open panel does not count.
            if (!b.Node.ActiveInHierarchy || f.Ui.HitTest(b.ScreenRect.Center) != b) continue;
            buttons++;
            var r = b.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= screen.Width && r.Bottom <= screen.Height, $"{b.Node.Name} {r} inside the layout");
            if (b.Text.Length > 0)
            {
                // The text is measured at the size in effect, not at the nominal one, as that is
                // the size that has to fit.
                float fs = b.EffectiveFontSize(f.Ui.Measurer);
                if (fs > b.FontSize) grown++;
                float w = f.Ui.Measurer.Measure(b.Text, fs).X;
                Assert.True(w <= r.Width, $"{b.Node.Name}: '{b.Text}' ({w:0}) fits its {r.Width:0} px");
            }
            foreach (var l in b.Node.GetComponentsInChildren<Label>())
            {
                if (!l.Node.ActiveInHierarchy || l.Text.Length == 0) continue;
                if (l.EffectiveFontSize > l.FontSize) grown++;
                var lr = l.ScreenRect;
                // A left-aligned label starts at its own left edge; any other is taken as centred.
                // With a centre at 200 and a printed width of 120 the text runs from 140 to 260.
                // The check allows one pixel of rounding on either side.
                float left = l.Alignment == TextAlign.Left ? lr.X : lr.Center.X - l.PrintedSize.X / 2;
                Assert.True(left >= r.X - 1 && left + l.PrintedSize.X <= r.Right + 1, $"{b.Node.Name}/{l.Node.Name} '{l.Text}' stays on its button");
            }
        }
        // Without this, a screen whose buttons were all skipped would pass with nothing measured.
        Assert.True(buttons > 0, "the screen has buttons");
        // Growth is demanded only on the paths that begin with bt_options; elsewhere it is enough
        // that the text fits.
        Assert.True(path.Length == 0 || path[0] != "bt_options" || grown > 0, "text on the buttons grew");
    }
}
