using Ragline.Platform;
using Ragline.Weapons;

namespace Ragline.Progress;

/// <summary>
/// The item catalog: what the player can own. Pure data, filled from content at start-up; ownership and counts
/// live in the store. The first Storage to wake registers itself; a second one in the same scene removes itself.
/// </summary>
public sealed class Storage : Behaviour
{
    static Storage? _mInstance;
    // where to look when nothing is registered (the registered one was destroyed)
    static Scene? loadedScene;

    /// <summary>The weapons shown in the shop, in display order: one detached entry per kind (its level formulas and
    /// <see cref="Weapon.template"/> for live copies).</summary>
    public List<Weapon> weapons = new();
    /// <summary>The power-ups shown in the shop, in display order: one per type.</summary>
    public List<PowerUp> powerUps = new();
    /// <summary>All outfits in display order; the entry at position i has id i.</summary>
    public List<OutfitData> outfits = new();

    /// <summary>The registered catalog; when none is registered, the first active one of the loaded scene, unregistered.</summary>
    public static Storage? instance
    {
        get
        {
            if (_mInstance != null && !_mInstance.IsDestroyed) return _mInstance;
            return loadedScene?.FindFirst<Storage>();
        }
    }

    /// <summary>Takes the lists of loaded content (the scene data of a catalog).</summary>
    public Storage Fill(ProgressContent content)
    {
        weapons = WeaponFactory.Catalog(content.weaponEntries);
        powerUps = new List<PowerUp>(content.powerUps);
        outfits = new List<OutfitData>(content.outfits);
        return this;
    }

    protected override void Awake()
    {
        loadedScene = Scene;
        // our engine runs one scene per run: a catalog left registered by an earlier scene object belongs to a scene
        // that is gone, so the newcomer takes over; within one scene the first one stays
        if (_mInstance != null && !_mInstance.IsDestroyed && _mInstance.Node.Scene == Scene)
        {
            Scene.DestroyImmediate(Node);
            return;
        }
        _mInstance = this;
    }

    protected override void OnDestroy()
    {
        if (_mInstance == this) _mInstance = null;
    }
}
