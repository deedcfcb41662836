/*
 * Drives a scene and its UI without a window. Tests place widgets with Add, set the pointer's
 * fields, and step the loop at a fixed 1/60 s, so the result depends on frame counts and not on
 * the machine's speed.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

/// <summary>A pointer the test moves and presses; the frame loop derives the edges like any source.</summary>
public sealed class TestPointer : IInputSource
{
    public Vector2 Position;
    public bool Down;
    public float Wheel;
    public bool QuitRequested => false;

    public void Poll(InputState state)
    {
        state.PointerPosition = Position;
        state.SetPointerDown(Down);
        state.Wheel = Wheel;
        // Cleared once handed over, so a wheel value set by a test counts for a single poll, while
        // position and button persist.
        Wheel = 0;
    }
}

/// <summary>A headless scene with a UI system (estimated text metrics, no window, no raylib).</summary>
public sealed class UiFixture
{
    public readonly Scene Scene = new(seed: 3);
    public readonly FrameLoop Loop;
    public readonly UiSystem Ui;
    public readonly TestPointer Pointer = new();

    public UiFixture()
    {
        Log.Quiet = true;
        Ui = new UiSystem(Scene, new EstimatedTextMeasurer());
        // The UI system must exist before this line, as the loop is given it here.
        Loop = new FrameLoop(Scene, Pointer) { Ui = Ui };
    }

    public void Frames(int n = 1) { for (int i = 0; i < n; i++) Loop.RunFrame(1f / 60f); }

    public T Add<T>(string name, Vector2 position, Vector2 size, Node? parent = null) where T : Widget, new()
    {
        var node = Scene.CreateNode(name, parent ?? Ui.Root);
        node.LocalPosition = new Vector3(position, 0);
        var w = node.AddComponent<T>();
        w.Size = size;
        return w;
    }

    /// <summary>
    /// Each helper changes the pointer and then runs one frame so the loop sees the change; a click
    /// is therefore Press followed by Release, two frames.
    /// </summary>
    public void MoveTo(float x, float y) { Pointer.Position = new Vector2(x, y); Frames(); }
    public void Press() { Pointer.Down = true; Frames(); }
    public void Release() { Pointer.Down = false; Frames(); }
}
