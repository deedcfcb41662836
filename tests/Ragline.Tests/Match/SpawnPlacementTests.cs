using System.Numerics;
using Ragline.Match;
using Ragline.Platform.Physics;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;

namespace Ragline.Tests.Match;

/// <summary>
/// Where the fighters stand when a fight begins: each seat on its own spawn point, on every shipped arena, in
/// quick play and in versus, and no body of anyone inside a slab (a fighter wedged in one stays there).
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class SpawnPlacementTests
{
    public enum Mode { QuickPlay, Versus }

    static MenuFixture Into(Mode mode)
    {
        var f = new MenuFixture().Build();
        f.Frames(3);
        if (mode == Mode.QuickPlay)
        {
            PersistenData.SaveRewardProgress(0);
            f.Game.AllowComputer = false;
            f.Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
            f.Frames(1);
        }
        else
        {
            f.Click("bt_versus");
            f.Click("bt_versus_2");
            f.Click("bt_versus_fight");
            f.Frames(2);
        }
        return f;
    }

    /// <summary>What is wrong with the fighters' places on the arena in play; empty when nothing is.</summary>
    static List<string> Faults(Game g)
    {
        var faults = new List<string>();
        var map = g.playingMap!;
        var hits = new Collider[16];
        var spawnsUsed = new HashSet<(float, float)>();
        for (int i = 0; i < Game.PlayerCount; i++)
        {
            var p = g.players[i]!;
            var spawn = map.spawnPosition[i].Position;
            if (!spawnsUsed.Add((MathF.Round(spawn.Y, 2), MathF.Round(spawn.Z, 2)))) faults.Add($"{map.title}: seat {i} shares a spawn point");
            var feet = p.mainRig!.Position - g.MainRigRest(p);
            if (Vector3.Distance(feet, spawn) > 0.05f) faults.Add($"{map.title}: seat {i} stands at ({feet.Y:0.00}, {feet.Z:0.00}), its spawn point is ({spawn.Y:0.00}, {spawn.Z:0.00})");
            foreach (var b in p.rigidbodies)
            {
                int n = g.Scene.Physics.OverlapCircle(b.Position, 0.02f, hits, includeTriggers: false);
                for (int k = 0; k < n; k++)
                    if (hits[k].Node.IsChildOf(map.Node)) faults.Add($"{map.title}: seat {i}'s {b.Node.Name} is inside {hits[k].Node.Name}");
            }
        }
        return faults;
    }

    [Theory]
    [InlineData(Mode.QuickPlay)]
    [InlineData(Mode.Versus)]
    public void Each_seat_starts_on_its_own_spawn_point_and_never_inside_a_slab_on_every_arena(Mode mode)
    {
        using var f = Into(mode);
        var g = f.Game;
        Assert.NotNull(g.playingMap);
        // the arena the mode itself put up, placed by the mode itself
        Assert.Empty(Faults(g));
        foreach (var arena in g.mapPrefabs)
        {
            g.SpawnArena(arena.id);
            g.PlaceAtSpawns();
            Assert.Empty(Faults(g));
        }
    }
}
