/*
 * Builds the shop's node tree in code and returns the ShopItemUI that runs it. Build creates a
 * host and a hidden panel, then Header, Tabs, List and Details each add their part, store widgets
 * in the shared ui object and hook its methods to the buttons. Text, StatRow, Caption and
 * PricePill are layers over Add for pieces that repeat. Positions are relative to the parent node
 * with y growing downwards, partly from ShopLayout and partly fixed here. Build's last steps,
 * hiding groups and adding click sounds, need all the parts in place. ShowEquipped stands apart
 * and restyles an equip button that is already built.
 */
using System.Numerics;
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// Puts the shop screen together under the UI root: header (back, title, coin video, balance), three tabs,
/// the scrolling card list and the details panel with its buy, upgrade and equip buttons. Every button has a
/// stable node name so scripts can press it.
/// </summary>
public static class ShopScreenBuilder
{
    public const string Close = "bt_shop_close", TabWeapons = "bt_tab_weapons", TabOutfits = "bt_tab_outfits", TabPowerUps = "bt_tab_powerups";
    public const string Buy = "bt_buy", Upgrade = "bt_upgrade", Equip = "bt_equip", VideoCoins = "bt_video_coins";

    /// <summary>
    /// The layout and the scene are checked before the first node is created, so a broken layout
    /// file or a root outside a scene throws without leaving half a shop behind. The file is read
    /// only when no layout is passed in. A null atlas skips the art registration but the tree is
    /// still built.
    /// </summary>
    public static ShopItemUI Build(Node uiRoot, IAdvertising? advertising, SpriteAtlas? atlas = null, ShopLayout? layout = null,
        AudioClip? click = null, AudioClip? coin = null)
    {
        layout ??= ShopLayout.Load();
        if (atlas != null) ShopArt.Register(atlas, Storage.instance);
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the UI root is not in a scene");

        // ShopItemUI goes on the host and everything visible goes under the child panel, so
        // switching the panel off hides the shop without switching off the node that carries its
        // logic.
        var host = scene.CreateNode("ShopItemUI", uiRoot);
        var panel = host.AddChild("shop_panel");
        panel.SetActive(false);
        panel.AddComponent<ShopBackdrop>();
        var ui = host.AddComponent<ShopItemUI>();
        ui.Panel = panel;
        ui.advertising = advertising;
        ui.atlas = atlas;
        ui.layout = layout;
        ui.shopItemPrefab = ShopItemPrefab.Template(layout, click);
        // This component is added even when coin is null, so ui.coinSound is set either way; the
        // click sound further down is skipped entirely when its clip is null.
        ui.coinSound = host.AddComponent(new PlaySoundScript { soundClip = coin });

        // The fade is on the panel and the slide on its content, so the backdrop fades with the
        // rest but stays put while the widgets move. Both take slideSeconds and the same curve, so
        // they end together.
        var fade = panel.AddComponent<TweenAlpha>();
        fade.From = 0; fade.To = 1; fade.Duration = layout.slideSeconds; fade.Curve = Ease.EaseOutCubic;
        var content = panel.AddChild("shop_content");
        var slide = content.AddComponent<TweenPosition>();
        slide.From = new Vector3(0, layout.slideFrom, 0); slide.To = Vector3.Zero; slide.Duration = layout.slideSeconds; slide.Curve = Ease.EaseOutCubic;
        ui.tweeners = new Tween[] { fade, slide };

        Header(content, ui);
        Tabs(content, ui, layout);
        List(content, ui, layout);
        Details(content, ui, layout);
        // nothing is selected until a tab fills the list
        foreach (var group in new[] { ui.groupWeapon, ui.groupPowerUp, ui.groupOutfit, ui.groupUnlocked, ui.groupNotUnlocked }) group?.SetActive(false);
        // The three preview icons sit at the same spot in the well, outside the groups hidden
        // above, so each has to be hidden by itself.
        ui.weaponspricon?.Node.SetActive(false);
        ui.boosterspricon?.Node.SetActive(false);
        ui.outfitspricon?.Node.SetActive(false);
        // This has to follow Header, Tabs, List and Details, as it reaches just the buttons that
        // exist by now, and includeInactive is needed because the panel is still off. A button
        // added under the panel later gets no click sound from here; the card template was given
        // the clip directly.
        if (click != null)
            foreach (var b in panel.GetComponentsInChildren<Button>(includeInactive: true))
                b.Node.AddComponent(new PlaySoundScript { soundClip = click });
        return ui;
    }

