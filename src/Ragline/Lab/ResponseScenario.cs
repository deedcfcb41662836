using System.Numerics;
using Ragline.Control;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>
/// How quickly the feet answer the keys: from standing, full walk toward +z (time to 1 u/s); after a steady walk
/// the key is reversed (time to 2 u/s the other way); after another steady walk it is let go (time until the hip
/// stays under 0.25 u/s for 0.2 s).
/// </summary>
public sealed class ResponseScenario : LabScenario
{
    const float Settle = 1.5f, Leg = 2.6f, StopWatch = 2.5f;
    const float StartSpeed = 1f, ReverseSpeed = 2f, StoppedSpeed = 0.25f, StoppedHold = 0.2f;
    CharacterInformation walker = null!;
    Controller control = null!;
    float startTo1 = float.NaN, reverseTo2 = float.NaN, stop = float.NaN, stillSince = -1f;
    bool nan;
    int traceStep;

    public ResponseScenario() => Duration = Settle + 2 * Leg + StopWatch;

    public override void Setup()
    {
        walker = Lab.Spawn(-7f, 1);
        control = Lab.Control(walker);
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        if (LabFighters.NonFinite(walker)) nan = true;
        float t = T - Settle;
        // the pad's x is screen-right positive, and screen-right is −z
        float padX = t < 0 ? 0 : t < Leg ? -1 : t < 2 * Leg ? 1 : 0;
        control.moveJoystick!.SetExternal(new Vector2(padX, 0));
        if (t < 0) return;
        // the speed as the hip shows it after this frame's keys reached the steps before it
        float vz = walker.mainRig!.Velocity.Z;
        if (Trace != null && traceStep++ % 3 == 0)
            Trace.WriteLine($"{t:F2} pad={padX} z={walker.mainRig.Position.Z:F2} vz={vz:F2} g={(walker.isGrounded ? 1 : 0)} head={walker.headTransform!.Position.Y:F2} run={walker.GetComponent<CharacterStep>()!.running} face={walker.GetComponent<CharacterRotation>()!.Facing}");
        if (t < Leg) { if (float.IsNaN(startTo1) && vz >= StartSpeed) startTo1 = t; }
        else if (t < 2 * Leg) { if (float.IsNaN(reverseTo2) && vz <= -ReverseSpeed) reverseTo2 = t - Leg; }
        else if (float.IsNaN(stop))
        {
            if (MathF.Abs(vz) < StoppedSpeed) { if (stillSince < 0f) stillSince = t; if (t - stillSince >= StoppedHold) stop = stillSince - 2 * Leg; }
            else stillSince = -1f;
        }
    }

    // a figure never reached counts as the whole time allowed for it
    static double Or(float v, float limit) => float.IsNaN(v) ? limit : v;

    public override LabFigures Figures() => new LabFigures()
        .Num("startTo1Seconds", Or(startTo1, Leg))
        .Num("reverseTo2Seconds", Or(reverseTo2, Leg))
        .Num("stopSeconds", Or(stop, StopWatch))
        .Flag("nan", nan);

    public override double Score(LabFigures f) => -(f["startTo1Seconds"] + f["reverseTo2Seconds"] + f["stopSeconds"]);
}
