using System.Text.RegularExpressions;

namespace Ragline.Online;

/// <summary>
/// What a person is told when online play fails them: a short title and a sentence or two on what happened and
/// what to do. Built from the session's own end message, so every fault the session knows has a card.
/// </summary>
public sealed record OnlineNotice(string Title, string Body)
{
    /// <summary>Nobody answered the address within <see cref="OnlineLobby.ReachSeconds"/>.</summary>
    public static OnlineNotice CannotReach(string where) =>
        new("CAN'T REACH THE HOST", $"Nobody answered at {where} within {OnlineLobby.ReachSeconds:0} s. Check the address and the port, and that the host has its lobby open.");

    /// <summary>A long path on two lines, folder then file, so a card can show it whole.</summary>
    static string Broken(string path)
    {
        int cut = path.LastIndexOf(Path.DirectorySeparatorChar);
        return cut > 0 ? path[..(cut + 1)] + "\n" + path[(cut + 1)..] : path;
    }

    /// <summary>The notice for a session that ended with <paramref name="message"/>; <paramref name="replays"/> names where the match's replays went.</summary>
    public static OnlineNotice From(string message, string where, string? replays = null)
    {
        var version = Regex.Match(message, @"the host runs game version (?<host>[^,]+), you run (?<mine>.+)$");
        if (version.Success)
            return new("WRONG VERSION", $"The host runs version {version.Groups["host"].Value}; you run {version.Groups["mine"].Value}. Both of you need the same version of the game.");
        if (message.Contains("another build", StringComparison.Ordinal))
            return new("WRONG VERSION", "The host runs another build of this version (its code or content differ from yours). Both of you need the same build.");
        if (message.Contains("connection key differs", StringComparison.Ordinal))
            return new("WRONG VERSION", "The host's game does not speak to this one (its connection key differs).");
        if (message.Contains("the match is full", StringComparison.Ordinal))
            return new("LOBBY FULL", $"Every seat in the lobby at {where} is taken. Ask the host for room, or host a lobby of your own.");
        if (message.Contains("already begun", StringComparison.Ordinal))
            return new("MATCH ALREADY ON", "The host's match has already begun. Join when it is back in its lobby.");
        if (message.Contains("protocol", StringComparison.Ordinal) || message.Contains("handshake", StringComparison.Ordinal))
            return new("WRONG VERSION", "The host could not read this game's handshake: the two games differ.");
        if (message.Contains("dropped you", StringComparison.Ordinal))
            return new("DROPPED AS UNRESPONSIVE", "Your game went quiet for 3 s, so the host gave your seat to the computer. A busy machine or a weak connection does this; try again.");
        if (message.Contains("no host answered", StringComparison.Ordinal))
            return CannotReach(where);
        var step = Regex.Match(message, @"out of step at frame (?<frame>\d+)");
        if (step.Success)
            return new("OUT OF STEP", $"The games stopped agreeing at frame {step.Groups["frame"].Value}, so the match was stopped for everyone."
                + (replays != null ? $" The replay was written to\n{Broken(replays)}" : " No replay could be written."));
        if (message.Contains("host left", StringComparison.Ordinal))
            return new("HOST LEFT", "The host left the match." + (replays != null ? $" Your replay was kept in\n{Broken(replays)}" : ""));
        return new("CONNECTION LOST", message.Length > 0 ? char.ToUpperInvariant(message[0]) + message[1..] + "." : "The connection ended.");
    }
}
