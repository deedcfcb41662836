using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;
using Ragline.Tests.Platform;
using Ragline.Weapons;

namespace Ragline.Tests.Screens;

/// <summary>Rewarded videos that wait until the test says how they ended.</summary>
public sealed class ScriptedAds : IAdvertising
{
    readonly Queue<Action<bool, string>> open = new();
    public int Requested { get; private set; }
    public int Open => open.Count;
    public void Initialize() { }
    public bool IsRewardedReady => true;
    public void ShowRewarded(Action<bool, string> done) { Requested++; open.Enqueue(done); }
    public void ShowInterstitial(Action closed) => closed();
    public void Finish(bool completed) => open.Dequeue()(completed, "test");
}

/// <summary>
/// A shop on a fresh store with a small catalog: two weapons (300 and 1000 coins, ammo 8 + 1 per level),
/// outfits 0..3 (0 free) and the three power-ups; the screen is open on its weapon tab.
/// </summary>
public sealed class ShopFixture : IDisposable
{
    public readonly TempStore Store = new();
    public readonly UiFixture Ui = new();
    public readonly ScriptedAds Ads = new();
    public readonly ShopItemUI Shop;
    public readonly Game Game;
    public readonly List<Weapon> Weapons = new();
    /// <summary>A screen the return to the menu hides.</summary>
    public readonly IngameUI MenuStandIn;

    public ShopFixture(int coins = 0)
    {
        var scene = Ui.Scene;
        var storage = scene.CreateNode("Storage").AddComponent<Storage>();
        storage.outfits = new List<OutfitData>
        {
            new() { id = 0, name = "Plain", price = 0, spriteName = "outfit_0" },
            new() { id = 1, name = "Sprinter", hpModifier = -5, speedModifier = 15, price = 800, spriteName = "outfit_1" },
            new() { id = 2, name = "Brawler", hpModifier = 20, speedModifier = -5, price = 1200, spriteName = "outfit_2" },
            new() { id = 3, name = "Shadow", hpModifier = 5, speedModifier = 20, price = 2500, spriteName = "outfit_3" },
        };
        storage.powerUps = new List<PowerUp>
        {
            new() { type = PowerUpType.Heal, itemName = "Medkit", price = 150, sprName = "powerup_heal" },
            new() { type = PowerUpType.Immortal, itemName = "Shield", price = 250, sprName = "powerup_immortal" },
            new() { type = PowerUpType.Freeze, itemName = "Frost", price = 300, sprName = "powerup_freeze" },
        };
        Weapons.Add(NewWeapon(0, "Pistol", 300));
        Weapons.Add(NewWeapon(1, "Rifle", 1000));
        storage.weapons = Weapons;
        MenuStandIn = scene.CreateNode("InGame").AddComponent(new IngameUI());
        MenuStandIn.Panel = MenuStandIn.Node.AddChild("InGamePanel");
        Game = scene.CreateNode("Game").AddComponent(new Game { ingameUI = MenuStandIn });
        PersistenData.SetOutfitLevel(0, 0);
        PersistenData.Coin = coins;

        Shop = ShopItemUI.Build(Ui.Ui.Root, Ads, atlas: null, layout: ShopLayout.Load());
        Shop.ShowShop();
        Ui.Frames(1);
    }

    // catalog entries are detached from the scene, as the catalog keeps them
    static Weapon NewWeapon(int id, string name, int price)
    {
        var w = new Weapon();
        w.id = id; w.itemName = name; w.priceCoin = price; w.baseAmmo = 8; w.upgradeAmmo = 1;
        w.damage = 20; w.shootCooldown = 0.5f; w.recoilForce = 200; w.sprName = "weapon_" + id;
        return w;
    }

    /// <summary>Presses a button by its node name, as a script would, and lets a frame pass.</summary>
    public void Click(string name)
    {
        Assert.True(Ui.Ui.Click(name), $"no pressable button '{name}'");
        Ui.Frames(1);
    }

    /// <summary>Presses a button only if it is showing (random walks press whatever is there).</summary>
    public bool TryClick(string name)
    {
        var b = Ui.Ui.FindButton(name);
        if (b == null || !b.Interactable) return false;
        b.SimulateClick();
        Ui.Frames(1);
        return true;
    }

    public bool Showing(string buttonName) => Ui.Ui.FindButton(buttonName) != null;

    public void Dispose()
    {
        Store.Dispose();
    }
}
