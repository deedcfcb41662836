using Ragline.Content;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>
/// content/versus.json: the designer values of local versus, every one the file's (a broken file is a broken
/// install), and the one stored choice it has (the rounds to win).
/// </summary>
public sealed class VersusRules
{
    public const string FileName = "versus.json";
    public static readonly string KeyRounds = StoredKeys.VersusRounds.Name;
    public const int MinHumans = 2, MaxSeats = Game.PlayerCount;
    const double MostRounds = 99, MostHealth = 100000, LongestPause = 30;

    [Count(1), Within(1, MostRounds)] public required int[] roundChoices { get; set; }
    [Within(1, MostRounds)] public required int defaultRounds { get; set; }
    /// <summary>A human seat's base health before its outfit; 0 takes the quick-play player's base.</summary>
    [Within(0, MostHealth)] public required float humanHealth { get; set; }
    [Within(1, MostHealth)] public required float computerHealth { get; set; }
    [Within(0, LongestPause)] public required float settleSeconds { get; set; }
    [Within(0, LongestPause)] public required float roundShow { get; set; }
    [Within(0, LongestPause)] public required float resultsDelay { get; set; }
    [Count(MaxSeats, MaxSeats)] public required string[] seatNames { get; set; }

    public static VersusRules Load() => Load(Path.Combine(ContentFile.DefaultDirectory, FileName));

    public static VersusRules Load(string path) => ContentFile.Read<VersusRules>(path);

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

    public string SeatName(int seat) => seatNames[seat];
}
