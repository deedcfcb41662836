using System.Globalization;
using Ragline.Platform;

namespace Ragline.Progress;

/// <summary>
/// A view on one daily mission slot's stored keys: kind, target, progress and collect flag all live in the
/// store, so progress survives restarts within the day.
/// </summary>
public sealed class Mission
{
    /// <summary>What depends on the kind: the target draw (uniform, both ends included, times a step), the prize per unit and the text.</summary>
    readonly record struct KindRule(int min, int max, int step, float prizePerUnit, string description);

    static readonly KindRule[] Rules =
    {
        new(18, 29, 1, 50f, "Kill {0} enemies"),                // Kill
        new(4, 6, 100, 1.5f, "Shoot {0} bullets"),              // Shoot
        new(5, 11, 1, 150f, "Completed {0} levels"),            // Win
        new(6, 9, 1000, 0.12f, "Deal {0} damage"),              // DealDamage
        new(18, 29, 100, 0.5f, "Move {0} units"),               // Run
        new(15, 30, 1, 30f, "Pickup {0} weapons"),              // PickUpWeapon
        new(30, 59, 1, 25f, "Perform {0} headshots"),           // Headshot
    };

    public int missionOrder;
    public MissionType type;

    // built once: the run mission writes progress every frame and must not build a key each time
    readonly string PrefKeyProgress;
    readonly string PrefKeyCollect;
    readonly string PrefKeyAmount;
    readonly string PrefKeyType;

    /// <summary>Creates today's mission in the slot: progress 0, the kind, a fresh target, not collected.</summary>
    public Mission(int missionOrder, MissionType type, GameRandom random)
    {
        this.missionOrder = missionOrder;
        this.type = type;
        (PrefKeyProgress, PrefKeyCollect, PrefKeyAmount, PrefKeyType) = Keys(missionOrder);
        CurrentProgress = 0f;
        IntType = (int)type;
        Amount = DrawTarget(type, random);
        Collected = false;
    }

    /// <summary>Opens the stored mission of the slot.</summary>
    public Mission(int missionOrder)
    {
        this.missionOrder = missionOrder;
        (PrefKeyProgress, PrefKeyCollect, PrefKeyAmount, PrefKeyType) = Keys(missionOrder);
        type = (MissionType)IntType;
    }

    static (string, string, string, string) Keys(int slot) =>
        (StoredKeys.MissionProgress.For(slot), StoredKeys.MissionCollect.For(slot), StoredKeys.MissionAmount.For(slot), StoredKeys.MissionType.For(slot));

    /// <summary>A uniform whole number in the kind's range, times its step; 0 for a kind outside the enumeration.</summary>
    public static float DrawTarget(MissionType type, GameRandom random)
    {
        if (!TryRule(type, out var r)) return 0f;
        return random.Range(r.min, r.max + 1) * r.step;
    }

    static bool TryRule(MissionType type, out KindRule rule)
    {
        int i = (int)type;
        if (i < 0 || i >= Rules.Length) { rule = default; return false; }
        rule = Rules[i];
        return true;
    }

    /// <summary>The lowest and highest target of a kind (both reachable by the draw).</summary>
    public static (float min, float max) TargetRange(MissionType type) =>
        TryRule(type, out var r) ? (r.min * r.step, r.max * r.step) : (0f, 0f);

    public float CurrentProgress
    {
        get => PersistenData.GetFloat(PrefKeyProgress, StoredKeys.MissionProgress.AbsentFloat);
        set => PersistenData.SetFloat(PrefKeyProgress, value);
    }

    public float Amount
    {
        get => PersistenData.GetFloat(PrefKeyAmount, StoredKeys.MissionAmount.AbsentFloat);
        set => PersistenData.SetFloat(PrefKeyAmount, value);
    }

    public int IntType
    {
        get => PersistenData.GetInt(PrefKeyType, StoredKeys.MissionType.AbsentInt);
        set => PersistenData.SetInt(PrefKeyType, value);
    }

    /// <summary>Setting true stores the flag only once the mission is done; false always clears it.</summary>
    public bool Collected
    {
        get => PersistenData.GetInt(PrefKeyCollect, StoredKeys.MissionCollect.AbsentInt) == 1;
        set
        {
            if (!value) PersistenData.SetInt(PrefKeyCollect, 0);
            else if (IsDone) PersistenData.SetInt(PrefKeyCollect, 1);
        }
    }

    public bool IsDone => CurrentProgress >= Amount;

    /// <summary>The kind's text with the target; a run target shows as the nearest whole number.</summary>
    public string Description
    {
        get
        {
            if (!TryRule(type, out var r)) return "";
            float amount = Amount;
            object shown = type == MissionType.Run ? (int)MathF.Round(amount) : amount;
            return string.Format(CultureInfo.InvariantCulture, r.description, shown);
        }
    }

    /// <summary>The target times the prize per unit in single precision, to the nearest integer (halves to even).</summary>
    public int Reward => RewardFor(type, Amount);

    public static int RewardFor(MissionType type, float amount)
    {
        if (!TryRule(type, out var r)) return 0;
        float coins = amount * r.prizePerUnit;
        return (int)MathF.Round(coins, MidpointRounding.ToEven);
    }
}
