using Ragline.Control;
using Ragline.Match;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Weapons;

namespace Ragline.Content;

/// <summary>
/// Every designer file the game ships, read and checked in one go before anything else runs: a file that
/// breaks a rule is a broken install and start-up stops before the save is opened.
/// </summary>
public static class ShippedContent
{
    /// <summary>Every file checked, as named in messages.</summary>
    public static readonly string[] Files =
    {
        "content/" + ProgressContent.OutfitsFile, "content/" + ProgressContent.PowerUpsFile, "content/" + ProgressContent.WeaponsFile,
        "content/" + ProgressContent.RewardsFile, "content/" + ProgressContent.MissionsFile, "content/" + ArenaContent.FileName,
        "content/" + MatchSettings.FileName, "content/" + VersusRules.FileName, "content/" + ScreenLayout.FileName,
        "content/" + ShopLayout.FileName, "content/" + AccessibilityContent.FileName, "content/" + Difficulty.FileName,
        "content/" + StickmanDesign.FileName,
    };

    /// <summary>Throws the first <see cref="ContentException"/> of the files in the folder.</summary>
    public static void Check(string directory)
    {
        ProgressContent.Load(directory);
        ArenaContent.Load(Path.Combine(directory, ArenaContent.FileName));
        MatchSettings.Load(MatchSettings.PathIn(directory));
        VersusRules.Load(Path.Combine(directory, VersusRules.FileName));
        ScreenLayout.Load(Path.Combine(directory, ScreenLayout.FileName));
        ShopLayout.Load(Path.Combine(directory, ShopLayout.FileName));
        AccessibilityContent.Load(Path.Combine(directory, AccessibilityContent.FileName));
        Difficulty.Load(Path.Combine(directory, Difficulty.FileName));
        StickmanDesign.Load(Path.Combine(directory, StickmanDesign.FileName));
        WeaponDesign.Load(Path.Combine(directory, WeaponDesign.FileName));
    }
}