    // ---------------- header ----------------
    static void Header(Node content, ShopItemUI ui)
    {
        var back = Add<Button>(content, Close, 56, 48, 64, 64);
        back.Style = ButtonStyle.Slate; back.Radius = 22; back.Icon = ShopArt.Back; back.IconSize = new Vector2(36, 36);
        back.OnClick += ui.HideShop;
        var title = Add<Label>(content, "shop_title", 104, 46, 300, 48, Vector2.UnitY * 0.5f);
        title.Text = "SHOP"; title.FontSize = 40; title.Alignment = TextAlign.Left;

        var video = Add<Button>(content, VideoCoins, 958, 46, 150, 56);
        video.Style = ButtonStyle.Good; video.Radius = 28; video.Icon = ShopArt.Video; video.IconSize = new Vector2(32, 32);
        // The number comes from the constant on ShopItemUI, which is not this class's own
        // VideoCoins, a node name. Changing the reward there changes the text here.
        video.Text = "+" + ShopItemUI.VideoCoins; video.FontSize = 22;
        video.OnClick += ui.WatchVideoGet250Coins;

        // the balance sits exactly where the menu's coin counter does: when that counter is drawn over the
        // shop it covers this one, and without it this one tells the balance
        var pill = Add<Sprite>(content, "shop_balance", 1140, 46, 200, 48);
        pill.SpriteName = ShopArt.CoinPill;
        var coinIcon = Add<Sprite>(pill.Node, "coin", -74, 0, 38, 38);
        coinIcon.SpriteName = ShopArt.Coin;
        var amount = Add<Label>(pill.Node, "amount", -46, -1, 130, 32, Vector2.UnitY * 0.5f);
        amount.FontSize = 26; amount.Color = Palette.GoldLight; amount.Alignment = TextAlign.Left;
        ui.lbShopCoin = amount;
    }

    // ---------------- tabs ----------------
    static void Tabs(Node content, ShopItemUI ui, ShopLayout layout)
    {
        var size = ShopLayout.V(layout.tabSize);
        (string name, string text, Action click)[] tabs =
        {
            (TabWeapons, "WEAPONS", ui.ShowWeapons),
            (TabOutfits, "OUTFITS", ui.ShowOutfit),
            (TabPowerUps, "POWER-UPS", ui.ShowPowerUps),
        };
        // One index ties together the layout's tab centres, the entries above, ui.tabLabels and
        // the sprite fields picked by the if chain. Reordering the entries means reordering all of
        // them, or a tab will open one list and highlight another. ui.tabLabels must already have
        // room for three.
        for (int i = 0; i < tabs.Length; i++)
        {
            var at = ShopLayout.V(layout.tabs[i]);
            var pill = Add<Sprite>(content, tabs[i].name, at.X, at.Y, size.X, size.Y);
            pill.SpriteName = ShopArt.TabOther;
            // The button shares the pill's node and size, so the whole pill takes the press and
            // the node name finds sprite and button alike. Style None leaves the look to the
            // sprite.
            var hit = pill.Node.AddComponent<Button>();
            hit.Style = ButtonStyle.None; hit.Size = size;
            hit.OnClick += tabs[i].click;
            var label = Add<Label>(pill.Node, "text", 0, -2, size.X, size.Y - 8);
            label.Text = tabs[i].text; label.FontSize = 21; label.Color = Palette.Muted;
            ui.tabLabels[i] = label;
            if (i == 0) ui.sprButtonWeapons = pill;
            else if (i == 1) ui.sprButtonOutfit = pill;
            else ui.sprButtonPowerUps = pill;
        }
    }

    // ---------------- list ----------------
    static void List(Node content, ShopItemUI ui, ShopLayout layout)
    {
        var v = layout.listView;
        var view = Add<ScrollView>(content, "shop_list", v[0], v[1], v[2], v[3], Vector2.Zero);
        view.Axis = ScrollAxis.Vertical;
        var card = ShopLayout.V(layout.cardSize);
        float gap = layout.cardGap;
        // A row has one gap fewer than it has cards. With three cards 240 wide and a gap of 16 it
        // is 720 + 32 = 752; in a view 800 wide the padding is (800 - 752) / 2 = 24, which centres
        // the row. A view of 760 would give 4, so the floor of 8 applies, and a row wider than the
        // view also starts at 8 and runs past the right edge.
        float rowWidth = layout.cardsPerRow * card.X + (layout.cardsPerRow - 1) * gap;
        float pad = MathF.Max(8, (v[2] - rowWidth) / 2);
        var gridNode = view.Node.AddChild("shop_grid");
        // The grid's origin is the centre of the first card, not its corner, hence the half card
        // added to the padding and to the top margin of 10.
        gridNode.LocalPosition = new Vector3(pad + card.X / 2, 10 + card.Y / 2, 0);
        var grid = gridNode.AddComponent<Grid>();
        // The cell is the step from one card to the next, so it holds the gap as well as the card.
        grid.CellSize = card + new Vector2(gap, gap);
        grid.MaxPerLine = layout.cardsPerRow;
        grid.Arrangement = GridArrangement.Horizontal;
        ui.grid = grid;
        ui.scrollView = view;
    }

