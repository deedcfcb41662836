using System.Buffers;
using System.Numerics;

namespace Ragline.Platform.Render;

/// <summary>Designer values of one particle effect: content data, every value given by the file it comes from.</summary>
public sealed record ParticleSettings
{
    /// <summary>Particles per Play.</summary>
    public required int Burst { get; init; }
    public required float Lifetime { get; init; }
    public required float LifetimeJitter { get; init; }
    public required float Speed { get; init; }
    public required float SpeedJitter { get; init; }
    /// <summary>Half-angle of the emission cone around the play direction, degrees (180 = all round).</summary>
    public required float Cone { get; init; }
    public required float Gravity { get; init; }
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public required float Damping { get; init; }
    public required float StartSize { get; init; }
    public required float EndSize { get; init; }
    public required string StartColor { get; init; }
    public required string EndColor { get; init; }
    /// <summary>Draw particles as streaks along their motion instead of dots (most effects are dots).</summary>
    public bool Streaks { get; init; }
    public required int Capacity { get; init; }
}

/// <summary>
/// A pooled particle effect: Play spawns a burst; particles live in a fixed array (no allocation after creation),
/// move in game time and are drawn as dots or streaks.
/// </summary>
public sealed class ParticleEffect : Behaviour, IWorldDrawable
{
    struct Particle { public Vector3 Position, Velocity; public float Age, Life; }

    Particle[] pool = Array.Empty<Particle>();
    int capacity;
    int alive;
    Color start, end;

    public required ParticleSettings Settings { get; set; }
    public int DrawOrder { get; set; } = 50;
    public int AliveCount => alive;

    protected override void Awake() => Configure(Settings);

    public void Configure(ParticleSettings settings)
    {
        Settings = settings;
        // effects come and go with every weapon and crate: their particle arrays are borrowed, not made
        if (pool.Length > 0) ArrayPool<Particle>.Shared.Return(pool);
        capacity = Math.Max(1, settings.Capacity);
        pool = ArrayPool<Particle>.Shared.Rent(capacity);
        alive = 0;
        start = Color.FromHex(settings.StartColor);
        end = Color.FromHex(settings.EndColor);
    }

    /// <summary>Spawns a burst at a world point, around a direction in the play plane (zero = all round).</summary>
    public void Play(Vector3 position, Vector3 direction = default)
    {
        var s = Settings;
        var rng = Scene.Random;
        float baseAngle = direction.LengthSquared() > 1e-8f ? MathF.Atan2(direction.Y, direction.Z) : 0f;
        float cone = direction.LengthSquared() > 1e-8f ? s.Cone : 180f;
        for (int i = 0; i < s.Burst; i++)
        {
            if (alive >= capacity) break;
            float a = baseAngle + rng.Range(-cone, cone) * MathF.PI / 180f;
            float speed = s.Speed * (1 + rng.Range(-s.SpeedJitter, s.SpeedJitter));
            pool[alive++] = new Particle
            {
                Position = new Vector3(0, position.Y, position.Z),
                Velocity = new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * speed,
                Age = 0,
                Life = Math.Max(0.05f, s.Lifetime * (1 + rng.Range(-s.LifetimeJitter, s.LifetimeJitter))),
            };
        }
    }

    public void Clear() => alive = 0;

    protected override void OnDestroy()
    {
        if (pool.Length > 0) ArrayPool<Particle>.Shared.Return(pool);
        pool = Array.Empty<Particle>();
        capacity = 0;
        alive = 0;
    }

    protected override void Update(float dt)
    {
        if (dt <= 0 || alive == 0) return;
        float keep = MathF.Pow(Math.Clamp(Settings.Damping, 0.0001f, 1f), dt);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { pool[i--] = pool[--alive]; continue; }
            p.Velocity.Y += Settings.Gravity * dt;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
        }
    }

    public void DrawWorld(IWorldCanvas canvas)
    {
        var s = Settings;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            float t = p.Age / p.Life;
            var c = Color.Lerp(start, end, t);
            float size = s.StartSize + (s.EndSize - s.StartSize) * t;
            if (s.Streaks) canvas.Line(p.Position, p.Position - p.Velocity * 0.04f, size, c);
            else canvas.Circle(p.Position, size, c);
        }
    }
}
