using System.Globalization;

namespace Ragline.Platform.Render;

/// <summary>How the desktop window opens. Hints the driver may ignore (MSAA, vsync) stay hints.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = Letterbox.ReferenceWidth;
    public int Height { get; init; } = Letterbox.ReferenceHeight;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Ragline";
    public bool Resizable { get; init; } = true;
    public bool MsaaHint { get; init; } = true;
    public bool VSyncHint { get; init; } = true;
    /// <summary>Frames per second to aim for (the clock's target frame rate); 0 = uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    public const int MinSide = 160, MaxSide = 16384;

    /// <summary>Parses "WxH" (e.g. "1600x900"); false for anything else or sizes outside 160..16384.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}
