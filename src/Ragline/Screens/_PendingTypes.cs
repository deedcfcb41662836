// Stand-ins for the progression types that arrive with the store branch; this file goes away at that merge.
using System.Globalization;
using Ragline.Platform;

namespace Ragline.Progress
{
    /// <summary>
    /// PersistenData reads the day through this, so a fixed day can replace the system clock.
    /// </summary>
    public interface IDateSource { DateTime Today { get; } }
    public sealed class LocalDateSource : IDateSource { public static readonly LocalDateSource Instance = new(); public DateTime Today => DateTime.Today; }
    public sealed class FixedDateSource(DateTime today) : IDateSource { public DateTime Today { get; set; } = today.Date; }

    /// <summary>
    /// Settings and progress in one dictionary held in memory and shared by the whole process;
    /// nothing here writes to disk. Missions, daily rewards and the quickplay level keep their
    /// state here under string keys, so two objects that use the same key see the same value.
    /// </summary>
    public static class PersistenData
    {
        static readonly Dictionary<string, object> values = new();
        static IDateSource dates = LocalDateSource.Instance;
        public static event Action<int>? OnCoinChange;
        public static event Action<int>? OnLanguageChange;
        public static event Action<bool>? OnMusicChange;

        /// <summary>
        /// Drops the stored values and the event handlers; a date source set with UseDates stays in
        /// place.
        /// </summary>
        public static void ResetForTests() { values.Clear(); OnCoinChange = null; OnLanguageChange = null; OnMusicChange = null; }
        public static void UseDates(IDateSource source) => dates = source;
        public static DateTime Today => dates.Today.Date;

        /// <summary>
        /// The default comes back for a missing key and also for a value stored as another type:
        /// after SetFloat, GetInt on that key returns d.
        /// </summary>
        public static int GetInt(string key, int d) => values.TryGetValue(key, out var v) && v is int i ? i : d;
        public static void SetInt(string key, int v) => values[key] = v;
        public static float GetFloat(string key, float d) => values.TryGetValue(key, out var v) && v is float f ? f : d;
        public static void SetFloat(string key, float v) => values[key] = v;
        public static string GetString(string key, string d) => values.TryGetValue(key, out var v) && v is string s ? s : d;
        public static void SetString(string key, string v) => values[key] = v;

        /// <summary>
        /// The value is stored before the event, so a handler that reads Coin sees the new amount.
        /// Setting the same amount raises the event again.
        /// </summary>
        public static int Coin { get => GetInt("UserCoin", 0); set { SetInt("UserCoin", value); OnCoinChange?.Invoke(value); } }
        public static bool Sound { get => GetInt("Sound", 1) == 1; set => SetInt("Sound", value ? 1 : 0); }
        public static bool Music { get => GetInt("Music", 1) == 1; set { SetInt("Music", value ? 1 : 0); OnMusicChange?.Invoke(value); } }
        public static int Language { get => GetInt("Language", 0); set { SetInt("Language", value); OnLanguageChange?.Invoke(value); } }
        /// <summary>
        /// -1 means no level is stored, which keeps it apart from level 0.
        /// </summary>
        public static int GetWeaponLevel(int id) => GetInt("Weapon" + id, -1);
        public static void SetOutfitLevel(int id, int level) => SetInt("Outfit" + id, level);
        public static int GetOutfitLevel(int id) => GetInt("Outfit" + id, -1);

