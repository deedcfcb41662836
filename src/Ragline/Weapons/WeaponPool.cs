using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Weapons out of play wait here until the same kind drops in again: every few seconds new weapons fall into the
/// arena and the empty ones go, and building each one anew would make garbage all through a fight.
/// </summary>
public sealed class WeaponPool : Pool<Weapon>
{
    /// <summary>A parked weapon of this kind back in the arena at the pose, as it left the template, or a new one.</summary>
    public Weapon? Take(Scene scene, Template template, Vector3 position, Quaternion rotation) =>
        TakeParked(template, position, rotation) ?? Build(scene, template, position, rotation);

    Weapon? Build(Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var n = scene.Instantiate(template, position, rotation);
        var w = n.GetComponent<Weapon>();
        if (w == null) { scene.Destroy(n); return null; }
        Built++;
        w.pool = (this, template);
        return w;
    }

    protected override void Rearm(Weapon w) => w.Rearm();

    protected override bool BuildAside(Scene scene, Template template)
    {
        var w = Build(scene, template, ProjectilePool.Depot, Quaternion.Identity);
        w?.Remove();
        return w != null;
    }
}
