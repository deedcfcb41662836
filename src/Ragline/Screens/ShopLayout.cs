using System.Numerics;
using Ragline.Content;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// Where the shop's parts sit, from content/shop.json, in the 1280x720 reference layout. Every value is the
/// file's: a missing, null or out-of-range one is a broken install (see <see cref="ContentFile"/>).
/// </summary>
public sealed class ShopLayout
{
    public const string FileName = "shop.json";
    const double Near = ScreenLayout.Near, Far = ScreenLayout.Far, Largest = ScreenLayout.Largest;

    /// <summary>Centres of the three tab pills (weapons, outfits, power-ups).</summary>
    [Count(3, 3, Each = 2), Within(Near, Far)] public required float[][] tabs { get; init; }
    [Count(2, 2), Within(1, Largest)] public required float[] tabSize { get; init; }
    /// <summary>The list's viewport: left, top, width, height.</summary>
    [Count(4, 4), Within(Near, Far)] public required float[] listView { get; init; }
    [Count(2, 2), Within(1, Largest)] public required float[] cardSize { get; init; }
    [Within(0, Largest)] public required float cardGap { get; init; }
    [Within(1, 16)] public required int cardsPerRow { get; init; }
    /// <summary>The details panel: left, top, width, height.</summary>
    [Count(4, 4), Within(Near, Far)] public required float[] details { get; init; }
    /// <summary>Icon scales in the list, per kind, and of the outfit in the details.</summary>
    [Within(0.01, 10)] public required float weaponIconScale { get; init; }
    [Within(0.01, 10)] public required float powerUpIconScale { get; init; }
    [Within(0.01, 10)] public required float outfitIconScale { get; init; }
    [Within(0.01, 10)] public required float outfitDetailScale { get; init; }
    /// <summary>Entrance: the screen slides in from this far and fades up over this long.</summary>
    [Within(-Largest, Largest)] public required float slideFrom { get; init; }
    [Within(0, ScreenLayout.LongestTween)] public required float slideSeconds { get; init; }
    [Within(0, ScreenLayout.LongestTween)] public required float relayoutDelay { get; init; }

    public static ShopLayout Load() => Load(DefaultPath);

    public static string DefaultPath => Path.Combine(ContentFile.DefaultDirectory, FileName);

    public static ShopLayout Load(string path)
    {
        var layout = ContentFile.Read<ShopLayout>(path);
        foreach (var (field, box) in new[] { ("listView", layout.listView), ("details", layout.details) })
            if (!(box[2] >= 1 && box[3] >= 1)) throw new ContentException(ContentFile.NameOf(path), field, $"is a box of {box[2]} by {box[3]}; its width and height must be 1 or more");
        return layout;
    }

    public static Vector2 V(float[] xy) => new(xy[0], xy[1]);
}
