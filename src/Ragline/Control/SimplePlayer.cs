using System.Numerics;
using Ragline.Platform;
using Ragline.Stickman;

namespace Ragline.Control;

/// <summary>
/// A deliberately plain player for measuring the game as a person with a keyboard meets it: it walks toward the
/// nearest opponent, attacks when within reach, takes a weapon it walks over (the body does that by touch), jumps
/// when its walk has been blocked for a second or when the target stands a slab above, never aims (the fighter
/// aims at the nearest opponent by itself), takes no power-up, and everything it does reaches the fighter 0.2 s
/// after it saw the reason. Its rules are fixed: tune the game, not this.
/// </summary>
public sealed class SimplePlayer : Behaviour
{
    public const float Reaction = 0.2f;
    public const float PunchReach = 1.6f, GunReach = 8f;
    /// <summary>Where it stops walking in: close enough to punch, or well inside a gun's reach.</summary>
    public const float PunchStop = 1.1f, GunStop = 5f;
    public const float BlockedSeconds = 1f, BlockedMove = 0.3f;
    /// <summary>A target this much higher stands on a slab above.</summary>
    public const float SlabAbove = 1.5f;

    CharacterInformation? info;
    CharacterIntent? seat;
    CharacterFighting? fighting;
    readonly Queue<(double at, Intent intent)> seen = new();
    Intent acting = Intent.None;
    float blockedFor, blockedFromZ;

    protected override void Awake()
    {
        info = GetComponent<CharacterInformation>();
        seat = GetComponent<CharacterIntent>();
        fighting = GetComponent<CharacterFighting>();
    }

    protected override void OnDisable()
    {
        seen.Clear();
        acting = Intent.None;
        seat?.Release();
    }

    protected override void Update(float dt)
    {
        if (seat == null || info == null) return;
        double now = Clock.Time;
        seen.Enqueue((now, Decide(dt)));
        // what it does now is what it made of the world a reaction ago; a press is acted on once
        bool pressed = false;
        while (seen.Count > 0 && seen.Peek().at <= now - Reaction)
        {
            acting = seen.Dequeue().intent;
            pressed |= acting.JumpPressed;
        }
        seat.Drive(acting with { JumpPressed = pressed });
    }

    Intent Decide(float dt)
    {
        var me = info!;
        if (!me.isAlive || me.freeze || me.mainRig == null) { blockedFor = 0f; return Intent.None; }
        var target = seat?.NearestRival();
        if (target?.mainRig == null) return Intent.None;
        var at = me.mainRig.Position;
        var them = target.mainRig.Position;
        float dz = them.Z - at.Z;
        bool armed = fighting != null && fighting.hasWeapon;
        float stop = armed ? GunStop : PunchStop, reach = armed ? GunReach : PunchReach;
        float walk = MathF.Abs(dz) > stop ? MathF.Sign(dz) : 0f;
        bool jump = false;
        if (walk != 0f)
        {
            if (MathF.Abs(at.Z - blockedFromZ) > BlockedMove) { blockedFromZ = at.Z; blockedFor = 0f; }
            else if ((blockedFor += dt) >= BlockedSeconds) { jump = true; blockedFor = 0f; }
        }
        else { blockedFor = 0f; blockedFromZ = at.Z; }
        if (them.Y - at.Y > SlabAbove && me.isGrounded) jump = true;
        return new Intent
        {
            // screen-right is −z
            Move = Intent.QuantiseMove(-walk),
            JumpPressed = jump,
            Attack = Vector3.Distance(at, them) < reach,
        };
    }
}
