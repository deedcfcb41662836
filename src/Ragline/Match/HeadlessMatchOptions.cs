namespace Ragline.Match;

/// <summary>What a headless match run plays: how many levels, at which stored level (none = the stored one, rising after wins), with which seed.</summary>
public sealed record HeadlessMatchOptions
{
    public int Matches { get; init; } = 1;
    public int? Level { get; init; }
    public ulong Seed { get; init; } = 1;
    public string DataDir { get; init; } = "";
    /// <summary>Write the run's replay here (--record).</summary>
    public string? Record { get; init; }
    /// <summary>Called with the match controller once the scene is built (a tool or test watching the run).</summary>
    public Action<Game>? Observe { get; init; }
    /// <summary>A level that has not ended after this much game time is called off (counted as lost).</summary>
    public float LevelTimeLimit { get; init; } = 1200f;
    /// <summary>The plain keyboard player in the player's slot instead of the brain (--player simple).</summary>
    public bool SimplePlayer { get; init; }
}
