using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Weapons;

/// <summary>A two-point line drawn as a glowing beam (the turrets' and lasers' line renderer).</summary>
public sealed class BeamLine : Behaviour, IWorldDrawable
{
    public Vector3 point0, point1;
    public float width = 0.14f;
    public Color color = Color.FromHex("FF4D6A");
    public bool visible = true;

    public void SetPosition(int index, Vector3 p)
    {
        if (index == 0) point0 = p; else point1 = p;
    }

    public int DrawOrder => 35;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (visible) Ragline.Art.WeaponArt.DrawBeam(canvas, point0, point1, width, color, (float)Clock.Time);
    }
}
