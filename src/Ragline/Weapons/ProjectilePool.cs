using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Spent rounds wait here, parked where they stopped, until a weapon of their kind fires again: a fight fires
/// hundreds of rounds, and building each one anew would make garbage with every shot. One pool per scene
/// (<see cref="Scene.Shared{T}"/>); a round a level's clean-up destroys simply drops out.
/// </summary>
public sealed class ProjectilePool
{
    readonly Shelf<Bullet> parked = new();
    /// <summary>Where rounds made ahead of their first shot wait (out of every arena).</summary>
    public static readonly Vector3 Depot = new(0, -500f, 0);

    /// <summary>Rounds built so far (a steady fight stops building).</summary>
    public int Built { get; private set; }

    /// <summary>A parked round of this kind put back at the pose, or a new one; non-rounds (a grenade) are always new.</summary>
    public Node Take(Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var b = parked.Pop(template);
        if (b == null) return Build(scene, template, position, rotation);
        b.Node.Position = position;
        b.Node.Rotation = rotation;
        b.Rearm();
        return b.Node;
    }

    Node Build(Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var n = scene.Instantiate(template, position, rotation);
        Built++;
        var round = n.GetComponent<Bullet>();
        if (round != null && round.Reusable) round.pool = (this, template);
        return n;
    }

    /// <summary>
    /// Makes rounds of a kind ahead of the fight, so its first shots build nothing, and keeps that many of the kind
    /// from one level to the next (<see cref="Trim"/>). Kinds that cannot be reused are left alone.
    /// </summary>
    public void Prepare(Scene scene, Template template, int count)
    {
        parked.Keep(template, count);
        for (int have = parked.CountOf(template); have < count; have++)
        {
            var n = Build(scene, template, Depot, Quaternion.Identity);
            var round = n.GetComponent<Bullet>();
            if (round == null || round.pool == null) { scene.Destroy(n); return; }
            round.Retire();
        }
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
        parked.Trim(scene);
    }

    internal void Park(Bullet round, Template template) => parked.Push(template, round);

    /// <summary>Rounds waiting now, of every kind.</summary>
    public int ParkedCount => parked.Count;
}
