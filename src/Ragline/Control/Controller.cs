using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Control;

/// <summary>
/// A person's seat (one per scene for the player, one per person in versus): the on-screen pad and buttons, keys
/// and gamepad call its operations, and once a frame it hands what they ask for to its stickman as an
/// <see cref="Intent"/>. It never moves the stickman itself.
/// </summary>
public sealed class Controller : Behaviour
{
    public const float ImmortalSeconds = 5f;
    public const float FreezeSeconds = 3f;

    public CharacterInformation? info;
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

    CharacterIntent? seat;
    bool jumpPressed, attackTapped;
    // where the person points: a world point (the mouse) or a direction (a stick); neither: the fighter aims itself
    Vector3? aimPoint, aimDirection;
    byte powerUpPressed;

    public void SetControl(CharacterInformation who, Game g)
    {
        game = g;
        if (fighting != null) fighting.OnWeaponChange -= ShowAttackIcon;
        if (seat != null) { seat.OnAttack -= CountShot; seat.OnPowerUp -= UsePowerUpSlot; }
        if (info != null && info != who && info.GetComponent<AimMarker>() is { } was) was.shown = false;
        if (who.GetComponent<AimMarker>() is { } marker) marker.shown = true;
        fighting = who.GetComponent<CharacterFighting>();
        if (fighting != null) fighting.OnWeaponChange += ShowAttackIcon;
        seat = who.GetComponent<CharacterIntent>();
        if (seat != null) { seat.OnAttack += CountShot; seat.OnPowerUp += UsePowerUpSlot; }
        info = who;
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
        Hand();
    }

    public void ShowAttackIcon(bool hasWeapon)
    {
        punchIcon?.SetActive(!hasWeapon);
        shootIcon?.SetActive(hasWeapon);
    }

    protected override void Update(float dt) => ShowAmmo();

    // after every hook of the frame has pressed what it presses: the stickman acts on it in the next physics steps
    protected override void LateUpdate(float dt) => Hand();

    protected override void OnDisable()
    {
        jumpPressed = attackTapped = false; powerUpPressed = 0;
        seat?.Release();
    }

    /// <summary>This frame's intent from the pad, the held attack and the presses since the last one.</summary>
    void Hand()
    {
        if (seat == null) return;
        if (info == null || !info.isAlive || !canControl) { jumpPressed = attackTapped = false; powerUpPressed = 0; seat.Drive(Intent.None); return; }
        var v = moveJoystick?.Value ?? Vector2.Zero;
        seat.Drive(new Intent
        {
            Move = Intent.QuantiseMove(v.X),
            JumpPressed = jumpPressed,
            Attack = holdAttack || attackTapped,
            PowerUp = powerUpPressed,
            Aim = AimNow(),
        });
        jumpPressed = attackTapped = false;
        powerUpPressed = 0;
    }

    /// <summary>The person points at this world point (the mouse cursor over the arena).</summary>
    public void AimAt(Vector3 worldPoint) { aimPoint = worldPoint; aimDirection = null; }
    /// <summary>The person points this way (a stick; y up, z along the arena).</summary>
    public void AimAlong(Vector3 direction) { aimDirection = direction; aimPoint = null; }
    /// <summary>Nobody points: the fighter aims at the nearest opponent by itself.</summary>
    public void ClearAim() { aimPoint = null; aimDirection = null; }
    public bool Aiming => aimPoint.HasValue || aimDirection.HasValue;

    short AimNow()
    {
        if (aimDirection is { } d) return Intent.QuantiseAim(d);
        if (aimPoint is not { } p || info == null) return Intent.NoAim;
        var from = info.aimHelper?.aimPosition?.Position ?? info.mainRig?.Position ?? info.Node.Position;
        return Intent.QuantiseAim(p - from);
    }

    // only the person's shots count: when the brain plays this seat (a headless match) the controller is off
    void CountShot(bool armed)
    {
        if (armed && countsMissions && Enabled && canControl) game?.dailyMission?.AddMissionProgress(MissionType.Shoot, 1);
    }

    /// <summary>One attack, as a single tap of the button.</summary>
    public void SimpleCallAttack()
    {
        if (info == null || !info.isAlive || !canControl) return;
        attackTapped = true;
    }

    public void OnHoldButtonAttack() => holdAttack = true;
    public void OnReleaseButtonAttack() => holdAttack = false;

    public void Jump()
    {
        if (info == null || !info.isAlive || !canControl) return;
        jumpPressed = true;
    }

    void ShowAmmo()
    {
        if (!ammoLabelActive || info == null) return;
        var f = fighting;
        lbAmountAmmo = f != null && f.hasWeapon ? f.GetWeaponCurrentAmmo().ToString(System.Globalization.CultureInfo.InvariantCulture) : "∞";
    }

    public void UseHealthPowerUp() => PressPowerUp(PowerUpType.Heal);
    public void UseImmoPowerUp() => PressPowerUp(PowerUpType.Immortal);
    public void UseFreezePowerUp() => PressPowerUp(PowerUpType.Freeze);

    void PressPowerUp(PowerUpType type)
    {
        if (info == null || !info.isAlive || !canControl) return;
        powerUpPressed = (byte)((int)type + 1);
    }

    /// <summary>A pressed slot reached the stickman's step: it is used if the stock holds one.</summary>
    void UsePowerUpSlot(int slot)
    {
        var type = (PowerUpType)(slot - 1);
        int stored = type switch
        {
            PowerUpType.Heal => PersistenData.HealPowerUps,
            PowerUpType.Immortal => PersistenData.ImmoPowerUps,
            _ => PersistenData.FreezePowerUps,
        };
        if (info == null || !info.isAlive || !Economy.CanUse(stored)) return;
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
