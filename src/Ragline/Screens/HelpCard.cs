using System.Text;
using Ragline.Control;
using Ragline.Platform.Input;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The controls at a glance: shown once on the first launch and again whenever F1 is pressed. Scripted and
/// headless runs never see it (<see cref="allowed"/> stays false there), so they play exactly as scripted.
/// </summary>
public sealed class HelpCard : GameUI
{
    /// <summary>Set by the host: only a player at a window gets the card.</summary>
    public bool allowed;
    public Label? lbActions, lbKeys, lbPads;
    public TweenScale? tweener;

    bool checkedFirstLaunch;

    protected override void Update(float dt)
    {
        if (!allowed) return;
        if (!checkedFirstLaunch)
        {
            checkedFirstLaunch = true;
            if (!AccessibilitySettings.HelpSeen) Open();
        }
        if (Scene.Input.KeyPressed(Key.F1)) { if (IsShown) Close(); else Open(); }
    }

    public void Open()
    {
        if (!allowed) return;
        AccessibilitySettings.HelpSeen = true;
        Fill();
        Show();
        if (tweener != null) { tweener.ResetToBeginning(); tweener.PlayForward(); }
    }

    public void Close() => Hide();

    /// <summary>One line per action: its name, then its keys, then its pad buttons, from the stored controls.</summary>
    void Fill()
    {
        var b = InputBindings.Current;
        var actions = new StringBuilder();
        var keys = new StringBuilder();
        var pads = new StringBuilder();
        foreach (var a in InputBindings.Actions)
        {
            actions.Append(ControlsUI.ActionName(a)).Append('\n');
            keys.Append(List(b, a, false)).Append('\n');
            pads.Append(List(b, a, true)).Append('\n');
        }
        if (lbActions != null) lbActions.Text = actions.ToString().TrimEnd('\n');
        if (lbKeys != null) lbKeys.Text = keys.ToString().TrimEnd('\n');
        if (lbPads != null) lbPads.Text = pads.ToString().TrimEnd('\n');
    }

    static string List(InputBindings b, GameAction a, bool pad)
    {
        var names = new List<string>();
        for (int s = 0; s < (pad ? InputBindings.PadSlots : InputBindings.KeySlots); s++)
        {
            var x = b.Get(a, pad, s);
            if (!x.IsNone) names.Add(x.Name);
        }
        if (pad && (a == GameAction.MoveLeft || a == GameAction.MoveRight)) names.Add("left stick");
        return names.Count == 0 ? "—" : string.Join(" / ", names);
    }
}
