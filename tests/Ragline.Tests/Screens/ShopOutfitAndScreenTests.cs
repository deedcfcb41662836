/*
 * Covers the shop outside weapon prices: wearing outfits, fitting names, modifier captions, the
 * coin video, tab changes, closing and reopening, and the loading of art and layout. Most tests
 * press named buttons on a ShopFixture and then compare PersistenData with what the cards and the
 * detail panel show. Click lets a frame pass after each press, which the checks on destroyed cards
 * rely on. The last two tests work on the shipped content and on temporary layout files instead of
 * the fixture. PersistenData is shared static state, hence the common collection.
 */
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>Outfits, the coin video, the tabs and closing, and the screen's art and layout files.</summary>
[Collection(PersistenDataCollection.Name)]
public class ShopOutfitAndScreenTests
{
    [Fact]
    public void A_bought_outfit_is_worn_at_once_and_pressing_it_again_goes_back_to_the_default()
    {
        using var f = new ShopFixture(coins: 1000);
        f.Click("bt_tab_outfits");
        f.Click("shop_item_outfit_1");
        Assert.False(f.Showing("bt_equip"));   // not owned: only the price and the buy button
        f.Click("bt_buy");
        // Level 0 means owned for an outfit, as it does for a weapon. The purchase also sets
        // UsingOutfit, unlike buying a weapon, and 1000 - 800 leaves 200.
        Assert.Equal(0, PersistenData.GetOutfitLevel(1));
        Assert.Equal(1, PersistenData.UsingOutfit);
        Assert.Equal(200, PersistenData.Coin);
        Assert.Equal("Equiping", f.Shop.lbEquip!.Text);
        Assert.Equal(ShopItemUI.EquipingColour, f.Shop.lbEquip.Color);
        // the worn outfit's button wears the equipped look: plain text on the green slab with a check
        var equip = f.Shop.btnUse!.GetComponent<Button>()!;
        // The button's look is separate from its label, so slab colour, text colour and check mark
        // are each checked here and again after the outfit is taken off.
        Assert.Equal(ShopScreenBuilder.EquippedFace, equip.FaceColor);
        Assert.Equal(Palette.Text, f.Shop.lbEquip.Color);
        Assert.True(f.Shop.btnUse.Find("check")!.ActiveSelf);
        // Cards follow the catalog order, so index 1 is outfit 1. The same card object is read
        // again after the next press, which requires the list to be recoloured in place and not
        // rebuilt.
        var entry = f.Shop.currentListing![1];
        Assert.Equal(ShopItemPrefab.EquippedName, entry.lbName!.Color);
        Assert.Equal("EQUIPPED", entry.lbStatus!.Text);

        f.Click("bt_equip");   // "Equiping" pressed: back to outfit 0
        Assert.Equal(0, PersistenData.UsingOutfit);
        Assert.Equal("Equip", f.Shop.lbEquip.Text);
        // A null FaceColor means no override, so the button falls back to its ordinary face.
        Assert.Null(equip.FaceColor);
        Assert.False(f.Shop.btnUse.Find("check")!.ActiveSelf);
        Assert.Equal(Color.White, entry.lbName.Color);
        Assert.Equal(ShopItemPrefab.EquippedName, f.Shop.currentListing[0].lbName!.Color);
    }

    [Fact]
    public void A_long_name_is_drawn_smaller_to_stay_inside_its_card_and_the_details()
    {
        using var f = new ShopFixture();
        // f.Weapons is the very list Storage holds, so the rename reaches the catalog, but the
        // cards already built keep the old text. Going to the outfits and back forces the weapon
        // cards to be built again.
        f.Weapons[1].itemName = "Hand Cannon Deluxe";   // 18 letters: wider than a card at the card's size
        f.Click("bt_tab_outfits");
        f.Click("bt_tab_weapons");
        f.Click("shop_item_weapon_1");
        f.Ui.Frames(2);
        foreach (var card in f.Shop.currentListing!)
            Assert.True(card.lbName!.PrintedSize.X <= card.lbName.Size.X, $"'{card.lbName.Text}' runs {card.lbName.PrintedSize.X} over {card.lbName.Size.X}");
        var longOne = f.Shop.currentListing.Single(c => c.lbName!.Text == "Hand Cannon Deluxe").lbName!;
        var shortOne = f.Shop.currentListing.Single(c => c.lbName!.Text == "Pistol").lbName!;
        // Fitting the width alone could be met by shrinking every name. This demands that the long
        // name is smaller than the short one.
        Assert.True(longOne.FontSize < shortOne.FontSize);
        Assert.True(f.Shop.lbName!.PrintedSize.X <= f.Shop.lbName.Size.X);
    }

