using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The bar beside the menu's level chip: how far the player is through the current run of ten levels, so the
/// next round number (10, 20, 30…) is always in sight.
/// </summary>
public sealed class MenuLevelBar : Behaviour
{
    public const int Stretch = 10;
    /// <summary>The store is read this often, not every frame.</summary>
    public const int ReadEveryFrames = 20;

    public Sprite? fill;
    public Label? caption;
    int sinceRead = ReadEveryFrames;

    /// <summary>The share of the ten-level stretch that the levels won so far (0-based level) have covered.</summary>
    public static float Progress(int level) => (Math.Max(level, 0) % Stretch) / (float)Stretch;

    public static string Caption(int level) => ((int)MathF.Round(Progress(level) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void Update(float dt)
    {
        if (++sinceRead < ReadEveryFrames) return;
        sinceRead = 0;
        int level = PersistenData.GetInt(StoredKeys.QuickPlayLevel);
        if (fill != null) fill.FillAmount = Progress(level);
        if (caption != null) caption.Text = Caption(level);
    }
}
