/*
 * Gives UI drawing a shared set of fixed colours and three pure helpers that derive variants from
 * them. Lighter and Darker blend toward a white or black that carries the input's own alpha, so
 * only the RGB channels shift. Fade changes only alpha, rounding to the nearest step and clamping
 * to a byte; Panel and Sprite use it to apply the opacity accumulated down the widget tree.
 */
using Ragline.Platform.Render;

namespace Ragline.Platform.Ui;

/// <summary>The look's colour tokens ("inked lines at dusk"), by role.</summary>
public static class Palette
{
    /// <summary>
    /// Panel draws with this twice: at 0.45 of its alpha for the drop shadow, and at full strength
    /// for the outline around its body.
    /// </summary>
    public static readonly Color Ink = new(0x0E, 0x11, 0x20);
    public static readonly Color Bg = new(0x12, 0x16, 0x2B);
    public static readonly Color Surface = new(0x1C, 0x22, 0x40);
    public static readonly Color Raised = new(0x26, 0x2E, 0x55);
    public static readonly Color Border = new(0x3A, 0x45, 0x78);
    public static readonly Color Text = new(0xF5, 0xF3, 0xEE);
    public static readonly Color Muted = new(0xA3, 0xAB, 0xD1);
    public static readonly Color Disabled = new(0x64, 0x6C, 0x93);
    public static readonly Color DisabledFill = new(0x2A, 0x30, 0x50);
    public static readonly Color Flare = new(0xFF, 0x6A, 0x3D), FlareLip = new(0xC2, 0x42, 0x1F), FlareLight = new(0xFF, 0x94, 0x70);
    public static readonly Color Slate = new(0x3A, 0x4A, 0x8F), SlateLip = new(0x26, 0x2F, 0x66);
    public static readonly Color Good = new(0x2F, 0xD0, 0x8A), GoodLip = new(0x1C, 0x91, 0x60);
    public static readonly Color Bad = new(0xFF, 0x4D, 0x6A), BadLip = new(0xB8, 0x2A, 0x45);
    public static readonly Color Gold = new(0xFF, 0xC5, 0x3D), GoldRim = new(0xD9, 0x8E, 0x1A), GoldLight = new(0xFF, 0xE9, 0xA6);
    public static readonly Color Ice = new(0x7F, 0xD8, 0xFF);

    /// <summary>Mixes toward white by t (0..1), keeping alpha.</summary>
    public static Color Lighter(Color c, float t) => Color.Lerp(c, new Color(255, 255, 255, c.A), t);
    /// <summary>Mixes toward black by t (0..1), keeping alpha.</summary>
    public static Color Darker(Color c, float t) => Color.Lerp(c, new Color(0, 0, 0, c.A), t);
    /// <summary>The colour with its alpha multiplied by k.</summary>
    public static Color Fade(Color c, float k) => c with { A = (byte)Math.Clamp((int)(c.A * k + 0.5f), 0, 255) };
}
