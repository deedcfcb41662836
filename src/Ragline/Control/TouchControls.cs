using Ragline.Platform;

namespace Ragline.Control;

/// <summary>
/// The on-screen pad and round buttons are for fingers: on a desktop they would only cover fighters, so they stay
/// hidden until the first touch arrives (or a touch screen is known to be there), and then stay for the run.
/// Keys and gamepads drive the same controller either way.
/// </summary>
public sealed class TouchControls : Behaviour
{
    /// <summary>The pad, attack and jump: what only a finger needs on screen.</summary>
    public Node[] touchOnly = Array.Empty<Node>();
    /// <summary>A touch screen is there from the start (set by a host that knows).</summary>
    public bool touchScreen;
    /// <summary>A touch arrived in this run.</summary>
    public bool TouchSeen { get; private set; }

    public bool Shown => touchScreen || TouchSeen;

    protected override void Update(float dt)
    {
        if (Scene.Input.Touch) TouchSeen = true;
        Apply();
    }

    /// <summary>Shows or hides the finger controls to match; also right after building, before the first frame.</summary>
    public void Apply()
    {
        bool on = Shown;
        foreach (var n in touchOnly) if (n.ActiveSelf != on) n.SetActive(on);
    }
}
