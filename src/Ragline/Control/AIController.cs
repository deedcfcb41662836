using System.Numerics;
using Ragline.Platform;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Control;

/// <summary>
/// The brain of a computer stickman. Each frame, after its start delay: fetch a free weapon when unarmed,
/// keep one randomly chosen living enemy until it dies, jump now and then and at walls, walk to the weapon
/// or hold its preferred distance from the target, aim at it and attack. Free-for-all: every other stickman
/// is an enemy.
/// </summary>
public sealed partial class AIController : Behaviour
{
    public const float StartDelay = 2f;
    public const float FirstCheck = 3f, CheckInterval = 2f;
    public const float LowestWeapon = -6.5f;
    const float NoWeaponDistance = 1000f;
    const float HitAndRunTime = 0.5f;
    const float MinJumpGap = 0.2f, WallJumpWindow = 0.4f;
    const int RandomJump = 3, DemoJump = 5, AttackJump = 2;

    public CharacterInformation? info;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public CharacterHealth? health;
    public CharacterRotation? rotation;
    /// <summary>Where the brain hands its decisions to the stickman, once a frame.</summary>
    public CharacterIntent? seat;
    public CharacterInformation?[] listEnemy = Array.Empty<CharacterInformation?>();
    public float punchRange = 1.6f;
    public float gunRange = 7f;
    public float rangeDelta = 0.3f;
    public float startDelay = StartDelay;
    public float delayCheck = FirstCheck;
    public bool canAttack;
    public DamageInfomation[] damageInfos = Array.Empty<DamageInfomation>();
    public CharacterInformation? targetEnemy;
    public Weapon? targetWeapon;
    /// <summary>
    /// Turn to whoever hurt it most in the last two seconds when the check finds someone. Off by default: the
    /// standard brain keeps its target until it dies, and harder opponents can switch it on.
    /// </summary>
    public bool followMostDamage;
    /// <summary>The most damaging enemy the last check found (none when nothing was taken).</summary>
    public CharacterInformation? mostDamageEnemy;

    /// <summary>
    /// Seconds it chases a weapon without getting closer before it lets that weapon be for a while (0 = never):
    /// a weapon on a ledge straight above its head would otherwise hold it there, jumping into the ledge.
    /// </summary>
    public float weaponPatience = 3f;
    public float weaponIgnoreSeconds = 6f;
    const float Progress = 0.5f;
    readonly Dictionary<Weapon, double> ignoredWeapons = new();
    Weapon? chased;
    float chaseTime, chaseBest;

    /// <summary>The difficulty's values; Normal is the brain as designed.</summary>
    public DifficultyValues values = DifficultyValues.Normal;
    /// <summary>Whom the difficulty is played against (null: the one player of quick play; a versus match names its people).</summary>
    public CharacterInformation?[]? people;
    float inReach, sinceAttack = float.MaxValue, wanderLeft;
    CharacterInformation? engaged;
    Vector3 aimOffset;


    // every brain looks for weapons every frame: one walk over the scene's components per frame serves them all
    sealed class WeaponScan { public readonly List<Weapon> list = new(); public long frame = -1; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, WeaponScan> Scans = new();

    static List<Weapon> FreeWeaponScan(Scene scene)
    {
        var scan = Scans.GetOrCreateValue(scene);
        long frame = scene.Clock.FrameCount;
        if (scan.frame != frame)
        {
            scan.frame = frame;
            scan.list.Clear();
            scene.FindAll(scan.list);
        }
        return scan.list;
    }
    readonly List<CharacterInformation> candidates = new(4);

    /// <summary>
    /// A target standing this much higher and this close sideways is on a ledge above: step out from under it
    /// and run in with a jump, instead of jumping into the ledge's underside.
    /// </summary>
    public float climbHeight = 1.5f, climbReach = 3.5f;
    /// <summary>
    /// Seconds the target's health may stay the same before it stops keeping its gun distance and walks in
    /// for a while (shots blocked by scenery would otherwise go on for ever); 0 = never.
    /// </summary>
    public float stalemateSeconds = 8f, pressSeconds = 4f;
    float sinceTargetHurt, pressLeft, lastTargetHealth = float.NaN;
    CharacterInformation? watchedTarget;

