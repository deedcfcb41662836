using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>Shakes the view a little when its object appears (projectiles).</summary>
public sealed class CameraShakeCaller : Behaviour
{
    public float ProjectileShakeDuration = 0.08f;
    public float ProjectileShakeAmount = 0.1f;

    protected override void Start()
    {
        CameraShake.shakeDuration = ProjectileShakeDuration;
        CameraShake.shakeAmount = ProjectileShakeAmount;
    }
}
