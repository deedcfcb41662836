/*
 * Steps a built game scene through quick-play matches and checks what Game, its screens and the
 * fighters hold at chosen moments. Start stores a level, builds the scene, loads the match and
 * runs it to the hand-over; tests then end fighters through Kill and advance time with f.Frames or
 * RunUntil before asserting. Stored progress is static state, so it is written before the scene is
 * built, and the class sits in a shared test collection. Tests that must look at the countdown
 * itself repeat Start's opening steps by hand, because Start returns only after it.
 */
using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;
using Ragline.Weapons;

namespace Ragline.Tests.Match;

/// <summary>A whole match scene stepped at 1/60 s: spawning, deaths, waves, the revive offer and the end of a level.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class MatchFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each gets its own scene and
    /// Dispose tears it down; nothing carries over in fields.
    /// </summary>
    readonly MenuFixture f = new();
    Game G => f.Game;
    /// <summary>
    /// Index 0 is the player and 1 to 3 are the opponents. It is read from G on each call, so it
    /// follows whatever the match holds at that moment.
    /// </summary>
    CharacterInformation P(int i) => G.players[i]!;

    public void Dispose() => f.Dispose();

    /// <summary>Into a match at a stored level with still opponents; returns once the countdown handed it over.</summary>
    void Start(int level, Action? before = null)
    {
        // The level goes into storage first and the caller's extra writes follow, both ahead of
        // Build, so weapons stored by a test are in place when the match is loaded.
        PersistenData.SaveRewardProgress(0);
        PersistenData.SetInt(QuickplayMode.KeyLevel, level);
        before?.Invoke();
        f.Build();
        G.AllowComputer = false;
        f.Frames(1);
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        // The weapon panel opens when there is a weapon to choose, and the countdown waits until
        // it is confirmed. Without this call such a match would stay on the panel and the wait
        // below would run out.
        if (G.ingameUI!.panelSelectWeapon!.ActiveSelf) G.ingameUI.StartPlayGame();
        RunUntil(() => G.handedOver, 4);
        f.Frames(40);   // past the spawn protection
    }

    void RunUntil(Func<bool> done, double seconds)
    {
        // The limit is in real time, so it keeps its length when a wave change halves the time
        // scale. The condition is tested before a frame is stepped, so one that already holds
        // returns at once.
        double end = f.Scene.Clock.RealTime + seconds;
        while (!done())
        {
            Assert.True(f.Scene.Clock.RealTime < end, "came true in time");
            f.Frames(1);
        }
    }

    /// <summary>
    /// Goes through the ordinary damage path, so it only works on a fighter that can take damage at
    /// that moment. The second argument is who gets the credit; null means nobody did it.
    /// </summary>
    void Kill(int i, CharacterInformation? by) => P(i).Health!.TakeDamage(CharacterPart.KillDamage, by, false);

    [Fact]
    public void Four_fighters_are_named_layered_and_given_health_by_level()
    {
        // Level 10 is chosen because the opponents' health depends on the level: 110.46 here,
        // while the player's comes from a base of 150 raised by the outfit's percentage, so a
        // modifier of 10 would give 165.
        Start(10);
        Assert.Equal(new[] { "You", "Enemy 2", "Enemy 3", "Enemy 4" }, G.players.Select(p => p!.Node.Name));
        for (int i = 0; i < 4; i++)
            Assert.All(P(i).Node.GetComponentsInChildren<CharacterPart>(), part => Assert.Equal(9 + i, part.Node.Layer));
        Assert.Equal(150f * (1f + P(0).activeOutfit.hpModifier / 100f), P(0).Health!.maxHealth, 3);
        Assert.Equal(110.46f, P(1).Health!.maxHealth, 2);
        Assert.Equal(0.75f, P(0).Health!.damageReduceMultiplier);
    }

    [Theory]
    [InlineData(1, false)]   // its own round passes through it
    [InlineData(2, true)]    // anyone else's hits
    public void A_round_through_a_fighter_hurts_it_only_when_someone_else_fired_it(int shooter, bool hurts)
    {
        Start(0);
        var target = P(1);
        // The pistol is spawned only to get at its bullet prefab, high above the arena and owned
        // by nobody. The round itself is instantiated by hand, so its start, direction and shooter
        // are exactly known.
        var pistol = G.SpawnWeapon(0, null, new Vector3(0, 40, 0), false, 0)!;
        var torso = target.mainRig!.Position;
        // fired from a few steps beside the fighter straight through it
        var from = torso + new Vector3(0, 0, 3.5f);
        var round = f.Scene.Instantiate(pistol.bulletPrefab!, from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)).GetComponent<Bullet>()!;
        round.SetBullet(10f, P(shooter));
        float before = target.Health!.currentHealth;
        // Six frames are a tenth of a second, enough for the round to cross the 3.5 units to the
        // torso. The health is compared with its value just before, not with the maximum.
        f.Frames(6);
        Assert.Equal(hurts, target.Health.currentHealth < before);
        Assert.False(f.Scene.Physics.Layers.Collides(Game.StickmanLayers[1], Game.StickmanLayers[1]));
    }

    [Fact]
    public void The_last_death_wins_level_zero_and_deaths_while_ending_change_nothing()
    {
        Start(0);
        // Two kills by the player give 200 points, yet the level goes on because fighter 3 still
        // stands. The third death is what triggers the verdict.
        Kill(1, P(0)); Kill(2, P(0));
        Assert.False(G.callingEndGame);
        Assert.Equal(200f, G.gameSession!.CurrentLevelPoint);
        Kill(3, P(0));
        Assert.True(G.isWinQuickPlay);
        Assert.True(G.callingEndGame);
        Assert.Equal(Game.WinText, G.ingameUI!.CentreText);
        Assert.Equal("Level Completed!", G.ingameUI.CentreText);
        // The player dies after the end has been called. A revive offer normally opens within 35
        // frames of a death, so 60 frames without the panel show that it was held back.
        Kill(0, null);
        f.Frames(60);
        Assert.False(G.watchToContinue!.panel!.ActiveSelf);
        RunUntil(() => G.ingameUI.panelPostGame!.ActiveSelf, 3);
        Assert.Equal(1, G.gameSession.Level);
        Assert.Equal("Level 1 completed", G.ingameUI.lbMissionLevel!.Text);
        Assert.False(G.inGameplay);
    }


    [Theory]
    [InlineData(true, false)]    // won, the player falls while the results are up
    [InlineData(false, false)]   // lost, the same
    [InlineData(true, true)]     // won, the player dies on the end message and its offer would come due on the results
    public void Once_a_level_has_ended_the_revive_offer_never_opens(bool win, bool dieOnTheEndMessage)
    {
        Start(0);
        if (win) { Kill(1, P(0)); Kill(2, P(0)); Kill(3, P(0)); }
        else
        {
            // the one revive of the wave spent and the second death fails the level
            G.alreadyShowRespawn = true;
            // With the wave's revive marked as spent, this death leads straight to a failed level
            // instead of an offer.
            Kill(0, P(1));
            RunUntil(() => G.LevelOver, 2);
        }
        if (dieOnTheEndMessage) Kill(0, null);
        RunUntil(() => G.ingameUI!.panelPostGame!.ActiveSelf, 4);
        // Only a player who is still alive is killed here, which is the won case without a death
        // on the end message. In the other two rows the player is already dead by now.
        if (P(0).isAlive) Kill(0, P(1));
        f.Frames(90);
        // Asking for the offer directly covers a late call as well as the timed one: in the
        // results phase it has to leave the panel closed and the phase unchanged.
        G.ShowCallRespawn();
        Assert.False(G.watchToContinue!.panel!.ActiveSelf);
        Assert.True(G.ingameUI!.panelPostGame!.ActiveSelf);
        Assert.Equal(QuickPlayPhase.Results, G.phase);
    }

    [Fact]
    public void Points_short_of_the_target_change_the_wave_in_slow_motion_then_restore_time()
    {
        Start(23);
        // The three deaths are credited to the player, to nobody and to another opponent. Together
        // they leave 200 points, below what level 23 asks, so the wave changes although no
        // opponent is left.
        Kill(1, P(0)); Kill(2, null); Kill(3, P(1));
        Assert.Equal(200f, G.gameSession!.CurrentLevelPoint);
        Assert.NotNull(G.nextGameCoro);
        Assert.Contains(G.ingameUI!.CentreText, Game.Taunts);
        Assert.Equal(0.5f, f.Scene.Clock.TimeScale);
        // The fixed step is halved along with the time scale: a real frame of 1/60 s now advances
        // 1/120 s of game time, which is still one physics step per frame.
        Assert.Equal(1f / 120f, f.Scene.Clock.FixedStep);
        Assert.Equal(1, P(0).waves);
        double t0 = f.Scene.Clock.RealTime;
        RunUntil(() => f.Scene.Clock.TimeScale == 1f, 2);
        // The slow motion is measured in real time and lasts about one second, which is only half
        // a second on the game clock.
        Assert.InRange(f.Scene.Clock.RealTime - t0, 0.98, 1.05);
        Assert.Equal(1f / 60f, f.Scene.Clock.FixedStep);
        // When time is restored the arena in play is still more than 50 units away along Z; it has
        // to reach zero by the hand-over, when the fighters are back near their spawn points.
        Assert.True(G.playingMap!.Node.Position.Z < -50f);
        RunUntil(() => G.handedOver, 4);
        Assert.Equal(0f, G.playingMap.Node.Position.Z, 3);
        for (int i = 0; i < 4; i++) Assert.InRange(P(i).mainRig!.Position.Z - G.playingMap.spawnPosition[i].Position.Z, -1.5f, 1.5f);
        Assert.All(G.players, p => Assert.True(p!.isAlive));
        Assert.False(G.alreadyShowRespawn);
    }


    [Fact]
    public void At_a_wave_change_everyone_waits_out_the_countdown_standing_on_the_next_arena_not_hanging_in_the_pose_they_died_in()
    {
        // Start would return too late here. The pose is read right after loading, before a frame
        // lets the bodies move, and stored in arrays because a lazy query would read the later
        // positions instead.
        PersistenData.SaveRewardProgress(0);
        PersistenData.SetInt(QuickplayMode.KeyLevel, 23);
        f.Build();
        G.AllowComputer = false;
        f.Frames(1);
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        if (G.ingameUI!.panelSelectWeapon!.ActiveSelf) G.ingameUI.StartPlayGame();
        // the pose as built: every body against the main body
        var built = G.players.Select(p => p!.rigidbodies.Select(b => b.Position - p.mainRig!.Position).ToArray()).ToArray();
        RunUntil(() => G.handedOver, 4);
        f.Frames(40);
        Kill(1, P(0)); Kill(2, P(0)); Kill(3, P(0));
        f.Frames(30);   // the ragdolls fall and fold
        // Stops at the first frame of the countdown, so the check sees the fighters as they were
        // put there, not after they had time to settle.
        RunUntil(() => G.phase == QuickPlayPhase.Countdown, 4);
        for (int i = 0; i < 4; i++)
        {
            var p = P(i);
            Assert.True(p.freeze);
            // Taking the main body's resting offset from its position gives the point the fighter
            // stands on, which can then be compared with the spawn point directly.
            var feet = p.mainRig!.Position - G.MainRigRest(p);
            Assert.True(Vector3.Distance(feet, G.playingMap!.spawnPosition[i].Position) < 0.05f, $"{p.Node.Name} stands on its spawn point");
            for (int j = 0; j < p.rigidbodies.Length; j++)
            {
                // Bodies are matched by index, so this relies on the fighters and their body
                // arrays keeping their order across the wave change. Offsets from the main body
                // make the comparison independent of where the arena stands.
                var off = p.rigidbodies[j].Position - p.mainRig.Position;
                Assert.True(Vector3.Distance(off, built[i][j]) < 0.05f, $"{p.Node.Name}'s {p.rigidbodies[j].Node.Name} is where it stands, not where it fell");
            }
        }
    }

    [Fact]
    public void One_revive_per_wave_and_a_second_death_fails_the_level()
    {
        Start(5);
        Kill(0, P(1));
        // The offer must not be there after 25 frames and must be there after 35, so it opens
        // roughly 0.42 to 0.58 seconds after the death.
        f.Frames(25);
        Assert.False(G.watchToContinue!.panel!.ActiveSelf);
        f.Frames(10);
        Assert.True(G.watchToContinue.panel.ActiveSelf);
        Assert.All(G.players, p => Assert.True(p!.freeze));
        G.watchToContinue.WatchAdsToRevive();
        // Reports the video as watched to the end. The revive happens inside this call: the
        // assertions below follow without a frame in between.
        f.Ads.Finish(true);
        Assert.True(P(0).isAlive);
        Assert.Equal(P(0).Health!.maxHealth, P(0).Health!.currentHealth);
        Assert.False(G.watchToContinue.panel.ActiveSelf);
        Assert.All(G.players, p => Assert.False(p!.freeze));
        f.Frames(60 * 5 + 10);   // past the immortality
        Kill(0, P(1));
        f.Frames(35);
        Assert.False(G.watchToContinue.panel.ActiveSelf);
        Assert.True(G.callingEndGame);
        Assert.False(G.isWinQuickPlay);
        Assert.Equal(Game.FailText, G.ingameUI!.CentreText);
    }

    [Fact]
    public void A_player_revived_after_falling_out_or_falling_out_while_immortal_is_back_at_its_spawn_point()
    {
        Start(5);
        var me = P(0)!;
        var zone = G.playingMap!.killZone!;
        void DropOverTheKillZone()
        {
            // One common shift is applied to the whole body set, so the pose survives the move.
            // The main body ends 3 units above the kill zone and falls in from there.
            var drop = new System.Numerics.Vector3(0, zone.Position.Y + 3f, 0) - me.mainRig!.Position;
            foreach (var b in me.rigidbodies) b.Position += drop;
        }
        DropOverTheKillZone();
        RunUntil(() => G.watchToContinue!.panel!.ActiveSelf, 3);
        Assert.False(me.isAlive);
        Assert.True(G.playingMap!.IsOut(me.mainRig!.Position));
        G.watchToContinue!.WatchAdsToRevive();
        f.Ads.Finish(true);
        Assert.InRange(me.mainRig.Position.Z - G.playingMap.spawnPosition[0].Position.Z, -1.5f, 1.5f);
        f.Frames(120);
        Assert.True(me.isAlive);
        Assert.False(G.playingMap.IsOut(me.mainRig.Position));
        // within the revive's five immortal seconds the kill zone cannot kill it: it comes back the same way
        Assert.False(me.Health!.CanTakeDamage);
        // Two seconds have passed since the revive and 90 frames add one and a half, so the second
        // fall is over before the five seconds of protection end.
        DropOverTheKillZone();
        f.Frames(90);
        Assert.True(me.isAlive);
        Assert.False(G.callingEndGame);
        Assert.InRange(me.mainRig.Position.Z - G.playingMap.spawnPosition[0].Position.Z, -1.5f, 1.5f);
        Assert.False(G.playingMap.IsOut(me.mainRig.Position));
    }

    [Fact]
    public void Opponents_dying_while_the_player_lies_dead_end_the_wave_once_the_player_is_revived()
    {
        Start(0);
        Kill(0, P(1));
        // The player is already dead, so these deaths earn no points and queue no next wave; the
        // wave stays undecided until the revive offer is settled.
        Kill(1, P(2)); Kill(2, P(3)); Kill(3, null);
        Assert.Equal(0f, G.gameSession!.CurrentLevelPoint);
        Assert.Null(G.nextGameCoro);
        f.Frames(35);
        G.watchToContinue!.WatchAdsToRevive();
        f.Ads.Finish(true);
        // nothing earned while dead: no win at level 0, the next wave comes
        Assert.False(G.isWinQuickPlay);
        Assert.NotNull(G.nextGameCoro);
    }

    [Fact]
    public void The_countdown_stands_still_while_paused()
    {
        // The opening steps are written out because Start would run the whole countdown before
        // returning. No weapon is stored by this test, so the count stands at 3 right after
        // loading.
        PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(1);
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        Assert.Equal("3", G.ingameUI!.CentreText);
        G.PauseGame();
        // Three seconds of paused frames would carry a running countdown well past its first
        // number. After resuming, 46 frames, about 0.77 seconds, are enough to reach 2.
        f.Frames(180);
        Assert.Equal("3", G.ingameUI.CentreText);
        Assert.False(G.handedOver);
        G.ResumeGame();
        f.Frames(46);
        Assert.Equal("2", G.ingameUI.CentreText);
        RunUntil(() => G.handedOver, 3);
    }

    [Fact]
    public void The_trial_weapon_comes_once_at_level_ten_and_no_weapon_after_the_first_wave()
    {
        Start(23, () => { PersistenData.SetWeaponLevel(0, 2); PersistenData.UseWeapon(0); });
        // the first match was started with the stored weapon
        var held = P(0).GetComponent<CharacterFighting>()!;
        Assert.Equal(0, held.weapon!.id);
        Assert.Equal(2, held.weapon.Level);
        // Ends the first wave. The stored weapon was given for that wave only, so the hand is
        // empty at the next hand-over.
        Kill(1, P(0)); Kill(2, P(0)); Kill(3, P(0));
        RunUntil(() => G.handedOver, 6);
        Assert.False(held.hasWeapon);

        G.ingameUI!.Replay();
        // what a completed trial video does: the weapon is lent, then the countdown starts
        Assert.True(G.ingameUI.panelSelectWeapon!.ActiveSelf);
        // Setting the id stands for the reward of the trial video. The match start turns it into
        // weapon 3 at level 10 and puts the id back to -1, so the loan cannot repeat.
        G.FreePlayingWeaponID = 3;
        G.ingameUI.StartPlayGame();
        RunUntil(() => G.handedOver, 4);
        var fighting = P(0).GetComponent<CharacterFighting>()!;
        Assert.Equal((3, 10), (fighting.weapon!.id, fighting.weapon.Level));
        Assert.Equal(-1, G.FreePlayingWeaponID);
    }

    [Fact]
    public void Drops_come_at_once_and_replace_only_the_weapons_nobody_picked()
    {
        Start(0);
        int points = G.playingMap!.dropPoints.Length;
        // ToList takes a copy, because the next drop changes previousSpawn and the comparison
        // needs the weapons of the first drop.
        var first = G.previousSpawn.ToList();
        Assert.Equal(points, first.Count);
        var kept = first[0];
        P(1).GetComponent<CharacterFighting>()!.PickupWeapon(kept, true);
        // Runs just past the next drop, the interval in seconds times 60 frames plus five spare.
        // The picked weapon must survive it and no longer be listed, so later drops leave it
        // alone.
        f.Frames((int)(Game.instance!.reDropTime * 60) + 5);
        Assert.False(kept.IsDestroyed || kept.Parked);
        // an unpicked weapon left the arena (to its pool, from where the new drop may have taken it again)
        Assert.All(first.Skip(1), w => Assert.True(w.Parked || w.owner != null || G.previousSpawn.Contains(w)));
        Assert.Equal(points, G.previousSpawn.Count);
        Assert.DoesNotContain(kept, G.previousSpawn);
    }

    [Fact]
    public void An_arena_put_aside_comes_back_whole_without_building_anything()
    {
        Start(0);
        G.SpawnArena(5);
        var arena = G.playingMap!;
        var crates = arena.Node.GetComponentsInChildren<BombCrate>();
        Assert.Equal(2, crates.Count);
        var home = crates[0].Node.LocalPosition;
        crates[0].Blow(null);
        crates[1].Node.Position += new Vector3(0, 0, 2);   // knocked along
        f.Frames((int)(BombCrate.BlastLife * 60) + 5);
        Assert.False(crates[0].Node.ActiveSelf);   // blown, then switched off rather than destroyed

        // Counted only after the blast has run out, so that its short-lived nodes do not blur the
        // comparison. Swapping to arena 2 and back must leave the same number, which shows that
        // nothing was built on the way.
        int nodes = f.Scene.LiveNodeCount;
        G.SpawnArena(2);
        Assert.False(arena.Node.ActiveSelf);
        G.SpawnArena(5);
        Assert.Same(arena, G.playingMap);
        Assert.True(arena.Node.ActiveSelf);
        Assert.Equal(nodes, f.Scene.LiveNodeCount);
        Assert.All(crates, c => Assert.False(c.IsBlown));
        Assert.True(crates[0].Node.ActiveInHierarchy);
        Assert.Equal(home, crates[0].Node.LocalPosition);
        // The collider is checked after two more frames, while the crate's state and place are
        // already right when SpawnArena returns.
        f.Frames(2);
        Assert.True(crates[0].GetComponent<Collider>()!.IsAttached);
    }

    [Fact]
    public void Backpack_pulls_each_weapon_once_per_wave_and_not_while_frozen()
    {
        // Two weapons are owned but neither is chosen for use, so both are in the backpack at the
        // start and the player's hand is free.
        Start(23, () => { PersistenData.SetWeaponLevel(2, 0); PersistenData.SetWeaponLevel(5, 1); });
        var bag = G.backpackUI!;
        Assert.Equal(new[] { 2, 5 }, bag.backPackWeapons);
        Assert.True(bag.backPackGroup!.ActiveSelf);
        bag.ClickBackPack();
        bag.EquipWeapon(5);
        Assert.Equal(new[] { 2 }, bag.backPackWeapons);
        Assert.Equal(5, P(0).GetComponent<CharacterFighting>()!.weapon!.id);
        Assert.False(bag.show);
        // While frozen the bag still opens, but equipping has no effect: the weapon stays listed
        // and the bag stays open, where a successful pull closes it.
        P(0).Freeze(true);
        bag.ClickBackPack();
        bag.EquipWeapon(2);
        Assert.Equal(new[] { 2 }, bag.backPackWeapons);
        Assert.True(bag.show);
        P(0).DeFreeze();
        // A new wave fills the backpack again, so weapon 5 is back although it was pulled in the
        // wave before.
        Kill(1, P(0)); Kill(2, P(0)); Kill(3, P(0));
        RunUntil(() => G.handedOver, 6);
        Assert.Equal(new[] { 2, 5 }, bag.backPackWeapons);
    }
}
