namespace Ragline.Screens;

/// <summary>The kinds of item the shop lists.</summary>
public enum ShopItemType
{
    Outfit = 0,
    Weapon = 1,
    PowerUp = 2,
    SpecialBundle = 3,
}
