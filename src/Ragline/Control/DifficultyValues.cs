using Ragline.Content;

namespace Ragline.Control;

/// <summary>
/// How a computer opponent plays at one difficulty (an entry of content/difficulty.json): values only, read by
/// its brain, every one the file's. Aim, reaction and cadence apply against the player only: the opponents
/// fight one another with Normal's values (the brain as designed) whatever the difficulty.
/// </summary>
public sealed record DifficultyValues
{
    /// <summary>World units the aim point wanders up or down off the target's body.</summary>
    [Within(0, 100)] public required float aimError { get; init; }
    [Within(0, 60)] public required float aimWanderSeconds { get; init; }
    /// <summary>Seconds the target must have been in reach before the first attack.</summary>
    [Within(0, 60)] public required float reactionDelay { get; init; }
    /// <summary>Least seconds between two attacks (0 = as fast as the weapon allows).</summary>
    [Within(0, 60)] public required float attackInterval { get; init; }
    /// <summary>How far an unarmed opponent goes for a weapon.</summary>
    [Within(0, 1000)] public required float weaponReach { get; init; }
    public required bool followMostDamage { get; init; }
    /// <summary>World units above the target's hips it aims (about 0.95 is the head of a standing stickman).</summary>
    [Within(-10, 10)] public required float aimHeight { get; init; }
    /// <summary>How likely a new target is the player, against any other living fighter (1 = as likely).</summary>
    [Within(0, 1000)] public required float playerTargetWeight { get; init; }
    /// <summary>
    /// Draw the target again at every periodic check instead of keeping it until it dies: with a player weight
    /// above 1 the opponents that turned on each other while the player lay dead come back to the player.
    /// </summary>
    public required bool redrawTarget { get; init; }
    /// <summary>Seconds ahead of the target's motion it aims.</summary>
    [Within(0, 10)] public required float aimLead { get; init; }

    /// <summary>The brain as designed: the file's Normal entry.</summary>
    public static DifficultyValues Normal => Difficulty.ValuesOf(Difficulty.Default);
}
