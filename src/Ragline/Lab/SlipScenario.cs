using System.Numerics;
using Ragline.Control;
using Ragline.Platform.Physics;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>
/// Does the foot on the ground grip: one stickman stands 16 s (the torso's step-to-step spin change), then walks
/// 4 s toward +z and 4 s back; over the steady part of each leg, the stance foot's speed while it is down as a
/// share of the hip's, and the walking speed.
/// </summary>
public sealed class SlipScenario : LabScenario
{
    const float Stand = 16f, BuzzFrom = 4f, Leg = 4f, Steady = 1f;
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
        if (Trace != null)
            Trace.WriteLine($"{t:F2} hip={walker.mainRig.Velocity.Z:F2} gL={(probeL.isGrounded ? 1 : 0)} vL={footL.Velocity.Z:F2} gR={(probeR.isGrounded ? 1 : 0)} vR={footR.Velocity.Z:F2} leftSwing={walker.GetComponent<CharacterStep>()!.LeftIsSwinging} yL={footL.Position.Y:F2} yR={footR.Position.Y:F2}");
        speedSum += hip; speedN++;
        // the stance foot (the leg not swung forward) while it is on the ground, against the hip's speed at the same step
        bool leftStance = !walker.GetComponent<CharacterStep>()!.LeftIsSwinging;
        var (foot, probe) = leftStance ? (footL, probeL) : (footR, probeR);
        if (probe.isGrounded) { footSum += MathF.Abs(foot.Velocity.Z); hipSum += hip; }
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
