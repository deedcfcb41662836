/*
 * Pins down how a fighter's Health treats a hit: whether it passes, what it costs, who is credited
 * with a kill and how Respawn undoes a death. The tests set the timers by hand and call TakeDamage
 * directly, without stepping frames; its events are raised before it returns. A freshly spawned
 * fighter is protected, so sinceSpawn has to be moved forward before a hit can count.
 */
using Ragline.Stickman;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

[Collection(PersistenDataCollection.Name)]
public sealed class HealthTests
{
    // seconds since spawn, seconds since the last passed hit, damage, alive → does the hit pass the gate
    [Theory]
    [InlineData(0.3f, 1f, 20f, true, false)]    // spawn protection
    [InlineData(0.6f, 1f, 0.5f, true, false)]   // below 1
    [InlineData(0.6f, 1f, 1f, true, true)]
    [InlineData(0.6f, 1f, 20f, false, false)]   // dead
    [InlineData(0.6f, 0.05f, 10f, true, false)] // within 0.1 s of a hit
    [InlineData(0.6f, 0.1f, 10f, true, false)]  // exactly 0.1 s still blocks
    [InlineData(0.6f, 0.11f, 10f, true, true)]
    [InlineData(0.6f, 0.05f, 500f, true, true)] // big hits always pass
    [InlineData(0.6f, 0.05f, 499f, true, false)]
    public void The_damage_gate(float sinceSpawn, float sinceDamage, float damage, bool alive, bool passes)
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        var h = s.Health!;
        // The three conditions are set independently of play. The 500 row shows a big hit skipping
        // the 0.1 s wait only: its sinceSpawn is already 0.6, so it says nothing about spawn
        // protection.
        h.sinceSpawn = sinceSpawn; h.sinceDamage = sinceDamage; s.isAlive = alive;
        float before = h.currentHealth;
        int events = 0;
        h.OnStickmanTakeDamage += (_, _) => events++;
        h.TakeDamage(damage, null, false);
        Assert.Equal(passes ? 1 : 0, events);
        // Health is not cut off at zero: a hit of 500 on 100 health leaves -400.
        Assert.Equal(passes ? before - damage : before, h.currentHealth, 3);
    }

    [Fact]
    public void A_head_shot_counts_dealt_damage_and_costs_the_multiplied_reduced_one()
    {
        using var f = new StickmanFixture();
        var a = f.Spawn(-3); var v = f.Spawn(3);
        v.Health!.sinceSpawn = 1; v.Health.sinceDamage = 1;
        v.Health.damageReduceMultiplier = 0.75f;
        float reported = 0;
        v.Health.OnStickmanTakeDamage += (_, d) => reported = d;
        // The head-shot factor is 1.8, so 20 becomes 36, and the reduction of 0.75 turns that into
        // 27, leaving 73 health. The attacker's own total still grows by the plain 20.
        v.Health.TakeDamage(20, a, true);
        Assert.Equal(20, a.damage);
        Assert.Equal(1, a.headShots);
        Assert.Equal(36, reported, 3);                       // after the head-shot factor, before the reduction
        Assert.Equal(100 - 36 * 0.75f, v.Health.currentHealth, 3);
    }

    [Fact]
    public void Immortal_and_demo_stickmen()
    {
        using var f = new StickmanFixture();
        var s = f.Spawn();
        var h = s.Health!;
        h.sinceSpawn = 1; h.sinceDamage = 1;
        h.CanTakeDamage = false;
        int events = 0; h.OnStickmanTakeDamage += (_, _) => events++;
        int sounds = s.source.PlayCount;
        h.TakeDamage(50, null, false);
        Assert.Equal(sounds + 1, s.source.PlayCount);       // the hit sound still plays
        Assert.Equal(0, events);
        Assert.Equal(100, h.currentHealth);
        Assert.Equal(0, s.characterRenderer!.lerping);       // no flash
        // A demo fighter reacts to the hit with event and flash but loses no health. sinceDamage
        // was not set again, so the hit refused above did not restart the 0.1 s wait.
        h.CanTakeDamage = true; s.isDemo = true;
        h.TakeDamage(50, null, false);
        Assert.Equal(1, events);
        Assert.Equal(100, h.currentHealth);
        Assert.True(s.characterRenderer.lerping > 0);
    }

    // seconds between the enemy's hit and the death without attacker → credited
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    public void Kill_credit_goes_to_the_last_enemy_within_5_s(float later, bool credited)
    {
        using var f = new StickmanFixture();
        var a = f.Spawn(-3); var v = f.Spawn(3);
        var h = v.Health!;
        h.sinceSpawn = 1; h.sinceDamage = 1;
        h.TakeDamage(10, a, false);
        // The first hit made a the last enemy. Its age is written directly in place of waiting,
        // and sinceDamage is moved on because that hit restarted the wait. Exactly 5 s is already
        // too late for credit.
        h.sinceLastEnemyAttack = later; h.sinceDamage = 1;
        var order = new List<string>();
        CharacterInformation? killer = null;
        h.OnStickmanDie += (_, k) => { order.Add("die"); killer = k; };
        h.OnStickmanTakeDamage += (_, _) => order.Add("damage");
        h.TakeDamage(CharacterPart.KillDamage, null, false);
        Assert.False(v.isAlive);
        // For a deadly hit the die listeners run before the damage listeners, and code listening
        // to both can depend on that order.
        Assert.Equal(new[] { "die", "damage" }, order);
        Assert.Equal(credited ? a : null, killer);
        Assert.Equal(credited ? 1 : 0, a.kills);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(250f, 250f)]
    public void Respawn_refills_and_shows_the_bar(float newHealth, float expected)
    {
        // A new health of 0 means the usual 100, while 250 becomes both the maximum and the
        // current value. The deadly hit first hides the bar, so that Respawn has something to
        // bring back.
        using var f = new StickmanFixture();
        var s = f.Spawn();
        var h = s.Health!;
        h.sinceSpawn = 1; h.sinceDamage = 1;
        h.TakeDamage(1000, null, false);
        Assert.False(h.hpGroup!.ActiveSelf);
        h.Respawn(newHealth);
        Assert.Equal(expected, h.maxHealth);
        Assert.Equal(expected, h.currentHealth);
        Assert.True(h.hpGroup.ActiveSelf);
        Assert.Equal(0f, s.isFallen);
        Assert.Equal(CharacterHealth.BarWidth, h.hpBar!.LocalScale.X, 4);
    }
}
