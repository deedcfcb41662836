/*
 * Jitters camTransform around the local position captured in OnEnable while shakeDuration lasts.
 * Both shake values are static, so instances share them, and CameraShakeCaller starts a shake by
 * overwriting them.
 */
using System.Numerics;
using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>A simple jitter of a node's local position for a short time.</summary>
public sealed class CameraShake : Behaviour
{
    public Node? camTransform;
    public static float shakeDuration;
    public static float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    protected override void Awake() => camTransform ??= Node;

    protected override void OnEnable() { if (camTransform != null) originalPos = camTransform.LocalPosition; }

    protected override void Update(float dt)
    {
        var t = camTransform;
        if (t == null) return;
        if (shakeDuration > 0f)
        {
            t.LocalPosition = originalPos + InsideUnitSphere(Random) * (shakeAmount * Progress.AccessibilitySettings.ShakeScale);
            shakeDuration -= dt * decreaseFactor;
        }
        // The amount also fades with time, and its reaching zero, not the duration's end, puts the
        // node back at originalPos.
        if (shakeAmount > 0f) shakeAmount -= dt * decreaseFactor;
        else
        {
            shakeAmount = 0f;
            shakeDuration = 0f;
            t.LocalPosition = originalPos;
        }
    }

    static Vector3 InsideUnitSphere(GameRandom r)
    {
        while (true)
        {
            var v = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            // Draws from the cube outside the unit sphere are retried, which keeps directions
            // even.
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