    // ---------------- details ----------------
    static void Details(Node content, ShopItemUI ui, ShopLayout layout)
    {
        var d = layout.details;
        var box = Add<Panel>(content, "shop_details", d[0], d[1], d[2], d[3], Vector2.Zero);
        var root = box.Node;
        // Everything inside keeps 24 from either side: a panel 400 wide gives left 24, right 376
        // and inner 352. The rows below have fixed heights from the top, while the buttons hang
        // from the bottom edge, so only the buttons move when the panel's height changes.
        float w = d[2], h = d[3], cx = w / 2, left = 24, right = w - 24, inner = w - 48;

        var well = Add<Sprite>(root, "preview", cx, 20 + 92, inner + 8, 184);
        well.SpriteName = ShopArt.WellLarge;
        ui.weaponspricon = Add<Sprite>(well.Node, "weapon_icon", 0, 0, 200, 100);
        ui.boosterspricon = Add<Sprite>(well.Node, "powerup_icon", 0, 0, 160, 160);
        ui.outfitspricon = Add<Sprite>(well.Node, "outfit_icon", 0, 0, 160, 160);

        ui.lbName = Text(root, "name", left, 236, inner, 40, 32, Palette.Text);
        ui.lbName.Node.AddComponent<FitWidth>();

        // ---- weapon ----
        var weapon = root.AddChild("group_weapon");
        ui.groupWeapon = weapon;
        ui.lbLevelCaption = Text(weapon, "level_caption", left, 276, 80, 24, 17, Palette.Muted);
        ui.lbLevelCaption.Text = "LEVEL";
        ui.lbLevel = Text(weapon, "level", left + 64, 276, 200, 24, 17, Palette.Text);
        // Track and pips have the same rectangle, 200 wide and centred 100 short of right, so both
        // end flush with the right margin. The pips are added second to lie over the track.
        ui.sprLevelPipsTrack = Add<Sprite>(weapon, "pips_track", right - 100, 276, 200, 8);
        ui.sprLevelPipsTrack.SpriteName = ShopArt.PipsTrack;
        ui.sprLevelPips = Add<Sprite>(weapon, "pips", right - 100, 276, 200, 8);
        ui.sprLevelPips.SpriteName = ShopArt.Pips; ui.sprLevelPips.Tint = Palette.Flare;

        (ui.sprDamage, ui.sprDamageUpgr, ui.lbDamage) = StatRow(weapon, "damage", "DAMAGE", 302, left, right, inner);
        (ui.sprROF, ui.sprROFUpg, ui.lbROF) = StatRow(weapon, "rof", "FIRE RATE", 346, left, right, inner);
        (ui.sprRecoil, ui.sprRecoilUpg, ui.lbRecoil) = StatRow(weapon, "recoil", "RECOIL", 390, left, right, inner);
        Text(weapon, "ammo_caption", left, 440, 120, 28, 15, Palette.Muted).Text = "AMMO";
        // The amount label covers the full inner width on the caption's line and is right-aligned,
        // so caption and value share a row without the value's x depending on its length. The
        // power-up amount and StatRow do the same.
        ui.lbAmmoCount = Text(weapon, "ammo", left, 440, inner, 28, 24, Palette.Text);
        ui.lbAmmoCount.Alignment = TextAlign.Right;
        ui.lbUpgradeHint = Text(weapon, "milestone_hint", left, 476, inner, 22, 15, Palette.GoldLight);
        ui.lbUpgradeHint.Alignment = TextAlign.Center;
        ui.lbUpgradeHint.Text = "A MILESTONE LEVEL: WATCH A VIDEO, THEN PAY";
        ui.lbMax = Add<Label>(weapon, "max_level", cx, 532, inner, 40);
        ui.lbMax.Text = "MAX LEVEL"; ui.lbMax.FontSize = 28; ui.lbMax.Color = Palette.Gold;

        // ---- power-up ----
        var power = root.AddChild("group_powerup");
        ui.groupPowerUp = power;
        ui.lbDesc = Text(power, "desc", left, 300, inner, 64, 20, Palette.Muted);
        ui.lbDesc.Bold = false; ui.lbDesc.WrapWidth = inner;
        Text(power, "amount_caption", left, 404, 200, 34, 15, Palette.Muted).Text = "READY FOR YOUR NEXT MATCH";
        ui.lbAmount = Text(power, "amount", left, 404, inner, 34, 28, Palette.Text);
        ui.lbAmount.Alignment = TextAlign.Right;

        // ---- outfit ----
        var outfit = root.AddChild("group_outfit");
        ui.groupOutfit = outfit;
        Sprite health, speed;
        (_, health, ui.lbHealth) = StatRow(outfit, "health", "HEALTH", 308, left, right, inner, single: true);
        (_, speed, ui.lbSpeed) = StatRow(outfit, "speed", "SPEED", 356, left, right, inner, single: true);
        ui.sprHealth = health; ui.sprSpeed = speed;

        // ---- buttons ----
        float by = h - 20 - 40;
        // The buttons are 80 high and centred at h - 60, which leaves 20 below them: in a panel
        // 600 high they run from 500 to 580. The weapon hint ends at 487, so a panel lower than
        // 587 would put the buttons over it.
        var notUnlocked = root.AddChild("group_not_unlocked");
        ui.groupNotUnlocked = notUnlocked;
        var gridBuy = Add<Grid>(notUnlocked, "grid_buy", cx, by, inner, 80);
        gridBuy.Centered = true; gridBuy.CellSize = new Vector2(inner, 80);
        ui.gridBuy = gridBuy;
        var buy = Add<Button>(gridBuy.Node, Buy, 0, 0, inner, 80);
        buy.Style = ButtonStyle.Good;
        buy.OnClick += ui.BuyWithCoin;
        ui.buttonCoin = buy.Node;
        Caption(buy.Node, "BUY", -inner / 2 + 28);
        ui.lbCoin = PricePill(buy.Node, inner / 2 - 96);

        var unlocked = root.AddChild("group_unlocked");
        ui.groupUnlocked = unlocked;
        // Upgrade and equip fill the same rectangle in the same group, and both are left active
        // here, so code that shows the group must leave only one of them on.
        var upgrade = Add<Button>(unlocked, Upgrade, cx, by, inner, 80);
        upgrade.Style = ButtonStyle.Good;
        upgrade.OnClick += ui.UpgradeWeapon;
        ui.btnUpgrade = upgrade.Node;
        // The coin face and the video face overlap in the same way, each with its own price label.
        // No field of ui receives the face nodes, so their names are the handle for switching
        // between them.
        var coinFace = upgrade.Node.AddChild("face_coin");
        Caption(coinFace, "UPGRADE", -inner / 2 + 28);
        ui.lbUpgradePrice = PricePill(coinFace, inner / 2 - 96);
        var videoFace = upgrade.Node.AddChild("face_video");
        var cam = Add<Sprite>(videoFace, "video", -inner / 2 + 44, -3, 36, 36);
        cam.SpriteName = ShopArt.Video;
        Caption(videoFace, "UPGRADE", -inner / 2 + 72);
        ui.lbUpgradeVideoPrice = PricePill(videoFace, inner / 2 - 96);

        var use = Add<Button>(unlocked, Equip, cx, by, inner, 80);
        use.Style = ButtonStyle.Slate;
        use.OnClick += ui.EquipOutfit;
        ui.btnUse = use.Node;
        ui.lbEquip = Add<Label>(use.Node, "text", 0, -3, inner - 40, 48);
        ui.lbEquip.FontSize = 30; ui.lbEquip.Shadow = 2.5f; ui.lbEquip.Text = ShopItemUI.TextEquip;
        // ShowEquipped looks this node up by the name "check", so the two strings must stay the
        // same.
        var check = Add<Sprite>(use.Node, "check", -inner / 2 + 48, -3, 40, 40);
        check.SpriteName = ShopArt.Check;
        check.Node.SetActive(false);
    }

