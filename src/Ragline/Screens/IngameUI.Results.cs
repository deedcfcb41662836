using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>The results card's look around the rules' labels: the title's treatment, the place chip.</summary>
public sealed partial class IngameUI
{
    public const string LevelDoneFormat = "Level {0} completed", LevelFailedFormat = "Level {0} failed";

    /// <summary>The title drawn in the big-message treatment (it shows <see cref="lbWinOrLose"/>).</summary>
    public BigMessage? resultsTitle;
    /// <summary>The chip on the card's top edge: "1ST PLACE" and so on.</summary>
    public Label? lbPlace;
    public Panel? placeChip;
    /// <summary>The row of menu, video and replay buttons: without the video the two others close up.</summary>
    public Node? resultsButtons;
    public const float ButtonsApart = 232f, ButtonsClose = 120f;

    /// <summary>The level line of the results: a lost level says so instead of calling itself completed.</summary>
    public static string LevelLine(int level, bool win) =>
        string.Format(CultureInfo.InvariantCulture, win ? LevelDoneFormat : LevelFailedFormat, level + 1);

    /// <summary>"1ST PLACE", "2ND PLACE", "3RD PLACE", "4TH PLACE".</summary>
    public static string PlaceText(int place)
    {
        string suffix = (place % 100) is >= 11 and <= 13 ? "TH" : (place % 10) switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix + " PLACE";
    }

    /// <summary>Where the player finished: first on a win, else behind every opponent still standing.</summary>
    public int FinishPlace(bool win)
    {
        if (win || game == null) return 1;
        int standing = 0;
        for (int i = 1; i < game.players.Length; i++)
            if (game.players[i] is { isAlive: true } p && !p.IsDestroyed) standing++;
        return 1 + Math.Max(standing, 1);
    }

    void ShowResultsLook(bool win)
    {
        if (resultsTitle != null)
        {
            resultsTitle.Extrude = win ? Palette.Flare : Palette.Slate;
            resultsTitle.ExtrudeLip = win ? Palette.FlareLip : Palette.SlateLip;
        }
        if (lbPlace != null) lbPlace.Text = PlaceText(FinishPlace(win));
        // the level line's trophy fades with the line itself on a lost level
        if (lbMissionLevel?.Node.Parent?.Find("Tile")?.GetComponent<Sprite>() is { } tile) tile.Alpha = win ? 1f : 0.5f;
        if (placeChip != null) placeChip.Color = win ? Palette.Gold : Palette.Muted;
        if (resultsButtons != null)
        {
            float x = x2CoinButton is { ActiveSelf: true } ? ButtonsApart : ButtonsClose;
            foreach (var (name, side) in new[] { ("bt_results_menu", -1f), ("MenuCaption", -1f), ("bt_replay", 1f), ("ReplayCaption", 1f) })
                if (resultsButtons.Find(name) is { } n) n.LocalPosition = n.LocalPosition with { X = side * x };
        }
    }
}
