using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Stickman;

/// <summary>
/// A fighter's name, marker and overhead health bar, drawn on a layer of their own above the whole world
/// (platforms, weapons, rounds and blasts): a fighter behind a slab or under a dropped gun is still named.
/// Only the floating damage numbers come later.
/// </summary>
public sealed class FighterTag : Behaviour, IWorldDrawable
{
    /// <summary>Above every world layer; below the damage numbers (1000). The names a step above the bars.</summary>
    public const int Layer = 900;

    public CharacterRenderer? body;
    /// <summary>This tag draws the name (else the marker and the bar).</summary>
    public bool name;

    public int DrawOrder => name ? Layer + 1 : Layer;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (body != null && !body.IsDestroyed && body.Node.ActiveInHierarchy) body.DrawOverhead(canvas, name);
    }
}
