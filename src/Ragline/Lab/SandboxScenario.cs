/*
 * Sets up free play: one fighter under a person's control, three dummies and a weapon rack. Setup
 * spawns the player first, and Drive and Figures rely on it being fighter 0. Drive only brings
 * dead dummies back, since the person supplies the moves.
 */
using Ragline.Control;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>The player's stickman on keyboard, gamepad or the on-screen controls against three standing dummies that stand up again 2 s after dying.</summary>
public sealed class SandboxScenario : LabScenario
{
    const float RespawnDelay = 2f;
    /// <summary>
    /// Game time at which each dummy was first seen dead; living ones have no entry.
    /// </summary>
    readonly Dictionary<CharacterInformation, float> dead = new();

    /// <summary>
    /// T never reaches infinity, so the scenario does not end by itself.
    /// </summary>
    public SandboxScenario() => Duration = float.PositiveInfinity;

    public override void Setup()
    {
        var player = Lab.Spawn(-6f, 1, 150f);
        var c = Lab.Control(player);
        Lab.Scene.CreateNode("PlayerInput").AddComponent(new PlayerInput { controller = c });
        // Without a UI there is nowhere to put on-screen controls.
        if (Lab.Ui != null) ControlPanel.Build(Lab.Ui, c);
        Lab.Spawn(-1f, -1);
        Lab.Spawn(3.5f, -1);
        Lab.Spawn(8f, -1);
        Lab.Scene.CreateNode("WeaponRack").AddComponent(new WeaponRack { kinds = Weapons.WeaponFactory.Catalog(Weapons.WeaponDesign.Load()) });
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        // Starts at 1, so the player is not revived here.
        for (int i = 1; i < Lab.Fighters.Count; i++)
        {
            var f = Lab.Fighters[i];
            if (f.isAlive) continue;
            // Seen dead at T = 10, a dummy returns on the first frame at 12 or later. Removing its
            // entry lets the next death start a new wait.
            if (!dead.TryGetValue(f, out var since)) dead[f] = T;
            else if (T - since >= RespawnDelay) { f.Health!.Respawn(100f); dead.Remove(f); }
        }
    }

    public override LabFigures Figures() => new LabFigures().Num("kills", Lab.Fighters[0].kills);
    public override double Score(LabFigures f) => 0;
}
