using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Screens;

/// <summary>The shop's actions: every press asks <see cref="Economy"/> what it costs and stores its answer.</summary>
public sealed partial class ShopItemUI
{
    /// <summary>The weapon waiting for its milestone video, and the level it was at when the video started.</summary>
    (Weapon weapon, int level)? pendingUpgrade;

    /// <summary>A price the balance cannot pay is shown in the warning colour on a greyed slab (the button still takes the press).</summary>
    void ColourPrices(int coin)
    {
        int price = showType switch
        {
            ShopItemType.Weapon => showingWeapon?.priceCoin ?? 0,
            ShopItemType.Outfit => showingOutfit?.price ?? 0,
            ShopItemType.PowerUp => showingPowerUp?.price ?? 0,
            _ => 0,
        };
        Afford(buttonCoin, lbCoin, null, coin >= price);
        int upgrade = showType == ShopItemType.Weapon && showingWeapon != null ? showingWeapon.PriceUpgrade : 0;
        Afford(btnUpgrade, lbUpgradePrice, lbUpgradeVideoPrice, coin >= upgrade);
    }

    static void Afford(Node? button, Label? price, Label? price2, bool can)
    {
        var b = button?.GetComponent<Button>();
        if (b != null) b.Style = can ? ButtonStyle.Good : ButtonStyle.Raised;
        var c = can ? Palette.Text : Palette.Bad;
        if (price != null) price.Color = c;
        if (price2 != null) price2.Color = c;
    }

    /// <summary>Buys the shown item: nothing happens without the coins, for an item not sold for coins, or for one already owned.</summary>
    public void BuyWithCoin()
    {
        int coin = PersistenData.Coin;
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null:
                var weapon = Economy.BuyItem(coin, showingWeapon.priceCoin, PersistenData.GetWeaponLevel(showingWeapon.id));
                if (!Paid(weapon, PersistenData.WeaponKey(showingWeapon.id))) return;
                CheckShowItemUnlocked(true);
                ShowItemData(showingWeapon);
                break;
            case ShopItemType.Outfit when showingOutfit != null:
                var outfit = Economy.BuyItem(coin, showingOutfit.price, PersistenData.GetOutfitLevel(showingOutfit.id));
                if (!Paid(outfit, PersistenData.OutfitKey(showingOutfit.id))) return;
                CheckShowItemUnlocked(true);
                ShowItemData(showingOutfit);
                EquipOutfit();
                break;
            case ShopItemType.PowerUp when showingPowerUp != null:
                var unit = Economy.BuyUnit(coin, showingPowerUp.price, showingPowerUp.Amount);
                if (!Paid(unit, showingPowerUp.PrefKey)) return;
                ShowNumberPowerUp();
                RefreshEntries();
                break;
        }
    }

    // the balance and the item go into the save together: one transaction, never one without the other
    bool Paid(Economy.Purchase p, string itemKey)
    {
        if (!p.Bought) return false;
        PersistenData.StorePurchase(p.Balance, itemKey, p.Stored);
        coinSound?.Play();
        return true;
    }

    /// <summary>Equips the shown outfit, or takes it off again (back to outfit 0, which itself cannot be taken off).</summary>
    public void EquipOutfit()
    {
        var outfit = showingOutfit;
        if (outfit == null || showType != ShopItemType.Outfit) return;
        if (PersistenData.GetOutfitLevel(outfit.id) < 0) return;   // only an owned outfit can be worn
        if (PersistenData.UsingOutfit == outfit.id && outfit.id != 0) PersistenData.UsingOutfit = 0;
        else PersistenData.UsingOutfit = outfit.id;
        CheckOutfit();
        CheckShowItemUnlocked(true);
    }

    /// <summary>
    /// One level up for the shown weapon. Below a milestone the coins pay for it; at a milestone the player
    /// watches a video and still pays the coins (see <see cref="Economy.PressUpgrade"/>).
    /// </summary>
    public void UpgradeWeapon()
    {
        var weapon = showingWeapon;
        if (weapon == null || showType != ShopItemType.Weapon) return;
        int level = PersistenData.GetWeaponLevel(weapon.id);
        var step = Economy.PressUpgrade(PersistenData.Coin, level, weapon.priceCoin);
        if (step.Way == Economy.UpgradeWay.None) return;
        weapon.SetLevel(level);
        if (step.Way == Economy.UpgradeWay.Coins) { Store(weapon, step); return; }
        if (advertising == null) { Log.Warn("shop: no advertising service; the milestone upgrade needs a video"); return; }
        pendingUpgrade = (weapon, level);
        advertising.ShowRewarded(CompleteMethod2);
    }

    void Store(Weapon weapon, Economy.Upgrade step)
    {
        PersistenData.StorePurchase(step.Balance, PersistenData.WeaponKey(weapon.id), step.Level);
        coinSound?.Play();
        if (showType == ShopItemType.Weapon && showingWeapon == weapon) ShowItemData(weapon);
        else { weapon.SetLevel(step.Level); RefreshEntries(); }
    }

    public void WatchVideoGet250Coins()
    {
        if (advertising == null) { Log.Warn("shop: no advertising service; no coin video"); return; }
        advertising.ShowRewarded(CompleteMethod1);
    }

    void CompleteMethod1(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + completed);
        if (!completed) return;
        PersistenData.Coin = Economy.AfterVideo(completed, PersistenData.Coin, Economy.VideoCoins);
        coinSound?.Play();
    }

    void CompleteMethod2(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + completed);
        var pending = pendingUpgrade;
        pendingUpgrade = null;
        if (pending == null) return;
        var (weapon, level) = pending.Value;
        int now = PersistenData.GetWeaponLevel(weapon.id);
        var step = Economy.AfterUpgradeVideo(completed, level, PersistenData.Coin, now, weapon.priceCoin);
        if (step.Short) Log.Info($"shop: {weapon.itemName} stays at level {now + 1}: the upgrade costs {step.Price}, the balance is {step.Balance}");
        if (step.Way != Economy.UpgradeWay.Coins) return;
        weapon.SetLevel(now);
        Store(weapon, step);
    }
}
