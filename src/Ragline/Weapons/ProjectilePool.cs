using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Spent rounds wait here, parked where they stopped, until a weapon of their kind fires again: a fight fires
/// hundreds of rounds, and building each one anew would make garbage with every shot. A round a level's clean-up
/// destroys simply drops out.
/// </summary>
public sealed class ProjectilePool : Pool<Bullet>
{
    /// <summary>Where things made ahead of their first use wait (out of every arena).</summary>
    public static readonly Vector3 Depot = new(0, -500f, 0);

    /// <summary>A parked round of this kind put back at the pose, or a new one; non-rounds (a grenade) are always new.</summary>
    public Node Take(Scene scene, Template template, Vector3 position, Quaternion rotation) =>
        TakeParked(template, position, rotation)?.Node ?? Build(scene, template, position, rotation);

    Node Build(Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var n = scene.Instantiate(template, position, rotation);
        Built++;
        var round = n.GetComponent<Bullet>();
        if (round != null && round.Reusable) round.pool = (this, template);
        return n;
    }

    protected override void Rearm(Bullet round) => round.Rearm();

    // kinds that cannot be reused (grenades) are left alone
    protected override bool BuildAside(Scene scene, Template template)
    {
        var n = Build(scene, template, Depot, Quaternion.Identity);
        var round = n.GetComponent<Bullet>();
        if (round == null || round.pool == null) { scene.Destroy(n); return false; }
        round.Retire();
        return true;
    }

    /// <summary>Every round in flight stops: pooled ones wait for the next shots, the others (grenades) go.</summary>
    public static void RetireAll(Scene scene, List<Bullet> scan)
    {
        scene.FindAll(scan);
        foreach (var b in scan)
            if (!b.IsDestroyed && b.pool != null) b.Retire();
            else if (!b.IsDestroyed) scene.Destroy(b.Node);
        scan.Clear();
    }

    /// <summary>The level is over: every round in flight stops, and each kind goes back to the number kept.</summary>
    public void Trim(Scene scene, List<Bullet> scan)
    {
        RetireAll(scene, scan);
        Trim(scene);
    }
}
