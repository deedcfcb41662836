using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Progress;

/// <summary>
/// Keeps the day's missions: rolls them over on the first frame of a new calendar day, takes progress reports
/// from gameplay, pays prizes and shows the menu badge while a prize waits.
/// </summary>
public sealed class DailyMissionController : Behaviour
{
    static string MissionDayAbsent => StoredKeys.MissionDay.AbsentText;

    /// <summary>One element per slot; the length (scene data, at most 7) is the number of missions per day.</summary>
    public Mission[] todayMissions = Array.Empty<Mission>();

    /// <summary>The badge on the menu's missions button (its scale tween's object); shown while a prize waits.</summary>
    public TweenScale? tweener;

    /// <summary>Whether the badge is meant to be visible (kept even when no badge object is attached).</summary>
    public bool BadgeShown { get; private set; }

    /// <summary>A controller for <paramref name="slots"/> missions a day (content/missions.json).</summary>
    public DailyMissionController WithSlots(int slots)
    {
        todayMissions = new Mission[Math.Clamp(slots, 0, ProgressContent.MaxMissionSlots)];
        return this;
    }

    /// <summary>The calendar day of the stored missions, at midnight (1 January 1970 before the first day).</summary>
    public DateTime MissionDay
    {
        get
        {
            string text = PersistenData.GetString(StoredKeys.MissionDay);
            if (TryParseDay(text, out var day)) return day;
            // a damaged stamp reads as never set, so the player simply gets a fresh day of missions
            Log.Warn($"store: {StoredKeys.MissionDay.Name} holds '{text}', which is not day:month:year; reading it as never set");
            TryParseDay(MissionDayAbsent, out day);
            return day;
        }
        set => PersistenData.SetString(StoredKeys.MissionDay, string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", value.Day, value.Month, value.Year));
    }

    static bool TryParseDay(string text, out DateTime day)
    {
        day = default;
        var f = text.Split(':');
        return f.Length == 3 && PersistenData.TryInt(f[0], out int d) && PersistenData.TryInt(f[1], out int m) && PersistenData.TryInt(f[2], out int y)
            && PersistenData.TryDate(y, m, d, out day);
    }

    protected override void Start() => RollOver(Random);

    /// <summary>
    /// The day rollover (first frame): a later date than the stored day draws a new set of missions, all of
    /// different kinds; otherwise the stored missions are opened. A clock set back keeps the stored day.
    /// </summary>
    public void RollOver(GameRandom random)
    {
        DateTime today = PersistenData.Today;
        if (today > MissionDay)
        {
            MissionDay = today;
            var pool = new List<MissionType>(Enum.GetValues<MissionType>());
            for (int n = 0; n < todayMissions.Length; n++)
            {
                int pick = random.Range(0, pool.Count);
                var kind = pool[pick];
                pool.RemoveAt(pick);
                todayMissions[n] = new Mission(n, kind, random);
            }
        }
        else
        {
            for (int n = 0; n < todayMissions.Length; n++) todayMissions[n] = new Mission(n);
        }
    }

    /// <summary>Adds progress to the first open mission of the kind; the last report may carry it past the target.</summary>
    public void AddMissionProgress(MissionType type, float amount)
    {
        var missions = todayMissions;
        for (int i = 0; i < missions.Length; i++)
        {
            var m = missions[i];
            if (m == null || m.type != type || m.IsDone) continue;
            m.CurrentProgress += amount;
            return;
        }
    }

    /// <summary>Pays the prize of a done, uncollected mission; false when there is nothing to pay.</summary>
    public bool CollectPrize(int id)
    {
        if (id < 0 || id >= todayMissions.Length || todayMissions[id] == null) return false;
        var m = todayMissions[id];
        if (!m.IsDone || m.Collected) return false;
        PersistenData.Coin = Economy.Add(PersistenData.Coin, m.Reward);
        m.Collected = true;
        CheckMissions();
        return true;
    }

    /// <summary>Shows the badge when any done mission waits to be collected, hides it otherwise.</summary>
    public void CheckMissions()
    {
        if (todayMissions.Length == 0) return;
        bool waiting = false;
        foreach (var m in todayMissions)
            if (m != null && m.IsDone && !m.Collected) { waiting = true; break; }
        BadgeShown = waiting;
        tweener?.Node.SetActive(waiting);
    }
}
