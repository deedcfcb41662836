/*
 * Measures one fighter's floor jump, air jump and wall jump with a state machine that Drive
 * advances once a frame. Setup spawns the fighter and its controller, Drive holds the pad, presses
 * jump and stores heights and times, and Figures and Score read those fields afterwards. Phases 0
 * to 4 run in order, 5 and 8 alternate until a wall jump comes off, then 6 and 7 measure its push
 * and landing.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>A jump from the floor with an air jump at its top, then a wall jump off the right wall.</summary>
public sealed class JumpScenario : LabScenario
{
    CharacterInformation jumper = null!;
    Controller control = null!;
    int phase;
    /// <summary>
    /// A time of −1 means the event has not happened yet; away uses 0 for "not sampled".
    /// </summary>
    float y0, apex1, y1, apex2, landAt = -1, wallJumpAt = -1, away, wallLandAt = -1;
    int landN, landOk, wallN, wallOk;
    bool nan, wallJumped;

    public JumpScenario() => Duration = 16f;

    public override void Setup()
    {
        jumper = Lab.Spawn(-4f, -1);
        control = Lab.Control(jumper);
    }

    float HeadY => jumper.headTransform!.Position.Y;
    float HeadVy => jumper.headTransform!.GetComponent<Platform.Physics.Body>()!.Velocity.Y;

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        if (LabFighters.NonFinite(jumper)) nan = true;
        var pad = control.moveJoystick!;
        if (Trace != null && traceStep++ % 6 == 0)
            Trace.WriteLine($"{T:F2} ph={phase} z={jumper.mainRig!.Position.Z:F2} vz={jumper.mainRig.Velocity.Z:F2} head={HeadY:F2} g={(jumper.isGrounded ? 1 : 0)} wall={jumper.wallNormal} sw={jumper.sinceWall:F2} sg={jumper.sinceGrounded:F2} up={Lab.Upright(jumper)}");
        switch (phase)
        {
            case 0:
                pad.SetExternal(Vector2.Zero);
                // Two seconds let the body settle, so y0 is a standing height. Starting apex1
                // there keeps jumpHeight from going below 0.
                if (T >= 2f) { y0 = HeadY; apex1 = y0; control.Jump(); phase = 1; }
                break;
            case 1:
                apex1 = MathF.Max(apex1, HeadY);
                // The first 0.1 s is skipped because the head may not be rising yet, which would
                // look like the top of the jump.
                if (T > 2.1f && HeadVy <= 0f) { y1 = HeadY; apex2 = y1; control.Jump(); phase = 2; }
                break;
            case 2:
                apex2 = MathF.Max(apex2, HeadY);
                // Falling is required too, so ground contact while still rising is not taken for
                // the landing.
                if (HeadVy < 0 && jumper.isGrounded) { landAt = T; phase = 3; }
                break;
            case 3:
                // The first 1.5 s after landing is recovery and is not graded; the next 1.5 s
                // gives about 90 samples at 60 frames a second.
                if (T - landAt is > 1.5f and < 3f) { landN++; if (Lab.Upright(jumper)) landOk++; }
                if (T - landAt >= 3f) phase = 4;
                break;
            case 4:
                // walk to the right wall (−z) and come to rest against it
                pad.SetExternal(new Vector2(1, 0));
                // The wall's face is at z = −13, so this stops at −11.8 or on wall contact. From
                // here wallJumpAt marks the start of the current stage, not only the wall jump.
                if (jumper.mainRig!.Position.Z < -LabArena.HalfWidth + 1.2f || jumper.sinceWall < 0.05f) { phase = 5; wallJumpAt = T; }
                break;
            case 5:
                pad.SetExternal(Vector2.Zero);
                if (T - wallJumpAt > 1f && jumper.isGrounded) { control.Jump(); phase = 8; wallJumpAt = T; }
                break;
            case 8:
                // rising beside the wall, leaning on it; off it once a foot touches it in the air
                pad.SetExternal(new Vector2(1, 0));
                // The wall must be touched more recently than the ground, and 0.15 s must have
                // passed since the floor jump. If the fighter is grounded after 1.5 s without
                // this, it goes back to phase 5 and tries again.
                if (!wallJumped && jumper.wallNormal != Vector3.Zero && jumper.sinceWall < jumper.sinceGrounded && T - wallJumpAt > 0.15f)
                {
                    var n = jumper.wallNormal;
                    pad.SetExternal(Vector2.Zero);
                    control.Jump();
                    wallJumped = true; wallJumpAt = T;
                    wallNormal = n;
                    phase = 6;
                }
                else if (T - wallJumpAt > 1.5f && jumper.isGrounded) { phase = 5; wallJumpAt = T; }
                break;
            case 6:
                pad.SetExternal(Vector2.Zero);
                // Projects the velocity on the wall's unit normal, once: normal (0, 0, 1) with vz
                // = 4 gives 4. Phase 8 stored only a non-zero normal, so Normalize has a length to
                // divide by.
                if (T - wallJumpAt >= 0.1f && away == 0f) away = Vector3.Dot(jumper.mainRig!.Velocity, Vector3.Normalize(wallNormal));
                if (T - wallJumpAt > 0.3f && jumper.isGrounded) { wallLandAt = T; phase = 7; }
                break;
            case 7:
                if (T - wallLandAt is > 1.5f and < 3f) { wallN++; if (Lab.Upright(jumper)) wallOk++; }
                break;
        }
    }

    Vector3 wallNormal;
    int traceStep;

    /// <summary>
    /// With no samples a fraction is 0 instead of a division by zero. For landedUpright, 90 samples
    /// need 81 upright, and the wall landing counts only if it was sampled.
    /// </summary>
    public override LabFigures Figures() => new LabFigures()
        .Num("jumpHeight", apex1 - y0)
        .Num("airJumpHeight", apex2 - y1)
        .Num("wallJumpAway", away)
        .Num("landUprightFraction", landN == 0 ? 0 : landOk / (double)landN)
        .Num("wallLandUprightFraction", wallN == 0 ? 0 : wallOk / (double)wallN)
        .Flag("wallJumped", wallJumped, achievement: true)
        .Flag("landedUpright", landN > 0 && landOk >= 0.9 * landN && (wallN == 0 || wallOk >= 0.9 * wallN), achievement: true)
        .Flag("nan", nan);

    /// <summary>
    /// At most 4: the height is capped at 2, so a huge leap cannot outweigh a failed landing and
    /// wall jump.
    /// </summary>
    public override double Score(LabFigures f) => Math.Min(f["jumpHeight"], 2) + (f.FlagOf("landedUpright") ? 1 : 0) + (f.FlagOf("wallJumped") ? 1 : 0);
}