    public float playingRange => fighting != null && fighting.hasWeapon && pressLeft <= 0f ? gunRange : punchRange;

    protected override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        aimHelper ??= Node.GetComponentInChildren<AimHelper>();
        fighting ??= GetComponent<CharacterFighting>();
        health ??= GetComponent<CharacterHealth>();
        rotation ??= GetComponent<CharacterRotation>();
        seat ??= GetComponent<CharacterIntent>();
        if (health != null) health.OnStickmanTakeDamage += OnStickmanTakeDamage;
    }

    protected override void OnDestroy()
    {
        if (health != null && !health.IsDestroyed) health.OnStickmanTakeDamage -= OnStickmanTakeDamage;
    }

    public void RegisterEnemies(CharacterInformation?[] inputList)
    {
        listEnemy = inputList;
        damageInfos = new DamageInfomation[inputList.Length];
        for (int i = 0; i < inputList.Length; i++) damageInfos[i] = new DamageInfomation(inputList[i]);
        rangeDelta = Random.Range(0.2f, 0.5f);
    }

    public void ResetTarget()
    {
        targetEnemy = null;
        foreach (var d in damageInfos) d.Reset();
    }

    public void ResetDelay() { startDelay = StartDelay; inReach = 0f; engaged = null; }

    bool IsPerson(CharacterInformation? who)
    {
        if (people == null) return CharacterInformation.IsPlayer(who);
        foreach (var p in people) if (who != null && ReferenceEquals(p, who)) return true;
        return false;
    }

    public void UseDifficulty(DifficultyValues v)
    {
        values = v;
        followMostDamage = v.followMostDamage;
    }

    public void OnStickmanTakeDamage(CharacterInformation? attacker, float damage)
    {
        if (attacker == null) return;
        foreach (var d in damageInfos)
            if (ReferenceEquals(d.attacker, attacker)) { d.totalDamage += damage; return; }
    }

    // this frame's decisions, handed over whole at the end of Update
    float move;
    bool jump, attack;
    Vector3? aimPoint;

    protected override void OnDisable() => seat?.Release();

    protected override void Update(float dt)
    {
        move = 0f; jump = attack = false; aimPoint = null;
        Think(dt);
        Escape(dt);
        if (seat == null) return;
        var from = aimHelper?.aimPosition?.Position ?? BodyPosition(info!);
        seat.Drive(new Intent
        {
            // the brain walks in world z; the intent's axis is the screen's (screen-right is −z)
            Move = Intent.QuantiseMove(-move),
            JumpPressed = jump,
            Attack = attack,
            Aim = aimPoint is { } p ? Intent.QuantiseAim(p - from) : Intent.NoAim,
        });
    }

    void Think(float dt)
    {
        var me = info;
        if (me == null || me.freeze) return;
        if (startDelay > 0f) { startDelay -= dt; return; }
        if (!me.isAlive) return;
        if (fighting == null || !fighting.hasWeapon) { targetWeapon = GetTargetWeapon(); WatchChase(dt); }
        if (targetEnemy == null || !targetEnemy.isAlive || targetEnemy.IsDestroyed) targetEnemy = GetNearestTargetEnemy();
        delayCheck -= dt;
        if (delayCheck <= 0f)
        {
            delayCheck = CheckInterval;
            if (!me.isDemo)
            {
                mostDamageEnemy = GetMostDamageEnemy();
                if (followMostDamage && mostDamageEnemy != null && mostDamageEnemy.isAlive) targetEnemy = mostDamageEnemy;
                else if (values.redrawTarget) targetEnemy = GetNearestTargetEnemy();
            }
        }
        if (targetEnemy == null || !targetEnemy.isAlive || targetEnemy.IsDestroyed) return;
        if (Random.Range(0, 1000) < RandomJump) AIJump();
        else if (me.wallNormal != Vector3.Zero) AIJump();
        if (me.isDemo && Random.Range(0, 1000) <= DemoJump) AIJump();

        WatchStalemate(dt);
        var body = BodyPosition(me);
        bool armed = fighting != null && fighting.hasWeapon;
        if (!armed && targetWeapon != null && !targetWeapon.IsDestroyed)
        {
            ToTargetWeapon();
            var w = targetWeapon.Node.Position;
            if (w.Y > body.Y && MathF.Abs(w.Z - body.Z) < punchRange) AIJump();
        }
        else KeepRangeWithStickman();

        var target = BodyPosition(targetEnemy);
        // the difficulty is how it fights the player; among themselves the computer fighters play as designed
        var v = IsPerson(targetEnemy) ? values : DifficultyValues.Normal;
        aimPoint = AimPoint(target, v, dt);
        sinceAttack += dt;
        // the reaction runs from when a new target is first in reach; fighters sway in and out of reach
        if (!ReferenceEquals(engaged, targetEnemy)) { engaged = targetEnemy; inReach = 0f; }
        if ((armed && canAttack) || Vector3.Distance(body, target) < punchRange)
        {
            inReach += dt;
            // a slower opponent waits before its first blow and between blows
            if (inReach >= v.reactionDelay && sinceAttack >= v.attackInterval)
            {
                sinceAttack = 0f;
                AttackTargetStickman();
            }
        }
    }

