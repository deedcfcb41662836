using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Weapons out of play wait here, switched off, until the same kind drops in again: every few seconds new weapons
/// fall into the arena and the empty ones go, and building each one anew would make garbage all through a fight.
/// One pool per scene (<see cref="Scene.Shared{T}"/>).
/// </summary>
public sealed class WeaponPool
{
    readonly Shelf<Weapon> parked = new();

    /// <summary>Weapons built so far (a steady fight stops building).</summary>
    public int Built { get; private set; }

    /// <summary>A parked weapon of this kind back in the arena at the pose, as it left the template, or a new one.</summary>
    public Weapon? Take(Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var w = parked.Pop(template);
        if (w != null)
        {
            w.Node.Position = position;
            w.Node.Rotation = rotation;
            w.Rearm();
            return w;
        }
        return Build(scene, template, position, rotation);
    }

    Weapon? Build(Scene scene, Template template, Vector3 position, Quaternion rotation)
    {
        var n = scene.Instantiate(template, position, rotation);
        var w = n.GetComponent<Weapon>();
        if (w == null) { scene.Destroy(n); return null; }
        Built++;
        w.pool = (this, template);
        return w;
    }

    /// <summary>Builds weapons of a kind ahead of the fight and keeps that many of it from one level to the next.</summary>
    public void Prepare(Scene scene, Template template, int count)
    {
        parked.Keep(template, count);
        for (int have = parked.CountOf(template); have < count; have++)
            Build(scene, template, ProjectilePool.Depot, Quaternion.Identity)?.Remove();
    }

    /// <summary>The level is over: each kind goes back to the number kept.</summary>
    public void Trim(Scene scene) => parked.Trim(scene);

    internal void Park(Weapon w, Template kind) => parked.Push(kind, w);

    /// <summary>Weapons waiting now, of every kind.</summary>
    public int ParkedCount => parked.Count;
}