        public static DateTime DailyRewardDay => Parse(GetString("DailyRewardDay", "1990:1:1:0")).day;
        /// <summary>
        /// The default index of -1 makes the first reward come out as 0 when CheckToShowDailyReward
        /// adds one.
        /// </summary>
        public static int DailyRewardProgress => Parse(GetString("DailyRewardDay", "1990:1:1:-1")).index;
        public static void SaveRewardProgress(int saveProg)
        {
            var now = Today;
            // Day and index share one string, so a single write updates both. Parse depends on
            // this order: year, month, day, index.
            SetString("DailyRewardDay", string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", now.Year, now.Month, now.Day, saveProg));
        }
        /// <summary>
        /// Needs at least four whole numbers split by colons; a malformed string throws instead of
        /// falling back to a default.
        /// </summary>
        static (DateTime day, int index) Parse(string s)
        {
            var f = s.Split(':');
            return (new DateTime(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture)),
                int.Parse(f[3], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The numbers index Texts and Prize in Mission and are stored by IntType, so a new order here
    /// must be matched in both tables.
    /// </summary>
    public enum MissionType { Kill = 0, Shoot = 1, Win = 2, DealDamage = 3, Run = 4, PickUpWeapon = 5, Headshot = 6 }

    /// <summary>
    /// A view on one stored slot: progress, amount, type and the collected flag live in
    /// PersistenData under keys ending in missionOrder.
    /// </summary>
    public sealed class Mission
    {
        static readonly string[] Texts = { "Kill {0} enemies", "Shoot {0} bullets", "Completed {0} levels", "Deal {0} damage", "Move {0} units", "Pickup {0} weapons", "Perform {0} headshots" };
        static readonly float[] Prize = { 50f, 1.5f, 150f, 0.12f, 0.5f, 30f, 25f };
        public int missionOrder;
        public MissionType type;
        public Mission(int missionOrder, MissionType type, GameRandom random)
        {
            // missionOrder comes first because the setters below build their keys from it. They
            // overwrite whatever the slot held before.
            this.missionOrder = missionOrder; this.type = type;
            CurrentProgress = 0; IntType = (int)type; Amount = 10 + random.Range(0, 5); Collected = false;
        }
        /// <summary>
        /// Attaches to a slot already stored and keeps its progress; a slot with no stored type
        /// reads as 0, Kill.
        /// </summary>
        public Mission(int missionOrder) { this.missionOrder = missionOrder; type = (MissionType)IntType; }
        string K(string p) => p + missionOrder.ToString(CultureInfo.InvariantCulture);
        public float CurrentProgress { get => PersistenData.GetFloat(K("DailyMissionProgress"), 0); set => PersistenData.SetFloat(K("DailyMissionProgress"), value); }
        public float Amount { get => PersistenData.GetFloat(K("DailyMissionAmount"), 0); set => PersistenData.SetFloat(K("DailyMissionAmount"), value); }
        public int IntType { get => PersistenData.GetInt(K("DailyMissionType"), 0); set => PersistenData.SetInt(K("DailyMissionType"), value); }
        public bool Collected
        {
            get => PersistenData.GetInt(K("DailyMissionCollect"), 0) == 1;
            // Setting true is ignored until the mission is done; setting false clears the flag
            // regardless.
            set { if (!value) PersistenData.SetInt(K("DailyMissionCollect"), 0); else if (IsDone) PersistenData.SetInt(K("DailyMissionCollect"), 1); }
        }
        public bool IsDone => CurrentProgress >= Amount;
        public string Description => (int)type is >= 0 and < 7
            ? string.Format(CultureInfo.InvariantCulture, Texts[(int)type], type == MissionType.Run ? (object)(int)MathF.Round(Amount) : Amount) : "";
        /// <summary>
        /// Halves round to the even number: 11 bullets at 1.5 make 16.5 and pay 16, while 13 make
        /// 19.5 and pay 20.
        /// </summary>
        public int Reward => (int)type is >= 0 and < 7 ? (int)MathF.Round(Amount * Prize[(int)type], MidpointRounding.ToEven) : 0;
    }

    public sealed class DailyMissionController : Behaviour
    {
        public Mission[] todayMissions = Array.Empty<Mission>();
        public Node? tweener;
        public bool BadgeShown { get; private set; }
        /// <summary>
        /// At most seven slots, since RollOver gives each a different type and there are seven. The
        /// entries stay null until RollOver fills them.
        /// </summary>
        public DailyMissionController WithSlots(int slots) { todayMissions = new Mission[Math.Clamp(slots, 0, 7)]; return this; }
        /// <summary>
        /// Each start draws new missions, and the Mission constructor resets the stored progress of
        /// their slots.
        /// </summary>
        protected override void Start() => RollOver(Random);
        public void RollOver(GameRandom random)
        {
            var pool = new List<MissionType>(Enum.GetValues<MissionType>());
            for (int n = 0; n < todayMissions.Length; n++)
            {
                int pick = random.Range(0, pool.Count);
                todayMissions[n] = new Mission(n, pool[pick], random);
                // Removing the drawn type keeps the types distinct, so AddMissionProgress can stop
                // at its first match.
                pool.RemoveAt(pick);
            }
        }
        public void AddMissionProgress(MissionType type, float amount)
        {
            // A finished mission takes no more progress, but the last step may overshoot: 11 of 12
            // plus 5 gives 16. The badge is not refreshed here; CheckMissions does that.
            foreach (var m in todayMissions) if (m != null && m.type == type && !m.IsDone) { m.CurrentProgress += amount; return; }
        }
        public bool CollectPrize(int id)
        {
            if (id < 0 || id >= todayMissions.Length || todayMissions[id] == null) return false;
            var m = todayMissions[id];
            if (!m.IsDone || m.Collected) return false;
            // CheckMissions comes after Collected is set, otherwise this mission would still count
            // as waiting and keep the badge lit.
            PersistenData.Coin += m.Reward; m.Collected = true; CheckMissions();
            return true;
        }
        public void CheckMissions()
        {
            // With no slots the badge and the tweener keep their present state.
            if (todayMissions.Length == 0) return;
            bool waiting = false;
            foreach (var m in todayMissions) if (m != null && m.IsDone && !m.Collected) waiting = true;
            BadgeShown = waiting;
            tweener?.SetActive(waiting);
        }
    }

    public enum RewardTileState { Rewarded, Today, Future }
    public readonly record struct RewardTile(RewardTileState state, string lbDay, string lbAmount);

    /// <summary>
    /// Runs the daily reward: CheckToShowDailyReward gives the next index, Show selects it, Tile
    /// describes each rung, and one of the Collect methods pays and saves the day.
    /// </summary>
    public sealed class DailyRewardLadder
    {
        public readonly int[] rewards;
        public int rewardDay;
        public DailyRewardLadder(int[] rewards) => this.rewards = rewards;
        public int TileCount => rewards.Length;
        /// <summary>
        /// Null means nothing is due, also when the clock stands before the saved day. Skipped days
        /// don't reset the index.
        /// </summary>
        public static int? CheckToShowDailyReward() => PersistenData.Today > PersistenData.DailyRewardDay ? PersistenData.DailyRewardProgress + 1 : null;
        /// <summary>
        /// An index outside the ladder starts over: after the seventh of seven rewards the next
        /// index is 7, which becomes 0.
        /// </summary>
        public void Show(int day) => rewardDay = day >= rewards.Length || day < 0 ? 0 : day;
        /// <summary>
        /// SetItem counts days from 1. With rewardDay 2, tile 2 becomes day 3 of 3 and shows as
        /// Today, while tile 1 shows as Rewarded.
        /// </summary>
        public RewardTile Tile(int i) => SetItem(rewards[i], i + 1, rewardDay + 1);
        public static RewardTile SetItem(int amount, int day, int today)
        {
            string a = "+" + amount.ToString(CultureInfo.InvariantCulture), d = "Day " + day.ToString(CultureInfo.InvariantCulture);
            if (day < today) return new(RewardTileState.Rewarded, d, "Rewarded");
            if (day == today) return new(RewardTileState.Today, "Today", a);
            return new(RewardTileState.Future, d, a);
        }
        /// <summary>
        /// Call it once, after Show has picked the day. Saving today's date is what makes
        /// CheckToShowDailyReward return null until tomorrow.
        /// </summary>
        public void Collect() { PersistenData.Coin += rewards[rewardDay]; PersistenData.SaveRewardProgress(rewardDay); }
        /// <summary>
        /// Doubles the coins only; the ladder still moves on by one day.
        /// </summary>
        public void CollectX2() { PersistenData.Coin += 2 * rewards[rewardDay]; PersistenData.SaveRewardProgress(rewardDay); }
    }

    public sealed class ProgressContent
    {
        public int[] rewards = { 100, 150, 200, 300, 400, 500, 1000 };
        /// <summary>
        /// Equal to the number of mission types and to the clamp in WithSlots; raise them together.
        /// </summary>
        public const int MaxMissionSlots = 7;
        public int missionSlots = 3;
        public static ProgressContent Load() => new();
    }
}

namespace Ragline.Match
{
    /// <summary>
    /// Level is kept in PersistenData, so it outlives the instance and is shared by all of them; it
    /// starts at 0.
    /// </summary>
    public sealed class QuickplayMode
    {
        public QuickplayMode(IReadOnlyList<(int id, int backgroundID)> mapPool, GameRandom random) { }
        public int Level { get => Progress.PersistenData.GetInt("QuickPlayLevel", 0); set => Progress.PersistenData.SetInt("QuickPlayLevel", value); }
    }
}
