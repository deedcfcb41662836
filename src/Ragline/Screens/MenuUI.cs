using Ragline.Match;
using Ragline.Platform;

namespace Ragline.Screens;

/// <summary>The main menu panel and its five buttons.</summary>
public sealed class MenuUI : GameUI
{
    public Game? game;
    public ShopItemUI? shopItem;
    public ShopCoinUI? shopCoin;
    public OptionsUI? options;
    public DailyMissionUI? achievements;
    public VersusUI? versus;
    /// <summary>The daily reward panel, reopened from its button under the coin counter.</summary>
    public DailyRewardUI? dailyReward;
    /// <summary>The menu's own button group (in this scene it is the menu panel itself, so showing the menu brings it back).</summary>
    public Node? outmenu;

    public void PlayGame() => game?.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);

    public void OpenVersus()
    {
        outmenu?.SetActive(false);
        versus?.ShowSetup();
    }

    public void OpenShop()
    {
        outmenu?.SetActive(false);
        game?.ShowBlur(true);
        shopItem?.ShowShop();
    }

    public void ShowOptions()
    {
        outmenu?.SetActive(false);
        game?.ShowBlur(true);
        options?.ClickShow();
    }

    public void ShowDailyReward() => dailyReward?.Reopen();

    public void ShowDailyMission()
    {
        outmenu?.SetActive(false);
        game?.ShowBlur(true);
        achievements?.ShowPanel();
    }
}
