using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>content/match.json: the match's designer values. A missing or broken file gets a log line and the built-in values.</summary>
public sealed class MatchSettings
{
    public const string FileName = "match.json";

    public string comment { get; set; } = "";
    public string storeLink { get; set; } = "https://ragline.example/store/ragline";
    public float reDropTime { get; set; } = 18f;
    public bool allowComputer { get; set; } = true;
    public string[] playerColors { get; set; } = { "3AA6FF", "FFAE34", "EE4D7A", "ECEEF3" };
    public string[] demoColors { get; set; } = { "FFAE34", "3AA6FF", "EE4D7A", "ECEEF3" };
    public float punchRange { get; set; } = 1.6f;
    public float gunRange { get; set; } = 7f;
    public float cameraY { get; set; } = 4.6f;
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }

    /// <summary>The content file, or the one RAGLINE_MATCH_SETTINGS names (tuning runs).</summary>
    public static MatchSettings Load() =>
        Load(Environment.GetEnvironmentVariable("RAGLINE_MATCH_SETTINGS") is { Length: > 0 } alt ? alt : Path.Combine(ProgressContent.DefaultDirectory, FileName));

    public static MatchSettings Load(string path)
    {
        return Content.ContentFile.Read<MatchSettings>(path, "match", "match settings") ?? new MatchSettings();
    }

    public static Platform.Render.Color[] Colours(string[] hex, string[] fallback)
    {
        var list = new Platform.Render.Color[4];
        for (int i = 0; i < 4; i++)
        {
            string h = i < hex.Length ? hex[i] : fallback[i % fallback.Length];
            try { list[i] = Platform.Render.Color.FromHex(h); }
            catch (FormatException) { Log.Warn($"match: colour '{h}' is not RRGGBB; using the built-in one"); list[i] = Platform.Render.Color.FromHex(fallback[i % fallback.Length]); }
        }
        return list;
    }
}
