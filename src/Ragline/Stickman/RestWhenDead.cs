using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>
/// A fallen fighter stops costing the solver: one lying dead in the arena for a while may be put to rest
/// (anything moving that touches it, or a blow, wakes it, so the living still stand and land on it), and one
/// that fell out under the arena is held where it is, out of the solver, instead of falling on for the rest
/// of the wave. Coming back to life undoes both.
/// </summary>
public sealed class RestWhenDead : Behaviour
{
    /// <summary>Dead this long in the arena, the parts may rest; out of the arena this long, they are held.</summary>
    public const float RestAfter = 1.5f, HoldAfter = 0.5f;
    public CharacterInformation? info;
    Body[] parts = Array.Empty<Body>();
    float deadFor, outFor;
    bool resting, held;

    protected override void Start() => parts = Node.GetComponentsInChildren<Body>().ToArray();

    protected override void FixedUpdate(float dt)
    {
        bool dead = info != null && !info.isAlive;
        deadFor = dead ? deadFor + dt : 0f;
        var map = Game.instance?.playingMap;
        bool outside = dead && info!.mainRig != null && map != null && map.IsOut(info.mainRig.Position);
        outFor = outside ? outFor + dt : 0f;

        bool hold = outFor >= HoldAfter;
        if (hold != held)
        {
            held = hold;
            foreach (var b in parts)
            {
                if (b.IsDestroyed) continue;
                if (hold) { b.Velocity = Vector3.Zero; b.AngularVelocity = Vector3.Zero; }
                b.Enabled = !hold;
            }
        }
        bool rest = dead && deadFor >= RestAfter;
        if (rest == resting) return;
        resting = rest;
        foreach (var b in parts) if (!b.IsDestroyed) b.MayRest = rest;
    }
}
