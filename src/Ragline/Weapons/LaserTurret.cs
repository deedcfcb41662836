using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>A turret whose beam burns any stickman in it, 3 damage a frame, without pushing.</summary>
public sealed class LaserTurret : Behaviour, IWorldDrawable
{
    public const float BeamDamage = 3f;
    public const float FreeBeamLength = 50f;

    public BeamLine? laserbeam;
    public Node? startRaycastPoint;
    public Node? endLaser;
    public RaycastHit hit;
    public float maxLaserDistance = 100f;
    public (Vector3 origin, Vector3 direction) ray;
    /// <summary>Whether this frame's ray hit something.</summary>
    public bool hasHit;

    /// <summary>Total push the beam asked of the parts it burned (the part pushes only above length 1).</summary>
    public float PushGiven { get; private set; }

    protected override void Update(float dt)
    {
        if (startRaycastPoint == null) return;
        var start = startRaycastPoint.Position;
        var dir = start - Node.Position;
        dir.X = 0f;
        if (dir.LengthSquared() < 1e-12f) return;
        var unit = Vector3.Normalize(dir);
        // a unit vector can come out a hair longer than 1; the beam must stay below the part's push threshold
        if (unit.Length() > 1f) unit *= 0.99999f;
        ray = (start, unit);
        hasHit = Scene.Physics.Raycast(start, unit, maxLaserDistance, out hit);
        var end = hasHit ? hit.Point : Node.Position + unit * FreeBeamLength;
        if (endLaser != null) endLaser.Position = end;
        laserbeam?.SetPosition(0, start);
        laserbeam?.SetPosition(1, endLaser?.Position ?? end);
        if (!hasHit) return;
        var part = hit.Node.GetComponent<CharacterPart>();
        if (part == null) return;
        if (unit.Length() > 1f) PushGiven += unit.Length();
        part.TakeDamage(BeamDamage, null, unit);
    }

    public int DrawOrder => 36;

    public void DrawWorld(IWorldCanvas canvas)
    {
        var aim = startRaycastPoint != null ? startRaycastPoint.Position - Node.Position : Vector3.UnitZ;
        Ragline.Art.WeaponArt.DrawTurret(canvas, Node.Position, aim);
    }
}