    /// <summary>
    /// Adds a caption, a right-aligned value and a bar 24 below them, and returns the sprites and
    /// label for the caller to store. The plain bars have alpha 0 and serve as the data that
    /// StatBar is pointed at. A row reaches from y - 11 to y + 32, 43 in all, which just fits the
    /// step of 44 between the weapon rows.
    /// </summary>
    static (Sprite baseBar, Sprite levelBar, Label value) StatRow(Node parent, string id, string caption, float y, float left, float right, float inner, bool single = false)
    {
        Text(parent, id + "_caption", left, y, 200, 22, 15, Palette.Muted).Text = caption;
        var value = Text(parent, id + "_value", left, y, inner, 22, 17, Palette.Text);
        value.Alignment = TextAlign.Right;
        float barY = y + 24, cx = (left + right) / 2;
        // the rules fill two plain bars; the segmented bar on top draws what they say
        var level = Add<Sprite>(parent, id + "_level", cx, barY, inner, 14);
        level.SpriteName = ShopArt.Bar; level.Alpha = 0f;
        // For a single row the base and level bars are one and the same sprite, so filling it sets
        // both inputs of the StatBar. Outfit rows use this and drop the first result.
        Sprite baseBar = level;
        if (!single)
        {
            baseBar = Add<Sprite>(parent, id + "_base", cx, barY, inner, 14);
            baseBar.SpriteName = ShopArt.Bar; baseBar.Alpha = 0f;
        }
        var bar = Add<StatBar>(parent, id + "_bar", cx, barY, inner, 16);
        bar.Base = baseBar; bar.Level = level;
        return (baseBar, level, value);
    }

