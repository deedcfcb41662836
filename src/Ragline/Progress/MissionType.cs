namespace Ragline.Progress;

/// <summary>The kinds of daily mission, in pool order.</summary>
public enum MissionType
{
    Kill = 0,
    Shoot = 1,
    Win = 2,
    DealDamage = 3,
    Run = 4,
    PickUpWeapon = 5,
    Headshot = 6,
}
