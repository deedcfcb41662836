/*
 * Builds, fills and refreshes one card of the shop's list. Template assembles the node tree and
 * wires its parts to the component's fields; a SetItem overload then binds one catalog item and
 * runs Store and Present, ending in UpdateShowItem, which works out the colours and the status
 * pill from PersistenData. A tap runs ClickItem, which hands the item to the owning ShopItemUI and
 * moves the selection frame through the owner's showingItemPrefab. The card keeps no copy of
 * ownership, level or balance, so UpdateShowItem has to be called again after the store changes.
 */
using System.Globalization;
using System.Numerics;
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Screens;

/// <summary>
/// One card of the shop's list: the item's icon in a well, its name, level pips for a weapon and a status
/// pill (the price, the level, OWNED or EQUIPPED, the count of a power-up). Tapping it shows the item's details.
/// </summary>
public sealed class ShopItemPrefab : Behaviour
{
    public ShopItemUI? shopItemUI;
    public Sprite? sprIcon;
    /// <summary>The card's frame; its sprite shows whether the card is selected.</summary>
    public Sprite? sprNen;
    public Label? lbName;
    /// <summary>
    /// Decides which of the three data fields below counts. Store clears all three before SetItem
    /// fills one, so at most one is set through that path.
    /// </summary>
    public ShopItemType showType;
    public Weapon? weaponData;
    public PowerUp? powerUpData;
    public OutfitData? outfitData;

    // the status line under the name
    public Sprite? sprStatus, sprStatusCoin, sprPips, sprPipsTrack;
    public Label? lbStatus, lbStatusRight;

    public static readonly Color EquippedName = new(255, 234, 0, 255);
    public static readonly Color NotOwnedIcon = new(0, 0, 0, 120);
    static readonly Color PillDark = Color.FromHex("151A33");

    /// <summary>The node name a script clicks: "shop_item_weapon_3", "shop_item_outfit_2", "shop_item_powerup_heal".</summary>
    public static string NodeName(ShopItemType kind, string id) => "shop_item_" + kind switch
    {
        ShopItemType.Weapon => "weapon",
        ShopItemType.Outfit => "outfit",
        ShopItemType.PowerUp => "powerup",
        _ => "bundle",
    } + "_" + id;

    /// <summary>
    /// Invariant digits keep the node names the same under any system culture, as scripts find
    /// cards by them.
    /// </summary>
    static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The order matters in all three overloads: Store clears the data fields, so it comes before
    /// the assignment, and Present reads them through UpdateShowItem, so it comes last.
    /// </summary>
    public void SetItem(ShopItemUI owner, Weapon weapon)
    {
        Store(owner, ShopItemType.Weapon);
        weaponData = weapon;
        Node.Name = NodeName(ShopItemType.Weapon, Id(weapon.id));
        Present(weapon.itemName, weapon.sprName, owner.layout.weaponIconScale);
    }

    public void SetItem(ShopItemUI owner, PowerUp powerUp)
    {
        Store(owner, ShopItemType.PowerUp);
        powerUpData = powerUp;
        Node.Name = NodeName(ShopItemType.PowerUp, powerUp.type.ToString().ToLowerInvariant());
        Present(powerUp.itemName, powerUp.sprName, owner.layout.powerUpIconScale);
    }

    public void SetItem(ShopItemUI owner, OutfitData outfit)
    {
        Store(owner, ShopItemType.Outfit);
        outfitData = outfit;
        Node.Name = NodeName(ShopItemType.Outfit, Id(outfit.id));
        Present(outfit.name, outfit.spriteName, owner.layout.outfitIconScale);
    }

    void Store(ShopItemUI owner, ShopItemType kind)
    {
        shopItemUI = owner;
        showType = kind;
        weaponData = null; powerUpData = null; outfitData = null;
    }

    void Present(string name, string sprite, float iconScale)
    {
        if (lbName != null) lbName.Text = name;
        if (sprIcon != null && shopItemUI != null)
        {
            sprIcon.SpriteName = sprite;
            // The drawn size is this size times iconScale: a weapon whose sprite is not in the
            // atlas gets 200x100, which a scale of 0.5 would draw as 100x50.
            sprIcon.Size = shopItemUI.SpriteSize(sprite, showType);
            sprIcon.Node.LocalScale = new Vector3(iconScale, iconScale, 1);
        }
        Node.LocalScale = Vector3.One;
        UpdateShowItem();
    }

    /// <summary>Whether the player owns this entry's item (power-ups are always on sale, never "owned").</summary>
    public bool Owned => showType switch
    {
        ShopItemType.Weapon => weaponData != null && PersistenData.GetWeaponLevel(weaponData.id) >= 0,
        ShopItemType.Outfit => outfitData != null && PersistenData.GetOutfitLevel(outfitData.id) >= 0,
        _ => false,
    };

