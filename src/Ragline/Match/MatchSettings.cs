using Ragline.Content;
using Ragline.Platform.Render;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>content/match.json: the match's designer values, every one the file's (a broken file is a broken install).</summary>
public sealed class MatchSettings
{
    public const string FileName = "match.json";

    public required string storeLink { get; init; }
    [Within(0.1, 600)] public required float reDropTime { get; init; }
    public required bool allowComputer { get; init; }
    /// <summary>RRGGBB per fighter, 0 the player.</summary>
    [Count(Game.PlayerCount, Game.PlayerCount)] public required string[] playerColors { get; init; }
    [Count(Game.PlayerCount, Game.PlayerCount)] public required string[] demoColors { get; init; }
    [Within(0, 100)] public required float punchRange { get; init; }
    [Within(0, 100)] public required float gunRange { get; init; }
    [Within(-100, 100)] public required float cameraY { get; init; }

    /// <summary>The colours read from <see cref="playerColors"/> and <see cref="demoColors"/> at load.</summary>
    public Color[] PlayerColours { get; private set; } = Array.Empty<Color>();
    public Color[] DemoColours { get; private set; } = Array.Empty<Color>();

    /// <summary>The file the game reads: content's, or the one RAGLINE_MATCH_SETTINGS names (tuning runs).</summary>
    public static string PathIn(string contentDirectory) =>
        Environment.GetEnvironmentVariable("RAGLINE_MATCH_SETTINGS") is { Length: > 0 } alt ? alt : Path.Combine(contentDirectory, FileName);

    public static MatchSettings Load() => Load(PathIn(ContentFile.DefaultDirectory));

    public static MatchSettings Load(string path)
    {
        var s = ContentFile.Read<MatchSettings>(path);
        s.PlayerColours = Colours(s.playerColors, "playerColors", path);
        s.DemoColours = Colours(s.demoColors, "demoColors", path);
        return s;
    }

    static Color[] Colours(string[] hex, string field, string path)
    {
        var list = new Color[hex.Length];
        for (int i = 0; i < hex.Length; i++)
        {
            try { list[i] = Color.FromHex(hex[i]); }
            catch (FormatException) { throw new ContentException(ContentFile.NameOf(path), $"{field}[{i}]", $"is \"{hex[i]}\"; it must be a colour RRGGBB"); }
        }
        return list;
    }
}