    [Fact]
    public void No_outfit_bar_is_captioned_zero_percent()
    {
        using var f = new ShopFixture();
        f.Click("bt_tab_outfits");
        var outfits = Storage.instance!.outfits;
        // Guards the loop below from passing emptily: at least one outfit must have a zero
        // modifier. In the fixture that is outfit 0, which sets neither.
        Assert.Contains(outfits, o => o.hpModifier == 0 || o.speedModifier == 0);
        foreach (var o in outfits)
        {
            f.Click("shop_item_outfit_" + o.id);
            // The pattern is anchored at both ends, so it rejects "0%", "+0%" and "-0%" but lets
            // "+20%" through.
            foreach (var l in new[] { f.Shop.lbHealth!, f.Shop.lbSpeed! })
                Assert.DoesNotMatch(@"^[+-]?0%$", l.Text);
        }
        Assert.Equal(ShopItemUI.NormalText, ShopItemUI.Percent(0));
        Assert.Equal("+15%", ShopItemUI.Percent(15));
        Assert.Equal("-5%", ShopItemUI.Percent(-5));
    }

    [Theory]
    [InlineData(0, 0)]   // the default outfit cannot be taken off
    [InlineData(2, 0)]   // another owned one is swapped for the default
    public void Pressing_the_worn_outfit(int worn, int after)
    {
        using var f = new ShopFixture();
        // Makes outfit 2 owned without a purchase. Only the second row wears it; in the first row
        // it is owned but left unworn.
        PersistenData.SetOutfitLevel(2, 0);
        PersistenData.UsingOutfit = worn;
        f.Click("bt_tab_outfits");
        f.Click("shop_item_outfit_" + worn);
        f.Click("bt_equip");
        Assert.Equal(after, PersistenData.UsingOutfit);
    }

    [Fact]
    public void An_outfit_not_owned_cannot_be_worn()
    {
        using var f = new ShopFixture();
        f.Click("bt_tab_outfits");
        f.Click("shop_item_outfit_3");
        // The equip button is hidden for an outfit that is not owned, so the method is called
        // directly to test its own ownership check.
        f.Shop.EquipOutfit();
        Assert.Equal(0, PersistenData.UsingOutfit);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]   // any outfit but the default: the second entry comes up selected
    public void The_outfit_tab_opens_on_the_entry_the_worn_outfit_picks(int worn, int selected)
    {
        using var f = new ShopFixture();
        PersistenData.SetOutfitLevel(3, 0);
        PersistenData.UsingOutfit = worn;
        f.Click("bt_tab_outfits");
        // With outfit 3 worn, the selected card is index 1, which shows outfit 1. The selection
        // tells the default from the rest and does not look up the worn outfit's own card.
        Assert.Same(f.Shop.currentListing![selected], f.Shop.showingItemPrefab);
        Assert.Equal(ShopArt.CardSelected, f.Shop.showingItemPrefab!.sprNen!.SpriteName);
        // Counts the highlighted cards, so a highlight left behind on another card would fail even
        // though the right one is lit.
        Assert.Equal(1, f.Shop.currentListing.Count(e => e.sprNen!.SpriteName == ShopArt.CardSelected));
    }

    [Theory]
    [InlineData(true, 250)]
    [InlineData(false, 0)]
    public void The_coin_video_pays_exactly_250_when_watched_to_the_end(bool completed, int gain)
    {
        using var f = new ShopFixture(coins: 40);
        Log.Capture = true;
        f.Click("bt_video_coins");
        f.Ads.Finish(completed);
        Assert.Contains("Closed rewarded from: test -> Completed " + completed, Log.Captured);
        Log.Capture = false;
        // The reward depends on the completed flag alone: 40 coins become 290 after a finished
        // video and stay 40 after one that was broken off.
        Assert.Equal(40 + gain, PersistenData.Coin);
        Assert.Equal((40 + gain).ToString(), f.Shop.lbShopCoin!.Text);
    }

