using System.Numerics;
using Ragline.Control;
using Ragline.Platform.Physics;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>
/// Does the foot on the ground grip: one stickman stands 4 s (the torso's step-to-step spin change), then walks
/// 4 s toward +z and 4 s back; over the steady part of each leg, the grounded feet's speed as a share of the
/// hip's, and the walking speed.
/// </summary>
public sealed class SlipScenario : LabScenario
{
    const float Stand = 4f, BuzzFrom = 1.5f, Leg = 4f, Steady = 1f;
    CharacterInformation walker = null!;
    Controller control = null!;
    Body torso = null!, footL = null!, footR = null!;
    PartCheckCollision probeL = null!, probeR = null!;
    double buzzSum, footSum, hipSum, speedSum; int buzzN, speedN;
    float lastSpin = float.NaN;
    bool nan;

    public SlipScenario() => Duration = Stand + 2 * Leg;

    public override void Setup()
    {
        walker = Lab.Spawn(-10f, 1);
        control = Lab.Control(walker);
        torso = walker.Node.Find("Torso")!.GetComponent<Body>()!;
        footL = walker.Node.Find("FootL")!.GetComponent<Body>()!;
        footR = walker.Node.Find("FootR")!.GetComponent<Body>()!;
        probeL = footL.Node.GetComponent<PartCheckCollision>()!;
        probeR = footR.Node.GetComponent<PartCheckCollision>()!;
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        if (LabFighters.NonFinite(walker)) nan = true;
        float t = T - Stand;
        float padX = t < 0 ? 0 : t < Leg ? -1 : 1;
        control.moveJoystick!.SetExternal(new Vector2(padX, 0));
        if (t < 0)
        {
            if (T < BuzzFrom) return;
            float w = torso.AngularVelocity.X;
            if (!float.IsNaN(lastSpin)) { buzzSum += (w - lastSpin) * (w - lastSpin); buzzN++; }
            lastSpin = w;
            return;
        }
        if (t % Leg < Steady) return;
        float hip = MathF.Abs(walker.mainRig!.Velocity.Z);
        speedSum += hip; speedN++;
        // every foot on the ground counts, each against the hip's speed at the same step
        if (probeL.isGrounded) { footSum += MathF.Abs(footL.Velocity.Z); hipSum += hip; }
        if (probeR.isGrounded) { footSum += MathF.Abs(footR.Velocity.Z); hipSum += hip; }
    }

    public override LabFigures Figures()
    {
        double walk = speedN == 0 ? 0 : speedSum / speedN;
        return new LabFigures()
            .Num("stanceSlipShare", hipSum <= 0 ? 1 : footSum / hipSum)
            .Num("standingBuzz", buzzN == 0 ? 0 : Math.Sqrt(buzzSum / buzzN))
            .Num("walkSpeed", walk)
            .Low("minWalkSpeed", walk)
            .Flag("nan", nan);
    }

    public override double Score(LabFigures f) => f["walkSpeed"] - 5 * f["stanceSlipShare"];
}
