using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>The parts of an on/off switch: knob, track and the ON/OFF word, so the state does not rest on colour alone.</summary>
public sealed class OptionSwitch
{
    public Node? knob;
    public Sprite? track;
    public Label? state;

    public void Place(bool on)
    {
        if (knob != null) knob.LocalPosition = on ? OptionsUI.KnobOn : OptionsUI.KnobOff;
        if (track != null) track.SpriteName = on ? Art.ScreenArt.ToggleOn : Art.ScreenArt.ToggleOff;
        if (state == null) return;
        state.Text = on ? "ON" : "OFF";
        state.Node.LocalPosition = new Vector3(on ? -OptionsUI.KnobOn.X * 0.5f : OptionsUI.KnobOn.X * 0.5f, -1, 0);
    }
}
