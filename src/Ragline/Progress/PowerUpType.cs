namespace Ragline.Progress;

/// <summary>The three power-ups; the value is also the HUD counter index and the argument of the player's use.</summary>
public enum PowerUpType
{
    Heal = 0,
    Immortal = 1,
    Freeze = 2,
}
