/*
 * Tests daily missions from the drawing of targets to the payment of prizes. Missions live in the
 * store under keys that end in their slot number, and tests write those keys directly to set up a
 * chosen state. Controller opens a controller and rolls the day over as a launch would; Stored
 * first writes today's date and chosen missions, so that the same step keeps them. The temporary
 * store supplies a settable date, starting at 7 March 2024, and a seeded random source makes the
 * draws repeatable.
 */
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Tests.Platform;

namespace Ragline.Tests.Progress;

[Collection(PersistenDataCollection.Name)]
public sealed class DailyMissionTests : IDisposable
{
    readonly TempStore t = new(new DateTime(2024, 3, 7));
    readonly GameRandom random = new(11);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The rows imply a prize per unit: 50 for a kill, 1.5 for a shot, 150 for a win, 0.12 for
    /// damage, 0.5 for distance, 30 for a weapon and 25 for a headshot. The target 403 is the
    /// telling one for rounding, since rounding halves away from zero would give 605. A kind
    /// outside the enum pays 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(MissionType.Kill, 24f, 1200)]
    [InlineData(MissionType.Shoot, 500f, 750)]
    [InlineData(MissionType.Win, 7f, 1050)]
    [InlineData(MissionType.DealDamage, 7000f, 840)]
    [InlineData(MissionType.Run, 2300f, 1150)]
    [InlineData(MissionType.PickUpWeapon, 20f, 600)]
    [InlineData(MissionType.Headshot, 45f, 1125)]
    [InlineData(MissionType.PickUpWeapon, 15f, 450)]   // the smallest prize of any range
    [InlineData(MissionType.Win, 11f, 1650)]           // the largest
    [InlineData(MissionType.Shoot, 401f, 602)]         // 601.5 rounds to the even neighbour
    [InlineData(MissionType.Shoot, 403f, 604)]         // 604.5 likewise
    [InlineData((MissionType)9, 100f, 0)]
    public void RewardIsTargetTimesPrizePerUnitRoundedHalfToEven(MissionType kind, float target, int coins)
    {
        Assert.Equal(coins, Mission.RewardFor(kind, target));
    }

    [Theory]
    [InlineData(MissionType.Kill, 24f, "Kill 24 enemies")]
    [InlineData(MissionType.Shoot, 400f, "Shoot 400 bullets")]
    [InlineData(MissionType.Win, 5f, "Completed 5 levels")]
    [InlineData(MissionType.DealDamage, 9000f, "Deal 9000 damage")]
    [InlineData(MissionType.Run, 2299.6f, "Move 2300 units")]
    [InlineData(MissionType.PickUpWeapon, 30f, "Pickup 30 weapons")]
    [InlineData(MissionType.Headshot, 31f, "Perform 31 headshots")]
    [InlineData((MissionType)7, 31f, "")]
    public void Description_shows_the_target(MissionType kind, float target, string text)
    {
        // The one-argument Mission constructor reads its slot from the store, so writing the keys
        // is enough to set the mission up. The fractional target 2299.6 shows that the text rounds
        // to a whole number, and the unknown kind 7 gives an empty text.
        PersistenData.SetInt("DailyMissionType0", (int)kind);
        PersistenData.SetFloat("DailyMissionAmount0", target);
        Assert.Equal(text, new Mission(0).Description);
    }

    [Theory]
    [InlineData(MissionType.Kill, 18f, 29f, 1f)]
    [InlineData(MissionType.Shoot, 400f, 600f, 100f)]
    [InlineData(MissionType.Win, 5f, 11f, 1f)]
    [InlineData(MissionType.DealDamage, 6000f, 9000f, 1000f)]
    [InlineData(MissionType.Run, 1800f, 2900f, 100f)]
    [InlineData(MissionType.PickUpWeapon, 15f, 30f, 1f)]
    [InlineData(MissionType.Headshot, 30f, 59f, 1f)]
    public void Targets_are_drawn_over_the_whole_range_in_steps(MissionType kind, float min, float max, float step)
    {
        // The widest range, headshots from 30 to 59, has 30 values, so 600 draws make missing one
        // very unlikely, and the fixed seed keeps the outcome the same on every run.
        var drawn = Enumerable.Range(0, 600).Select(_ => Mission.DrawTarget(kind, random)).ToHashSet();
        Assert.All(drawn, v => Assert.True(v >= min && v <= max && v % step == 0, $"{kind} drew {v}"));
        // For distance this is (2900 - 1800) / 100 + 1 = 12. As the check above admits nothing off
        // the steps or outside the range, an equal count means that no value is missing.
        Assert.Equal((int)((max - min) / step) + 1, drawn.Count);   // every value, both ends included
    }

