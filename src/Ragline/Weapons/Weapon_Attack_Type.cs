namespace Ragline.Weapons;

/// <summary>How one pull of the trigger fires.</summary>
public enum Weapon_Attack_Type
{
    Single = 0,
    Multiple = 1,
    Burst = 2,
    Grenade = 3,
    Bounce = 4,
}
