namespace Ragline.Platform.Services;

/// <summary>Shares a picture the caller already saved, with a subject and a text.</summary>
public interface IShareSheet
{
    /// <summary>Returns a one-line message for the player (where the file is, what was copied).</summary>
    string Share(string filePath, string subject, string text);
}
