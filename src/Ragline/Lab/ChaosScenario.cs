/*
 * Stresses the fighters with random input and measures how well they hold up. Setup spawns and
 * wires them; Drive then checks each body, handles death and respawn, and feeds the living their
 * input. The per-fighter arrays share one index with Lab.Fighters and Lab.Controllers, so those
 * lists must stay in step and within four entries.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>Four stickmen on random pad, jump and attack input for 600 s; the dead stand up again 2 s later.</summary>
public sealed class ChaosScenario : LabScenario
{
    const float RespawnDelay = 2f;
    // about one jump press every 3 s, like a busy player
    const float JumpChancePerStep = 0.005f;
    readonly float[] nextChange = new float[4], deadSince = new float[4];
    readonly float[] padX = new float[4];
    int samples, upright, deaths;
    float maxDistance;
    bool nan;

    public ChaosScenario() => Duration = 600f;

    /// <summary>Shorter runs for tests.</summary>
    public void SetDuration(float seconds) => Duration = seconds;

    public override void Setup()
    {
        float[] at = { -8f, -3f, 3f, 8f };
        for (int i = 0; i < 4; i++)
        {
            var f = Lab.Spawn(at[i], i % 2 == 0 ? 1 : -1);
            Lab.Control(f);
            f.Health!.OnStickmanDie += (_, _) => deaths++;
            // -1 means no death is being timed; the array's default of 0 would read as a death at
            // time 0.
            deadSince[i] = -1;
        }
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        var r = Random;
        for (int i = 0; i < Lab.Fighters.Count; i++)
        {
            var f = Lab.Fighters[i];
            var c = Lab.Controllers[i];
            if (LabFighters.NonFinite(f)) nan = true;
            foreach (var b in f.rigidbodies) maxDistance = MathF.Max(maxDistance, b.Position.Length());
            if (!f.isAlive)
            {
                // The first dead step only notes the time. The step that respawns also skips
                // input, so control resumes on the next one.
                if (deadSince[i] < 0) deadSince[i] = T;
                else if (T - deadSince[i] >= RespawnDelay) { f.Health!.Respawn(100f); deadSince[i] = -1; }
                continue;
            }
            samples++;
            if (Lab.Upright(f)) upright++;
            if (T >= nextChange[i])
            {
                nextChange[i] = T + r.Range(0.4f, 1.6f);
                float u = r.Value;
                // 35% full left, 35% full right, 10% a partial push, 20% still: u = 0.5 gives 1, u
                // = 0.9 gives 0. The choice holds until nextChange.
                padX[i] = u < 0.35f ? -1 : u < 0.7f ? 1 : u < 0.8f ? r.Range(-1f, 1f) : 0;
                if (r.Value < 0.45f) c.OnHoldButtonAttack(); else c.OnReleaseButtonAttack();
            }
            c.moveJoystick!.SetExternal(new Vector2(padX[i], 0));
            if (r.Value < JumpChancePerStep) c.Jump();
        }
    }

    /// <summary>
    /// Upright is a share of living fighter-steps only, and with no samples it reports 0 rather
    /// than dividing by zero.
    /// </summary>
    public override LabFigures Figures() => new LabFigures()
        .Flag("nan", nan)
        .Num("maxDistanceFromOrigin", maxDistance)
        .Count("exceptions", Scene.ExceptionCount)
        .Num("uprightFraction", samples == 0 ? 0 : upright / (double)samples)
        .Num("deaths", deaths);

    public override double Score(LabFigures f) => f["uprightFraction"] - (f.FlagOf("nan") ? 10 : 0) - f["exceptions"];
}
