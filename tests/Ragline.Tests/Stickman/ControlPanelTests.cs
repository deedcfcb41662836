using System.Numerics;
using Ragline.Control;
using Ragline.Tests.Platform;

namespace Ragline.Tests.Stickman;

public sealed class ControlPanelTests
{
    static (UiFixture ui, Controller c) Panel()
    {
        var ui = new UiFixture();
        var c = ui.Scene.CreateNode("Controller").AddComponent(new Controller());
        var panel = ControlPanel.Build(ui.Ui, c);
        // the pad and the big buttons are for fingers: this is a touch screen
        var touch = panel.GetComponent<TouchControls>()!;
        touch.touchScreen = true;
        touch.Apply();
        ui.Frames();
        return (ui, c);
    }

    // pointer dragged from the pad's centre by (dx, dy) layout pixels (y down) → pad value (y up)
    [Theory]
    [InlineData(43f, 0f, 0.5f, 0f)]
    [InlineData(-200f, 0f, -1f, 0f)]   // beyond the ring: clamped onto it
    [InlineData(0f, 43f, 0f, -0.5f)]
    public void Dragging_the_pad_moves_its_value_and_letting_go_centres_it(float dx, float dy, float ex, float ey)
    {
        var (ui, c) = Panel();
        var at = ControlPanel.PadAt;
        ui.MoveTo(at.X, at.Y);
        ui.Press();
        ui.MoveTo(at.X + dx, at.Y + dy);
        var v = c.moveJoystick!.Value;
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
        ui.Release();
        Assert.Equal(Vector2.Zero, c.moveJoystick.Value);
    }

    [Fact]
    public void Attack_button_holds_attack_while_pressed()
    {
        var (ui, c) = Panel();
        ui.MoveTo(ControlPanel.AttackAt.X, ControlPanel.AttackAt.Y);
        ui.Press();
        Assert.True(c.holdAttack);
        ui.Frames(5);
        Assert.True(c.holdAttack);
        ui.Release();
        Assert.False(c.holdAttack);
    }

    [Fact]
    public void A_press_beside_the_controls_reaches_none_of_them()
    {
        var (ui, c) = Panel();
        ui.MoveTo(640, 300);
        ui.Press();
        ui.MoveTo(700, 300);
        Assert.False(c.holdAttack);
        Assert.Equal(Vector2.Zero, c.moveJoystick!.Value);
    }
}