    /// <summary>The equip button of the worn outfit takes the equipped look: the green slab and a check.</summary>
    public static readonly Color EquippedFace = Palette.GoodLip, EquippedLip = Color.FromHex("126A45");

    /// <summary>
    /// Does nothing when the node is null or has no Button. Turning it off sets both colours to
    /// null rather than to fixed values, so no equipped colour outlives the state and the Slate
    /// style applies again.
    /// </summary>
    public static void ShowEquipped(Node? equip, bool on)
    {
        var bt = equip?.GetComponent<Button>();
        if (bt == null) return;
        bt.Style = on ? ButtonStyle.Good : ButtonStyle.Slate;
        bt.FaceColor = on ? EquippedFace : null;
        bt.LipColor = on ? EquippedLip : null;
        equip!.Find("check")?.SetActive(on);
    }

    /// <summary>
    /// The parent is a button or a face at its centre, so x counts from the middle: with inner 352,
    /// -inner / 2 + 28 is -148, a left edge 28 inside the button.
    /// </summary>
    static void Caption(Node parent, string text, float x)
    {
        var l = Add<Label>(parent, "caption", x, -3, 220, 48, Vector2.UnitY * 0.5f);
        l.Text = text; l.FontSize = 30; l.Alignment = TextAlign.Left; l.Shadow = 2.5f;
    }

    /// <summary>A dark pill on a button with the coin and a price; returns the price label.</summary>
    static Label PricePill(Node parent, float x)
    {
        // The pill is 160 wide and callers centre it 96 from the button's right edge, leaving a
        // margin of 16. Inside, the coin ends at -38 and the price runs from -32 to 76, just short
        // of the pill's edge at 80.
        var pill = Add<Sprite>(parent, "price", x, -3, 160, 48);
        pill.SpriteName = ShopArt.PricePill;
        var coin = Add<Sprite>(pill.Node, "coin", -54, 0, 32, 32);
        coin.SpriteName = ShopArt.Coin;
        var price = Add<Label>(pill.Node, "amount", -32, -1, 108, 36, Vector2.UnitY * 0.5f);
        price.FontSize = 26; price.Alignment = TextAlign.Left;
        return price;
    }

    /// <summary>
    /// The pivot is the middle of the left edge, so x is where the text starts and y is its centre
    /// line. Callers that want another alignment set it on the label afterwards.
    /// </summary>
    static Label Text(Node parent, string name, float x, float y, float w, float h, float size, Color colour)
    {
        var l = Add<Label>(parent, name, x, y, w, h, Vector2.UnitY * 0.5f);
        l.FontSize = size; l.Color = colour; l.Alignment = TextAlign.Left;
        return l;
    }

    /// <summary>
    /// Creates a named child node and its widget in one step. The pivot is nullable because zero is
    /// a real choice, the top left corner used by the list and the details box; leaving it out
    /// keeps the widget's own default, and the positions passed that way are centres.
    /// </summary>
    static T Add<T>(Node parent, string name, float x, float y, float w, float h, Vector2? pivot = null) where T : Widget, new()
    {
        var n = parent.AddChild(name);
        n.LocalPosition = new Vector3(x, y, 0);
        var c = n.AddComponent<T>();
        c.Size = new Vector2(w, h);
        if (pivot is { } p) c.Pivot = p;
        return c;
    }
}
