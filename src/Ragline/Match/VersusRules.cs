using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>
/// content/versus.json: the designer values of local versus, and the one stored choice it has (the rounds to
/// win). A missing or broken file gets a log line and the built-in values.
/// </summary>
public sealed class VersusRules
{
    public const string FileName = "versus.json";
    public static readonly string KeyRounds = StoredKeys.VersusRounds.Name;
    public const int MinHumans = 2, MaxSeats = Game.PlayerCount;

    public string comment { get; set; } = "";
    public int[] roundChoices { get; set; } = { 3, 5, 7, 10 };
    public int defaultRounds { get; set; } = 5;
    /// <summary>A human seat's base health before its outfit; 0 takes the quick-play player's base.</summary>
    public float humanHealth { get; set; }
    public float computerHealth { get; set; } = 150f;
    public float settleSeconds { get; set; } = 0.3f;
    public float roundShow { get; set; } = 1.6f;
    public float resultsDelay { get; set; } = 2f;
    public string[] seatNames { get; set; } = { "P1", "P2", "P3", "P4" };
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }

    public static VersusRules Load() => Load(Path.Combine(ProgressContent.DefaultDirectory, FileName));

    public static VersusRules Load(string path)
    {
        var r = Content.ContentFile.Read<VersusRules>(path, "versus", "versus rules");
        if (r == null) return new VersusRules();
        if (r.roundChoices.Length > 0 && r.roundChoices.All(n => n > 0)) return r;
        Log.Warn($"versus: {path} has no usable round choices; using the built-in versus rules");
        return new VersusRules();
    }

    /// <summary>The round wins that take the match, as stored (a stored 0 or less reads as the default).</summary>
    public int Rounds
    {
        get
        {
            // never chosen (the key's absent 0) reads as the content's default, as a broken value does
            int n = PersistenData.GetInt(StoredKeys.VersusRounds);
            return n > 0 ? n : Math.Max(1, defaultRounds);
        }
        set => PersistenData.SetInt(StoredKeys.VersusRounds, Math.Max(1, value));
    }

    /// <summary>The next of the offered choices after the stored one (wrapping), stored and returned.</summary>
    public int NextRounds()
    {
        int now = Rounds, next = roundChoices[0];
        for (int i = 0; i < roundChoices.Length; i++)
            if (roundChoices[i] == now) { next = roundChoices[(i + 1) % roundChoices.Length]; break; }
        Rounds = next;
        return next;
    }

    public string SeatName(int seat) => seat < seatNames.Length ? seatNames[seat] : "P" + (seat + 1);
}
