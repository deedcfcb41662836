namespace Ragline.Progress;

/// <summary>A content file breaks a rule the game relies on; start-up stops with this message.</summary>
public sealed class ContentException(string file, string rule) : Exception($"{file}: {rule}")
{
    /// <summary>The file as the player would find it, e.g. "content/outfits.json".</summary>
    public string File { get; } = file;
    public string Rule { get; } = rule;
}
