using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Progress;
using Ragline.Control;

namespace Ragline.Stickman;

/// <summary>
/// The stickman's root and handle: the state the body components share (alive, grounding, wall contact,
/// freeze), its match statistics, its outfit and sounds, and the operations on the whole body.
/// </summary>
public sealed class CharacterInformation : Behaviour
{
    const float JumpGroundGrace = 0.2f;
    const float DeadFallenTime = -10f;
    const float RunMissionDivisor = 250f;
    const float BodyMaxAngularSpeed = 20f;

    // the body's own state: its parts and its jump rule write it, everyone else reads it
    public bool isAlive { get; internal set; }
    public bool isGrounded { get; internal set; }
    public float sinceGrounded { get; internal set; }
    public float sinceWall { get; internal set; } = 1f;
    public float isFallen { get; internal set; }
    public float shortestDistanceFromHeadToGround { get; private set; }
    public float sinceJumped { get; internal set; }
    public bool freeze { get; private set; }
    public int jumpTick { get; internal set; }
    public Vector3 wallNormal { get; internal set; }
    public PartCheckCollision[] groundCheckers = Array.Empty<PartCheckCollision>();
    public Node? headTransform;
    public Body? mainRig;
    public Body? holderRig;
    public Body[] rigidbodies = Array.Empty<Body>();
    public CharacterRenderer? characterRenderer;
    /// <summary>The node the match flow slides between waves (the stickman's root by default).</summary>
    public Node? tweener;
    public Routine? cImmo;
    public bool isDemo;
    public int kills;
    public int headShots;
    public float damage;
    public int waves;
    public StickmanVoice source = new();
    public string? gethit, jump, pickup, swing, die;
    public MenuVisualEffectController? menuVisual;
    public AimHelper? aimHelper;
    public Node?[] OutfitSet = Array.Empty<Node?>();
    public OutfitData activeOutfit = new();
    /// <summary>Measure the head-to-ground distance as the head's height above the contact point instead of the
    /// straight line (template): in a flat world a split stance puts the nearest foot far to the side, the
    /// straight distance grows, the lift drops and the walk sinks into a crouch.</summary>
    public bool headHeightAsDistance;

    CharacterHealth? health;
    CharacterParticles? particles;
    CharacterIntent? seat;

    public CharacterHealth? Health => health ??= GetComponent<CharacterHealth>();
    /// <summary>The seat's door: the intent the fighter was handed this frame is <c>Seat.Current</c>.</summary>
    public CharacterIntent? Seat => seat ??= GetComponent<CharacterIntent>();
    public CharacterParticles? Particles => particles ??= GetComponent<CharacterParticles>();

    protected override void Awake()
    {
        source = new StickmanVoice { playOnAwake = false, loop = false };
        rigidbodies = Node.GetComponentsInChildren<Body>().ToArray();
        aimHelper = Node.GetComponentInChildren<AimHelper>();
        health = GetComponent<CharacterHealth>();
        particles = GetComponent<CharacterParticles>();
    }

    protected override void Start()
    {
        groundCheckers = Node.GetComponentsInChildren<PartCheckCollision>().ToArray();
        var speaker = GetComponent<Ragline.Platform.Audio.AudioSource>();
        if (speaker != null && source.Output == null) StickmanSounds.Bind(source, speaker);
        foreach (var b in rigidbodies) b.MaxAngularVelocity = BodyMaxAngularSpeed;
    }

    protected override void Update(float dt)
    {
        if (!isAlive) isFallen = DeadFallenTime;
        CheckGrounded();
        isFallen += dt;
        sinceJumped += dt;
        sinceWall += dt;
        // standing on the ground re-arms the one air jump: knocked or walked off an edge, a fighter still has it
        if (isGrounded) { sinceGrounded = 0f; jumpTick = 1; } else sinceGrounded += dt;
        if (IsPlayer(this) && mainRig != null)
        {
            // the mission lives in the store: collect the distance and hand it over a few times a second
            // (a store write every frame cost as much as all four brains)
            pendingRun += mainRig.Velocity.Length() / RunMissionDivisor;
            sinceRunFlush += dt;
            if (sinceRunFlush >= RunFlushSeconds) FlushRun();
        }
    }

