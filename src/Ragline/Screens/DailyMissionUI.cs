/*
 * Opening shows the panel before it pairs mission i with row i, then replays the pop-in tween from
 * its start; closing hides the panel and has the running game, if there is one, load its menu.
 */
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>The missions screen: today's missions, one row per slot, filled anew at every opening.</summary>
public sealed class DailyMissionUI : GameUI
{
    public DailyMissionController? controller;
    public DailyMissionPrefab[] items = Array.Empty<DailyMissionPrefab>();
    public TweenScale? tweener;

    public void ShowPanel()
    {
        Show();
        if (controller != null)
        {
            var missions = controller.todayMissions;
            // A null mission leaves its row untouched.
            for (int i = 0; i < missions.Length && i < items.Length; i++)
                if (missions[i] != null) items[i].SetItem(missions[i], controller);
        }
        if (tweener != null) { tweener.ResetToBeginning(); tweener.PlayForward(); }
    }

    public void HidePanel()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }
}
