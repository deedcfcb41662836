using Ragline.Platform.Net;

namespace Ragline.Online;

/// <summary>
/// Everything that shapes an online match's simulation, all of it the host's: the seed, which seats people play,
/// the rounds to win, the frame it stops at (0: when the match is won) and the difficulty the computer plays the
/// empty seats at. Names only label the fighters.
/// </summary>
public sealed record OnlineSetup
{
    public const int Seats = LockstepStart.MaxSeats;

    public required ulong Seed { get; init; }
    public required bool[] Played { get; init; }
    public string[] Names { get; init; } = new string[Seats];
    public int Rounds { get; init; } = 3;
    public int EndFrame { get; init; }
    /// <summary>The host's stored difficulty, spelled as in <see cref="Control.Difficulty.Names"/>.</summary>
    public string Difficulty { get; init; } = Control.Difficulty.Default;
    public int Delay { get; init; }
    public int LocalSeat { get; init; } = -1;

    public int People => Played.Count(p => p);

    /// <summary>The game's part of the start message.</summary>
    public byte[] Settings() => new[] { (byte)Rounds, (byte)EndFrame, (byte)(EndFrame >> 8), (byte)(EndFrame >> 16), (byte)(EndFrame >> 24), DifficultyByte(Difficulty) };

    /// <summary>A difficulty as one byte on the wire and in a record: its place in the names.</summary>
    public static byte DifficultyByte(string name) => (byte)Math.Max(0, Array.IndexOf(Control.Difficulty.Names, Control.Difficulty.Canonical(name) ?? Control.Difficulty.Default));

    /// <summary>The difficulty a byte names; null for one this game does not know.</summary>
    public static string? DifficultyOf(byte b) => b < Control.Difficulty.Names.Length ? Control.Difficulty.Names[b] : null;

    /// <summary>A start message read back; null when the host's settings are not ones this game would send.</summary>
    public static OnlineSetup? From(LockstepStart start)
    {
        var s = start.Settings;
        if (s.Length != 6 || s[0] is < 1 or > 99 || start.Seats != Seats || DifficultyOf(s[5]) is not { } difficulty) return null;
        int end = s[1] | s[2] << 8 | s[3] << 16 | s[4] << 24;
        if (end < 0) return null;
        // people sit in the first seats, the computer in the rest, as in local versus
        int people = start.Played.Count(p => p);
        if (people < 2 || start.Played.Take(people).Any(p => !p)) return null;
        return new OnlineSetup { Seed = start.Seed, Played = start.Played, Names = start.Names, Rounds = s[0], EndFrame = end, Difficulty = difficulty, Delay = start.Delay, LocalSeat = start.LocalSeat };
    }
}
