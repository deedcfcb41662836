using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Stickman;

/// <summary>
/// Every physics step: the lift that follows the head-height curve while grounded, extra gravity growing
/// with air time, and the knee support forces shortly after ground contact.
/// </summary>
public sealed class CharacterStanding : Behaviour
{
    const float PausedScale = 0.1f;
    const float KneeSupportAirTime = 0.3f;
    const float LiftSpeedTerm = 100f;
    public const string IgnoreTag = "IgnoreRigidbody";

    public Body? rigToLift;
    public FloatCurve standForceCurve = new();
    public float standForceMultiplier = 1f;
    public float gravityForceMultiplayer = 1f;
    public float gravity;
    public Body[] rigs = Array.Empty<Body>();
    public ConstantForce? leftKneeForce, rightKneeForce;
    public CharacterInformation? info;
    /// <summary>Bodies whose angular drag is raised while airborne (a flat-world ragdoll keeps its take-off spin).</summary>
    public Body[] airDragRigs = Array.Empty<Body>();
    /// <summary>Angular drag of <see cref="airDragRigs"/> in the air; below 0 leaves them alone.</summary>
    public float airAngularDrag = -1f;
    float[] groundAngularDrag = Array.Empty<float>();

    /// <summary>Last lift strength (for the lab's traces).</summary>
    public float LastStrength { get; private set; }

    protected override void Awake() { info ??= GetComponent<CharacterInformation>(); rigs = Node.GetComponentsInChildren<Body>().ToArray(); }
    protected override void Start() => rigs = Node.GetComponentsInChildren<Body>().ToArray();

    protected override void FixedUpdate(float step)
    {
        var me = info;
        if (me == null || me.freeze) return;
        if (Clock.TimeScale < PausedScale) return;
        // the grounding check runs every frame; a long frame holds several steps, and a lift read from where
        // the head was at the last frame overshoots the curve's cliff and buzzes. Checking again here reads the
        // head where it is now (with one step per frame the two checks see the same state)
        me.CheckGrounded();
        if (leftKneeForce != null && rightKneeForce != null)
        {
            bool on = me.sinceGrounded < KneeSupportAirTime && me.isFallen > 0f;
            leftKneeForce.Enabled = on;
            rightKneeForce.Enabled = on;
        }
        if (!me.isGrounded) gravity += step; else gravity = 0f;
        SetAirDrag(!me.isGrounded && me.isFallen > 0f);
        LastStrength = 0f;
        if (me.isFallen <= 0f) return;
        float g = step * gravity * gravityForceMultiplayer;
        if (g != 0f)
            foreach (var b in rigs)
            {
                var parent = b.Node.Parent;
                if (parent != null && parent.Tag == IgnoreTag) continue;
                b.AddForce(new Vector3(0, -g, 0), ForceMode.Acceleration);
            }
        if (me.isGrounded && rigToLift != null)
        {
            float c = standForceCurve.Evaluate(me.shortestDistanceFromHeadToGround);
            float strength = c * standForceMultiplier + LiftSpeedTerm * rigToLift.Velocity.Length();
            LastStrength = strength;
            rigToLift.AddForce(new Vector3(0, strength * step, 0), ForceMode.Acceleration);
        }
    }

    void SetAirDrag(bool air)
    {
        if (airAngularDrag < 0f || airDragRigs.Length == 0) return;
        if (groundAngularDrag.Length != airDragRigs.Length) groundAngularDrag = airDragRigs.Select(b => b.AngularDrag).ToArray();
        for (int i = 0; i < airDragRigs.Length; i++)
        {
            float want = air ? airAngularDrag : groundAngularDrag[i];
            if (airDragRigs[i].AngularDrag != want) airDragRigs[i].AngularDrag = want;
        }
    }
}
