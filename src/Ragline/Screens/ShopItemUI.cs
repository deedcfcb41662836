using System.Globalization;
using System.Numerics;
using Ragline.Art;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Screens;

/// <summary>
/// The shop: three tabs of cards (weapons, outfits, power-ups), the details of the selected item, and buying,
/// upgrading (level by level up to 20; levels 5, 10 and 15 also need a watched video) and equipping. Nothing
/// about ownership is kept here: every view reads the store, every action writes it at once.
/// </summary>
public sealed partial class ShopItemUI : GameUI
{
    /// <summary>The last stored weapon level (shown as 20).</summary>
    public const int LastLevel = Economy.LastWeaponLevel;
    public const int VideoCoins = Economy.VideoCoins;
    public const string TextNotUnlocked = "Not Unlocked", TextEquip = "Equip", TextEquiping = "Equiping";
    /// <summary>The worn outfit's caption: plain text on the equipped green slab (lime on slate read as disabled).</summary>
    public static readonly Color EquipingColour = Palette.Text;
    const float DamageScale = 100f, RecoilScale = 500f;

    public Grid? grid;
    public ScrollView? scrollView;
    public Template? shopItemPrefab;
    public List<ShopItemPrefab>? currentListing;
    public Sprite? sprShowing;
    public Sprite? sprButtonOutfit, sprButtonWeapons, sprButtonPowerUps;
    public Label? lbName;
    public Label? lbCoin;
    public Grid? gridBuy;
    public Node? groupWeapon, groupPowerUp, groupOutfit;
    public Node? buttonCoin;
    /// <summary>Child 0 is the coin face, child 1 the video face.</summary>
    public Node? btnUpgrade;
    public Node? btnUse;
    public Node? groupNotUnlocked, groupUnlocked;
    public Tween[] tweeners = Array.Empty<Tween>();
    public ShopItemType showType = ShopItemType.Outfit;
    public Weapon? showingWeapon;
    public PowerUp? showingPowerUp;
    public OutfitData? showingOutfit;
    public ShopItemPrefab? showingItemPrefab;
    public Sprite? weaponspricon;
    public Sprite? sprDamage, sprDamageUpgr;
    public Sprite? sprROF, sprROFUpg;
    public Sprite? sprRecoil, sprRecoilUpg;
    public Label? lbAmmoCount;
    public Label? lbUpgradePrice;
    public Label? lbLevel;
    public Sprite? boosterspricon;
    public Label? lbAmount;
    public Label? lbDesc;
    public Sprite? outfitspricon;
    public Sprite? sprHealth, sprSpeed;
    public Label? lbEquip;

    // what the layout adds around the data fields: the balance, stat figures, the milestone hint
    public Label? lbShopCoin, lbDamage, lbROF, lbRecoil, lbHealth, lbSpeed, lbMax, lbUpgradeHint, lbUpgradeVideoPrice;
    public Sprite? sprLevelPips, sprLevelPipsTrack;
    public Label? lbLevelCaption;
    public Label?[] tabLabels = new Label?[3];

    public IAdvertising? advertising;
    /// <summary>Plays the coin sound when coins are spent or won here.</summary>
    public PlaySoundScript? coinSound;
    /// <summary>Set by its builder from content/shop.json.</summary>
    public ShopLayout layout = null!;
    /// <summary>The window's sprites, when there is a window: icon sizes come from it and missing catalog icons are painted into it.</summary>
    public SpriteAtlas? atlas;

    /// <summary>Builds the whole screen under the UI root, hidden; <see cref="ShowShop"/> opens it.</summary>
    public static ShopItemUI Build(Node uiRoot, IAdvertising? advertising, SpriteAtlas? atlas = null, ShopLayout? layout = null,
        AudioClip? click = null, AudioClip? coin = null) =>
        ShopScreenBuilder.Build(uiRoot, advertising, atlas, layout, click, coin);

    protected override void Awake() => PersistenData.OnCoinChange += OnCoinChange;

    protected override void OnDestroy() => PersistenData.OnCoinChange -= OnCoinChange;

    // every figure priced in coins turns red or gold with the balance, and the header shows it at once
    void OnCoinChange(int coin)
    {
        ShowBalance(coin);
        if (Panel == null || !Panel.ActiveInHierarchy) return;
        RefreshEntries();
        ColourPrices(coin);
    }

    // ---------------- opening and closing ----------------

    public void ShowShop()
    {
        if (atlas != null) ShopArt.RegisterCatalog(atlas, Storage.instance);
        Show();
        Show(ShopItemType.Weapon);
        RefreshAll();
        foreach (var t in tweeners) { t.ResetToBeginning(); t.PlayForward(); }
    }

