using System.Numerics;
using Ragline.Platform.Ui;

namespace Ragline.Platform.Services;

/// <summary>
/// The card of a sponsor break: a dimmed layout, a panel with a countdown in real time and a close button.
/// A rewarded break completes when the countdown ends; closing it earlier does not complete it.
/// </summary>
public sealed class SponsorBreak : Behaviour
{
    public const string CloseButtonName = "bt_sponsor_close";

    string[] countdownTexts = [];
    Label? countdown;
    float remaining;
    bool finished;

    public bool Rewarded { get; private set; }
    public float Seconds { get; private set; }
    /// <summary>Called once with true when the countdown ran out, false when closed early.</summary>
    public Action<bool>? Finished { get; set; }

    internal static SponsorBreak Build(UiSystem ui, bool rewarded, float seconds)
    {
        var root = ui.Root.AddChild("SponsorBreak");
        root.LocalPosition = new Vector3(640, 360, 0);
        var dim = root.AddComponent<Panel>();
        dim.Dim = true;
        dim.DrawBackground = false;

        var card = root.AddChild("card").AddComponent<Panel>();
        card.Size = new Vector2(560, 320);

        var title = card.Node.AddChild("title").AddComponent<Label>();
        title.Text = rewarded ? "SPONSOR BREAK" : "A SHORT BREAK";
        title.FontSize = 40;
        title.Node.LocalPosition = new Vector3(0, -96, 0);

        var line = card.Node.AddChild("line").AddComponent<Label>();
        line.Text = rewarded ? "Stay to the end to collect your reward." : "Thanks for playing Ragline.";
        line.FontSize = 20;
        line.Bold = false;
        line.Color = Palette.Muted;
        line.Node.LocalPosition = new Vector3(0, -40, 0);

        var brk = root.AddComponent<SponsorBreak>();
        brk.Rewarded = rewarded;
        brk.Seconds = seconds;
        brk.remaining = seconds;
        int n = (int)MathF.Ceiling(seconds);
        brk.countdownTexts = new string[n + 1];
        for (int i = 0; i <= n; i++) brk.countdownTexts[i] = rewarded ? (i > 0 ? $"Reward in {i}" : "Reward ready") : (i > 0 ? $"{i}" : "");

        brk.countdown = card.Node.AddChild("countdown").AddComponent<Label>();
        brk.countdown.FontSize = 48;
        brk.countdown.Color = Palette.GoldLight;
        brk.countdown.Node.LocalPosition = new Vector3(0, 24, 0);
        brk.countdown.Text = brk.countdownTexts[n];

        var close = card.Node.AddChild(CloseButtonName).AddComponent<Button>();
        close.Size = new Vector2(220, 64);
        close.Style = ButtonStyle.Slate;
        close.Text = "CLOSE";
        close.FontSize = 24;
        close.Node.LocalPosition = new Vector3(0, 108, 0);
        close.OnClick += () => brk.End(completed: false);
        return brk;
    }

    protected override void Update(float dt)
    {
        if (finished) return;
        Node.SetAsLastSibling();   // stays above screens opened after it
        remaining -= Clock.UnscaledDeltaTime;
        int shown = Math.Clamp((int)MathF.Ceiling(remaining), 0, countdownTexts.Length - 1);
        if (countdown != null) countdown.Text = countdownTexts[shown];
        if (remaining <= 0f) End(completed: true);
    }

    /// <summary>Ends the break now (the close button, or the countdown running out).</summary>
    public void End(bool completed)
    {
        if (finished) return;
        finished = true;
        Scene.Destroy(Node);
        var f = Finished;
        Finished = null;
        try { f?.Invoke(completed); }
        catch (Exception e) { Log.Error($"sponsor break callback: {e}"); }
    }
}
