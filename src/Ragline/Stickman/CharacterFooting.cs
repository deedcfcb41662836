using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>
/// How the fighter holds the ground, every physics step after the walking push: on the ground the body is driven
/// toward the pressed speed (quick to start, a hard brake when the key is let go or turned), and the feet on the
/// floor grip it (while stepping only the stance foot; a shove stronger than the grip still slides them); in the
/// air the key steers.
/// </summary>
public sealed class CharacterFooting : Behaviour
{
    static readonly Vector3 Forward = Vector3.UnitZ;

    public CharacterInformation? info;
    public Body? hip;
    /// <summary>Ground speed wanted at full key (0: the walking push alone walks), the pull toward it per unit of
    /// speed missing (1/s), and its most while walking on and while braking (units/s²).</summary>
    public float walkSpeed, gain, walkAccel, brakeAccel;
    /// <summary>The feet (left first), their grips on the floor, and the grip's most as an acceleration of the whole body.</summary>
    public Body[] feet = Array.Empty<Body>();
    public GripJoint?[] grips = Array.Empty<GripJoint?>();
    public float footGrip;
    /// <summary>The grip of the feet while no key is pressed (standing, stopping).</summary>
    public float standGrip;
    /// <summary>After a landing the feet grip only once this long on the ground: gripping at once trips a body still flying sideways.</summary>
    public float landingGrace;
    // a step's short flight is no landing: only a real time in the air starts the grace
    const float Flight = 0.15f;
    const float WallTouch = 0.1f, WallPress = 3f;
    float groundedFor = 1f, airFor;
    /// <summary>After a shove (a hit's push) the feet neither drive, brake nor grip for this long.</summary>
    public float shoveTime;
    float sinceShove = 10f;

    /// <summary>A hit pushed the body: the shove plays out on friction alone.</summary>
    public void Shoved() => sinceShove = 0f;

    /// <summary>
    /// Walking toward an edge with nothing to stand on within <see cref="edgeDrop"/> below the next
    /// <see cref="edgeLook"/> of floor (a gap over the kill zone), the feet stop at the edge unless jump is held:
    /// a fighter falls in when shoved or when it jumps short, never by walking after someone (0: off).
    /// </summary>
    public float edgeLook, edgeDrop;
    /// <summary>Walking on held back at a gap's edge this step (for the lab and the brain).</summary>
    public bool AtGap { get; private set; }

    /// <summary>
    /// Whether a walk toward <paramref name="direction"/> (along z) stops at a gap's edge this step: on the ground,
    /// jump not held, nothing to stand on ahead. The fighter then stands, facing the way it wanted to go.
    /// </summary>
    public bool StopsAtEdge(float direction, bool jumpHeld)
    {
        var me = info;
        AtGap = direction != 0f && !jumpHeld && me != null && me.isAlive && me.isGrounded && GapAhead(direction > 0f ? 1f : -1f);
        return AtGap;
    }

    /// <summary>Steering in the air toward the pressed side, up to a horizontal speed.</summary>
    public float airControl, airSpeed;

    /// <summary>The parts the ground drive pulls (none named: every part); the legs then follow through the hips.</summary>
    public Body[] driven = Array.Empty<Body>();
    Body[] rigidbodies = Array.Empty<Body>();
    CharacterStep? step;
    CharacterMovement? movement;
    CharacterFighting? fighting;
    /// <summary>How long a punch's step carries before the feet brake again (seconds).</summary>
    public float lungeTime = 0.25f;
    PartCheckCollision?[] probes = Array.Empty<PartCheckCollision?>();
    float bodyMass;
    bool[] planted = new bool[2];

    protected override void Awake() => Collect();
    protected override void Start() => Collect();

    void Collect()
    {
        info ??= GetComponent<CharacterInformation>();
        rigidbodies = Node.GetComponentsInChildren<Body>().ToArray();
        step = GetComponent<CharacterStep>();
        movement = GetComponent<CharacterMovement>();
        fighting = GetComponent<CharacterFighting>();
        if (movement != null) movement.footingWalks = walkSpeed > 0f;
        probes = feet.Select(f => f.Node.GetComponent<PartCheckCollision>()).ToArray();
        planted = new bool[feet.Length];
        bodyMass = 0f;
        foreach (var b in rigidbodies) bodyMass += b.Mass;
    }