    [Fact]
    public void Creating_a_mission_resets_its_slot()
    {
        // Leaves progress and a collected mark in the slot, as a previous day would, so the test
        // fails if creating a mission does not clear them.
        PersistenData.SetFloat("DailyMissionProgress1", 50f);
        PersistenData.SetInt("DailyMissionCollect1", 1);
        var m = new Mission(1, MissionType.Headshot, random);
        Assert.Equal((0f, 6, false), (m.CurrentProgress, m.IntType, m.Collected));
        Assert.InRange(m.Amount, 30f, 59f);
        // Read back through the constructor that loads a slot, which shows that the new kind was
        // stored and not just held in the object.
        Assert.Equal(MissionType.Headshot, new Mission(1).type);
    }

    DailyMissionController Controller(int slots = 3)
    {
        var c = new DailyMissionController().WithSlots(slots);
        // Called directly so that the seeded random source is used and no scene or frame is
        // needed.
        c.RollOver(random);
        return c;
    }

    [Fact]
    public void The_day_rolls_over_only_when_the_date_is_later()
    {
        // first launch: the stored day is absent (1 January 1970), so missions are drawn and today is stored
        var c = Controller();
        // The stamp is day:month:year without leading zeros.
        Assert.Equal("7:3:2024", PersistenData.GetString("MissionDay", ""));
        Assert.Equal(new DateTime(2024, 3, 7), c.MissionDay);
        var kinds = c.todayMissions.Select(m => m.type).ToArray();
        Assert.Equal(3, kinds.Distinct().Count());
        var targets = c.todayMissions.Select(m => m.Amount).ToArray();
        // The kinds are distinct, so this lands in slot 0. The smallest target of any kind is 5,
        // so 2 units cannot complete the mission.
        c.AddMissionProgress(kinds[0], 2);

        // the same day after a restart keeps everything
        t.Restart();
        var same = Controller();
        // The random source has moved on since the first draw, so equal kinds and targets mean
        // they were read from the store and not drawn again.
        Assert.Equal(kinds, same.todayMissions.Select(m => m.type));
        Assert.Equal(targets, same.todayMissions.Select(m => m.Amount));
        Assert.Equal(2f, same.todayMissions[0].CurrentProgress);

        // the clock set back: no new missions until the stored date has passed
        t.Dates.Today = new DateTime(2024, 3, 1);
        Assert.Equal(kinds, Controller().todayMissions.Select(m => m.type));
        Assert.Equal("7:3:2024", PersistenData.GetString("MissionDay", ""));

        // a later day: fresh missions, progress 0
        t.Dates.Today = new DateTime(2024, 3, 8);
        var next = Controller();
        Assert.Equal("8:3:2024", PersistenData.GetString("MissionDay", ""));
        Assert.All(next.todayMissions, m => Assert.Equal((0f, false), (m.CurrentProgress, m.Collected)));
    }

    [Fact]
    public void One_day_never_repeats_a_kind_and_seven_slots_use_every_kind()
    {
        var c = Controller(7);
        // Both sides are sorted because the order of the drawn kinds is random; what counts is
        // that each kind appears exactly once.
        Assert.Equal(Enum.GetValues<MissionType>().OrderBy(k => k), c.todayMissions.Select(m => m.type).OrderBy(k => k));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("32:1:2024")]
    [InlineData("7:3")]
    public void A_damaged_mission_day_reads_as_never_set(string stamp)
    {
        PersistenData.SetString("MissionDay", stamp);
        // Capturing must be on before MissionDay is read, since the read is what logs the damaged
        // stamp.
        Log.Capture = true;
        Assert.Equal(new DateTime(1970, 1, 1), new DailyMissionController().MissionDay);
        Assert.Contains(Log.Captured, l => l.Contains($"MissionDay holds '{stamp}'"));
        // The fallback date is earlier than today, so a normal rollover follows and overwrites the
        // damaged stamp.
        Controller();
        Assert.Equal("7:3:2024", PersistenData.GetString("MissionDay", ""));
    }

