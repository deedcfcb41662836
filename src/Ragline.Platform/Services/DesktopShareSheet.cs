namespace Ragline.Platform.Services;

/// <summary>
/// The desktop's share: the picture stays where the caller saved it, the text goes to the clipboard (only
/// with a window: the clipboard belongs to it), and the message says where the file is. Headless it is inert.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    readonly Func<bool> hasWindow;
    bool warnedHeadless;

    /// <param name="hasWindow">Whether a window exists right now (the clipboard needs one).</param>
    public DesktopShareSheet(Func<bool> hasWindow) => this.hasWindow = hasWindow;

    public string Share(string filePath, string subject, string text)
    {
        if (!hasWindow())
        {
            if (!warnedHeadless) { Log.Info($"share: no window, nothing shared ({filePath})"); warnedHeadless = true; }
            return "";
        }
        string clip = string.IsNullOrEmpty(subject) ? text : subject + "\n" + text;
        Clipboard.SetText(clip);
        bool exists = File.Exists(filePath);
        string msg = exists ? $"Saved to {filePath} - text copied to the clipboard" : "Text copied to the clipboard";
        Log.Info("share: " + msg);
        return msg;
    }
}
