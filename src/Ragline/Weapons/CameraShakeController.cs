using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Progress;

namespace Ragline.Weapons;

/// <summary>
/// The physical camera shake: a kick of the camera body in the direction of an event; the body's spring and
/// damping settle it again. The kick stays in the play plane at full strength; a moving camera is kicked less.
/// </summary>
public sealed class CameraShakeController : Behaviour
{
    const float KickScale = 0.01f * 5f;
    const float KickVelocity = 100f;
    const float SlowMotionDamping = 0.95f;

    static CameraShakeController? _instance;
    public static CameraShakeController? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public MenuVisualEffectController? menuVisualEffect;
    public Body? rig;
    /// <summary>Spring (per second squared) and damping (per second) pulling the camera body back to its rest point.</summary>
    public float returnSpring = 120f, returnDamping = 14f;
    Vector3 rest;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Scene.Destroy(Node); return; }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        rig = GetComponent<Body>();
        if (rig != null) { rig.MaxAngularVelocity = 10000f; rest = rig.Position; }
    }

    protected override void FixedUpdate(float step)
    {
        if (rig == null) return;
        if (Clock.TimeScale < 1f)
        {
            rig.Velocity *= SlowMotionDamping;
            rig.AngularVelocity *= SlowMotionDamping;
        }
        // the look-back torque has nothing to turn in a flat world: the camera always looks across the plane
        var pull = (rest - rig.Position) * returnSpring - rig.Velocity * returnDamping;
        rig.AddForce(pull, ForceMode.Acceleration);
    }

    /// <summary>The velocity change a shake in this direction gives a camera moving at <paramref name="speed"/>.</summary>
    public static Vector3 KickFor(Vector3 direction, float speed)
    {
        var v = direction * KickScale;
        float L = v.Length();
        v.X = 0f;
        float l2 = v.Length();
        v = l2 > 1e-12f ? v * (L / l2) : Vector3.Zero;
        float k = 1f;
        if (speed > 0f && 10f * speed > 1f) k = 1f / (10f * speed);
        return v * (k * KickVelocity);
    }

    public void AddShake(Vector3 direction)
    {
        if (menuVisualEffect?.visualObject != null && menuVisualEffect.visualObject.ActiveInHierarchy) return;
        // the player may ask for less shaking, or none
        float scale = AccessibilitySettings.ShakeScale;
        if (rig == null || scale <= 0f) return;
        rig.AddForce(KickFor(direction, rig.Velocity.Length()) * scale, ForceMode.VelocityChange);
    }

    /// <summary>Where the camera is pushed from its rest point (the view adds it to its own position).</summary>
    public Vector3 Offset => rig != null ? rig.Position - rest : Vector3.Zero;
}
