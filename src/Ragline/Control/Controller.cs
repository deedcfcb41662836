using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Control;

/// <summary>
/// The player's input controller (one per scene, on the control panel): every physics step it aims the
/// player's stickman at the nearest living opponent, walks it with the pad and attacks while attack is held.
/// Its public operations are what the on-screen buttons, keys and gamepad call.
/// </summary>
public sealed class Controller : Behaviour
{
    public const float PadThreshold = 0.1f;
    const float NoTargetDistance = 1000f;
    const float AheadDistance = 10f;
    const float LateJump = 0.2f;
    public const float ImmortalSeconds = 5f;
    public const float FreezeSeconds = 3f;

    public CharacterMovement? movement;
    public CharacterInformation? info;
    public CharacterStep? step;
    public CharacterRotation? rotation;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public bool holdAttack;
    public UIGamePad? moveJoystick;
    public Routine? worldFreezeCoro;
    public Game? game;
    public bool canControl;
    /// <summary>Shots count toward the daily missions (off for the seats of a versus match).</summary>
    public bool countsMissions = true;
    public Node? punchIcon;
    public Node? shootIcon;
    /// <summary>The ammo read-out's text, and whether it is shown.</summary>
    public string lbAmountAmmo = "";
    public bool ammoLabelActive = true;
    /// <summary>The HUD refreshes its power-up counts on this.</summary>
    public event Action? OnPowerUpCountChange;

    public void SetControl(CharacterInformation who, Game g)
    {
        game = g;
        aimHelper = who.Node.GetComponentInChildren<AimHelper>();
        fighting = who.GetComponent<CharacterFighting>();
        if (fighting != null) fighting.OnWeaponChange += ShowAttackIcon;
        info = who;
        step = who.GetComponent<CharacterStep>();
        movement = who.GetComponent<CharacterMovement>();
        rotation = who.GetComponent<CharacterRotation>();
        ShowAttackIcon(false);
    }

    public void ShowController()
    {
        moveJoystick?.ResetJoyStick();
        canControl = true;
        Node.SetActive(true);
    }

    public void HideController(bool selfHide)
    {
        if (selfHide) Node.SetActive(false);
        canControl = false;
        holdAttack = false;
    }

    public void ShowAttackIcon(bool hasWeapon)
    {
        punchIcon?.SetActive(!hasWeapon);
        shootIcon?.SetActive(hasWeapon);
    }

    protected override void FixedUpdate(float dt)
    {
        ShowAmmo();
        if (info == null || !info.isAlive || !canControl) return;
        AimAtNearestTarget();
        var v = moveJoystick?.Value ?? Vector2.Zero;
        if (MathF.Abs(v.X) > PadThreshold)
        {
            step?.PlayRunAnimation();
            movement?.Move(-v.X);
        }
        else step?.StopRunAnimation();
        if (holdAttack) Attack();
    }

    public void AimAtNearestTarget()
    {
        if (info == null || aimHelper == null) return;
        float best = NoTargetDistance;
        CharacterInformation? target = null;
        var me = info.mainRig?.Position ?? info.Node.Position;
        var players = game?.players ?? Array.Empty<CharacterInformation?>();
        foreach (var p in players)
        {
            if (p == null || p == info || !p.isAlive || p.IsDestroyed) continue;
            float d = Vector3.Distance(me, p.mainRig?.Position ?? p.Node.Position);
            if (d < best) { best = d; target = p; }
        }
        if (target != null)
        {
            if (aimHelper.aimTarget != null) aimHelper.aimTarget.Position = target.mainRig?.Position ?? target.Node.Position;
        }
        else
        {
            var from = aimHelper.aimPosition?.Position ?? me;
            bool right = rotation?.lookingRight ?? false;
            aimHelper.TargetAim(from + new Vector3(0, 0, right ? -AheadDistance : AheadDistance));
        }
    }

    void Attack()
    {
        if (info == null || !info.isAlive || !canControl || fighting == null) return;
        if (fighting.hasWeapon && countsMissions) game?.dailyMission?.AddMissionProgress(MissionType.Shoot, 1);
        fighting.Attack();
    }

    public void SimpleCallAttack() => Attack();
    public void OnHoldButtonAttack() => holdAttack = true;
    public void OnReleaseButtonAttack() => holdAttack = false;

    public void Jump()
    {
        var me = info;
        if (me == null || !me.isAlive || !canControl) return;
        if (me.sinceGrounded < me.sinceWall) me.wallNormal = Vector3.Zero;
        if (me.isGrounded || me.sinceGrounded < LateJump || me.wallNormal != Vector3.Zero)
        {
            me.sinceGrounded = 1f; me.sinceWall = 1f; me.sinceJumped = 0f; me.jumpTick = 1;
        }
        else if (me.jumpTick >= 1)
        {
            me.sinceGrounded = 1f; me.sinceWall = 1f; me.sinceJumped = 0f; me.jumpTick--;
        }
        else return;
        movement?.Jump(false, false);
    }

    void ShowAmmo()
    {
        if (!ammoLabelActive || info == null) return;
        var f = fighting;
        lbAmountAmmo = f != null && f.hasWeapon ? f.GetWeaponCurrentAmmo().ToString(System.Globalization.CultureInfo.InvariantCulture) : "∞";
    }

    public void UseHealthPowerUp() => Guarded(PowerUpType.Heal, PersistenData.HealPowerUps);
    public void UseImmoPowerUp() => Guarded(PowerUpType.Immortal, PersistenData.ImmoPowerUps);
    public void UseFreezePowerUp() => Guarded(PowerUpType.Freeze, PersistenData.FreezePowerUps);

    void Guarded(PowerUpType type, int stored)
    {
        if (info == null || !info.isAlive || !canControl || !Economy.CanUse(stored)) return;
        UsePowerUp((int)type);
    }

    public void UsePowerUp(int id)
    {
        switch ((PowerUpType)id)
        {
            case PowerUpType.Heal:
                PersistenData.HealPowerUps = Economy.AfterUse(PersistenData.HealPowerUps);
                info?.Heal();
                break;
            case PowerUpType.Immortal:
                PersistenData.ImmoPowerUps = Economy.AfterUse(PersistenData.ImmoPowerUps);
                info?.Immortal(ImmortalSeconds);
                break;
            case PowerUpType.Freeze:
                PersistenData.FreezePowerUps = Economy.AfterUse(PersistenData.FreezePowerUps);
                if (worldFreezeCoro != null) StopRoutine(worldFreezeCoro);
                if (info != null) worldFreezeCoro = StartRoutine(coroWorldFreeze(FreezeSeconds, info));
                break;
        }
        OnPowerUpCountChange?.Invoke();
    }

    IEnumerator<Wait> coroWorldFreeze(float duration, CharacterInformation caster)
    {
        foreach (var p in Others(caster))
        {
            if (p.mainRig != null) p.Particles?.PlayFreezeEffect(p.mainRig.Position);
            p.Freeze(true);
        }
        yield return Wait.Seconds(duration);
        foreach (var p in Others(caster)) p.DeFreeze();
        worldFreezeCoro = null;
    }

    List<CharacterInformation> Others(CharacterInformation caster)
    {
        var list = new List<CharacterInformation>(4);
        foreach (var p in game?.players ?? Array.Empty<CharacterInformation?>())
            if (p != null && p != caster && !p.IsDestroyed) list.Add(p);
        return list;
    }

    public void Revive()
    {
        info?.Health?.Respawn(-1f);
        info?.Immortal(ImmortalSeconds);
        ShowController();
    }
}
