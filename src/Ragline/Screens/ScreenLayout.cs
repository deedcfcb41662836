using System.Numerics;
using Ragline.Content;

namespace Ragline.Screens;

/// <summary>
/// The layout of the out-of-match screens from content/ui.json, in the 1280x720 reference layout. Every value
/// is the file's: a missing, null or out-of-range one is a broken install (see <see cref="ContentFile"/>).
/// </summary>
public sealed class ScreenLayout
{
    public const string FileName = "ui.json";
    /// <summary>Where a centre may sit (a screen's width off either side at most), how large a part may be, how long a tween may take.</summary>
    public const double Near = -1280, Far = 2560, Largest = 2560, LongestTween = 10;

    [Count(MenuBackgroundIndex + 1)] public required string[] bgSprites { get; init; }
    [Count(1)] public required string[] languages { get; init; }
    public required MenuLayout menu { get; init; }
    public required StageLayout stage { get; init; }
    public required RewardLayout reward { get; init; }
    public required MissionsLayout missions { get; init; }
    public required OptionsLayout options { get; init; }
    public required CardLayout shop { get; init; }
    public required CardLayout match { get; init; }

    /// <summary>A card in the middle of the screen: its centre and size.</summary>
    public sealed class CardLayout
    {
        [Count(2, 2), Within(Near, Far)] public required float[] panel { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] panelSize { get; init; }
    }

    public sealed class MenuLayout
    {
        [Count(2, 2), Within(Near, Far)] public required float[] logo { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] logoSize { get; init; }
        [Count(2, 2), Within(Near, Far)] public required float[] levelChip { get; init; }
        /// <summary>The centre of the level's progress bar beside the chip, and of the daily-reward button.</summary>
        [Count(2, 2), Within(Near, Far)] public required float[] levelBar { get; init; }
        [Count(2, 2), Within(Near, Far)] public required float[] daily { get; init; }
        [Count(2, 2), Within(Near, Far)] public required float[] play { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] playSize { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] rowSize { get; init; }
        /// <summary>Centres of the buttons under PLAY, one per <see cref="MenuRows"/>.</summary>
        [Count(MenuRows, MenuRows, Each = 2), Within(Near, Far)] public required float[][] rows { get; init; }
        [Count(2, 2), Within(Near, Far)] public required float[] coinTweenFrom { get; init; }
        [Within(0, LongestTween)] public required float coinTweenSeconds { get; init; }
        [Count(2, 2), Within(Near, Far)] public required float[] coin { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] coinSize { get; init; }
        /// <summary>The scale PLAY pops up from.</summary>
        [Within(0, 4)] public required float playPopFrom { get; init; }
        [Within(0, LongestTween)] public required float playPopSeconds { get; init; }
        [Within(0, LongestTween)] public required float buttonFadeSeconds { get; init; }
    }

    public sealed class StageLayout
    {
        [Within(Near, Far)] public required float platformLeft { get; init; }
        [Within(Near, Far)] public required float platformRight { get; init; }
        [Within(Near, Far)] public required float platformTop { get; init; }
        [Count(1), Within(Near, Far)] public required float[] fighterX { get; init; }
    }

    public sealed class RewardLayout
    {
        [Count(2, 2), Within(Near, Far)] public required float[] panel { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] panelSize { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] tileSize { get; init; }
        [Within(0, Largest)] public required float tileGap { get; init; }
        /// <summary>Offsets from the panel's centre.</summary>
        [Within(-Largest, Largest)] public required float tilesY { get; init; }
        [Within(-Largest, Largest)] public required float buttonsY { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] buttonSize { get; init; }
    }

    public sealed class MissionsLayout
    {
        [Count(2, 2), Within(Near, Far)] public required float[] panel { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] panelSize { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] rowSize { get; init; }
        [Within(0, Largest)] public required float rowGap { get; init; }
    }

    public sealed class OptionsLayout
    {
        [Count(2, 2), Within(Near, Far)] public required float[] panel { get; init; }
        [Count(2, 2), Within(1, Largest)] public required float[] panelSize { get; init; }
        /// <summary>The scale the card grows from.</summary>
        [Within(0, 4)] public required float entranceFrom { get; init; }
        [Within(0, LongestTween)] public required float entranceSeconds { get; init; }
    }

    public static ScreenLayout Load() => Load(DefaultPath);

    public static string DefaultPath => Path.Combine(ContentFile.DefaultDirectory, FileName);

    public static ScreenLayout Load(string path) => ContentFile.Read<ScreenLayout>(path);

    /// <summary>Buttons under PLAY on the menu: versus, shop, missions, options.</summary>
    public const int MenuRows = 4;

    /// <summary>The background entry the menu shows.</summary>
    public const int MenuBackgroundIndex = 5;

    // the file's check made every pair two finite numbers
    public static Vector3 At(float[] xy) => new(xy[0], xy[1], 0);
    public static Vector2 Size(float[] wh) => new(wh[0], wh[1]);
}
