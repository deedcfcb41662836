using System.Numerics;
using System.Text.Json.Nodes;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Screens;
using Ragline.Tests.Platform;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Match;

/// <summary>
/// What the game does, pinned. Each case is a seeded run whose final state hash is written out here; a change
/// that moves one must mean to change what the game does, and re-records it in a commit of its own that says so.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class GoldenHashTests
{
    // seed, level, hash — together they cover a wave change, all five attack kinds, hazards, box rain,
    // revives (the brain takes each offer) and both a won and a lost level
    [Theory]
    [InlineData(2UL, 12, "417b414f10c01cfc")]    // a one-wave win with ricochets and a hazard kill, nobody killing the player
    [InlineData(14UL, 33, "af9302cf6fb6614b")]   // lost on the second wave: seven kill-zone deaths, a revive, bursts
    [InlineData(9UL, 33, "3a7715105cf18dbc")]    // lost on the second wave: grenades, fans of shot, kill-zone deaths, a revive
    [InlineData(7UL, 41, "bad774bf5de3f5a1")]    // won over 3 waves: grenades, ricochets, bursts, a blast and a hazard kill, two revives
    [InlineData(2UL, 2, "01412de1d252422c")]     // a short win: ricochets, a blast death and a revive, a hazard kill
    [InlineData(8UL, 20, "dc196971cad1555b")]    // won over 2 waves: all five attack kinds, hazards, a blast, two revives
    public void A_seeded_level_ends_in_its_pinned_state(ulong seed, int level, string hash)
    {
        using var store = new TempStore();
        var output = new StringWriter();
        HeadlessMatch.Run(new HeadlessMatchOptions { Seed = seed, Level = level, DataDir = store.Dir }, output);
        var summary = JsonNode.Parse(output.ToString().Trim().Split('\n')[^1])!;
        Assert.Equal(hash, (string)summary["stateHash"]!);
    }

    [Fact]
    public void A_four_seat_versus_match_ends_in_its_pinned_state()
    {
        using var f = new MenuFixture().Build();
        var seats = new ScriptedSeats();
        f.Loop.InputSource = seats;
        f.Frames(3);
        f.Click("bt_versus");
        f.Click("bt_versus_4");
        var match = f.Screen<VersusUI>().match!;
        match.rules.Rounds = 2;
        match.rules.humanHealth = 30f;
        seats.match = match;
        f.Click("bt_versus_fight");
        for (int i = 0; i < 60 * 400 && match.phase != VersusMatch.Phase.Results; i++) f.Frames(1);
        Assert.Equal(VersusMatch.Phase.Results, match.phase);
        Assert.Equal("8a1e8dcf071f4793", HeadlessMatch.StateHash(f.Scene, f.Game).ToString("x16"));
    }

    [Fact]
    public void A_small_physics_scene_steps_to_its_pinned_state()
    {
        // a two-link pendulum on hinges, a box stack and a ball thrown into it: joints, limits, contacts, friction
        var p = new PhysicsScene();
        p.Floor();
        var upper = p.Box(new Vector3(0, 4f, 3f), 1f, 0.2f, name: "Upper");
        upper.Node.AddComponent(new HingeJoint { Anchor = new Vector3(0, 0.5f, 0) });
        var lower = p.Box(new Vector3(0, 3f, 3f), 1f, 0.2f, name: "Lower");
        var knee = lower.Node.AddComponent(new HingeJoint { Anchor = new Vector3(0, 0.5f, 0), ConnectedBody = upper });
        knee.SetLimits(-45f, 45f);
        upper.AddForce(new Vector3(0, 0, 30f), ForceMode.Impulse);
        for (int i = 0; i < 4; i++) p.Box(new Vector3(0, 0.5f + i * 1.01f, -2f), 1f, 1f, mass: 2f, name: "Crate" + i);
        var ball = p.Circle(new Vector3(0, 1.5f, -8f), 0.4f, mass: 3f);
        ball.Velocity = new Vector3(0, 2f, 9f);
        for (int i = 0; i < 300; i++) p.Frames(1);
        Assert.Equal("05cb0b1965f6e45d", HeadlessMatch.BodyHash(p.Scene).ToString("x16"));
    }
}
