using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Screens;

/// <summary>One entry of the pre-match weapon list: a weapon the player owns, or no weapon.</summary>
public sealed class SelectWeaponPrefab : Behaviour
{
    public int connectWeaponID = -1;
    public Sprite? sprIcon;
    public Sprite? sprNen;
    public Label? lbName;
    public Label? lbLevel;
    public IngameUI? ingameUI;
    /// <summary>The icon's box at full size (the weapon icon is drawn at 0.65 of it).</summary>
    public Vector2 iconSize = new(150, 80);

    public void SetItem(Weapon? weapon, IngameUI owner)
    {
        ingameUI = owner;
        // scripts click an entry by the weapon it stands for
        Node.Name = "bt_weapon_" + (weapon?.id ?? -1).ToString(CultureInfo.InvariantCulture);
        if (weapon == null)
        {
            connectWeaponID = -1;
            if (lbName != null) lbName.Text = IngameUI.NoWeaponName;
            if (sprIcon != null) { sprIcon.SpriteName = IngameUI.NoWeaponIcon; sprIcon.Size = iconSize * IngameUI.IconScale; }
            lbLevel?.Node.Parent?.SetActive(false);
        }
        else
        {
            connectWeaponID = weapon.id;
            if (lbName != null) lbName.Text = weapon.itemName;
            if (sprIcon != null) { sprIcon.SpriteName = weapon.sprName; sprIcon.Size = iconSize * IngameUI.IconScale; }
            lbLevel?.Node.Parent?.SetActive(true);
            if (lbLevel != null) lbLevel.Text = "Level " + (PersistenData.GetWeaponLevel(weapon.id) + 1).ToString(CultureInfo.InvariantCulture);
        }
        ShowUsing();
    }

    public void ShowUsing()
    {
        if (sprNen != null) sprNen.SpriteName = connectWeaponID == PersistenData.UsingWeapon ? IngameUI.FrameChosen : IngameUI.FrameOther;
    }

    public void ClickItem() => ingameUI?.UseWeapon(connectWeaponID);
}
