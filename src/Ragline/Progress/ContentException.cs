namespace Ragline.Progress;

/// <summary>A content file breaks a rule the game relies on; start-up stops with this message (a broken install).</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string rule) : base($"{file}: {rule}") { File = file; Rule = rule; }

    /// <summary>A rule broken by one field, e.g. ("content/ui.json", "menu.playSize[0]", "is -420; it must be 1 to 2560").</summary>
    public ContentException(string file, string field, string rule) : base($"{file}: {field} {rule}") { File = file; Field = field; Rule = field + " " + rule; }

    /// <summary>The file as the player would find it, e.g. "content/outfits.json".</summary>
    public string File { get; }
    /// <summary>The broken field's path in the file ("menu.rows[2]"), empty for a rule of the whole file.</summary>
    public string Field { get; } = "";
    public string Rule { get; }
}
