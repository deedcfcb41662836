using Ragline.Platform;

namespace Ragline.Screens;

/// <summary>One weapon button of the backpack.</summary>
public sealed class BackPackItemPrefab : Behaviour
{
    public int id;
    public BackpackUI? backpack;

    public void ClickThisItem() => backpack?.EquipWeapon(id);
}