    /// <summary>The target's body, led by its motion and off by the difficulty's wander; exact on Normal.</summary>
    Vector3 AimPoint(Vector3 target, DifficultyValues v, float dt)
    {
        if (v.aimLead > 0f && targetEnemy?.mainRig != null) target += targetEnemy.mainRig.Velocity * v.aimLead;
        if (v.aimHeight != 0f) target.Y += v.aimHeight;
        if (v.aimError <= 0f) return target;
        wanderLeft -= dt;
        if (wanderLeft <= 0f)
        {
            wanderLeft = v.aimWanderSeconds;
            aimOffset = new Vector3(0, Random.Range(-v.aimError, v.aimError), 0);
        }
        return target + aimOffset;
    }

    static Vector3 BodyPosition(CharacterInformation who) => who.mainRig?.Position ?? who.Node.Position;

    /// <summary>A random living enemy (not itself); the choice stands until that enemy dies, or the next check when the difficulty redraws.</summary>
    public CharacterInformation? GetNearestTargetEnemy()
    {
        candidates.Clear();
        foreach (var e in listEnemy)
            if (e != null && !ReferenceEquals(e, info) && e.isAlive && !e.IsDestroyed) candidates.Add(e);
        if (candidates.Count == 0) return null;
        if (values.playerTargetWeight == 1f || candidates.Count == 1) return candidates[Random.Range(0, candidates.Count)];
        // a weighted draw: the player counts as that fraction of one fighter
        float total = 0f;
        foreach (var c in candidates) total += IsPerson(c) ? values.playerTargetWeight : 1f;
        float pick = Random.Range(0f, total);
        foreach (var c in candidates)
        {
            pick -= IsPerson(c) ? values.playerTargetWeight : 1f;
            if (pick < 0f) return c;
        }
        return candidates[^1];
    }

    /// <summary>The nearest weapon nobody holds that has not fallen out of the arena; the first found wins a tie.</summary>
    public Weapon? GetTargetWeapon()
    {
        if (info == null) return null;
        var from = BodyPosition(info);
        var weapons = FreeWeaponScan(Scene);
        Weapon? best = null;
        float bestDistance = MathF.Min(NoWeaponDistance, values.weaponReach);
        foreach (var w in weapons)
        {
            if (w.owner != null || w.IsDestroyed) continue;
            if (ignoredWeapons.TryGetValue(w, out var until) && until > Clock.Time) continue;
            var p = w.Node.Position;
            if (p.Y <= LowestWeapon) continue;
            if (OverNothing(w)) continue;
            float d = Vector3.Distance(from, p);
            if (d < bestDistance) { bestDistance = d; best = w; }
        }
        return best;
    }

