using System.Text.Json;
using Ragline.Platform;

namespace Ragline.Progress;

/// <summary>The designer values behind the accessibility settings (content/accessibility.json).</summary>
public sealed class AccessibilityContent
{
    public const string FileName = "accessibility.json";
    public float largeTextScale { get; set; } = 1.25f;
    public float reducedFlash { get; set; } = 0.3f;
    public float[] shakeSteps { get; set; } = { 1f, 0.5f, 0.25f, 0f };

    public static AccessibilityContent Load(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "content", FileName);
        var c = Content.ContentFile.Read<AccessibilityContent>(path, "accessibility", "values") ?? new AccessibilityContent();
        var d = new AccessibilityContent();
        if (!(c.largeTextScale is >= 1f and <= 2f)) { Log.Warn($"accessibility: largeTextScale {c.largeTextScale} is outside 1..2; using {d.largeTextScale}"); c.largeTextScale = d.largeTextScale; }
        if (!(c.reducedFlash is >= 0f and <= 1f)) { Log.Warn($"accessibility: reducedFlash {c.reducedFlash} is outside 0..1; using {d.reducedFlash}"); c.reducedFlash = d.reducedFlash; }
        if (c.shakeSteps is not { Length: > 0 } || c.shakeSteps.Any(s => !(s is >= 0f and <= 1f))) { Log.Warn("accessibility: shakeSteps must be scales in 0..1; using the built-in steps"); c.shakeSteps = d.shakeSteps; }
        return c;
    }
}
