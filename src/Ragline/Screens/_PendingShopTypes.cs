// Stand-ins for types that arrive with the menu and weapons branches; this file goes away at those merges.
using Ragline.Platform;

namespace Ragline.Screens
{
    /// <summary>The base of every screen: one root object that the screen shows and hides.</summary>
    public class GameUI : Behaviour
    {
        public Node? Panel;
        public void Show() => Panel?.SetActive(true);
        public void Hide() => Panel?.SetActive(false);
        public bool IsShown => Panel != null && Panel.ActiveInHierarchy;
    }

    /// <summary>Where the shop finds the weapon templates until the catalog carries them.</summary>
    public static class PendingWeaponCatalog
    {
        public static List<Ragline.Weapons.Weapon> Weapons = new();
    }
}

namespace Ragline.Weapons
{
    /// <summary>The shop-facing part of a weapon template.</summary>
    public class Weapon : Behaviour
    {
        public int id;
        public string itemName = "";
        public int priceCoin;
        public int baseAmmo;
        public int upgradeAmmo;
        public string sprName = "";
        public float damage = 10f;
        public float shootCooldown = 0.5f;
        public float recoilForce = 100f;
        public int currentAmmo;

        public int Level { get; private set; }
        public int MaxAmmo => baseAmmo + upgradeAmmo * Level;
        public float WeaponBaseDamage => damage;
        public float WeaponDamage => damage * MathF.Pow(1.03f, Level);
        public float WeaponBaseShootCooldown => shootCooldown;
        public float WeaponShootCooldown => shootCooldown * MathF.Pow(0.97f, Level);
        public float WeaponBaseRecoilForce => recoilForce;
        public float WeaponRecoilForce => recoilForce * MathF.Pow(0.98f, Level);
        public int PriceUpgrade => (int)MathF.Round(priceCoin * MathF.Pow(1.25f, Level), MidpointRounding.ToEven);
        public bool CanBuyWithCoin => priceCoin > 0;

        public void SetLevel(int lv) { Level = lv; currentAmmo = upgradeAmmo * lv + baseAmmo; }
    }
}

namespace Ragline.Match
{
    /// <summary>The match controller's menu entry point as the shop sees it.</summary>
    public sealed class Game : Behaviour
    {
        public static Game? instance;
        public int menuLoads;
        protected override void Awake() => instance = this;
        protected override void OnDestroy() { if (instance == this) instance = null; }
        public void LoadMenu(bool showDemo) => menuLoads++;
    }
}
