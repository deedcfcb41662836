using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>The shop's place in the menu: its panel opens and closes back to the menu (the stock comes later).</summary>
public sealed class ShopItemUI : GameUI
{
    public TweenScale? tweener;

    public void ShowShop()
    {
        Show();
        if (tweener != null) { tweener.ResetToBeginning(); tweener.PlayForward(); }
    }

    public void HideShop()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }
}
