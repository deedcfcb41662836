using System.Numerics;
using Ragline.Platform;
using Ragline.Weapons;
using Ragline.Platform.Physics;
using Ragline.Platform.Ui;

namespace Ragline.Match;

/// <summary>
/// An arena: its id and group (the background it shows), the spawn points of the four fighters, its drop
/// points and the tween that slides it in at a wave change. Its bodies are held still while it slides.
/// </summary>
public sealed class Map : Behaviour
{
    /// <summary>Bodies with this in their name keep their physics while the arena slides (loose bombs).</summary>
    public const string KeepPhysicsMark = "Bomb";

    public int id;
    public int backgroundID;
    public Node[] spawnPosition = Array.Empty<Node>();
    public TweenPosition? tweener;
    /// <summary>Where weapons fall in on this arena.</summary>
    public Node[] dropPoints = Array.Empty<Node>();
    public string title = "";
    /// <summary>The kill zone under the arena (a trigger <see cref="KillZoneHeight"/> tall); none on a menu stage.</summary>
    public Node? killZone;
    public const float KillZoneHeight = 2f;

    /// <summary>True for a point at or below the kill zone's top: out of the arena, with nothing left to land on.</summary>
    public bool IsOut(Vector3 p) => killZone != null && p.Y <= killZone.Position.Y + KillZoneHeight / 2f;

    // the arena's own bomb crates and where they stand: an arena put aside comes back with all of them in place
    (BombCrate crate, Vector3 at, Quaternion turn)[] crates = Array.Empty<(BombCrate, Vector3, Quaternion)>();

    /// <summary>Remembers the crates as built; a blown one is switched off instead of destroyed, to come back.</summary>
    public void KeepCrates()
    {
        var found = Node.GetComponentsInChildren<BombCrate>(includeInactive: true);
        crates = new (BombCrate, Vector3, Quaternion)[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            found[i].reusable = true;
            crates[i] = (found[i], found[i].Node.LocalPosition, found[i].Node.LocalRotation);
        }
    }

    /// <summary>Every crate back where it was built, unblown.</summary>
    public void ResetCrates()
    {
        foreach (var (crate, at, turn) in crates)
        {
            if (crate.IsDestroyed) continue;
            crate.Node.LocalPosition = at;
            crate.Node.LocalRotation = turn;
            crate.Rearm();
        }
    }

    public void PrepareToTween() => SetKinematic(true);

    public void DoneTween() => SetKinematic(false);

    void SetKinematic(bool on)
    {
        foreach (var b in Node.GetComponentsInChildren<Body>())
            if (!b.Node.Name.Contains(KeepPhysicsMark, StringComparison.Ordinal)) b.IsKinematic = on;
    }
}
