using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>
/// Where the 1280x720 reference layout sits inside a window of any size: one uniform scale and
/// the bar offsets. Maps window pixels to reference pixels and back (float math; the window backend's own
/// mouse offset is integer-only and drifts by a fraction of a pixel).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    /// <summary>The identity mapping: a window exactly the reference size.</summary>
    public static readonly Letterbox Identity = new(1f, 0f, 0f);

    /// <summary>The largest uniform fit of the reference layout into a window, centred.</summary>
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return Identity;
        float s = MathF.Min(windowWidth / (float)ReferenceWidth, windowHeight / (float)ReferenceHeight);
        return new Letterbox(s, (windowWidth - ReferenceWidth * s) * 0.5f, (windowHeight - ReferenceHeight * s) * 0.5f);
    }

    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
    public Vector2 ToWindow(Vector2 reference) => new(reference.X * Scale + OffsetX, reference.Y * Scale + OffsetY);

    /// <summary>The reference area in window pixels.</summary>
    public UiRect Viewport => new(OffsetX, OffsetY, ReferenceWidth * Scale, ReferenceHeight * Scale);
}
