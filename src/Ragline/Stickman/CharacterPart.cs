using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>A damageable body part: the entry point for hits, kill zones and touching free weapons.</summary>
public sealed class CharacterPart : Behaviour
{
    public const string KillTag = "KillOnTouch";
    public const float KillDamage = 1000f;
    const float PartMaxAngularSpeed = 30f;
    const float MinPush = 1f;

    public CharacterFighting? fighting;
    public Body? rig;
    public CharacterHealth? health;
    public bool isHead;

    CharacterInformation? info;
    CharacterParticles? particles;
    CharacterFooting? footing;

    /// <summary>This part belongs to a fighter that has died (and lies as a limp ragdoll).</summary>
    public bool OfTheDead => info is { isAlive: false };

    protected override void Awake() => Find();

    protected override void Start()
    {
        Find();
        if (rig != null) rig.MaxAngularVelocity = PartMaxAngularSpeed;
    }

    void Find()
    {
        fighting ??= Node.GetComponentInParent<CharacterFighting>();
        health ??= Node.GetComponentInParent<CharacterHealth>();
        info ??= Node.GetComponentInParent<CharacterInformation>();
        particles ??= Node.GetComponentInParent<CharacterParticles>();
        rig ??= GetComponent<Body>();
        footing ??= Node.GetComponentInParent<CharacterFooting>();
    }

    /// <summary>The one way weapons and hazards hurt a stickman; the push happens even when the gate refuses the hit.</summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, Vector3 force)
    {
        health?.TakeDamage(damage, attacker, isHead);
        if (force.Length() > MinPush)
        {
            rig?.AddForce(force, ForceMode.Impulse);
            // the feet let the shove play out as it always has: neither the brake nor the grip eats it
            (footing ??= Node.GetComponentInParent<CharacterFooting>())?.Shoved();
            particles?.PlayTakeDamageEffect(Node.Position, force);
        }
    }

    protected override void OnCollisionEnter(in Collision c)
    {
        if (info == null || !info.isAlive) return;
        var other = c.OtherNode;
        if (other == null) return;
        if (other.Tag == KillTag)
        {
            health?.TakeDamage(KillDamage, null, false);
            float? angle = FalloutAngle(other.Name);
            if (angle.HasValue && c.PointCount > 0)
                particles?.PlayFalloutEffect(c.Point0, new Vector3(angle.Value, 0, 0));
        }
        // touching a free weapon is the weapon half's rule (it needs the weapon component)
    }

    /// <summary>The fall-out burst's turn in the arena plane by kill-zone name; null for other names.</summary>
    public static float? FalloutAngle(string zoneName) => zoneName switch
    {
        "Left" => 180f,
        "Right" => 0f,
        "Top" => 90f,
        "Bottom" => -90f,
        _ => null,
    };
}
