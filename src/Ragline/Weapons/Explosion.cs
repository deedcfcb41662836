using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>
/// A radial blast: pushes every body in reach (light bodies get a share of the force by their mass), hurts every
/// body part in reach with damage falling linearly to 0 at the edge, sets crates off and shakes the camera.
/// </summary>
public sealed class Explosion : Behaviour, IWorldDrawable
{
    public const float SelfDestroy = 5f;
    public const float FullForceMass = 500f;
    public const float MinForceShare = 0.01f;
    public const float Lift = 1f;
    public static readonly Vector3 ShakeDirection = new(0, 4, 0);
    const float FlashTime = 0.4f;

    public CharacterInformation? damager;
    public ParticleEffect? particle;
    public AudioSource? source;
    public float radius = 4f;
    public float force = 8000f;
    public float damage = 50f;
    /// <summary>Stays on its crate after going off (the crate goes back in play later) instead of living on alone and going.</summary>
    public bool stays;

    /// <summary>Bodies pushed and parts hurt by the last blast (the lab and tests read them).</summary>
    public int BodiesPushed { get; private set; }
    public int PartsHit { get; private set; }
    public bool Exploded => exploded;

    const int MostFound = 96;
    bool exploded;
    double explodedAt;

    public void SetDamager(CharacterInformation? info, float damage)
    {
        damager = info;
        this.damage = damage;
    }

    /// <summary>The share of <see cref="force"/> a body of this mass gets.</summary>
    public static float ForceShare(float mass) => Math.Clamp(mass / FullForceMass, MinForceShare, 1f);

    /// <summary>Damage at a distance from the centre (0 at the edge, negative beyond it).</summary>
    public static float DamageAt(float damage, float radius, float distance) => damage * (radius - distance) / radius;

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        explodedAt = Clock.Time;
        if (PersistenData.Sound) source?.Play();
        if (!stays)
        {
            Node.SetParent(null);
            Scene.Destroy(Node, SelfDestroy);
        }
        var at = Node.Position;
        particle?.Play(at);
        // a list per blast, borrowed for the walk: a chain reaction runs a second query while this one is being walked
        var found = System.Buffers.ArrayPool<Collider>.Shared.Rent(MostFound);
        try { Reach(at, found, Scene.Physics.OverlapCircle(at, radius, found)); }
        finally { System.Buffers.ArrayPool<Collider>.Shared.Return(found, clearArray: true); }
        CameraShakeController.Instance?.AddShake(ShakeDirection);
    }

    /// <summary>Ready to go off again.</summary>
    internal void Rearm()
    {
        exploded = false;
        BodiesPushed = 0;
        PartsHit = 0;
        damager = null;
    }

    void Reach(Vector3 at, Collider[] found, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var col = found[i];
            found[i] = null!;
            if (col == null || col.IsDestroyed) continue;
            var node = col.Node;
            var b = node.GetComponent<Body>();
            if (b != null && b.IsSimulated)
            {
                b.AddExplosionForce(force * ForceShare(b.Mass), at, radius, Lift, ForceMode.Impulse);
                BodiesPushed++;
            }
            var part = node.GetComponent<CharacterPart>();
            if (part != null && damage > 0f)
            {
                float d = Vector3.Distance(at, node.Position);
                part.TakeDamage(DamageAt(damage, radius, d), damager, Vector3.Zero);
                PartsHit++;
            }
            node.GetComponent<BombCrate>()?.Blow(damager);
        }
    }

    public int DrawOrder => 45;

    public void DrawWorld(IWorldCanvas canvas)
    {
        if (!exploded) return;
        float t = (float)(Clock.Time - explodedAt) / FlashTime;
        if (t >= 1f) return;
        Ragline.Art.WeaponArt.DrawBlast(canvas, Node.Position, radius, t, AccessibilitySettings.FlashScale);
    }
}
