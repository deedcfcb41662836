using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Things of one kind taken out of play wait here, switched off, until the same template is wanted again, and a
/// level's start builds as many as a fight needs. Each pool says how one of its things is built, put aside and
/// made ready again. One pool of a kind per scene (<see cref="Scene.Shared{T}"/>).
/// </summary>
public abstract class Pool<T> where T : Behaviour
{
    protected readonly Shelf<T> parked = new();

    /// <summary>Things built so far (a steady fight stops building).</summary>
    public int Built { get; protected set; }

    /// <summary>Things waiting now, of every kind.</summary>
    public int ParkedCount => parked.Count;

    /// <summary>Builds things of a kind ahead of the fight and keeps that many of it from one level to the next.</summary>
    public void Prepare(Scene scene, Template template, int count)
    {
        parked.Keep(template, count);
        for (int have = parked.CountOf(template); have < count; have++)
            if (!BuildAside(scene, template)) return;
    }

    /// <summary>The level is over: each kind goes back to the number kept.</summary>
    public void Trim(Scene scene) => parked.Trim(scene);

    internal void Park(T item, Template kind) => parked.Push(kind, item);

    /// <summary>A parked thing of this kind at the pose, ready for play again; none when nothing of it waits.</summary>
    protected T? TakeParked(Template kind, Vector3 position, Quaternion rotation)
    {
        var item = parked.Pop(kind);
        if (item == null) return null;
        item.Node.Position = position;
        item.Node.Rotation = rotation;
        Rearm(item);
        return item;
    }

    protected abstract void Rearm(T item);

    /// <summary>Builds one of the kind and puts it straight aside; false: this kind cannot wait in the pool.</summary>
    protected abstract bool BuildAside(Scene scene, Template template);
}
