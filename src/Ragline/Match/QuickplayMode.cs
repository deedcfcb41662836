using Ragline.Platform;
using Ragline.Progress;

namespace Ragline.Match;

/// <summary>
/// The rules of quick play: the stored level, the level points of the running match and their target, health by
/// level and the order in which arenas are played (groups in a shuffled cycle, a random arena of the group).
/// A plain object; it reaches the scene only through the store.
/// </summary>
public sealed class QuickplayMode
{
    public static readonly string KeyLevel = StoredKeys.QuickPlayLevel.Name;
    public static readonly string KeyLastPlayedGroup = StoredKeys.LastPlayedGroup.Name;
    const float TargetGrowth = 1.05f;
    const float EnemyHealthGrowth = 1.01f;

    /// <summary>One arena of the pool: its group (the arena's background id) and its id.</summary>
    public sealed class LevelData
    {
        public int groupID;
        public int levelID;

        public LevelData(int groupID, int levelID) { this.groupID = groupID; this.levelID = levelID; }
    }

    public readonly float startPoint;
    public readonly float killReward;
    public readonly float assistReward;
    public readonly float enemyBaseHP;
    public readonly float playerBaseHP;

    public float currentLevelPoint;
    public int currentMapID;
    /// <summary>The arena groups in play order; the front is the next group to play.</summary>
    public List<int> playingGroup = new();
    /// <summary>One entry per arena of the pool, in pool order.</summary>
    public List<LevelData> levelByGroup = new();

    readonly GameRandom random;

    /// <summary>Raised with (current points, target) whenever the points change through <see cref="CurrentLevelPoint"/>.</summary>
    public event Action<float, float>? OnLevelPointChange;

    /// <summary>
    /// Builds the session from the arena pool, given as (id, backgroundID) per arena template in pool order.
    /// <paramref name="random"/> is the run's seeded generator, so a seeded run plays the same arenas.
    /// </summary>
    public QuickplayMode(IReadOnlyList<(int id, int backgroundID)> mapPool, GameRandom random)
    {
        startPoint = 100f;
        killReward = 100f;
        assistReward = 50f;
        enemyBaseHP = 100f;
        playerBaseHP = 150f;
        this.random = random;
        foreach (var (id, backgroundID) in mapPool)
        {
            if (!playingGroup.Contains(backgroundID)) playingGroup.Add(backgroundID);
            levelByGroup.Add(new LevelData(backgroundID, id));
        }
    }

    /// <summary>The stored level, 0-based; written at once on every set.</summary>
    public int Level
    {
        get => PersistenData.GetInt(StoredKeys.QuickPlayLevel);
        set => PersistenData.SetInt(StoredKeys.QuickPlayLevel, value);
    }

    public float CurrentLevelPoint
    {
        get => currentLevelPoint;
        private set
        {
            currentLevelPoint = value;
            OnLevelPointChange?.Invoke(value, GetLevelTarget());
        }
    }

    /// <summary>The group whose arena was chosen last, kept across matches and runs; -1 before the first.</summary>
    int LastPlayedGroup
    {
        get => PersistenData.GetInt(StoredKeys.LastPlayedGroup);
        set => PersistenData.SetInt(StoredKeys.LastPlayedGroup, value);
    }

    public float GetLevelTarget() => startPoint * MathF.Pow(TargetGrowth, (float)Level);

    public float GetLevelEnemyHealth() => enemyBaseHP * MathF.Pow(EnemyHealthGrowth, (float)Level);

    public float GetPlayerBaseHealth() => playerBaseHP;

    /// <summary>A counted opponent death: a kill by the player is worth more than any other.</summary>
    public void EnemyDie(bool kill) => CurrentLevelPoint = currentLevelPoint + (kill ? killReward : assistReward);

    /// <summary>Reaching the target exactly counts.</summary>
    public bool IsCompleted() => currentLevelPoint >= GetLevelTarget();

    /// <summary>
    /// Start of a match: points back to 0 without an event, the groups in a fresh random order (never opening
    /// with the group the previous match ended on, unless it is the only one) and the first arena.
    /// </summary>
    public void ResetSessionData()
    {
        currentLevelPoint = 0f;
        var keyed = new List<(Guid key, int group)>(playingGroup.Count);
        foreach (int g in playingGroup) keyed.Add((random.NextGuid(), g));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        playingGroup.Clear();
        foreach (var (_, g) in keyed) playingGroup.Add(g);
        if (playingGroup.Count > 0 && playingGroup[0] == LastPlayedGroup)
        {
            playingGroup.RemoveAt(0);
            playingGroup.Add(LastPlayedGroup);
        }
        currentMapID = GetNextMap();
    }

    /// <summary>The wave change: the next group of the cycle and a random arena of it.</summary>
    public void NextMap() => currentMapID = GetNextMap();

    int GetNextMap()
    {
        if (playingGroup.Count == 0) throw new InvalidOperationException("quick play needs at least one arena in its pool");
        int group = playingGroup[0];
        LastPlayedGroup = group;
        playingGroup.RemoveAt(0);
        playingGroup.Add(group);
        var ids = new List<int>();
        foreach (var l in levelByGroup) if (l.groupID == group) ids.Add(l.levelID);
        return ids[random.Range(0, ids.Count)];
    }
}
