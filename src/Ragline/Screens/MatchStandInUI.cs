using System.Globalization;
using Ragline.Match;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// What play opens while the arena code is still on its way: a card naming the level about to be played and
/// a way back to the menu, so the player is never stuck.
/// </summary>
public sealed class MatchStandInUI : GameUI
{
    public Label? lbLevel;

    public void ShowLevel(int level)
    {
        if (lbLevel != null) lbLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ToMenu() => Game.instance?.LoadMenu(false);
}
