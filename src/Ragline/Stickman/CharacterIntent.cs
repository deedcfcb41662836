using System.Numerics;
using Ragline.Control;
using Ragline.Platform;

namespace Ragline.Stickman;

/// <summary>
/// The one door into a fighter: whoever drives the seat hands over its <see cref="Intent"/> once a frame, and the
/// fighter acts on it inside its physics steps, with each step's time. Presses (jump, a power-up) wait for the
/// next step, so a frame without a step loses none of them.
/// </summary>
public sealed class CharacterIntent : Behaviour
{
    /// <summary>Up to this share of the axis the fighter stands (as the axis is stored: 13 of 127 steps).</summary>
    public const float MoveThreshold = 0.1f;
    static readonly int MoveDeadSteps = Intent.QuantiseMove(MoveThreshold);
    /// <summary>How far ahead the aim point goes along a given aim, and along the facing when nobody is left.</summary>
    public const float AimReach = 10f;

    /// <summary>The fighters it may aim at by itself (its match's seats, itself included; none: it looks ahead).</summary>
    public CharacterInformation?[] rivals = Array.Empty<CharacterInformation?>();

    /// <summary>Raised in the physics step for each attack it tries, with whether it held a weapon then.</summary>
    public event Action<bool>? OnAttack;
    /// <summary>Raised in the physics step when a power-up slot (1–3) was pressed; the match decides what it costs and does.</summary>
    public event Action<int>? OnPowerUp;

    public Intent Current { get; private set; } = Intent.None;

    CharacterInformation? info;
    CharacterMovement? movement;
    CharacterFooting? footing;
    CharacterStep? step;
    CharacterFighting? fighting;
    CharacterRotation? rotation;
    AimHelper? aim;
    bool jumpPending;
    int powerUpPending;

    protected override void Awake()
    {
        info = GetComponent<CharacterInformation>();
        movement = GetComponent<CharacterMovement>();
        footing = GetComponent<CharacterFooting>();
        step = GetComponent<CharacterStep>();
        fighting = GetComponent<CharacterFighting>();
        rotation = GetComponent<CharacterRotation>();
        aim = Node.GetComponentInChildren<AimHelper>();
    }

    /// <summary>This frame's intent; presses are kept until a physics step has acted on them.</summary>
    public void Drive(in Intent intent)
    {
        Current = intent;
        jumpPending |= intent.JumpPressed;
        if (intent.PowerUp != Intent.NoPowerUp) powerUpPending = intent.PowerUp;
    }

    /// <summary>Nobody drives the seat any more: stand, hold fire, forget the presses.</summary>
    public void Release()
    {
        Current = Intent.None;
        jumpPending = false;
        powerUpPending = 0;
    }

    protected override void FixedUpdate(float dt)
    {
        var me = info;
        if (me == null || !me.isAlive) { jumpPending = false; powerUpPending = 0; return; }
        var intent = Current;
        AimAt(intent);
        bool moving = Math.Abs((int)intent.Move) > MoveDeadSteps;
        // at a gap's edge the walk stops; the fighter still turns the way it wanted
        if (moving && footing != null && footing.StopsAtEdge(-intent.MoveAxis, intent.JumpHeld || jumpPending))
        {
            moving = false;
            if (rotation != null) rotation.lookingRight = intent.MoveAxis > 0f;
        }
        if (moving)
        {
            step?.PlayRunAnimation();
            // screen-right is −z
            movement?.Move(-intent.MoveAxis, dt);
        }
        else step?.StopRunAnimation();
        footing?.Hold(moving ? -intent.MoveAxis : 0f, intent.JumpHeld, dt);
        if (jumpPending)
        {
            jumpPending = false;
            bool grounded = me.isGrounded || me.sinceGrounded < CharacterMovement.LateJump;
            // a jump with a key held goes that way at once, at the walk's speed (an air jump at the air's)
            if (movement != null && movement.TryJump() && moving) footing?.Launch(-intent.MoveAxis, grounded);
        }
        if (intent.Attack && fighting != null)
        {
            OnAttack?.Invoke(fighting.hasWeapon);
            fighting.Attack();
        }
        if (powerUpPending != 0) { int slot = powerUpPending; powerUpPending = 0; OnPowerUp?.Invoke(slot); }
    }

    void AimAt(in Intent intent)
    {
        if (aim == null || info == null) return;
        var from = aim.aimPosition?.Position ?? aim.Node.Position;
        if (intent.HasAim) { aim.TargetAim(from + intent.AimDirection * AimReach); return; }
        var target = NearestRival();
        if (target != null) aim.TargetAim(target.mainRig?.Position ?? target.Node.Position);
        else aim.TargetAim(from + new Vector3(0, 0, rotation is { lookingRight: true } ? -AimReach : AimReach));
    }

    /// <summary>The nearest living rival (the earlier one on a tie), or none.</summary>
    public CharacterInformation? NearestRival()
    {
        var me = info!.mainRig?.Position ?? info.Node.Position;
        CharacterInformation? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in rivals)
        {
            if (p == null || p == info || !p.isAlive || p.IsDestroyed) continue;
            float d = Vector3.Distance(me, p.mainRig?.Position ?? p.Node.Position);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }
}
