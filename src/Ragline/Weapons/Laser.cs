using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Weapons;

/// <summary>
/// A harmless beam (decoration or a guide). It shoots along its start point's forward axis: in our flat world
/// the in-plane axis, where a deep one would use the right axis.
/// </summary>
public sealed class Laser : Behaviour
{
    public BeamLine? laserbeam;
    public Node? startRaycastPoint;
    public Node? endLaser;
    public RaycastHit hit;
    public float maxLaserDistance = 30f;
    public (Vector3 origin, Vector3 direction) ray;
    public bool hasHit;

    protected override void Update(float dt)
    {
        if (startRaycastPoint == null) return;
        var start = startRaycastPoint.Position;
        var dir = startRaycastPoint.Forward;
        ray = (start, dir);
        hasHit = Scene.Physics.Raycast(start, dir, maxLaserDistance, out hit);
        if (endLaser != null)
        {
            if (hasHit) endLaser.Position = hit.Point;
            else endLaser.LocalPosition = new Vector3(0, 0, maxLaserDistance);
        }
        laserbeam?.SetPosition(0, start);
        laserbeam?.SetPosition(1, endLaser?.Position ?? start + dir * maxLaserDistance);
    }
}