    [Fact]
    public void Opening_shows_the_weapons_with_the_first_selected_and_tabs_rebuild_only_on_a_change()
    {
        using var f = new ShopFixture();
        Assert.Equal(ShopItemType.Weapon, f.Shop.showType);
        Assert.Equal(new[] { "shop_item_weapon_0", "shop_item_weapon_1" }, f.Shop.currentListing!.Select(e => e.Node.Name));
        Assert.Same(f.Shop.currentListing![0], f.Shop.showingItemPrefab);
        Assert.Equal(ShopArt.TabShown, f.Shop.sprButtonWeapons!.SpriteName);
        Assert.Equal(ShopArt.TabOther, f.Shop.sprButtonOutfit!.SpriteName);
        // Keeps one card object as a marker: the same reference means the list was kept, and
        // IsDestroyed means it was rebuilt.
        var first = f.Shop.currentListing[0];

        f.Click("bt_tab_weapons");   // the tab already shown: the list stays as it is
        Assert.Same(first, f.Shop.currentListing[0]);

        f.Click("bt_tab_outfits");
        Assert.Equal(4, f.Shop.currentListing.Count);
        Assert.Equal(ShopArt.TabShown, f.Shop.sprButtonOutfit.SpriteName);
        Assert.Equal(ShopArt.TabOther, f.Shop.sprButtonWeapons.SpriteName);
        Assert.True(first.IsDestroyed);
        // Counts nodes under the grid, not entries in the list, so old cards that were dropped
        // from the list but left in the scene would show up as extra children.
        Assert.Equal(4, f.Shop.grid!.Node.ChildCount);   // the old cards are gone after the frame

        f.Shop.ShowSpecialPacks();   // no packs: the outfit list stays and its first entry is selected
        Assert.Equal(4, f.Shop.currentListing.Count);
        Assert.Same(f.Shop.currentListing[0], f.Shop.showingItemPrefab);
    }

    [Fact]
    public void Closing_returns_to_the_menu_and_the_next_opening_reads_the_store_again()
    {
        using var f = new ShopFixture(coins: 100);
        var first = f.Shop.currentListing![0];
        f.MenuStandIn.Show();
        f.Click("bt_shop_close");
        Assert.False(f.Shop.IsShown);
        Assert.False(f.MenuStandIn.IsShown);   // the match controller went through its menu phase

        PersistenData.Coin = 300;   // a match paid out meanwhile
        f.Shop.ShowShop();
        f.Ui.Frames(1);
        // The card is kept across closing, so its price colour has to be refreshed on opening. At
        // 100 coins the 300-coin pistol was out of reach; at 300 it is exactly payable.
        Assert.Same(first, f.Shop.currentListing![0]);   // the weapon tab was the last one: kept
        Assert.Equal("300", f.Shop.lbShopCoin!.Text);
        Assert.Equal(Palette.GoldLight, first.lbStatus!.Color);   // its price is payable now
    }

    [Fact]
    public void The_art_paints_every_shop_sprite_and_catalog_icon_without_a_window()
    {
        Log.Capture = true;
        var atlas = new SpriteAtlas();
        var scene = new Scene();
        var storage = scene.CreateNode("Storage").AddComponent<Storage>();
        storage.Fill(ProgressContent.Load());
        // Sprites have to be registered before Build, and Register needs the filled storage
        // because the icon names come from the catalog.
        ShopArt.Register(atlas, storage);
        atlas.Build();
        Log.Capture = false;
        // Painting failures are looked for in the captured log, and the lookups below then confirm
        // that each catalog name has an entry in the atlas.
        Assert.DoesNotContain(Log.Captured, l => l.Contains("failed to paint"));
        foreach (var o in storage.outfits) Assert.True(atlas.TryGet(o.spriteName, out _), o.spriteName);
        foreach (var p in storage.powerUps) Assert.True(atlas.TryGet(p.sprName, out _), p.sprName);
        foreach (var w in storage.weapons) Assert.True(atlas.TryGet(w.sprName, out _), w.sprName);
        Assert.True(atlas.TryGet(ShopArt.Card, out var card) && card.Size.X > 0);
    }

    [Fact]
    public void A_broken_layout_file_is_refused_naming_the_field()
    {
        var dir = TempStore.NewDir();
        var path = Path.Combine(dir, "shop.json");
        var text = File.ReadAllText(ShopLayout.DefaultPath);
        // The replacement needs this exact text in the shipped file. If its spacing or value
        // changed, nothing would be replaced, the file would load and Assert.Throws would fail.
        File.WriteAllText(path, text.Replace("\"cardsPerRow\": 4", "\"cardsPerRow\": 0"));
        Assert.Contains("cardsPerRow is 0; it must be 1 to 16", Assert.Throws<ContentException>(() => ShopLayout.Load(path)).Message);
        // Starts again from the shipped text, so the earlier bad field is gone and the message can
        // be about the tab alone.
        File.WriteAllText(path, text.Replace("\"tabs\": [[119, 128]", "\"tabs\": [[1]"));
        Assert.Contains("tabs[0] has 1 entries; it must have 2", Assert.Throws<ContentException>(() => ShopLayout.Load(path)).Message);
        // The message names the file under content/ although it was looked for in the temporary
        // folder, so the text does not depend on the machine's paths.
        Assert.Equal("content/none.json: is missing", Assert.Throws<ContentException>(() => ShopLayout.Load(Path.Combine(dir, "none.json"))).Message);
        var shipped = ShopLayout.Load();   // the file that ships parses as written
        Assert.Equal(4, shipped.cardsPerRow);
        Directory.Delete(dir, true);
    }
}
