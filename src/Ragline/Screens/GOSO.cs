/*
 * Sharing runs as a coroutine: it waits for the frame to be drawn, clears the target file,
 * captures into it and hands it to the share sheet. A failed step logs a warning, shows a notice
 * and ends the routine, so the share sheet is reached only after a successful capture.
 */
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Services;

namespace Ragline.Screens;

/// <summary>The share button of the results: a picture of the screen, saved to the cache, with the store link.</summary>
public sealed class GOSO : Behaviour
{
    public const string FileName = "shared img.png";
    public const string Subject = "I'm playing this awesome game!";

    public string url = "";
    public IScreenCapture? capture;
    public IShareSheet? shareSheet;
    public string cacheDir = "";
    public IngameUI? ingameUI;

    public void Share() => StartRoutine(TakeAndShare());

    IEnumerator<Wait> TakeAndShare()
    {
        // the picture is of the frame as drawn
        yield return Wait.EndOfFrame;
        string dir = cacheDir.Length > 0 ? cacheDir : Path.GetTempPath();
        string file;
        try
        {
            Directory.CreateDirectory(dir);
            file = Path.Combine(dir, FileName);
            // An earlier picture goes first, so a failed capture cannot leave an old screen under
            // this name.
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"share: cannot write to {dir} ({e.Message})");
            ingameUI?.ShowNotice("Could not save the picture");
            yield break;
        }
        if (capture == null || !capture.Capture(file))
        {
            Log.Warn($"share: no picture of the screen could be taken for {file}");
            ingameUI?.ShowNotice("No picture could be taken");
            yield break;
        }
        // Without a share sheet the picture stays on disk and the notice tells the player where.
        string message = shareSheet?.Share(file, Subject, url) ?? ("Picture saved to " + file);
        Log.Info("share: " + message);
        ingameUI?.ShowNotice(message);
    }
}
