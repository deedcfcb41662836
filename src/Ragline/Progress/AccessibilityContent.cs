using Ragline.Content;

namespace Ragline.Progress;

/// <summary>The designer values behind the accessibility settings (content/accessibility.json), every one the file's.</summary>
public sealed class AccessibilityContent
{
    public const string FileName = "accessibility.json";
    [Within(1, 2)] public required float largeTextScale { get; init; }
    /// <summary>How much of a flash is left with "Reduce flashes" on.</summary>
    [Within(0, 1)] public required float reducedFlash { get; init; }
    /// <summary>The camera shake button's cycle of scales (1 = as built, 0 = off).</summary>
    [Count(1), Within(0, 1)] public required float[] shakeSteps { get; init; }

    public static AccessibilityContent Load(string? path = null) =>
        ContentFile.Read<AccessibilityContent>(path ?? Path.Combine(ContentFile.DefaultDirectory, FileName));
}