    /// <summary>A jump with a key held: the body goes that way at once, at least at the walk's (on the ground) or the air's speed.</summary>
    public void Launch(float direction, bool fromGround)
    {
        if (info == null || hip == null || direction == 0f) return;
        float s = direction > 0f ? 1f : -1f;
        float speed = fromGround ? walkSpeed * (1f + info.activeOutfit.speedModifier / 100f) : airSpeed;
        float missing = speed - hip.Velocity.Z * s;
        if (speed <= 0f || missing <= 0f) return;
        var dv = Forward * (s * missing);
        foreach (var b in rigidbodies) b.AddForce(dv, ForceMode.VelocityChange);
    }

    /// <summary>One physics step; <paramref name="direction"/> is the wanted side along z, −1 to 1 (0: none).</summary>
    public void Hold(float direction, float dt) => Hold(direction, false, dt);

    /// <summary>One physics step with whether jump is held (a held jump walks off any edge).</summary>
    public void Hold(float direction, bool jumpHeld, float dt)
    {
        var me = info;
        if (me == null || !me.isAlive || me.freeze || !(me.isFallen > 0f) || hip == null) { groundedFor = 0f; LetGo(); return; }
        float s = direction > 0f ? 1f : direction < 0f ? -1f : 0f;
        float v = hip.Velocity.Z;
        sinceShove += dt;
        if (!me.isGrounded)
        {
            airFor += dt;
            if (airFor > Flight) groundedFor = 0f;
            LetGo();
            // only toward the key and only up to the air speed: steering, never a brake the other way
            if (s == 0f || airControl <= 0f || v * s >= airSpeed) return;
            Accelerate(s * airControl, rigidbodies, null);
            return;
        }
        groundedFor += dt;
        airFor = 0f;
        // a punch's step, and a shove, are not held back by the feet
        // the step is the punch's first moments; after them the brake holds the puncher off its target's chest
        bool punching = (fighting != null && fighting.sincePunch < lungeTime) || sinceShove < shoveTime;
        bool settled = groundedFor >= landingGrace;
        for (int i = 0; i < grips.Length; i++)
        {
            var grip = grips[i];
            if (grip == null) continue;
            var probe = i < probes.Length ? probes[i] : null;
            // while stepping the swing foot must leave: only the stance one holds
            bool swinging = s != 0f && step != null && step.running && step.LeftIsSwinging == (i == 0);
            float most = settled && !punching && probe != null && probe.isGrounded && !swinging ? (s == 0f ? standGrip : footGrip) * bodyMass : 0f;
            if (grip.MaxForce != most) grip.MaxForce = most;
            planted[i] = most > 0f;
        }
        if (walkSpeed > 0f)
        {
            float k = 1f + (me.activeOutfit.speedModifier) / 100f;
            // just after a punch the feet neither walk on nor brake: the punch's own push carries the body
            if (!punching)
            {
                float want = s * walkSpeed * k;
                // just landed, no key: no brake at all, a body still flying sideways trips over its own feet; with a key the pull is the walk's
                bool braking = s == 0f || v * s < 0f;
                if (!settled && s == 0f) return;
                float most = braking && settled ? brakeAccel : walkAccel;
                // leaning into a wall the full pull bends the body against it: only a light press, to slide up a step
                if (IntoWall(me, s)) most = Math.Min(most, WallPress);
                float a = Math.Clamp((want - v) * gain, -most, most);
                Accelerate(a, driven.Length > 0 ? driven : rigidbodies, planted);
            }
        }
    }

    bool GapAhead(float s)
    {
        if (edgeLook <= 0f || hip == null) return false;
        var from = hip.Position + new Vector3(0, 0, s * edgeLook);
        return !Scene.Physics.Raycast(from, -Vector3.UnitY, edgeDrop, out _, SceneryLayers);
    }

    // the arena's slabs lie on the default layer; fighters have their own
    const int SceneryLayers = 1;

    static bool IntoWall(CharacterInformation me, float s) => me.sinceWall < WallTouch && me.wallNormal.Z * s < 0f;

    // an acceleration proper (units/s²), held over the step
    // a planted foot is not pulled along: the body walks over it
    void Accelerate(float a, Body[] parts, bool[]? skipFeet)
    {
        var push = Forward * a;
        foreach (var b in parts)
        {
            if (skipFeet != null && IsPlanted(b, skipFeet)) continue;
            b.AddForce(push, ForceMode.Acceleration);
        }
    }

    bool IsPlanted(Body b, bool[] skip)
    {
        for (int i = 0; i < feet.Length && i < skip.Length; i++) if (skip[i] && ReferenceEquals(feet[i], b)) return true;
        return false;
    }

    void LetGo()
    {
        foreach (var g in grips) if (g != null && g.MaxForce != 0f) g.MaxForce = 0f;
    }
}
