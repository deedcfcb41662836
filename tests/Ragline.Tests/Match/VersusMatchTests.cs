/*
 * Plays versus matches through the real menus and checks rounds, results, seat assignment and
 * stored settings. ScriptedSeats stands in as the loop's input source: on each poll it reads the
 * fighters from the running match and writes keys and pad states, so the match is driven by the
 * same input path as a person's. The long test must install that source before it opens the setup,
 * and hand it the match before the fight starts. The shorter tests check who is a computer, which
 * keys move which seat, and how the rounds option cycles.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Match;

/// <summary>
/// Four people at one machine, played by a script through the seats' own keys and pads: each walks at the
/// nearest living opponent, jumps when it stands higher, punches in reach and shoots whenever armed.
/// </summary>
sealed class ScriptedSeats : IInputSource
{
    /// <summary>
    /// Null until the test assigns it. Until then Poll still reports the pads as connected, which
    /// the setup needs before it offers four seats, and leaves the keys and buttons unpressed.
    /// </summary>
    public VersusMatch? match;
    public bool QuitRequested => false;
    int frame;
    /// <summary>
    /// The z at which each seat last made progress. It is kept while the seat is stuck, so slow
    /// drift adds up against one fixed point.
    /// </summary>
    readonly float[] lastZ = new float[VersusRules.MaxSeats];
    /// <summary>
    /// stuckFrames counts polls without progress, backFrames the polls still to be walked the other
    /// way.
    /// </summary>
    readonly int[] stuckFrames = new int[VersusRules.MaxSeats], backFrames = new int[VersusRules.MaxSeats];

    /// <summary>
    /// Chooses a move for each seat and then writes it, pressed or not. A seat that is dead, has no
    /// opponent or is between rounds falls through with x at 0 and both buttons false, so what it
    /// held before is let go.
    /// </summary>
    public void Poll(InputState s)
    {
        frame++;
        for (int seat = 0; seat < VersusRules.MaxSeats; seat++)
        {
            float x = 0f; bool jump = false, attack = false;
            var me = match?.Fighter(seat);
            if (match is { phase: VersusMatch.Phase.Fighting } && me is { isAlive: true, mainRig: not null })
            {
                var at = me.mainRig.Position;
                CharacterInformation? near = null; float best = float.MaxValue;
                for (int o = 0; o < VersusRules.MaxSeats; o++)
                {
                    var p = match.Fighter(o);
                    // Skips the seat itself and the fallen; if nobody else is left, near stays
                    // null and the seat stands still.
                    if (o == seat || p is not { isAlive: true, mainRig: not null }) continue;
                    float d = Vector3.Distance(at, p.mainRig.Position);
                    if (d < best) { best = d; near = p; }
                }
                if (near != null)
                {
                    var to = near.mainRig!.Position - at;
                    // screen-right is -z: walk right when the opponent's z is smaller
                    if (MathF.Abs(to.Z) > 0.6f) x = to.Z < 0 ? 1f : -1f;
                    // hop now and then anyway: a wall or a ledge edge between two seats must not stall the round
                    jump = (to.Y > 1f && (frame + seat * 7) % 20 == 0) || (frame + seat * 13) % 75 == 0;
                    // a punch holds the feet for a moment: swing only in reach, shoot whenever armed
                    attack = best < 2.2f || me.GetComponent<CharacterFighting>()?.hasWeapon == true;
                    // walking and not getting anywhere for 2 s (a post between two seats under a deck): walk the
                    // other way for a second, hopping, and come round
                    if (x != 0f && MathF.Abs(at.Z - lastZ[seat]) < 0.3f) { if (++stuckFrames[seat] > 120) { backFrames[seat] = 60; stuckFrames[seat] = 0; } }
                    else { stuckFrames[seat] = 0; lastZ[seat] = at.Z; }
                    // The countdown runs from 59 to 0 after the decrement, so the 60 reversed
                    // polls add hops at 40, 20 and 0. x is flipped only after the stuck check
                    // above, which needs just to know that the seat is trying to walk.
                    if (backFrames[seat] > 0) { backFrames[seat]--; x = -x; jump |= backFrames[seat] % 20 == 0; }
                }
            }
            // Keyboard seats come first and the rest map to pads counted from zero: with two
            // keyboard halves, seat 2 is pad 0 and seat 3 is pad 1.
            if (seat < VersusInput.KeyboardSeats.Length)
            {
                var k = VersusInput.KeyboardSeats[seat];
                // Both directions are written on each poll, so turning round releases the opposite
                // key.
                s.SetKey(k.Left[0], x < 0); s.SetKey(k.Right[0], x > 0);
                s.SetKey(k.Jump[0], jump); s.SetKey(k.Attack[0], attack);
            }
            else
            {
                int pad = seat - VersusInput.KeyboardSeats.Length;
                s.SetPadAvailable(pad, true);
                s.SetPadAxis(pad, PadAxis.LeftX, x);
                s.SetPadButton(pad, VersusInput.PadJump, jump);
                s.SetPadButton(pad, VersusInput.PadAttack[0], attack);
            }
        }
    }
}

[Collection(PersistenDataCollection.Name)]
public sealed class VersusMatchTests
{
    /// <summary>
    /// Keys a versus match must leave as they were; Snapshot joins their raw values into one
    /// string, so a single comparison covers them.
    /// </summary>
    static readonly string[] StoredBefore = { PersistenData.KeyCoin, QuickplayMode.KeyLevel, QuickplayMode.KeyLastPlayedGroup, PersistenData.KeyHealPowerUps, PersistenData.KeyImmoPowerUps, PersistenData.KeyFreezePowerUps };

    static string Snapshot(PreferencesStoreView view) => string.Join(";", StoredBefore.Select(k => k + "=" + view(k)));
    delegate string PreferencesStoreView(string key);

    [Fact]
    public void Four_scripted_players_play_a_match_to_its_end_and_leave_the_quick_play_store_alone()
    {
        using var f = new MenuFixture().Build();
        var seats = new ScriptedSeats();
        // Must be in place before the frames below, so that the setup has seen two pads by the
        // time the four-person button is clicked.
        f.Loop.InputSource = seats;
        f.Frames(3);
        PersistenData.Coin = 321;
        PersistenData.SetInt(QuickplayMode.KeyLevel, 4);
        var store = PersistenData.Store;
        // A missing key reads as "-", so a key that the match newly creates shows up as a
        // difference too.
        string View(string k) => store.TryGetRaw(k, out _, out var t) ? t : "-";
        // Taken after coins and level are set to 321 and 4, so that resetting either to another
        // value would be noticed.
        string before = Snapshot(View);
        var missionsBefore = Enumerable.Range(0, 3).Select(i => PersistenData.GetFloat("DailyMissionProgress" + i, 0f)).ToArray();

        f.Click("bt_versus");
        f.Click("bt_versus_4");
        var ui = f.Screen<VersusUI>();
        var match = ui.match!;
        // Rounds is the number of wins that ends the match, not the number of rounds played: draws
        // and split wins make it longer.
        match.rules.Rounds = 2;
        match.rules.humanHealth = 30f;   // short rounds: the rules under test are the rounds, not the fights
        seats.match = match;
        var scored = new List<(int winner, int arena)>();
        match.OnRoundScored += w => scored.Add((w, f.Game.playingMap?.Node.GetHashCode() ?? 0));
        f.Click("bt_versus_fight");

        Assert.Equal(4, match.humans);
        // With four people, the AI component of each fighter must be off, or it would compete with
        // the seat's input.
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(match.Fighter(i)!.GetComponent<AIController>()!.Enabled));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Game.PlayerDamageReduce, match.Fighter(i)!.Health!.damageReduceMultiplier));
        var arenas = new HashSet<Map>();
        // A limit on the scene's clock turns a stalled match into a failed assertion with its
        // state, instead of an endless loop.
        double limit = f.Scene.Clock.RealTime + 400;
        while (match.phase != VersusMatch.Phase.Results)
        {
            Assert.True(f.Scene.Clock.RealTime < limit, $"the match ended within 400 s (round {match.round}, wins {string.Join(",", match.roundWins)}, phase {match.phase}, alive {match.AliveCount}, t {f.Scene.Clock.Time:0})");
            f.Frames(30);
            // Sampled once per 30 frames, so an arena is counted when it is still up at one of
            // these samples.
            if (f.Game.playingMap != null) arenas.Add(f.Game.playingMap);
            // Optional trace. The loop moves 30 frames at a time, so the remainder falls below 30
            // about once in 300 frames.
            if (Environment.GetEnvironmentVariable("VS_TRACE") == "1" && f.Scene.Clock.FrameCount % 300 < 30)
                Console.Error.WriteLine($"t={f.Scene.Clock.Time:0} r={match.round} ph={match.phase} ts={f.Scene.Clock.TimeScale} fs={f.Scene.Clock.FixedStep} " + string.Join(" ", Enumerable.Range(0, 4).Select(i => { var p = match.Fighter(i)!; return $"[{i} y={p.mainRig!.Position.Y:0.0} z={p.mainRig.Position.Z:0.0} hp={p.Health!.currentHealth:0} fr={p.freeze} al={p.isAlive} cc={match.seatControllers[i].canControl}]"; })));
        }

        // rounds: every scored round is one round played, the winner reached the target, nobody passed it
        Assert.Equal(match.round, scored.Count);
        Assert.InRange(match.matchWinner, 0, 3);
        Assert.Equal(2, match.roundWins[match.matchWinner]);
        Assert.All(match.roundWins, w => Assert.InRange(w, 0, 2));
        // A negative winner marks a round nobody won: it counts towards the rounds played but adds
        // no win.
        Assert.Equal(scored.Count(s => s.winner >= 0), match.roundWins.Sum());
        Assert.True(arenas.Count >= match.round, "a new arena came in for every round");
        // the players' figures reached the results
        int kills = Enumerable.Range(0, 4).Sum(i => match.ResultOf(i).kills);
        Assert.True(kills > 0 && match.ResultOf(match.matchWinner).damage > 0f);
        // The winner's row, column 1, must show the rounds figure formatted without regard to the
        // machine's culture.
        Assert.Equal(match.ResultOf(match.matchWinner).rounds.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.resultCells[match.matchWinner, 1].Text);
        Assert.True(ui.resultsPanel!.ActiveInHierarchy);
        // nothing of quick play was touched: coins, level, power-ups, missions
        Assert.Equal(before, Snapshot(View));
        Assert.Equal(missionsBefore, Enumerable.Range(0, 3).Select(i => PersistenData.GetFloat("DailyMissionProgress" + i, 0f)).ToArray());

        // Leaving through the menu button must undo the match: phase idle, player slots emptied,
        // menu shown and the mode back on quick play.
        f.Click("bt_versus_menu");
        Assert.Equal(VersusMatch.Phase.Idle, match.phase);
        Assert.All(f.Game.players, p => Assert.Null(p));
        Assert.True(f.Game.menuUI!.IsShown);
        Assert.Equal(Game.GameplayMode.QUICK_PLAY, f.Game.playingMode);
    }

    [Theory]
    [InlineData(2, new[] { true, true, false, false })]
    [InlineData(3, new[] { true, true, true, false })]
    public void Empty_seats_are_computers_with_the_quick_play_brain(int people, bool[] human)
    {
        using var f = new MenuFixture().Build();
        // a third person needs a pad: the setup offers no seat without one
        f.Loop.InputSource = new Pads(people - 2);
        f.Frames(3);
        f.Click("bt_versus");
        f.Click("bt_versus_" + people);
        f.Click("bt_versus_fight");
        var match = f.Screen<VersusUI>().match!;
        for (int i = 0; i < 4; i++)
        {
            // For three people, seats 0 to 2 have the AI off and the player bar colour, and seat 3
            // has the AI on and the enemy colour.
            var p = match.Fighter(i)!;
            Assert.Equal(!human[i], p.GetComponent<AIController>()!.Enabled);
            Assert.Equal(human[i] ? Game.PlayerBarColor : Game.EnemyBarColor, p.Health!.hpBarColor);
        }
        // Input seats exist for people alone; the computers get none.
        Assert.Equal(people, match.input!.seats.Length);
    }

    [Theory]
    [InlineData(0, Key.D, 1f)]
    [InlineData(0, Key.A, -1f)]
    [InlineData(1, Key.Left, -1f)]
    [InlineData(1, Key.D, 0f)]      // the left half's key does not move the right half's seat
    public void Each_keyboard_half_walks_only_its_own_seat(int seat, Key key, float expectedMove)
    {
        using var f = new MenuFixture().Build();
        f.Frames(3);
        f.Click("bt_versus");
        f.Click("bt_versus_2");
        f.Click("bt_versus_fight");
        var match = f.Screen<VersusUI>().match!;
        var input = match.input!;
        // A fresh state handed straight to Apply holds just this one key, so the result does not
        // depend on the loop's own input.
        var state = new InputState();
        state.SetKey(key, true);
        input.Apply(state);
        // The seat's key ends up as a value on its controller's move joystick, -1 for left and 1
        // for right.
        var pad = match.seatControllers[seat].moveJoystick!;
        Assert.Equal(expectedMove, pad.Value.X);
    }

    [Fact]
    public void The_rounds_option_steps_through_its_choices_and_reads_a_broken_value_as_the_default()
    {
        // The temporary store keeps the stored choice apart from other tests; with nothing chosen
        // yet, Rounds reads 5.
        using var store = new TempStore();
        var rules = VersusRules.Load();
        Assert.Equal(5, rules.Rounds);
        Assert.Equal(7, rules.NextRounds());
        Assert.Equal(10, rules.NextRounds());
        // The choices run 3, 5, 7, 10 and wrap, so the step after 10 is 3, and that step is stored
        // at once, as the next line checks.
        Assert.Equal(3, rules.NextRounds());
        Assert.Equal(3, PersistenData.GetInt(VersusRules.KeyRounds, 0));
        // Written behind the rules object's back: Rounds reads 5 instead of the earlier 3, so it
        // follows the store, and stepping goes on from the default to 7.
        PersistenData.SetInt(VersusRules.KeyRounds, -2);
        Assert.Equal(5, rules.Rounds);
        Assert.Equal(7, rules.NextRounds());
    }
}
