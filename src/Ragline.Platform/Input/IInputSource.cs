namespace Ragline.Platform.Input;

/// <summary>Writes the raw input of a frame (window devices, a script, the fuzzer, nothing).</summary>
public interface IInputSource
{
    void Poll(InputState state);
    /// <summary>The window was closed or the script said quit.</summary>
    bool QuitRequested { get; }
}
