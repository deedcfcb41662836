using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Lab;

/// <summary>
/// A fair edge: two fighters stand at the outer edge of a ledge each and hop; at the top of the hop one takes a
/// punch's shove, the other the strongest bullet's, outward (standing, the feet's friction eats either in a few
/// centimetres). From 0.2 s later each holds the key back toward its ledge and air-jumps once it sinks below
/// where it stood; recovered means standing on its ledge again, a second after the shove or later.
/// </summary>
public sealed class EdgeScenario : LabScenario
{
    const float ShoveAt = 1.5f, Reaction = 0.2f, Give = 4f, FromEdge = 0.15f, Drop = 0.3f;
    /// <summary>The punch's push (a hand: 15 damage × 75 per damage × 0.5) and a bullet's, on the torso.</summary>
    public const float PunchShove = CharacterPunch.PunchDamage * CharacterPunch.PushPerDamage * 0.5f;
    public const float BulletShove = Bullet.HitForce;

    sealed class Trial
    {
        public CharacterInformation who = null!;
        public Controller control = null!;
        public float shove, outward, ledgeY, hipY;
        public bool jumped, recovered;
        public int phase;
        public float at;
    }

    readonly List<Trial> trials = new();
    bool nan;
    int traceStep;

    public EdgeScenario() => Duration = ShoveAt + Give;

    public override void Setup()
    {
        // the arena's ledge spans z 5 to 10 at 3.6; its twin on the other side takes the bullet
        var twin = Scene.FindAll<BoxCollider>().First(c => c.Node.Name == "Ledge").Node;
        var other = twin.Parent!.AddChild("LedgeTwin");
        other.Tag = PartCheckCollision.GroundTag;
        other.LocalPosition = new Vector3(0, twin.LocalPosition.Y, -twin.LocalPosition.Z);
        other.AddComponent(new BoxCollider { Size = new Vector3(1, 0.4f, 5f), Friction = LabArena.FloorFriction });
        float top = twin.LocalPosition.Y + 0.2f;
        Add(5f + FromEdge, -1f, PunchShove, top);
        Add(-5f - FromEdge, 1f, BulletShove, top);
    }

    void Add(float z, float outward, float shove, float top)
    {
        var who = Lab.Spawn(z, outward > 0 ? 1 : -1, y: top);
        trials.Add(new Trial { who = who, control = Lab.Control(who), shove = shove, outward = outward, ledgeY = top });
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        foreach (var t in trials)
        {
            if (LabFighters.NonFinite(t.who)) nan = true;
            var pad = t.control.moveJoystick!;
            var hip = t.who.mainRig!;
            if (Trace != null && traceStep++ % 7 == 0)
                Trace.WriteLine($"{T:F2} {t.who.Node.Name} ph={t.phase} z={hip.Position.Z:F2} y={hip.Position.Y:F2} vz={hip.Velocity.Z:F2} vy={hip.Velocity.Y:F2} g={(t.who.isGrounded ? 1 : 0)} tick={t.who.jumpTick}");
            switch (t.phase)
            {
                case 0:
                    // a hop at the edge; at its top the shove comes, outward
                    pad.SetExternal(Vector2.Zero);
                    t.hipY = hip.Position.Y;
                    if (T >= ShoveAt) { t.control.Jump(); t.phase = 1; t.at = T; }
                    break;
                case 1:
                    if (T - t.at > 0.1f && hip.Velocity.Y <= 0f)
                    {
                        t.who.Node.Find("Torso")!.GetComponent<Body>()!.AddForce(new Vector3(0, 0, t.outward * t.shove), ForceMode.Impulse);
                        t.phase = 2; t.at = T;
                    }
                    break;
                case 2:
                    if (T - t.at < Reaction) break;
                    // pad x is screen-right positive, and screen-right is −z: back toward the ledge is against the shove
                    bool over = MathF.Abs(hip.Position.Z) is > 5f and < 10f;
                    pad.SetExternal(t.who.isGrounded && over ? Vector2.Zero : new Vector2(t.outward, 0));
                    // sinking below where it stood: the one air jump
                    if (!t.jumped && !t.who.isGrounded && hip.Velocity.Y < 0f && hip.Position.Y < t.hipY - Drop) { t.control.Jump(); t.jumped = true; }
                    if (t.who.isGrounded && over && hip.Position.Y > t.hipY - 1f && T - t.at > 1f) { t.recovered = true; t.phase = 3; }
                    else if (hip.Position.Y < t.ledgeY - 2.5f || !t.who.isAlive) t.phase = 3;
                    break;
                default:
                    pad.SetExternal(Vector2.Zero);
                    break;
            }
        }
    }

    public override LabFigures Figures() => new LabFigures()
        .Total("recoveredPunch", trials[0].recovered ? 1 : 0)
        .Total("recoveredBullet", trials[1].recovered ? 1 : 0)
        .Flag("nan", nan);

    public override double Score(LabFigures f) => f["recoveredPunch"] + f["recoveredBullet"];
}
