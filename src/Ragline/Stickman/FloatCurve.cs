using System.Text.Json.Serialization;

namespace Ragline.Stickman;

/// <summary>
/// A designer curve: keys (time, value) in ascending time, clamped outside the first and last key,
/// interpolated linearly or with a smooth (ease in and out) blend between neighbouring keys.
/// </summary>
public sealed class FloatCurve
{
    public float[][] Keys { get; set; } = Array.Empty<float[]>();
    /// <summary>"linear" or "smooth".</summary>
    public string Interpolation { get; set; } = "linear";

    [JsonIgnore] public bool IsSmooth => string.Equals(Interpolation, "smooth", StringComparison.OrdinalIgnoreCase);

    public FloatCurve() { }

    public FloatCurve(bool smooth, params (float t, float v)[] points)
    {
        Interpolation = smooth ? "smooth" : "linear";
        Keys = points.Select(p => new[] { p.t, p.v }).ToArray();
    }

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (!(t > k[0][0])) return k[0][1];   // NaN lands here too
        if (t >= k[^1][0]) return k[^1][1];
        for (int i = 0; i < k.Length - 1; i++)
        {
            float t0 = k[i][0], t1 = k[i + 1][0];
            if (t > t1) continue;
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            if (IsSmooth) u = u * u * (3f - 2f * u);
            return k[i][1] + (k[i + 1][1] - k[i][1]) * u;
        }
        return k[^1][1];
    }

    /// <summary>Throws with the curve's name when the keys are not usable numbers in ascending order.</summary>
    public void Validate(string name)
    {
        if (Keys.Length == 0) throw new FormatException($"curve '{name}' has no keys");
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Length != 2 || !float.IsFinite(Keys[i][0]) || !float.IsFinite(Keys[i][1]))
                throw new FormatException($"curve '{name}': key {i} must be two finite numbers");
            if (i > 0 && Keys[i][0] < Keys[i - 1][0])
                throw new FormatException($"curve '{name}': keys must be in ascending time");
        }
    }
}
