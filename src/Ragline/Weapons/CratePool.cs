using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Rained bomb crates out of play wait here, switched off, until the box rain drops one again (a rain wave drops one
/// every second and a half). One pool per scene (<see cref="Scene.Shared{T}"/>).
/// </summary>
public sealed class CratePool
{
    readonly Shelf<BombCrate> parked = new();

    /// <summary>Crates built so far (a steady rain stops building).</summary>
    public int Built { get; private set; }

    /// <summary>A parked crate of this kind back in play at the position, or a new one.</summary>
    public Node Take(Scene scene, Template template, Vector3 position)
    {
        var c = parked.Pop(template);
        if (c != null)
        {
            c.Node.Position = position;
            c.Node.Rotation = Quaternion.Identity;
            c.Rearm();
            return c.Node;
        }
        return Build(scene, template, position);
    }

    Node Build(Scene scene, Template template, Vector3 position)
    {
        var n = scene.Instantiate(template, position, Quaternion.Identity);
        Built++;
        var crate = n.GetComponent<BombCrate>();
        if (crate != null) { crate.reusable = true; crate.pool = (this, template); }
        return n;
    }

    /// <summary>Builds crates ahead of the rain and keeps that many from one level to the next.</summary>
    public void Prepare(Scene scene, Template template, int count)
    {
        parked.Keep(template, count);
        for (int have = parked.CountOf(template); have < count; have++)
        {
            var crate = Build(scene, template, ProjectilePool.Depot).GetComponent<BombCrate>();
            if (crate == null) return;
            crate.PutAway();
        }
    }

    public void Trim(Scene scene) => parked.Trim(scene);

    internal void Park(BombCrate c, Template kind) => parked.Push(kind, c);

    public int ParkedCount => parked.Count;
}
