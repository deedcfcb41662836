/*
 * Plays the seven-tile daily reward ladder through simulated game starts and checks which tile is
 * offered, what the tiles show and what collecting pays. StartOn is the usual path: restart, set
 * the date, ask the static check for a tile index, and only then show the panel. Progress between
 * starts lives in the DailyRewardDay text, year:month:day:tile with the tile counted from 0, so a
 * test can either collect its way to a state or write the text directly.
 */
using Ragline.Progress;

namespace Ragline.Tests.Progress;

[Collection(PersistenDataCollection.Name)]
public sealed class DailyRewardTests : IDisposable
{
    static readonly int[] Ladder = { 100, 150, 200, 300, 400, 500, 1000 };
    readonly TempStore t = new(new DateTime(2024, 3, 7));
    readonly DailyRewardLadder ladder = new(Ladder);

    public void Dispose() => t.Dispose();

    /// <summary>A start of the game on <paramref name="day"/>: the offered tile, or null for no panel.</summary>
    int? StartOn(DateTime day)
    {
        t.Restart();
        t.Dates.Today = day;
        var show = DailyRewardLadder.CheckToShowDailyReward();
        if (show is int d) ladder.Show(d);
        // Read back from the panel after Show, so a test sees the index the panel took and not
        // just the one the check returned.
        return show is null ? null : ladder.rewardDay;
    }

    string[] Tiles() => Enumerable.Range(0, ladder.TileCount).Select(i => { var x = ladder.Tile(i); return $"{x.lbDay}|{x.lbAmount}"; }).ToArray();

    [Fact]
    public void The_first_start_ever_offers_tile_one()
    {
        Assert.Equal(0, StartOn(new DateTime(2024, 3, 7)));
        Assert.Equal(new[] { "Today|+100", "Day 2|+150", "Day 3|+200", "Day 4|+300", "Day 5|+400", "Day 6|+500", "Day 7|+1000" }, Tiles());
        Assert.Equal(RewardTileState.Future, ladder.Tile(1).state);
    }

    [Fact]
    public void Collecting_stamps_the_day_so_the_next_tile_comes_on_a_later_date()
    {
        var day = new DateTime(2024, 3, 7);
        // Tiles 0, 1 and 2 are collected on 7, 8 and 9 March, which leaves day at 10 March, one
        // past the last collection.
        for (int tile = 0; tile < 3; tile++)
        {
            Assert.Equal(tile, StartOn(day));
            ladder.Collect();
            day = day.AddDays(1);
        }
        Assert.Equal(100 + 150 + 200, PersistenData.Coin);
        Assert.Null(StartOn(day.AddDays(-1)));         // same date as the last collection: no panel
        Assert.Null(StartOn(day.AddDays(-30)));        // clock set back: no panel
        // Tile 3 is offered but not collected, so the stamp stays at 9 March with tile 2 and the
        // start five days later offers 3 again.
        Assert.Equal(3, StartOn(day));
        Assert.Equal(new[] { "Day 1|Rewarded", "Day 2|Rewarded", "Day 3|Rewarded", "Today|+300", "Day 5|+400", "Day 6|+500", "Day 7|+1000" }, Tiles());
        Assert.Equal(3, StartOn(day.AddDays(5)));      // missed days do not reset the ladder
    }

    [Fact]
    public void Leaving_the_panel_open_offers_the_same_tile_again()
    {
        Assert.Equal(0, StartOn(new DateTime(2024, 3, 7)));
        Assert.Equal(0, StartOn(new DateTime(2024, 3, 7)));
        Assert.Equal(0, PersistenData.Coin);
    }

    [Fact]
    public void After_the_last_tile_the_ladder_starts_again()
    {
        // Index 6 is the last of seven tiles, stamped yesterday. The next index, 7, is past the
        // ladder, so the offer wraps to 0 and no tile shows as rewarded.
        PersistenData.SetString("DailyRewardDay", "2024:3:6:6");
        Assert.Equal(0, StartOn(new DateTime(2024, 3, 7)));
        Assert.Equal(new[] { "Today|+100", "Day 2|+150", "Day 3|+200", "Day 4|+300", "Day 5|+400", "Day 6|+500", "Day 7|+1000" }, Tiles());
        ladder.Collect();
        Assert.Equal("2024:3:7:0", PersistenData.GetString("DailyRewardDay", ""));
    }

    [Fact]
    public void Collect_X2_pays_twice()
    {
        PersistenData.Coin = 5;
        StartOn(new DateTime(2024, 3, 7));
        ladder.CollectX2();
        // 5 + 2 × 100 = 205, while the stamp below still moves by a single tile.
        Assert.Equal(205, PersistenData.Coin);
        Assert.Equal((new DateTime(2024, 3, 7), 0), (PersistenData.DailyRewardDay, PersistenData.DailyRewardProgress));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(3650)]
    public void A_stamp_in_the_future_counts_as_collected_today_so_the_next_tile_comes_tomorrow(int daysAhead)
    {
        var today = new DateTime(2024, 3, 7);
        var ahead = today.AddDays(daysAhead);
        // One day ahead is the telling case: a stamp left at 8 March would block the start on 8
        // March as already collected, so tile 3 appears then only if the first start moved the
        // stamp back to today.
        PersistenData.SetString("DailyRewardDay", $"{ahead.Year}:{ahead.Month}:{ahead.Day}:2");
        Ragline.Platform.Log.Capture = true;
        Ragline.Platform.Log.ClearCaptured();
        try
        {
            Assert.Null(StartOn(today));                                   // collected "today" already
            Assert.Contains(Ragline.Platform.Log.Captured, l => l.Contains("the clock went back") && l.Contains(ahead.ToString("yyyy-MM-dd")));
        }
        finally { Ragline.Platform.Log.Capture = false; }
        Assert.Null(StartOn(today));                                       // and not twice on one day
        Assert.Equal(3, StartOn(today.AddDays(1)));                         // the next tile, tomorrow
        Assert.Equal(0, PersistenData.Coin);
    }

    /// <summary>
    /// Days count from 1 here, unlike the ladder's indices: below today is rewarded, equal is
    /// today, above is future.
    /// </summary>
    [Theory]
    [InlineData(2, 3, RewardTileState.Rewarded, "Day 2", "Rewarded")]
    [InlineData(3, 3, RewardTileState.Today, "Today", "+250")]
    [InlineData(4, 3, RewardTileState.Future, "Day 4", "+250")]
    public void A_tile_shows_its_state(int day, int today, RewardTileState state, string lbDay, string lbAmount)
    {
        Assert.Equal(new RewardTile(state, lbDay, lbAmount), DailyRewardLadder.SetItem(250, day, today));
    }
}
