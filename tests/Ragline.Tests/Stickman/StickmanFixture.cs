/*
 * Builds a ready lab for fighter tests: scene, frame loop, arena and fighter factory, with time
 * moving only when a test calls Frames or Seconds, so a run depends on frames and not on the
 * clock.
 */
using Ragline.Content;
using Ragline.Control;
using Ragline.Lab;
using Ragline.Platform;
using Ragline.Stickman;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

/// <summary>The lab arena with fighters from the shipped template, stepped at 1/60 s; the store lives in a temp dir.</summary>
public sealed class StickmanFixture : IDisposable
{
    /// <summary>
    /// Loaded on first use, then kept in the static field for later fixtures.
    /// </summary>
    static StickmanDesign? design;
    public static StickmanDesign Design => design ??= StickmanDesign.Load();

    public readonly Scene Scene = new(seed: 3);
    public readonly FrameLoop Loop;
    public readonly LabFighters Lab;
    readonly TempStore store = new();

    public StickmanFixture()
    {
        Log.Quiet = true;
        Loop = new FrameLoop(Scene);
        LabArena.Build(Scene);
        Lab = new LabFighters(Scene, Design);
    }

    public CharacterInformation Spawn(float z = 0, int facing = 1) => Lab.Spawn(z, facing);
    public Controller Control(CharacterInformation c) => Lab.Control(c);
    public void Frames(int n) { for (int i = 0; i < n; i++) Loop.RunFrame(1f / 60f); }
    /// <summary>
    /// Rounds to the nearest whole frame: 0.5 s gives 30.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public void Dispose() { Scene.Clear(); store.Dispose(); }
}
