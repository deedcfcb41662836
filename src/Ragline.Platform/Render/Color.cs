/*
 * Stores a colour as four bytes and converts it to and from floats and hex text. Arithmetic works
 * on floats from 0 to 1 and returns through ToByte, which rounds and clamps, so results saturate
 * instead of wrapping.
 */
using System.Globalization;

namespace Ragline.Platform.Render;

/// <summary>An RGBA colour with 8-bit channels.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping comes before the cast: 1.2 gives 306, which is held at 255 where a bare cast would
    /// wrap to 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>"RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"not a colour: '{hex}'");
        // Six digits lack alpha, so they shift up and become opaque: FF8000 turns into FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    public Color WithAlpha(float a) => this with { A = ToByte(a) };
    /// <summary>
    /// Scales brightness only; alpha is kept.
    /// </summary>
    public Color Times(float k) => new(ToByte(Rf * k), ToByte(Gf * k), ToByte(Bf * k), A);
    /// <summary>
    /// t is not limited, so values outside 0 to 1 extrapolate until the channels clamp.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => FromFloats(
        a.Rf + (b.Rf - a.Rf) * t, a.Gf + (b.Gf - a.Gf) * t, a.Bf + (b.Bf - a.Bf) * t, a.Af + (b.Af - a.Af) * t);

    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Yellow = new(255, 235, 4);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
