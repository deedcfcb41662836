using System.Globalization;
using Ragline.Platform;

namespace Ragline.Progress;

/// <summary>How a day tile of the daily reward looks: already rewarded, today's, or a future day.</summary>
public enum RewardTileState { Rewarded, Today, Future }

/// <summary>The texts and state of one day tile, as the reward panel paints it.</summary>
public readonly record struct RewardTile(RewardTileState state, string lbDay, string lbAmount);

/// <summary>
/// The rules of the daily reward behind its panel: the new-day check against the stored stamp, the ladder of
/// tiles that starts again after the last one (missed days do not reset it), and collecting once or twice.
/// </summary>
public sealed class DailyRewardLadder
{
    /// <summary>Coins of each day tile, day 1 first; its length is the length of the ladder.</summary>
    public readonly int[] rewards;

    /// <summary>The tile offered now (set by <see cref="Show"/>).</summary>
    public int rewardDay;

    public DailyRewardLadder(int[] rewards)
    {
        if (rewards.Length == 0) throw new ArgumentException("the daily reward needs at least one tile", nameof(rewards));
        this.rewards = rewards;
    }

    public int TileCount => rewards.Length;

    /// <summary>
    /// The start-up check: when today is later than the day of the last collected reward, the tile index to show
    /// (the stored progress + 1, before wrapping); null when today's reward was collected.
    /// A stamp later than today means the clock (or the time zone) went back since that collection. Left as it
    /// is, it would lock the reward until that date comes round again, however far off. Instead it counts as
    /// collected today: the stamp is moved back to today, keeping its tile, so the next tile comes tomorrow at
    /// the latest and the player is never locked out for more than a day, nor paid twice for one day.
    /// </summary>
    public static int? CheckToShowDailyReward()
    {
        var today = PersistenData.Today;
        var stamp = PersistenData.DailyRewardDay;
        if (stamp > today)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"daily reward: the last reward was collected on {stamp:yyyy-MM-dd}, after today ({today:yyyy-MM-dd}): the clock went back. It counts as collected today; the next one comes tomorrow"));
            PersistenData.SaveRewardProgress(PersistenData.DailyRewardProgress);
            return null;
        }
        if (today > stamp) return PersistenData.DailyRewardProgress + 1;
        return null;
    }

    /// <summary>Offers tile <paramref name="day"/>; past the last tile the ladder starts again at the first.</summary>
    public void Show(int day)
    {
        rewardDay = day >= rewards.Length || day < 0 ? 0 : day;
    }

    /// <summary>Tile i (0-based) as <c>SetItem(rewards[i], i + 1, rewardDay + 1)</c> paints it.</summary>
    public RewardTile Tile(int i) => SetItem(rewards[i], i + 1, rewardDay + 1);

    /// <summary>One tile's texts; <paramref name="day"/> and <paramref name="today"/> are 1-based tile numbers.</summary>
    public static RewardTile SetItem(int amount, int day, int today)
    {
        string amountText = "+" + amount.ToString(CultureInfo.InvariantCulture);
        string dayText = "Day " + day.ToString(CultureInfo.InvariantCulture);
        if (day < today) return new RewardTile(RewardTileState.Rewarded, dayText, "Rewarded");
        if (day == today) return new RewardTile(RewardTileState.Today, "Today", amountText);
        return new RewardTile(RewardTileState.Future, dayText, amountText);
    }

    /// <summary>Pays today's coins and stamps today with the tile index.</summary>
    public void Collect()
    {
        PersistenData.Coin = Economy.Add(PersistenData.Coin, rewards[rewardDay]);
        PersistenData.SaveRewardProgress(rewardDay);
    }

    /// <summary>Pays today's coins twice (after a completed rewarded video) and stamps today with the tile index.</summary>
    public void CollectX2()
    {
        PersistenData.Coin = Economy.Add(PersistenData.Coin, Economy.Times(rewards[rewardDay], 2));
        PersistenData.SaveRewardProgress(rewardDay);
    }
}
