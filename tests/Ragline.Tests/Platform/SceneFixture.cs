using Ragline.Platform;

namespace Ragline.Tests.Platform;

/// <summary>A scene with a frame loop, stepped at fixed 1/60 s frames like the headless host.</summary>
public sealed class SceneFixture
{
    public readonly Scene Scene = new(seed: 7);
    public readonly FrameLoop Loop;

    public SceneFixture() { Log.Quiet = true; Loop = new FrameLoop(Scene); }

    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Loop.RunFrame(dt); }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time passed.</summary>
    public void RealSeconds(double seconds, float dt = 1f / 60f)
    {
        double end = Scene.Clock.RealTime + seconds - 1e-6;
        while (Scene.Clock.RealTime < end) Loop.RunFrame(dt);
    }

    public T Add<T>(string name = "n") where T : Component, new() => Scene.CreateNode(name).AddComponent<T>();
}
