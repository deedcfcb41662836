/*
 * Checks the versus setup screen against a chosen number of connected pads. Pads reports that
 * number on each poll, the screen derives from it which head counts can be clicked, and the tests
 * read back the buttons, the chosen count and the seat labels. Changing the number during a test
 * plays the part of unplugging a pad.
 */
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Ui;
using Ragline.Screens;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Match;

/// <summary>Input with the first few pads plugged in and nothing pressed.</summary>
sealed class Pads(int connected) : IInputSource
{
    /// <summary>
    /// The initialiser reads the constructor parameter, while Poll reads this field, so a test can
    /// change it later.
    /// </summary>
    public int connected = connected;
    public bool QuitRequested => false;
    /// <summary>
    /// Absent pads are written as false too, so lowering the count disconnects a pad.
    /// </summary>
    public void Poll(InputState s) { for (int p = 0; p < InputState.MaxPads; p++) s.SetPadAvailable(p, p < connected); }
}

/// <summary>The versus setup offers a seat only to someone who can play it, and says plainly who plays each.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class VersusSetupTests
{
    [Theory]
    [InlineData(0, 2, new[] { "KEYBOARD", "KEYBOARD", "COMPUTER", "COMPUTER" })]
    [InlineData(1, 3, new[] { "KEYBOARD", "KEYBOARD", "GAMEPAD 1", "COMPUTER" })]
    [InlineData(2, 4, new[] { "KEYBOARD", "KEYBOARD", "GAMEPAD 1", "GAMEPAD 2" })]
    public void Counts_beyond_the_connected_pads_are_not_offered(int pads, int most, string[] kinds)
    {
        using var f = new MenuFixture().Build();
        f.Loop.InputSource = new Pads(pads);
        f.Frames(3);
        f.Click("bt_versus");
        var ui = f.Screen<VersusUI>();
        // Two people share the keyboard and each pad adds one: one pad allows 3, so button 4 is
        // disabled.
        for (int n = 2; n <= 4; n++)
            Assert.Equal(n <= most, f.Ui.FindButton("bt_versus_" + n)!.Interactable);
        f.Click("bt_versus_" + most);
        Assert.Equal(most, ui.chosenHumans);
        Assert.Equal(kinds, ui.seatKinds.Select(k => k.Text));
        Assert.Contains("move", ui.seatLines[0].Text);
        Assert.DoesNotContain("not connected", string.Join(" ", ui.seatLines.Select(l => l.Text)));
    }

    [Fact]
    public void A_pad_pulled_out_on_the_setup_takes_its_seat_back()
    {
        using var f = new MenuFixture().Build();
        var pads = new Pads(2);
        f.Loop.InputSource = pads;
        f.Frames(3);
        f.Click("bt_versus");
        f.Click("bt_versus_4");
        var ui = f.Screen<VersusUI>();
        Assert.Equal(4, ui.chosenHumans);
        pads.connected = 1;
        // The setup needs frames to run before it sees the lost pad and lowers the count.
        f.Frames(30);
        Assert.Equal(3, ui.chosenHumans);
        Assert.False(f.Ui.FindButton("bt_versus_4")!.Interactable);
        Assert.Equal("COMPUTER", ui.seatKinds[3].Text);
    }
}
