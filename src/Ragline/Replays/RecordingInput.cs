using Ragline.Platform.Input;

namespace Ragline.Replays;

/// <summary>Passes a source's input through and hands each frame's state to the recorder.</summary>
public sealed class RecordingInput(IInputSource inner, ReplayRecorder recorder) : IInputSource
{
    public IInputSource Inner { get; set; } = inner;

    public void Poll(InputState state)
    {
        Inner.Poll(state);
        recorder.Capture(state);
    }

    public bool QuitRequested => Inner.QuitRequested;
}
