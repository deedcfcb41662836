/*
 * Spawns four stickmen in a row, gives them no input and gathers how upright, high, slow and still
 * they stay over 60 s. Drive adds to sums and peaks at each step, and Figures turns them into
 * means and a root mean square. startZ is read by a fighter's index in Lab.Fighters, so the two
 * must keep the same order.
 */
using System.Numerics;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>Four stickmen, no input, 60 s: do they stand, how still, does anything blow up.</summary>
public sealed class StandScenario : LabScenario
{
    int samples, upright;
    double headSum, buzzSum; int buzzN;
    float maxSpeed, maxDrift;
    bool nan;
    readonly List<float> startZ = new();
    readonly Dictionary<CharacterInformation, float> lastSpin = new();

    public StandScenario() => Duration = 60f;

    public override void Setup()
    {
        float[] at = { -7.5f, -2.5f, 2.5f, 7.5f };
        for (int i = 0; i < at.Length; i++) { Lab.Spawn(at[i], i % 2 == 0 ? 1 : -1); startZ.Add(at[i]); }
    }

    protected override void Drive(float step)
    {
        for (int i = 0; i < Lab.Fighters.Count; i++)
        {
            var f = Lab.Fighters[i];
            if (LabFighters.NonFinite(f)) nan = true;
            // The NaN check comes first, so it covers dead fighters too; the other figures are
            // taken from living ones only.
            if (!f.isAlive) continue;
            samples++;
            if (Lab.Upright(f)) upright++;
            headSum += f.headTransform!.Position.Y;
            foreach (var b in f.rigidbodies) maxSpeed = MathF.Max(maxSpeed, b.Velocity.Length());
            maxDrift = MathF.Max(maxDrift, MathF.Abs(f.mainRig!.Position.Z - startZ[i]));
            var torso = f.Node.Find("Torso")!.GetComponent<Platform.Physics.Body>()!;
            float w = torso.AngularVelocity.X;
            // Squares the torso's spin change since the previous step. The first 2 s are left out,
            // but lastSpin is still kept up to date, so the first counted change spans one step.
            // Changes of 0.3 and 0.4 give sqrt((0.09 + 0.16) / 2), about 0.35.
            if (T > 2f && lastSpin.TryGetValue(f, out var w0)) { buzzSum += (w - w0) * (w - w0); buzzN++; }
            lastSpin[f] = w;
        }
    }

    public override LabFigures Figures() => new LabFigures()
        .Num("uprightFraction", samples == 0 ? 0 : upright / (double)samples)
        .Num("headHeightMean", samples == 0 ? 0 : headSum / samples)
        .Num("maxBodySpeed", maxSpeed)
        .Num("standingBuzz", buzzN == 0 ? 0 : Math.Sqrt(buzzSum / buzzN))
        .Num("drift", maxDrift)
        .Flag("nan", nan);

    /// <summary>
    /// The fraction is at most 1, so a run with a NaN ends at -9 or lower, below any run without
    /// one.
    /// </summary>
    public override double Score(LabFigures f) => f["uprightFraction"] - (f.FlagOf("nan") ? 10 : 0);
}
