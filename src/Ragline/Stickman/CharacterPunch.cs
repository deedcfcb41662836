using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Control;

namespace Ragline.Stickman;

/// <summary>On a punching limb: a fast contact inside the punch's hitting window becomes one punch hit.</summary>
public sealed class CharacterPunch : Behaviour
{
    public const float MinRelativeSpeed = 5f;
    public const float QuickWindow = 0.2f;
    public const float SlowPunchTime = 1f;
    public const float PunchDamage = 15f;
    public const float PushPerDamage = 75f;

    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public CharacterInformation? info;
    public float forceMultiplier = 1f;
    public bool isSetPunch;

    public int Hits { get; private set; }

    protected override void Awake()
    {
        fighting ??= Node.GetComponentInParent<CharacterFighting>();
        info ??= Node.GetComponentInParent<CharacterInformation>();
    }

    /// <summary>The punch may hit now (its window is open and this is the punching limb).</summary>
    public bool InWindow()
    {
        var f = fighting;
        if (f == null || !isSetPunch) return false;
        if (f.sincePunch > QuickWindow && f.punchTime < SlowPunchTime) return false;
        if (f.punchTime > SlowPunchTime && !f.isSwinging) return false;
        return true;
    }

    protected override void OnCollisionEnter(in Collision c)
    {
        if (c.RelativeVelocity.Length() < MinRelativeSpeed) return;
        if (!InWindow()) return;
        var f = fighting!;
        if (c.OtherBody == null)
        {
            // the floor does not end a punch: aimed at a fighter lying down, the fist grazes it on the way
            if (c.OtherNode?.Tag == PartCheckCollision.GroundTag && PartCheckCollision.SurfaceOf(c.Normal) == PartCheckCollision.Surface.Ground) return;
            f.stopHit = true;
            f.sincePunch = 0f;
            return;
        }
        if (info == null || !info.isAlive) return;
        var part = c.OtherBody.Node.GetComponent<CharacterPart>();
        if (part == null) return;
        var dir = aimHelper?.Value ?? System.Numerics.Vector3.Zero;
        Hits++;
        part.TakeDamage(PunchDamage, info, dir * (forceMultiplier * PunchDamage * PushPerDamage));
        HitStop.Play(Scene);
    }
}
