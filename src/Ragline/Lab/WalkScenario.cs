/*
 * Drives one stickman through a pad: 1 s of rest, 4 s one way, 4 s back, then 1 s of rest. Drive
 * sets the pad from the time at each step, then measures only during the two legs. Speeds leave
 * out the first second of each leg, while uprightness and falls cover all of it. Figures turns the
 * sums into means, giving 0 where nothing was sampled.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>One stickman walks toward +z for 4 s, then toward −z for 4 s.</summary>
public sealed class WalkScenario : LabScenario
{
    const float Settle = 1f, Leg = 4f, Steady = 1f;
    CharacterInformation walker = null!;
    Controller control = null!;
    int samples, upright, falls, steadyN;
    double speedSum, speedPlus, speedMinus; int plusN, minusN;
    bool down, nan;
    /// <summary>
    /// reversals0 is the step counter's value when the walk begins; Figures subtracts it so that
    /// reversals while settling do not count. stepIndex only thins out the trace and advances only
    /// while there is one.
    /// </summary>
    int reversals0, stepIndex;

    public WalkScenario() => Duration = Settle + 2 * Leg + 1f;

    public override void Setup()
    {
        walker = Lab.Spawn(-10f, 1);
        control = Lab.Control(walker);
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        // Time since the walk began: negative while settling, 0 to 4 on the first leg, 4 to 8 on
        // the second.
        float t = T - Settle;
        // the pad's x is screen-right positive, and screen-right is −z
        float padX = t < 0 ? 0 : t < Leg ? -1 : t < 2 * Leg ? 1 : 0;
        control.moveJoystick!.SetExternal(new Vector2(padX, 0));
        if (LabFighters.NonFinite(walker)) nan = true;
        if (Trace != null && stepIndex++ % 6 == 0)
        {
            var st = walker.GetComponent<CharacterStep>()!;
            var kl = st.leftKnee!; var kr = st.rightKnee!;
            float thL = walker.Node.Find("LegL")!.GetComponent<Platform.Physics.Body>()!.Angle * 57.3f;
            float thR = walker.Node.Find("LegR")!.GetComponent<Platform.Physics.Body>()!.Angle * 57.3f;
            Trace.WriteLine($"{T:F2} z={walker.mainRig!.Position.Z:F2} vz={walker.mainRig.Velocity.Z:F2} head={walker.headTransform!.Position.Y:F2} g={(walker.isGrounded ? 1 : 0)} sg={walker.sinceGrounded:F2} d={walker.shortestDistanceFromHeadToGround:F2} side={st.side} thL={thL:F0} thR={thR:F0} kL={kl.Angle:F0}/{kl.TargetAngle:F0} kR={kr.Angle:F0}/{kr.TargetAngle:F0} face={walker.GetComponent<CharacterRotation>()!.Facing} run={st.running}");
        }
        if (t < 0 || t >= 2 * Leg) return;
        // Half a step of tolerance takes in a small rounding error in T, yet shuts out the
        // following step, which would overwrite the baseline.
        if (t < step * 0.5f) reversals0 = walker.GetComponent<CharacterStep>()!.Reversals;
        samples++;
        bool up = Lab.Upright(walker);
        if (up) upright++;
        float headY = walker.headTransform!.Position.Y;
        // A fall counts once, when the head drops below half the standing height. The stickman
        // must be upright again before another can count, so a head bobbing around the limit adds
        // nothing.
        if (!down && headY < 0.5f * Lab.StandingHeight) { down = true; falls++; }
        if (down && up) down = false;
        float tl = t % Leg;
        if (tl >= Steady)
        {
            float vz = walker.mainRig!.Velocity.Z;
            steadyN++;
            speedSum += MathF.Abs(vz);
            // Each leg's speed is signed toward its expected direction, so moving the wrong way
            // lowers these means, whereas speedSum takes the size alone.
            if (t < Leg) { speedPlus += vz; plusN++; } else { speedMinus += -vz; minusN++; }
        }
    }

    public override LabFigures Figures() => new LabFigures()
        .Num("walkSpeed", steadyN == 0 ? 0 : speedSum / steadyN)
        .Num("speedPlusZ", plusN == 0 ? 0 : speedPlus / plusN)
        .Num("speedMinusZ", minusN == 0 ? 0 : speedMinus / minusN)
        .Num("uprightFraction", samples == 0 ? 0 : upright / (double)samples)
        .Count("falls", falls)
        .Num("sideReversals", walker.GetComponent<CharacterStep>()!.Reversals - reversals0)
        .Flag("nan", nan);

    /// <summary>
    /// With 0.9 upright, one fall and a speed of 3.5, the score is 0.9 - 0.2 - 0.5 = 0.2.
    /// </summary>
    public override double Score(LabFigures f) => f["uprightFraction"] - 0.2 * f["falls"] - (f["walkSpeed"] < 4 ? 0.5 : 0);
}
