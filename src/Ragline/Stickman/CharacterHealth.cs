/*
 * Keeps a fighter's hit points and turns hits into lost health, credit, bar changes and events.
 * TakeDamage checks the gate, credits the attacker, takes the health and calls Die once nothing is
 * left. Die closes the gate through the shared isAlive flag, and Respawn opens it again after
 * resetting the timers that Update advances each frame.
 */
using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Progress;

namespace Ragline.Stickman;

/// <summary>
/// Hit points and the one gate every hit passes: spawn protection, small hits, the dead, bursts within
/// 0.1 s (big hits always pass) and the end of a match are ignored; statistics, kill credit, the bar and the
/// two events follow from what passes.
/// </summary>
public sealed class CharacterHealth : Behaviour
{
    public const float SpawnProtection = 0.5f;
    public const float MinDamage = 1f;
    public const float HitInterval = 0.1f;
    public const float AlwaysPassDamage = 500f;
    public const float KillCreditTime = 5f;
    public const float BarWidth = 1.9f;
    public const float BarHeight = 0.3f;

    public float currentHealth;
    public float maxHealth = 100f;
    public float sinceSpawn;
    public float sinceDamage;
    public CharacterInformation? info;
    public CharacterFighting? fighting;
    public bool CanTakeDamage = true;
    public bool EndingGame;
    public float headshotMultiplier = 1.8f;
    public float damageReduceMultiplier = 1f;
    public float sinceLastEnemyAttack;
    public CharacterInformation? lastEnemyAttack;
    /// <summary>The bar group: shown while alive, scaled by <see cref="SetHealthBar"/>.</summary>
    public Node? hpGroup;
    /// <summary>The bar's fill; its local scale x is the fill width in bar units.</summary>
    public Node? hpBar;
    public Color hpBarColor = Color.FromHex("2FD08A");

    /// <summary>(attacker, damage after the head-shot factor, before the reduction).</summary>
    public event Action<CharacterInformation?, float>? OnStickmanTakeDamage;
    /// <summary>(victim, credited attacker).</summary>
    public event Action<CharacterInformation?, CharacterInformation?>? OnStickmanDie;

    protected override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        fighting ??= GetComponent<CharacterFighting>();
    }

    protected override void Update(float dt)
    {
        sinceSpawn += dt;
        sinceDamage += dt;
        sinceLastEnemyAttack += dt;
    }

    /// <summary>True when the gate lets a hit of this size through now.</summary>
    public bool PassesGate(float damage) =>
        !(sinceSpawn < SpawnProtection || damage < MinDamage || info == null || !info.isAlive
          || (damage < AlwaysPassDamage && sinceDamage <= HitInterval) || EndingGame);

    public void TakeDamage(float damage, CharacterInformation? attacker, bool isHeadShot)
    {
        if (!PassesGate(damage)) return;
        var me = info!;
        me.PlayGetHit();
        // Invulnerability, as set by CharacterInformation.Immortal, still plays the hit sound but
        // stops here, so the hit earns no credit and does not restart the burst interval.
        if (!CanTakeDamage) return;

        if (CharacterInformation.IsPlayer(attacker))
        {
            var missions = Game.instance?.dailyMission;
            missions?.AddMissionProgress(MissionType.DealDamage, damage);
            if (isHeadShot) missions?.AddMissionProgress(MissionType.Headshot, 1);
        }
        // Credited before the head-shot factor and the reduction, so the statistic holds the raw
        // hit even when it exceeds the health left.
        if (attacker != null) attacker.damage += damage;
        me.ShowHit();
        sinceDamage = 0f;
        if (attacker != null) { lastEnemyAttack = attacker; sinceLastEnemyAttack = 0f; }
        if (isHeadShot)
        {
            // A raw 20 to the head becomes 36, which the event reports; with a reduction
            // multiplier of 0.5 the victim loses 18.
            damage *= headshotMultiplier;
            if (attacker != null) attacker.headShots++;
        }
        // A demo fighter loses no health and shows no number, yet statistics, flash and the damage
        // event still happen.
        if (!me.isDemo)
        {
            float lost = damage * damageReduceMultiplier;
            currentHealth -= lost;
            var head = me.headTransform != null ? me.headTransform.Position : Node.Position;
            Game.instance?.damageDisplay?.OnTakeDamage(lost, isHeadShot, head);
        }
        ShowHealthBar();
        // On a lethal hit OnStickmanDie is raised before OnStickmanTakeDamage, so damage listeners
        // already see the victim dead.
        if (currentHealth <= 0f) Die(attacker);
        OnStickmanTakeDamage?.Invoke(attacker, damage);
    }

    /// <summary>
    /// Needs info to be set. The flag goes down before the weapon drops, so TouchWeapon cannot pick
    /// it up again.
    /// </summary>
    public void Die(CharacterInformation? attacker)
    {
        var me = info!;
        me.PlayDie();
        me.isAlive = false;
        fighting?.DropWeapon();
        // A death without an attacker goes to the last one who hit within KillCreditTime: 3 s
        // after the hit counts, 5 s does not.
        if (attacker != null) attacker.kills++;
        else if (lastEnemyAttack != null && sinceLastEnemyAttack < KillCreditTime)
        {
            lastEnemyAttack.kills++;
            attacker = lastEnemyAttack;
        }
        OnStickmanDie?.Invoke(me, attacker);
    }

    public void Respawn(float newHealth)
    {
        // Forgotten here so that a death early in the new life is not credited to an attacker from
        // the previous one.
        lastEnemyAttack = null;
        sinceLastEnemyAttack = 0f;
        if (info != null) info.isAlive = true;
        // Zero or less means refill to the present maximum.
        if (newHealth > 0f) { maxHealth = newHealth; currentHealth = newHealth; }
        else currentHealth = maxHealth;
        sinceSpawn = 0f;
        sinceDamage = 0f;
        // Death holds this timer far below zero; from 0 it turns positive on the next update, and
        // balance and footing work again at once.
        if (info != null) info.isFallen = 0f;
        ShowHealthBar();
    }

    public void HealStickman()
    {
        currentHealth = maxHealth;
        ShowHealthBar();
    }

    public void SetMaxHealth(float value)
    {
        // The outfit's modifier is a percentage: 100 with a modifier of 20 gives 120. Current
        // health stays as it was until a heal or respawn.
        int hp = info?.activeOutfit.hpModifier ?? 0;
        maxHealth = value * (1f + hp / 100f);
    }

    public void SetHealthBar(float scale, Color color)
    {
        if (hpGroup != null) hpGroup.LocalScale = new Vector3(scale, scale, scale);
        hpBarColor = color;
        // Draws a full bar whatever the health; the next ShowHealthBar sets the true width.
        if (hpBar != null) hpBar.LocalScale = new Vector3(BarWidth, BarHeight, 1f);
    }

    public void ShowHealthBar()
    {
        hpGroup?.SetActive(currentHealth > 0f);
        if (hpBar != null)
        {
            // 50 of 100 health gives a width of 0.95. The clamp holds overkill at 0 and surplus at
            // full width, and a zero maximum avoids the division.
            float w = maxHealth > 0f ? Math.Clamp(currentHealth * BarWidth / maxHealth, 0f, BarWidth) : 0f;
            hpBar.LocalScale = new Vector3(w, BarHeight, 1f);
        }
    }
}