    void WatchChase(float dt)
    {
        if (weaponPatience <= 0f || targetWeapon == null || info == null) { chased = null; return; }
        float d = Vector3.Distance(BodyPosition(info), targetWeapon.Node.Position);
        if (!ReferenceEquals(chased, targetWeapon)) { chased = targetWeapon; chaseTime = 0f; chaseBest = d; return; }
        if (d < chaseBest - Progress) { chaseBest = d; chaseTime = 0f; return; }
        chaseTime += dt;
        if (chaseTime < weaponPatience) return;
        ignoredWeapons[targetWeapon] = Clock.Time + weaponIgnoreSeconds;
        chased = null;
        if (ignoredWeapons.Count > 32) foreach (var k in ignoredWeapons.Where(kv => kv.Key.IsDestroyed || kv.Value <= Clock.Time).Select(kv => kv.Key).ToList()) ignoredWeapons.Remove(k);
    }

    /// <summary>Whoever did the most damage since the last check (none when nothing was taken); the records start again.</summary>
    public CharacterInformation? GetMostDamageEnemy()
    {
        CharacterInformation? most = null;
        float top = 0f;
        foreach (var d in damageInfos)
        {
            if (ReferenceEquals(d.attacker, info)) continue;
            if (d.totalDamage > top) { top = d.totalDamage; most = d.attacker; }
            d.Reset();
        }
        return most;
    }

    void ToTargetWeapon()
    {
        if (info == null || targetWeapon == null) return;
        float s = MathF.Sign(targetWeapon.Node.Position.Z - BodyPosition(info).Z);
        if (s == 0f) s = 1f;
        move = s;
        CheckWallToJump();
    }

    /// <summary>The direction to walk to keep the preferred band: −1 back away, 0 hold, +1 close in.</summary>
    public static int RangeDecision(float distance, float range, float delta, float multiplier)
    {
        float d = MathF.Abs(distance);
        if (d < multiplier * range * (1f - delta)) return -1;
        if (d <= multiplier * range * (1f + delta)) return 0;
        return 1;
    }

    void WatchStalemate(float dt)
    {
        if (stalemateSeconds <= 0f || targetEnemy?.Health == null) return;
        float hp = targetEnemy.Health.currentHealth;
        if (!ReferenceEquals(watchedTarget, targetEnemy) || hp < lastTargetHealth) { watchedTarget = targetEnemy; sinceTargetHurt = 0f; }
        lastTargetHealth = hp;
        if (pressLeft > 0f) { pressLeft -= dt; return; }
        sinceTargetHurt += dt;
        if (sinceTargetHurt >= stalemateSeconds) { pressLeft = pressSeconds; sinceTargetHurt = 0f; }
    }

    void KeepRangeWithStickman()
    {
        if (info == null || targetEnemy == null) return;
        var me = BodyPosition(info);
        var them = BodyPosition(targetEnemy);
        float dz = them.Z - me.Z;
        if (climbHeight > 0f && them.Y - me.Y > climbHeight && MathF.Abs(dz) < climbReach)
        {
            canAttack = false;
            float side = dz == 0f ? 1f : MathF.Sign(dz);
            if (MathF.Abs(dz) < climbReach * 0.6f) move = -side;
            else { move = side; AIJump(); }
            return;
        }
        bool armed = fighting != null && fighting.hasWeapon;
        float m = !armed && fighting != null && fighting.sincePunch < HitAndRunTime ? 2f : 1f;
        int d = RangeDecision(dz, playingRange, rangeDelta, m);
        if (d == 0)
        {
            canAttack = true;
            return;
        }
        canAttack = false;
        float s = dz == 0f ? 1f : MathF.Sign(dz);
        move = d * s;
        CheckWallToJump();
    }

    void CheckWallToJump()
    {
        if (info != null && info.sinceWall < WallJumpWindow) AIJump();
    }

    void AttackTargetStickman()
    {
        if (Random.Range(0, 1000) <= AttackJump) AIJump();
        attack = true;
    }

    /// <summary>The brain presses jump at most once per 0.2 s; whether the press jumps is the stickman's rule.</summary>
    public void AIJump()
    {
        var me = info;
        if (me == null || me.sinceJumped < MinJumpGap || AtGapEdge) return;
        jump = true;
    }
}
