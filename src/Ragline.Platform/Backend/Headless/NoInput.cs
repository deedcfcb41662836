namespace Ragline.Platform.Input;

/// <summary>No devices: headless runs with no script.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(InputState state) { }
    public bool QuitRequested => false;
}
