using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>One day tile of the daily reward: its caption, its coins (or "Rewarded") and its frame.</summary>
public sealed class DailyRewardPrefab : Behaviour
{
    public static readonly Color RewardedDay = new(165, 159, 115, 255), RewardedAmount = new(115, 110, 80, 255);
    public static readonly Color TodayColour = new(255, 234, 0, 255);

    public Label? lbDay;
    public Label? lbAmount;
    public Sprite? spriteBG;
    /// <summary>The coin picture; a collected day shows a tick instead.</summary>
    public Sprite? icon;
    /// <summary>A soft light behind today's tile.</summary>
    public Node? highlight;
    /// <summary>The ladder's top tile shows a gift rather than a coin.</summary>
    public bool bigPrize;

    /// <summary>Paints the tile; <paramref name="day"/> and <paramref name="today"/> are 1-based tile numbers.</summary>
    public void SetItem(int amount, int day, int today)
    {
        var look = DailyRewardLadder.SetItem(amount, day, today);
        if (lbDay != null) lbDay.Text = look.lbDay;
        if (lbAmount != null) lbAmount.Text = look.lbAmount;
        var (dayColour, amountColour, frame) = Look(look.state);
        if (lbDay != null) lbDay.Color = dayColour;
        if (lbAmount != null) lbAmount.Color = amountColour;
        if (spriteBG != null) spriteBG.SpriteName = frame;
        highlight?.SetActive(look.state == RewardTileState.Today);
        if (icon != null)
        {
            icon.SpriteName = look.state == RewardTileState.Rewarded ? IconArt.Check : bigPrize ? IconArt.Gift : ScreenArt.Coin;
            icon.Tint = look.state == RewardTileState.Rewarded ? RewardedAmount : Color.White;
        }
    }

    /// <summary>The colours and frame of a tile's look.</summary>
    public static (Color day, Color amount, string frame) Look(RewardTileState state) => state switch
    {
        RewardTileState.Rewarded => (RewardedDay, RewardedAmount, ScreenArt.TileFrame),
        RewardTileState.Today => (TodayColour, TodayColour, ScreenArt.SelectedFrame),
        _ => (Color.White, Color.White, ScreenArt.TileFrame),
    };
}