    public const float RunFlushSeconds = 0.5f;
    float pendingRun, sinceRunFlush;

    /// <summary>Hands the distance run since the last hand-over to the running mission.</summary>
    public void FlushRun()
    {
        sinceRunFlush = 0f;
        if (pendingRun <= 0f) return;
        float run = pendingRun;
        pendingRun = 0f;
        Game.instance?.dailyMission?.AddMissionProgress(MissionType.Run, run);
    }

    protected override void OnDisable() => FlushRun();

    /// <summary>Ground contact of any probe, except within a fresh jump; the distance feeds the stand force.</summary>
    public void CheckGrounded()
    {
        isGrounded = false;
        if (headTransform == null) return;
        var head = headTransform.Position;
        foreach (var probe in groundCheckers)
        {
            if (probe == null || !probe.isGrounded) continue;
            float d = headHeightAsDistance ? head.Y - probe.collisionPosition.Y : Vector3.Distance(head, probe.collisionPosition);
            if (d < shortestDistanceFromHeadToGround || !isGrounded) shortestDistanceFromHeadToGround = d;
            if (sinceJumped > JumpGroundGrace) isGrounded = true;
        }
    }

    /// <summary>True for the human player's stickman of the running match.</summary>
    public static bool IsPlayer(CharacterInformation? who)
    {
        var player = Game.instance?.playerController?.info;
        return who != null && player != null && ReferenceEquals(player, who);
    }

    public void SetOutFit(OutfitData od)
    {
        activeOutfit = od;
        for (int i = 0; i < OutfitSet.Length; i++) OutfitSet[i]?.SetActive(i == od.id);
    }

    public void SetColor(Platform.Render.Color c)
    {
        characterRenderer?.SetColor(c, true);
        Particles?.SetParticleColors(c);
    }

    public void Freeze(bool enableCollider)
    {
        freeze = true;
        foreach (var b in rigidbodies)
        {
            if (b == null || b.IsDestroyed) continue;
            b.IsKinematic = true;
            SetCollidersEnabled(b, enableCollider);
        }
    }

    public void DeFreeze()
    {
        freeze = false;
        foreach (var b in rigidbodies)
        {
            if (b == null || b.IsDestroyed) continue;
            b.IsKinematic = false;
            SetCollidersEnabled(b, true);
        }
    }

    static void SetCollidersEnabled(Body b, bool on)
    {
        foreach (var c in b.Node.Components) if (c is Collider col) col.Enabled = on;
    }

    public void Immortal(float duration)
    {
        if (cImmo != null) StopRoutine(cImmo);
        cImmo = StartRoutine(coroImmortal(duration));
    }

    IEnumerator<Wait> coroImmortal(float duration)
    {
        Particles?.PlayImmoEffect();
        if (Health != null) Health.CanTakeDamage = false;
        yield return Wait.Seconds(duration);
        Particles?.StopImmoEffect();
        if (Health != null) Health.CanTakeDamage = true;
        cImmo = null;
    }

    public void Heal()
    {
        if (mainRig != null) Particles?.PlayHealthEffect(mainRig.Position);
        Health?.HealStickman();
    }

    public void ShowHit() => characterRenderer?.FlashColorOnHit();

    public void PlayGetHit() => Play(gethit);
    public void PlayJump() => Play(jump);
    public void PlayPickup() => Play(pickup);
    public void PlaySwing() => Play(swing);
    public void PlayDie() => Play(die);

    void Play(string? clip)
    {
        if (menuVisual != null && !menuVisual.CanPlaySound()) return;
        if (!PersistenData.Sound) return;
        source.PlayOneShot(clip, 1f);
    }
}
