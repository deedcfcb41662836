using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>A surface that hurts every body part touching it: once on contact, then 2 × damage per second while it lasts.</summary>
public sealed class TouchMeAndTakeDamage : Behaviour, IWorldDrawable
{
    public float damage = 10f;
    /// <summary>Drawn size (width along the arena, height); zero draws nothing.</summary>
    public Vector2 size;

    protected override void OnCollisionEnter(in Collision c) => PartOf(c)?.TakeDamage(damage, null, Vector3.Zero);

    protected override void OnCollisionStay(in Collision c) => PartOf(c)?.TakeDamage(damage * 2f * Clock.FixedStep, null, Vector3.Zero);

    static CharacterPart? PartOf(in Collision c) => c.OtherNode?.GetComponent<CharacterPart>() ?? c.OtherBody?.Node.GetComponent<CharacterPart>();

    public int DrawOrder => -50;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (size.X <= 0f) return;
        Ragline.Art.WeaponArt.DrawHazardStrip(canvas, Node.Position, size, (float)Clock.Time);
    }
}
