namespace Ragline.Control;

/// <summary>
/// How a computer opponent plays at one difficulty: values only, read by its brain. The defaults are the
/// brain as designed (Normal), so a missing value never changes the fight. Aim, reaction and cadence apply
/// against the player only: the opponents fight one another as designed whatever the difficulty.
/// </summary>
public sealed record DifficultyValues
{
    /// <summary>World units the aim point wanders up or down off the target's body.</summary>
    public float aimError { get; init; }
    public float aimWanderSeconds { get; init; } = 0.5f;
    /// <summary>Seconds the target must have been in reach before the first attack.</summary>
    public float reactionDelay { get; init; }
    /// <summary>Least seconds between two attacks (0 = as fast as the weapon allows).</summary>
    public float attackInterval { get; init; }
    /// <summary>How far an unarmed opponent goes for a weapon.</summary>
    public float weaponReach { get; init; } = 1000f;
    public bool followMostDamage { get; init; }
    /// <summary>World units above the target's hips it aims (about 0.95 is the head of a standing stickman).</summary>
    public float aimHeight { get; init; }
    /// <summary>How likely a new target is the player, against any other living fighter (1 = as likely).</summary>
    public float playerTargetWeight { get; init; } = 1f;
    /// <summary>
    /// Draw the target again at every periodic check instead of keeping it until it dies: with a player weight
    /// above 1 the opponents that turned on each other while the player lay dead come back to the player.
    /// </summary>
    public bool redrawTarget { get; init; }
    /// <summary>Seconds ahead of the target's motion it aims.</summary>
    public float aimLead { get; init; }

    public static readonly DifficultyValues Normal = new();
}