    public void HideShop()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }

    public void ShowWeapons() => Show(ShopItemType.Weapon);
    public void ShowOutfit() => Show(ShopItemType.Outfit);
    public void ShowPowerUps() => Show(ShopItemType.PowerUp);
    public void ShowSpecialPacks() => Show(ShopItemType.SpecialBundle);

    /// <summary>The store may have changed while the shop was closed (a match pays coins, moves power-ups): read it all again.</summary>
    void RefreshAll()
    {
        ShowBalance(PersistenData.Coin);
        RefreshEntries();
        ShowSelectedAgain();
    }

    void ShowSelectedAgain()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null: ShowItemData(showingWeapon); break;
            case ShopItemType.Outfit when showingOutfit != null: ShowItemData(showingOutfit); break;
            case ShopItemType.PowerUp when showingPowerUp != null: ShowItemData(showingPowerUp); break;
        }
    }

    void Show(ShopItemType kind)
    {
        if (showType == kind && currentListing != null) return;
        currentListing ??= new List<ShopItemPrefab>();
        if (sprShowing != null) sprShowing.SpriteName = ShopArt.TabOther;
        showType = kind;
        switch (kind)
        {
            case ShopItemType.Outfit:
                sprShowing = sprButtonOutfit;
                clearGrid();
                foreach (var o in CatalogOutfits()) AddEntry().SetItem(this, o);
                break;
            case ShopItemType.Weapon:
                sprShowing = sprButtonWeapons;
                clearGrid();
                foreach (var w in CatalogWeapons()) AddEntry().SetItem(this, w);
                break;
            case ShopItemType.PowerUp:
                sprShowing = sprButtonPowerUps;
                clearGrid();
                foreach (var p in CatalogPowerUps()) AddEntry().SetItem(this, p);
                break;
        }
        if (sprShowing != null) sprShowing.SpriteName = ShopArt.TabShown;
        ColourTabs();
        if (currentListing.Count > 0)
        {
            int pick = kind == ShopItemType.Outfit && PersistenData.UsingOutfit != 0 && currentListing.Count > 1 ? 1 : 0;
            currentListing[pick].ClickItem();
        }
        grid?.Reposition();   // the first frame already shows the cards in place
        Invoke(resetPosition, layout.relayoutDelay);
    }

    void resetPosition()
    {
        grid?.Reposition();
        if (scrollView != null && scrollView.Node.ActiveInHierarchy) scrollView.ResetPosition();
    }

    void clearGrid()
    {
        if (grid != null)
            for (int i = grid.Node.ChildCount - 1; i >= 0; i--)
            {
                var child = grid.Node.GetChild(i);
                // out of the layout and the hit tests now; gone at the end of the frame
                child.SetActive(false);
                Scene.Destroy(child);
            }
        currentListing?.Clear();
        showingItemPrefab = null;
    }

    ShopItemPrefab AddEntry()
    {
        var template = shopItemPrefab ?? ShopItemPrefab.Template(layout);
        var node = Scene.Instantiate(template, Vector3.Zero, System.Numerics.Quaternion.Identity, grid?.Node ?? Node);
        var entry = node.GetComponent<ShopItemPrefab>() ?? node.AddComponent<ShopItemPrefab>();
        currentListing!.Add(entry);
        return entry;
    }

    static IReadOnlyList<OutfitData> CatalogOutfits() => Storage.instance?.outfits ?? (IReadOnlyList<OutfitData>)Array.Empty<OutfitData>();
    static IReadOnlyList<PowerUp> CatalogPowerUps() => Storage.instance?.powerUps ?? (IReadOnlyList<PowerUp>)Array.Empty<PowerUp>();
    static IReadOnlyList<Weapon> CatalogWeapons() => Storage.instance?.weapons ?? (IReadOnlyList<Weapon>)Array.Empty<Weapon>();

    void RefreshEntries()
    {
        if (currentListing == null) return;
        foreach (var e in currentListing) if (!e.IsDestroyed) e.UpdateShowItem();
    }

    void ColourTabs()
    {
        var tabs = new[] { sprButtonWeapons, sprButtonOutfit, sprButtonPowerUps };
        for (int i = 0; i < tabs.Length && i < tabLabels.Length; i++)
            if (tabLabels[i] != null) tabLabels[i]!.Color = tabs[i] != null && tabs[i]!.SpriteName == ShopArt.TabShown ? Palette.Text : Palette.Muted;
    }

    // ---------------- details ----------------

    public void ShowItemData(Weapon weapon)
    {
        showType = ShopItemType.Weapon;
        ShowGroups(weapon: true, powerUp: false, outfit: false);
        int level = PersistenData.GetWeaponLevel(weapon.id);
        weapon.SetLevel(level);
        showingWeapon = weapon;

        if (lbName != null) lbName.Text = weapon.itemName;
        ShowIcon(weaponspricon, weapon.sprName, ShopItemType.Weapon, 1f);

        Fill(sprDamage, weapon.WeaponBaseDamage / DamageScale);
        Fill(sprDamageUpgr, weapon.WeaponDamage / DamageScale);
        Fill(sprROF, 1f - weapon.WeaponBaseShootCooldown);
        Fill(sprROFUpg, 1f - weapon.WeaponShootCooldown);
        Fill(sprRecoil, weapon.WeaponBaseRecoilForce / RecoilScale);
        Fill(sprRecoilUpg, weapon.WeaponRecoilForce / RecoilScale);
        // at level 0 both recoil bars are equal; past it the shorter (upgraded) one has to sit on top to be seen
        if (level == 0) sprRecoil?.Node.SetAsLastSibling();
        else sprRecoilUpg?.Node.SetAsLastSibling();

        bool owned = level >= 0;
        if (lbDamage != null) lbDamage.Text = (owned ? weapon.WeaponDamage : weapon.WeaponBaseDamage).ToString("0.0", CultureInfo.InvariantCulture);
        if (lbROF != null)
        {
            float cd = owned ? weapon.WeaponShootCooldown : weapon.WeaponBaseShootCooldown;
            lbROF.Text = cd > 0 ? (1f / cd).ToString("0.0", CultureInfo.InvariantCulture) + " /s" : "-";
        }
        if (lbRecoil != null) lbRecoil.Text = MathF.Round(owned ? weapon.WeaponRecoilForce : weapon.WeaponBaseRecoilForce).ToString("0", CultureInfo.InvariantCulture);

        if (lbAmmoCount != null)
        {
            string ammo = "[FFFFFFFF]" + weapon.baseAmmo.ToString(CultureInfo.InvariantCulture) + "[-]";
            if (level >= 1) ammo += " [FFEA00FF]+" + (weapon.upgradeAmmo * level).ToString(CultureInfo.InvariantCulture) + "[-]";
            lbAmmoCount.Text = ammo;
        }
        string next = weapon.PriceUpgrade.ToString(CultureInfo.InvariantCulture);
        if (lbUpgradePrice != null) lbUpgradePrice.Text = next;
        if (lbUpgradeVideoPrice != null) lbUpgradeVideoPrice.Text = next;
        ShowPrices(weapon.priceCoin);

        btnUse?.SetActive(false);
        btnUpgrade?.SetActive(level < LastLevel);
        bool milestone = IsMilestone(level);
        if (btnUpgrade != null && btnUpgrade.ChildCount >= 2)
        {
            btnUpgrade.GetChild(0).SetActive(!milestone);
            btnUpgrade.GetChild(1).SetActive(milestone);
        }
        lbUpgradeHint?.Node.SetActive(milestone && level < LastLevel);
        lbMax?.Node.SetActive(level >= LastLevel);
        if (lbLevel != null) lbLevel.Text = level < 0 ? TextNotUnlocked : (level + 1).ToString(CultureInfo.InvariantCulture);
        if (sprLevelPips != null) { sprLevelPips.Node.SetActive(owned); sprLevelPips.FillAmount = (level + 1) / (float)ShopArt.PipSegments; }
        sprLevelPipsTrack?.Node.SetActive(owned);
        CheckShowItemUnlocked(owned);
        ColourPrices(PersistenData.Coin);
    }

    /// <summary>Levels 4, 9 and 14 (shown as 5, 10 and 15) are passed only with a watched video.</summary>
    public static bool IsMilestone(int level) => Economy.IsMilestone(level);

    public void ShowItemData(PowerUp powerUp)
    {
        showType = ShopItemType.PowerUp;
        ShowGroups(weapon: false, powerUp: true, outfit: false);
        showingPowerUp = powerUp;
        if (lbName != null) lbName.Text = powerUp.itemName;
        ShowIcon(boosterspricon, powerUp.sprName, ShopItemType.PowerUp, 1f);
        if (lbDesc != null) lbDesc.Text = powerUp.desc;
        ShowNumberPowerUp();
        buttonCoin?.SetActive(powerUp.price > 0);
        if (lbCoin != null) lbCoin.Text = powerUp.price.ToString(CultureInfo.InvariantCulture);
        gridBuy?.Reposition();
        ColourPrices(PersistenData.Coin);
    }

    public void ShowItemData(OutfitData outfit)
    {
        showType = ShopItemType.Outfit;
        ShowGroups(weapon: false, powerUp: false, outfit: true);
        showingOutfit = outfit;
        if (lbName != null) lbName.Text = outfit.name;
        ShowIcon(outfitspricon, outfit.spriteName, ShopItemType.Outfit, layout.outfitDetailScale);
        Fill(sprHealth, outfit.hpModifier / 250f + 0.25f);
        Fill(sprSpeed, outfit.speedModifier / 25f + 0.25f);
        if (lbHealth != null) lbHealth.Text = Percent(outfit.hpModifier);
        if (lbSpeed != null) lbSpeed.Text = Percent(outfit.speedModifier);
        ShowPrices(outfit.price);
        btnUse?.SetActive(true);
        btnUpgrade?.SetActive(false);
        CheckShowItemUnlocked(PersistenData.GetOutfitLevel(outfit.id) >= 0);
        CheckOutfit();
        ColourPrices(PersistenData.Coin);
    }

    /// <summary>A modifier as the bar's caption; none at all reads "Normal", never "0%" beside a part-filled bar.</summary>
    public static string Percent(int v) => v == 0 ? NormalText : (v > 0 ? "+" : "") + v.ToString(CultureInfo.InvariantCulture) + "%";
    public const string NormalText = "Normal";

    void ShowGroups(bool weapon, bool powerUp, bool outfit)
    {
        groupWeapon?.SetActive(weapon);
        groupPowerUp?.SetActive(powerUp);
        groupOutfit?.SetActive(outfit);
        // the three icons share the preview well
        weaponspricon?.Node.SetActive(weapon);
        boosterspricon?.Node.SetActive(powerUp);
        outfitspricon?.Node.SetActive(outfit);
    }

    void ShowIcon(Sprite? icon, string sprite, ShopItemType kind, float scale)
    {
        if (icon == null) return;
        icon.SpriteName = sprite;
        var size = SpriteSize(sprite, kind);
        // the details well is the ceiling: a large sprite shrinks to fit it, keeping its shape
        var room = icon.Node.Parent?.GetComponent<Sprite>()?.Size ?? new Vector2(float.MaxValue);
        float fit = MathF.Min(1f, MathF.Min((room.X - 24) / MathF.Max(1, size.X * scale), (room.Y - 16) / MathF.Max(1, size.Y * scale)));
        icon.Size = size;
        icon.Node.LocalScale = new Vector3(scale * fit, scale * fit, 1);
    }

    /// <summary>The sprite's own size (its "pixel size"), or the icon size its kind is drawn at.</summary>
    public Vector2 SpriteSize(string sprite, ShopItemType kind)
    {
        if (atlas != null && sprite.Length > 0 && atlas.Contains(sprite) && atlas.TryGet(sprite, out var entry)) return entry.Size;
        return kind == ShopItemType.Weapon ? new Vector2(200, 100) : new Vector2(ShopArt.IconSize, ShopArt.IconSize);
    }

    static void Fill(Sprite? bar, float value)
    {
        if (bar != null) bar.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    void ShowPrices(int price)
    {
        buttonCoin?.SetActive(price > 0);
        if (lbCoin != null) lbCoin.Text = price.ToString(CultureInfo.InvariantCulture);
        gridBuy?.Reposition();
    }

    void CheckShowItemUnlocked(bool unlocked)
    {
        RefreshEntries();
        groupUnlocked?.SetActive(unlocked);
        groupNotUnlocked?.SetActive(!unlocked);
    }

    void ShowNumberPowerUp()
    {
        groupNotUnlocked?.SetActive(true);
        groupUnlocked?.SetActive(false);
        if (lbAmount != null && showingPowerUp != null) lbAmount.Text = "x" + showingPowerUp.Amount.ToString(CultureInfo.InvariantCulture);
    }

    void CheckOutfit()
    {
        if (lbEquip == null || showingOutfit == null) return;
        bool on = PersistenData.UsingOutfit == showingOutfit.id;
        lbEquip.Text = on ? TextEquiping : TextEquip;
        lbEquip.Color = on ? EquipingColour : Color.White;
        ShopScreenBuilder.ShowEquipped(btnUse, on);
    }

    void ShowBalance(int coin)
    {
        if (lbShopCoin != null) lbShopCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
    }
}