    /// <summary>Colours and the status line, read from the store every time.</summary>
    public void UpdateShowItem()
    {
        bool equipped = showType == ShopItemType.Outfit && outfitData != null && PersistenData.UsingOutfit == outfitData.id;
        if (lbName != null) lbName.Color = equipped ? EquippedName : Color.White;
        // Owned is false for a power-up, so the type is tested first; without that its icon would
        // take the not-owned tint.
        if (sprIcon != null) sprIcon.Tint = showType == ShopItemType.PowerUp || Owned ? Color.White : NotOwnedIcon;
        UpdateStatus(equipped);
    }

    void UpdateStatus(bool equipped)
    {
        if (lbStatus == null || sprStatus == null || sprStatusCoin == null || lbStatusRight == null) return;
        int coins = PersistenData.Coin;
        // Stored levels start at 0 and a negative one means not owned; other kinds use -1 here,
        // which hides the pips.
        int level = weaponData != null && showType == ShopItemType.Weapon ? PersistenData.GetWeaponLevel(weaponData.id) : -1;
        bool pips = level >= 0;
        sprPips?.Node.SetActive(pips);
        sprPipsTrack?.Node.SetActive(pips);
        // The float cast prevents integer division, which would give 0 for a partly filled bar.
        // Stored level 0 fills 1/PipSegments.
        if (pips && sprPips != null) sprPips.FillAmount = (level + 1) / (float)ShopArt.PipSegments;
        // Cleared up front because only the last step sets it, for power-ups, and the owned branch
        // returns before that.
        lbStatusRight.Text = "";
        // with the coin showing the figure starts after it; without, the text centres on the whole pill
        bool coin = !Owned && PriceOf() > 0;
        var pill = sprStatus.Size;
        // On a pill 200 wide with the coin, the label is 144 wide and centred at 14, so it spans
        // -58 to 86, while the coin spans -94 to -70. Without the coin it is 184 wide, leaving 8
        // free at either end.
        lbStatus.Node.LocalPosition = new Vector3(coin ? 14 : 0, 0, 0);
        lbStatus.Size = new Vector2(coin ? pill.X - 56 : pill.X - 16, lbStatus.Size.Y);

        if (Owned)
        {
            sprStatusCoin.Node.SetActive(false);
            lbStatus.Alignment = TextAlign.Center;
            if (showType == ShopItemType.Weapon)
            {
                sprStatus.Tint = PillDark;
                lbStatus.Color = Palette.Muted;
                lbStatus.Text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
                // The top level overrides the dark pill and muted text set just above, so this
                // test has to stay after them.
                if (level >= ShopItemUI.LastLevel) { sprStatus.Tint = Palette.GoldRim; lbStatus.Color = Palette.Ink; }
            }
            else
            {
                sprStatus.Tint = equipped ? Palette.GoodLip : PillDark;
                lbStatus.Color = equipped ? Palette.Text : Palette.Muted;
                lbStatus.Text = equipped ? "EQUIPPED" : "OWNED";
            }
            return;
        }

        int price = PriceOf();
        sprStatus.Tint = PillDark;
        if (price <= 0)
        {
            sprStatusCoin.Node.SetActive(false);
            lbStatus.Alignment = TextAlign.Center;
            lbStatus.Color = Palette.Disabled;
            lbStatus.Text = "NOT FOR SALE";
        }
        else
        {
            sprStatusCoin.Node.SetActive(true);
            lbStatus.Alignment = TextAlign.Left;
            // A balance equal to the price is enough: at a price of 500, 500 coins show gold and
            // 499 show the warning colour.
            lbStatus.Color = coins >= price ? Palette.GoldLight : Palette.Bad;
            lbStatus.Text = price.ToString(CultureInfo.InvariantCulture);
        }
        if (showType == ShopItemType.PowerUp && powerUpData != null)
            lbStatusRight.Text = "x" + powerUpData.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An entry with no data bound prices at 0, which UpdateStatus shows as not for sale and
    /// without a coin.
    /// </summary>
    int PriceOf() => showType switch
    {
        ShopItemType.Weapon => weaponData?.priceCoin ?? 0,
        ShopItemType.Outfit => outfitData?.price ?? 0,
        _ => powerUpData?.price ?? 0,
    };

    /// <summary>The card was tapped: its details show and it wears the selection frame.</summary>
    public void ClickItem()
    {
        var owner = shopItemUI;
        if (owner == null) return;
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null: owner.ShowItemData(weaponData); break;
            case ShopItemType.PowerUp when powerUpData != null: owner.ShowItemData(powerUpData); break;
            case ShopItemType.Outfit when outfitData != null: owner.ShowItemData(outfitData); break;
            // No matching data means nothing to show, so the previous card keeps its selection
            // frame.
            default: return;
        }
        // The old frame goes off before the new one goes on, so tapping the selected card again
        // leaves it selected.
        var before = owner.showingItemPrefab;
        if (before != null && !before.IsDestroyed) before.Show(false);
        owner.showingItemPrefab = this;
        Show(true);
    }

