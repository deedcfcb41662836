using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Platform;

namespace Ragline.Screens;

/// <summary>
/// The layout of the out-of-match screens from content/ui.json. A missing or broken file gets a log line and
/// the built-in layout (the same values), so the menu always comes up.
/// </summary>
public sealed class ScreenLayout
{
    public const string FileName = "ui.json";

    public string[] bgSprites { get; set; } = { "bg_dusk", "bg_foundry", "bg_frost", "bg_dusk", "bg_foundry", "bg_menu" };
    public string[] languages { get; set; } = { "English", "Tiếng Việt", "Español", "Français", "Deutsch", "Português" };
    public MenuLayout menu { get; set; } = new();
    public StageLayout stage { get; set; } = new();
    public RewardLayout reward { get; set; } = new();
    public MissionsLayout missions { get; set; } = new();
    public OptionsLayout options { get; set; } = new();
    public CardLayout shop { get; set; } = new() { panel = new float[] { 640, 380 }, panelSize = new float[] { 820, 500 } };
    public CardLayout match { get; set; } = new() { panel = new float[] { 640, 330 }, panelSize = new float[] { 640, 320 } };

    /// <summary>A card in the middle of the screen: its centre and size.</summary>
    public sealed class CardLayout
    {
        public float[] panel { get; set; } = { 640, 360 };
        public float[] panelSize { get; set; } = { 600, 400 };
    }

    public sealed class MenuLayout
    {
        public float[] logo { get; set; } = { 318, 112 };
        public float[] logoSize { get; set; } = { 560, 170 };
        public float[] levelChip { get; set; } = { 150, 246 };
        public float[] play { get; set; } = { 290, 334 };
        public float[] playSize { get; set; } = { 420, 104 };
        public float[] rowSize { get; set; } = { 420, 64 };
        public float[][] rows { get; set; } = { new float[] { 290, 432 }, new float[] { 290, 508 }, new float[] { 290, 584 }, new float[] { 290, 660 } };
        public float[] coinTweenFrom { get; set; } = { 1140, -60 };
        public float coinTweenSeconds { get; set; } = 0.45f;
        public float[] coin { get; set; } = { 1140, 46 };
        public float[] coinSize { get; set; } = { 200, 48 };
        public float playPopFrom { get; set; } = 0.82f;
        public float playPopSeconds { get; set; } = 0.32f;
        public float buttonFadeSeconds { get; set; } = 0.22f;
    }

    public sealed class StageLayout
    {
        public float platformLeft { get; set; } = 660;
        public float platformRight { get; set; } = 1200;
        public float platformTop { get; set; } = 566;
        public float[] fighterX { get; set; } = { 735, 855, 985, 1105 };
    }

    public sealed class RewardLayout
    {
        public float[] panel { get; set; } = { 640, 376 };
        public float[] panelSize { get; set; } = { 1080, 470 };
        public float[] tileSize { get; set; } = { 132, 184 };
        public float tileGap { get; set; } = 12;
        public float tilesY { get; set; } = -8;
        public float buttonsY { get; set; } = 158;
        public float[] buttonSize { get; set; } = { 320, 84 };
    }

    public sealed class MissionsLayout
    {
        public float[] panel { get; set; } = { 640, 380 };
        public float[] panelSize { get; set; } = { 940, 540 };
        public float[] rowSize { get; set; } = { 860, 100 };
        public float rowGap { get; set; } = 12;
    }

    public sealed class OptionsLayout
    {
        public float[] panel { get; set; } = { 640, 380 };
        public float[] panelSize { get; set; } = { 600, 584 };
        public float entranceFrom { get; set; } = 0.85f;
        public float entranceSeconds { get; set; } = 0.24f;
    }

    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static ScreenLayout Load() => Load(Path.Combine(DefaultDirectory, FileName));

    public static ScreenLayout Load(string path)
    {
        var layout = Content.ContentFile.Read<ScreenLayout>(path, "screens", "layout") ?? new ScreenLayout();
        layout.Check(path);
        return layout;
    }

    /// <summary>Repairs what would break a screen (an empty list, a short pair) with the built-in value, loudly.</summary>
    /// <summary>Buttons under PLAY on the menu: versus, shop, missions, options.</summary>
    public const int MenuRows = 4;

    void Check(string path)
    {
        var d = new ScreenLayout();
        if (languages is not { Length: > 0 }) { Log.Warn($"screens: {path} has no languages; using the built-in list"); languages = d.languages; }
        if (bgSprites is not { Length: > MenuBackgroundIndex }) { Log.Warn($"screens: {path} needs at least {MenuBackgroundIndex + 1} backgrounds; using the built-in list"); bgSprites = d.bgSprites; }
        if (menu.rows is not { Length: MenuRows } || menu.rows.Any(r => r is not { Length: 2 })) { Log.Warn($"screens: {path} needs {MenuRows} menu rows; using the built-in rows"); menu.rows = d.menu.rows; }
        if (stage.fighterX is not { Length: > 0 }) stage.fighterX = d.stage.fighterX;
    }

    /// <summary>The background entry the menu shows.</summary>
    public const int MenuBackgroundIndex = 5;

    public static Vector3 At(float[] xy) => xy is { Length: >= 2 } ? new Vector3(xy[0], xy[1], 0) : Vector3.Zero;
    public static Vector2 Size(float[] wh) => wh is { Length: >= 2 } ? new Vector2(wh[0], wh[1]) : new Vector2(100, 100);
}
