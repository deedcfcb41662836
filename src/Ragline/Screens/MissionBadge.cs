using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>The number on the menu's missions badge: how many prizes wait to be collected.</summary>
public sealed class MissionBadge : Behaviour
{
    public DailyMissionController? controller;
    public Label? mark;

    public static int Waiting(DailyMissionController? c) => c?.todayMissions.Count(m => m != null && m.IsDone && !m.Collected) ?? 0;

    protected override void Update(float dt)
    {
        if (mark == null) return;
        int n = Waiting(controller);
        var text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "!";
        if (mark.Text != text) mark.Text = text;
    }
}