    /// <summary>The selection frame on or off.</summary>
    public void Show(bool flag)
    {
        if (sprNen != null) sprNen.SpriteName = flag ? ShopArt.CardSelected : ShopArt.Card;
    }

    /// <summary>The card as a template: frame and hit area, icon well, name, level pips and status pill.</summary>
    public static Template Template(ShopLayout layout, AudioClip? click = null)
    {
        var size = ShopLayout.V(layout.cardSize);
        return new Template("ShopItemPrefab", root =>
        {
            // Positions are measured from the card's centre with y growing downward, so top is
            // negative; inner leaves a margin of 10 at each side.
            float w = size.X, h = size.Y, top = -h / 2, inner = w - 20;
            var frame = root.AddComponent<Sprite>();
            frame.Size = size;
            frame.SpriteName = ShopArt.Card;
            var hit = root.AddComponent<Button>();
            hit.Style = ButtonStyle.None;
            hit.Size = size;

            // The well, name and pips are placed from the top edge and the pill from the bottom.
            // For h = 300 the well is 171 high and centred at -54.5, the name sits at 49, the pips
            // at 66 and the pill at 121. A shorter card narrows the gap between pips and pill.
            float wellH = h * 0.57f, wellY = top + 10 + wellH / 2;
            var well = Add<Sprite>(root, "well", 0, wellY, inner, wellH);
            well.SpriteName = ShopArt.Well;
            var icon = Add<Sprite>(root, "icon", 0, wellY, 100, 100);

            float nameY = top + 10 + wellH + 18;
            var name = Add<Label>(root, "name", 0, nameY, inner - 12, 26);
            name.FontSize = 21; name.Alignment = TextAlign.Left;
            name.Node.AddComponent<FitWidth>();

            float pipsY = nameY + 17;
            var pipsTrack = Add<Sprite>(root, "pips_track", 0, pipsY, inner - 12, 6);
            pipsTrack.SpriteName = ShopArt.PipsTrack;
            // Same box as the track and added after it, so the filled part lies over the track.
            var pips = Add<Sprite>(root, "pips", 0, pipsY, inner - 12, 6);
            pips.SpriteName = ShopArt.Pips; pips.Tint = Palette.Flare;

            float pillY = h / 2 - 10 - 19;
            var pill = Add<Sprite>(root, "status", 0, pillY, inner, 34);
            pill.SpriteName = ShopArt.Pill;
            var coin = Add<Sprite>(pill.Node, "coin", -inner / 2 + 18, 0, 24, 24);
            coin.SpriteName = ShopArt.Coin;
            // The offset 14 and the width inner - 56 repeat the coin case in UpdateStatus, which
            // sets both again on each refresh; change them together.
            var status = Add<Label>(pill.Node, "text", 14, 0, inner - 56, 30);
            status.FontSize = 17;
            var right = Add<Label>(pill.Node, "count", 0, 0, inner - 20, 30);
            right.FontSize = 17; right.Alignment = TextAlign.Right; right.Color = Palette.Text;

            // Added once the parts exist, so every reference can be set here. If the pill, its
            // coin or either status label stayed null, UpdateStatus would return early and leave
            // the pips untouched too.
            var item = root.AddComponent<ShopItemPrefab>();
            item.sprNen = frame; item.sprIcon = icon; item.lbName = name;
            item.sprStatus = pill; item.sprStatusCoin = coin; item.lbStatus = status; item.lbStatusRight = right;
            item.sprPips = pips; item.sprPipsTrack = pipsTrack;
            hit.OnClick += item.ClickItem;
            if (click != null) root.AddComponent(new PlaySoundScript { soundClip = click });
        });
    }

    /// <summary>
    /// Adds a named child holding one widget; x and y are relative to the parent node, so the
    /// pill's children move with the pill.
    /// </summary>
    static T Add<T>(Node parent, string name, float x, float y, float w, float h) where T : Widget, new()
    {
        var n = parent.AddChild(name);
        n.LocalPosition = new Vector3(x, y, 0);
        var c = n.AddComponent<T>();
        c.Size = new Vector2(w, h);
        return c;
    }
}
