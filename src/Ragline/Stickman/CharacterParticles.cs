/*
 * Plays a fighter's effects on request and tints two of them. One-shot calls move the effect's
 * node to the given point and play it there with a direction. The immortality effect instead plays
 * where its node already is, and repeats from Update between its start and stop calls. An effect
 * left null is skipped, so a fighter may lack some of them.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Stickman;

/// <summary>The stickman's seven effects: each is one pooled instance that is moved to where it is wanted and played.</summary>
public sealed class CharacterParticles : Behaviour
{
    public ParticleEffect? fallOutEffect, jumpEffect, punchEffect, takeDamageEffect, healEffect, immoEffect, freezeEffect;
    /// <summary>Seconds between the immortality effect's bursts while it emits.</summary>
    public float immoInterval = 0.12f;

    bool immoOn;
    float immoClock;

    public bool ImmoEmitting => immoOn;

    public void SetParticleColors(Color c)
    {
        Tint(fallOutEffect, c);
        Tint(takeDamageEffect, c);
    }

    static void Tint(ParticleEffect? e, Color c)
    {
        if (e == null) return;
        // The settings take the colour as text without the leading '#'.
        e.Configure(e.Settings with { StartColor = c.ToString().TrimStart('#') });
    }

    public void PlayFalloutEffect(Vector3 position, Vector3 angles)
    {
        if (fallOutEffect == null) return;
        float a = angles.X * MathF.PI / 180f;
        fallOutEffect.Node.Position = position;
        fallOutEffect.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        // the burst's axis is the effect's forward turned in the plane: 0 → +z, −90 → up
        fallOutEffect.Play(position, new Vector3(0, -MathF.Sin(a), MathF.Cos(a)));
    }

    public void PlayJumpEffect(Vector3 position) => Place(jumpEffect, position, Vector3.Zero);

    /// <summary>
    /// The direction keeps its length, so it grows with the distance to the target.
    /// </summary>
    public void PlayPunchEffect(Vector3 position, Vector3 target) => Place(punchEffect, position, target - position);

    public void PlayTakeDamageEffect(Vector3 position, Vector3 direction)
    {
        // Only the direction of the hit counts: (0, 30, 40) becomes (0, 3, 4), length 5. A
        // near-zero vector stays zero, as normalising it could give NaN.
        var d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) * 5f : Vector3.Zero;
        Place(takeDamageEffect, position, d);
    }

    public void PlayHealthEffect(Vector3 position) => Place(healEffect, position, Vector3.UnitY);

    public void PlayImmoEffect()
    {
        immoOn = true;
        immoClock = 0f;
        if (immoEffect != null) immoEffect.Play(immoEffect.Node.Position, Vector3.UnitY);
    }

    /// <summary>
    /// Only further bursts stop; the one already played is not cut short here.
    /// </summary>
    public void StopImmoEffect() => immoOn = false;

    public void PlayFreezeEffect(Vector3 position) => Place(freezeEffect, position, Vector3.Zero);

    static void Place(ParticleEffect? e, Vector3 position, Vector3 dir)
    {
        if (e == null) return;
        e.Node.Position = position;
        e.Play(position, dir);
    }

    protected override void Update(float dt)
    {
        if (!immoOn || immoEffect == null) return;
        immoClock += dt;
        if (immoClock >= immoInterval)
        {
            // The overshoot is dropped, so there is at most one burst a frame: with 0.05 s frames
            // and a 0.12 s interval they come every 0.15 s.
            immoClock = 0f;
            immoEffect.Play(immoEffect.Node.Position, Vector3.UnitY);
        }
    }
}
