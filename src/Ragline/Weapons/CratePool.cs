using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Rained bomb crates out of play wait here until the box rain drops one again (a rain wave drops one every second
/// and a half).
/// </summary>
public sealed class CratePool : Pool<BombCrate>
{
    /// <summary>A parked crate of this kind back in play at the position, or a new one.</summary>
    public Node Take(Scene scene, Template template, Vector3 position) =>
        TakeParked(template, position, Quaternion.Identity)?.Node ?? Build(scene, template, position);

    Node Build(Scene scene, Template template, Vector3 position)
    {
        var n = scene.Instantiate(template, position, Quaternion.Identity);
        Built++;
        var crate = n.GetComponent<BombCrate>();
        if (crate != null) { crate.reusable = true; crate.pool = (this, template); }
        return n;
    }

    protected override void Rearm(BombCrate c) => c.Rearm();

    protected override bool BuildAside(Scene scene, Template template)
    {
        var crate = Build(scene, template, ProjectilePool.Depot).GetComponent<BombCrate>();
        crate?.PutAway();
        return crate != null;
    }
}
