using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>Buying and upgrading weapons: prices, levels, the figures on screen, and the balance.</summary>
[Collection(PersistenDataCollection.Name)]
public class ShopEconomyTests
{
    const string Pistol = "shop_item_weapon_0";

    [Theory]
    // upgrades after buying the 300-coin weapon: each row is (upgrades done, balance left, level shown, next price shown, ammo line)
    [InlineData(0, 1700, "1", "300", "[FFFFFFFF]8[-]")]
    [InlineData(1, 1400, "2", "375", "[FFFFFFFF]8[-] [FFEA00FF]+1[-]")]
    [InlineData(2, 1025, "3", "469", "[FFFFFFFF]8[-] [FFEA00FF]+2[-]")]
    [InlineData(3, 556, "4", "586", "[FFFFFFFF]8[-] [FFEA00FF]+3[-]")]
    public void Buying_then_upgrading_costs_the_catalog_prices_and_every_figure_follows(int upgrades, int coinsLeft, string level, string nextPrice, string ammo)
    {
        using var f = new ShopFixture(coins: 2000);
        f.Click(Pistol);
        Assert.Equal("Not Unlocked", f.Shop.lbLevel!.Text);
        Assert.Equal("300", f.Shop.lbCoin!.Text);
        f.Click("bt_buy");
        for (int i = 0; i < upgrades; i++) f.Click("bt_upgrade");

        Assert.Equal(coinsLeft, PersistenData.Coin);
        Assert.Equal(coinsLeft.ToString(), f.Shop.lbShopCoin!.Text);
        Assert.Equal(upgrades, PersistenData.GetWeaponLevel(0));
        Assert.Equal(level, f.Shop.lbLevel.Text);
        Assert.Equal(nextPrice, f.Shop.lbUpgradePrice!.Text);
        Assert.Equal(ammo, f.Shop.lbAmmoCount!.Text);
        Assert.Equal("LEVEL " + level, EntryStatus(f, Pistol));
        // the owned weapon's bars: the level bar reaches past the base one by 1.03 per level
        Assert.Equal(0.2f * MathF.Pow(1.03f, upgrades), f.Shop.sprDamageUpgr!.FillAmount, 4);
        Assert.Equal(0.2f, f.Shop.sprDamage!.FillAmount, 4);
        Assert.False(f.Showing("bt_buy"));
    }

    [Fact]
    public void Buying_turns_the_dark_icon_white_and_swaps_the_price_for_the_upgrade()
    {
        using var f = new ShopFixture(coins: 300);
        var entry = f.Shop.currentListing![0];
        Assert.Equal(ShopItemPrefab.NotOwnedIcon, entry.sprIcon!.Tint);
        Assert.True(f.Showing("bt_buy"));
        Assert.False(f.Showing("bt_upgrade"));
        f.Click("bt_buy");
        Assert.Equal(Ragline.Platform.Render.Color.White, entry.sprIcon.Tint);
        Assert.Equal(0, PersistenData.Coin);
        Assert.True(f.Showing("bt_upgrade"));
        Assert.Equal(-1, PersistenData.UsingWeapon);   // buying does not pick the start weapon
    }

    [Theory]
    [InlineData(299, -1, 299)]   // too few to buy: nothing happens
    [InlineData(300, 0, 0)]      // exactly enough
    public void A_purchase_happens_only_when_the_balance_covers_the_price(int coins, int levelAfter, int coinsAfter)
    {
        using var f = new ShopFixture(coins);
        f.Click("bt_buy");
        f.Shop.BuyWithCoin();   // a second purchase never buys the owned weapon again
        Assert.Equal(levelAfter, PersistenData.GetWeaponLevel(0));
        Assert.Equal(coinsAfter, PersistenData.Coin);
    }

    [Fact]
    public void An_upgrade_the_balance_cannot_pay_does_nothing_and_an_owned_weapon_is_not_sold_again()
    {
        using var f = new ShopFixture(coins: 0);
        PersistenData.SetWeaponLevel(0, 2);
        PersistenData.Coin = 468;   // the next step costs 469
        f.Click(Pistol);
        f.Click("bt_upgrade");
        f.Shop.BuyWithCoin();
        Assert.Equal(2, PersistenData.GetWeaponLevel(0));
        Assert.Equal(468, PersistenData.Coin);
        Assert.Equal(Palette.Bad, f.Shop.lbUpgradePrice!.Color);
        PersistenData.Coin = 469;   // the price turns payable the moment the balance does
        Assert.Equal(Palette.Text, f.Shop.lbUpgradePrice.Color);
    }

    [Fact]
    public void A_weapon_not_sold_for_coins_shows_no_buy_button_and_cannot_be_bought()
    {
        using var f = new ShopFixture(coins: 5000);
        f.Weapons[1].priceCoin = 0;
        f.Click("shop_item_weapon_1");
        Assert.False(f.Showing("bt_buy"));
        f.Shop.BuyWithCoin();
        Assert.Equal(-1, PersistenData.GetWeaponLevel(1));
        Assert.Equal(5000, PersistenData.Coin);
    }

    [Fact]
    public void Power_ups_can_be_bought_again_and_again_into_the_shop_stock()
    {
        using var f = new ShopFixture(coins: 400);
        f.Click("bt_tab_powerups");
        f.Click("shop_item_powerup_heal");
        f.Click("bt_buy");
        f.Click("bt_buy");
        f.Click("bt_buy");   // 100 left: the third one is not paid for
        Assert.Equal(2, PersistenData.GetInt("PowerUpHeal", 0));
        Assert.Equal(100, PersistenData.Coin);
        Assert.Equal("x2", f.Shop.lbAmount!.Text);
        Assert.Equal("x2", f.Shop.currentListing![0].lbStatusRight!.Text);
        Assert.Equal("100", f.Shop.lbShopCoin!.Text);
    }

    static string EntryStatus(ShopFixture f, string node) =>
        f.Shop.currentListing!.Single(e => e.Node.Name == node).lbStatus!.Text;
}
