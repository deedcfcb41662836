/*
 * Sets out an instance of each kind's template along z, then times each slot whose weapon is gone
 * or owned and stocks it anew after Restock seconds.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Weapons;

namespace Ragline.Lab;

/// <summary>One of every weapon kind laid out along the floor; a slot whose weapon was taken is restocked a while later.</summary>
public sealed class WeaponRack : Behaviour
{
    public const float Restock = 4f;
    public List<Weapon> kinds = new();
    public float fromZ = 11f, toZ = -11f, height = 0.6f;

    Weapon?[] slots = Array.Empty<Weapon?>();
    float[] empty = Array.Empty<float>();

    protected override void Start()
    {
        slots = new Weapon?[kinds.Count];
        empty = new float[kinds.Count];
        for (int i = 0; i < kinds.Count; i++) Stock(i);
    }

    /// <summary>
    /// Spreads the slots evenly with both ends used: three kinds stand at 11, 0 and -11. A single
    /// kind goes to fromZ, which also avoids a division by zero.
    /// </summary>
    Vector3 SlotAt(int i) => new(0, height, kinds.Count < 2 ? fromZ : fromZ + (toZ - fromZ) * i / (kinds.Count - 1));

    void Stock(int i)
    {
        var t = kinds[i].template;
        if (t == null) return;
        var w = Scene.Instantiate(t, SlotAt(i), Quaternion.Identity).GetComponent<Weapon>();
        w?.SetLevel(0);
        slots[i] = w;
        empty[i] = 0f;
    }

    protected override void Update(float dt)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var w = slots[i];
            // Having an owner is enough to count as taken; the slot keeps its reference until
            // Stock replaces it.
            bool taken = w == null || w.IsDestroyed || w.owner != null;
            if (!taken) continue;
            empty[i] += dt;
            if (empty[i] >= Restock) Stock(i);
        }
    }
}