    /// <summary>Slots with chosen kinds and targets, opened as after a restart.</summary>
    DailyMissionController Stored(params (MissionType kind, float target)[] slots)
    {
        // With today's date stored, the rollover in Controller finds no later day and keeps the
        // slots written below; without it new missions would be drawn over them.
        PersistenData.SetString("MissionDay", "7:3:2024");
        for (int n = 0; n < slots.Length; n++)
        {
            PersistenData.SetInt("DailyMissionType" + n, (int)slots[n].kind);
            PersistenData.SetFloat("DailyMissionAmount" + n, slots[n].target);
        }
        return Controller(slots.Length);
    }

    [Fact]
    public void Progress_goes_to_the_first_open_mission_of_the_kind_and_is_not_clamped()
    {
        var c = Stored((MissionType.Kill, 20f), (MissionType.DealDamage, 6000f), (MissionType.Run, 1800f));
        c.AddMissionProgress(MissionType.DealDamage, 3000f);
        Assert.False(c.todayMissions[1].IsDone);
        c.AddMissionProgress(MissionType.DealDamage, 3500f);
        Assert.True(c.todayMissions[1].IsDone);
        // 3000 + 3500 passes the target of 6000, and the surplus is kept.
        Assert.Equal(6500f, c.todayMissions[1].CurrentProgress);
        c.AddMissionProgress(MissionType.DealDamage, 100f);   // done: nothing changes
        Assert.Equal(6500f, c.todayMissions[1].CurrentProgress);
        c.AddMissionProgress(MissionType.Headshot, 1f);       // no such mission today
        Assert.All(new[] { 0, 2 }, i => Assert.Equal(0f, c.todayMissions[i].CurrentProgress));

        // a steady 5 units per second reported per frame as speed / 250
        for (int f = 0; f < 60; f++) c.AddMissionProgress(MissionType.Run, 5f / 250f);
        // 60 frames of 0.02 add up to 1.2; the tolerance absorbs the float error of repeated
        // addition.
        Assert.Equal(1.2f, c.todayMissions[2].CurrentProgress, 4);
    }

    [Fact]
    public void A_prize_is_paid_once_and_the_badge_follows_waiting_prizes()
    {
        var badge = new Node("badge");
        var c = Stored((MissionType.Kill, 2f), (MissionType.Win, 1f));
        c.tweener = badge.AddComponent<TweenScale>();
        PersistenData.Coin = 10;

        Assert.False(c.CollectPrize(0));   // not done
        c.todayMissions[0].Collected = true;   // writing true before it is done stores nothing
        Assert.False(c.todayMissions[0].Collected);

        c.AddMissionProgress(MissionType.Kill, 1);
        c.AddMissionProgress(MissionType.Kill, 1);
        // Finishing the mission is not what raises the badge; this check looks for prizes that are
        // waiting.
        c.CheckMissions();
        Assert.True(c.BadgeShown);
        Assert.True(badge.ActiveSelf);

        Assert.True(c.CollectPrize(0));
        // The starting 10 coins plus a target of 2 kills at 50 each. The second attempt below
        // returns false and leaves the sum alone.
        Assert.Equal(110, PersistenData.Coin);
        Assert.False(c.CollectPrize(0));
        Assert.Equal(110, PersistenData.Coin);
        // Collecting the last waiting prize hides the badge at once, without another check; the
        // win mission is still open at this point.
        Assert.False(c.BadgeShown);
        Assert.False(badge.ActiveSelf);

        c.AddMissionProgress(MissionType.Win, 1);
        Assert.False(c.BadgeShown);     // shown again only when the menu next checks
        c.CheckMissions();
        Assert.True(c.BadgeShown);
        // There are two slots, so index 5 is out of range and is refused with false, not with an
        // exception.
        Assert.False(c.CollectPrize(5));
    }

    [Fact]
    public void The_controller_rolls_over_on_its_first_frame()
    {
        var scene = new SceneFixture();
        var c = scene.Scene.CreateNode("missions").AddComponent(new DailyMissionController().WithSlots(3));
        // Attaching the component gives it its slots but no missions; they stay null until a frame
        // runs, so code must not read them earlier.
        Assert.Null(c.todayMissions[0]);
        scene.Frames(1);
        Assert.All(c.todayMissions, m => Assert.NotNull(m));
        Assert.Equal("7:3:2024", PersistenData.GetString("MissionDay", ""));
    }
}
