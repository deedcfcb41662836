namespace Ragline.Platform.Render;

/// <summary>Saves the current frame as a PNG (sharing, --screenshot, the script's "shot").</summary>
public interface IScreenCapture
{
    /// <summary>Writes the frame to an absolute path, creating its folder; false when nothing was written.</summary>
    bool Capture(string absolutePath);
}
