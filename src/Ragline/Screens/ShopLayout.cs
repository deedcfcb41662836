using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Platform;

namespace Ragline.Screens;

/// <summary>
/// Where the shop's parts sit, from content/shop.json. A missing or broken file gets a log line and the
/// built-in layout (the same values), so the shop always opens.
/// </summary>
public sealed class ShopLayout
{
    public const string FileName = "shop.json";

    /// <summary>Centres of the three tab pills (weapons, outfits, power-ups).</summary>
    public float[][] tabs { get; set; } = { new float[] { 119, 128 }, new float[] { 323, 128 }, new float[] { 527, 128 } };
    public float[] tabSize { get; set; } = { 190, 48 };
    /// <summary>The list's viewport: left, top, width, height.</summary>
    public float[] listView { get; set; } = { 16, 168, 764, 540 };
    public float[] cardSize { get; set; } = { 176, 236 };
    public float cardGap { get; set; } = 12;
    public int cardsPerRow { get; set; } = 4;
    /// <summary>The details panel: left, top, width, height.</summary>
    public float[] details { get; set; } = { 800, 104, 456, 592 };
    /// <summary>Icon scales in the list, per kind, and of the outfit in the details.</summary>
    public float weaponIconScale { get; set; } = 0.7f;
    public float powerUpIconScale { get; set; } = 0.5f;
    public float outfitIconScale { get; set; } = 0.65f;
    public float outfitDetailScale { get; set; } = 0.9f;
    /// <summary>Entrance: the screen slides in from this far and fades up over this long.</summary>
    public float slideFrom { get; set; } = 40;
    public float slideSeconds { get; set; } = 0.24f;
    public float relayoutDelay { get; set; } = 0.02f;

    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static ShopLayout Load() => Load(Path.Combine(DefaultDirectory, FileName));

    public static ShopLayout Load(string path)
    {
        var layout = Content.ContentFile.Read<ShopLayout>(path, "shop", "layout") ?? new ShopLayout();
        layout.Check(path);
        return layout;
    }

    /// <summary>Puts back the built-in value of anything that would break the screen (short pairs, no columns).</summary>
    void Check(string path)
    {
        var d = new ShopLayout();
        bool bad = false;
        if (tabs is not { Length: 3 } || tabs.Any(t => t is not { Length: 2 })) { tabs = d.tabs; bad = true; }
        if (tabSize is not { Length: 2 }) { tabSize = d.tabSize; bad = true; }
        if (listView is not { Length: 4 }) { listView = d.listView; bad = true; }
        if (cardSize is not { Length: 2 } || cardSize.Any(v => !(v > 0))) { cardSize = d.cardSize; bad = true; }
        if (details is not { Length: 4 }) { details = d.details; bad = true; }
        if (cardsPerRow < 1) { cardsPerRow = d.cardsPerRow; bad = true; }
        if (!(relayoutDelay >= 0)) { relayoutDelay = d.relayoutDelay; bad = true; }
        if (bad) Log.Warn($"shop: {path} has values the screen cannot use; those take the built-in layout");
    }

    public static Vector2 V(float[] xy) => new(xy[0], xy[1]);
}
