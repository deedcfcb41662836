using Ragline.Platform.Audio;
using Ragline.Platform.Input;
using Ragline.Platform.Render;

namespace Ragline.Hosting;

/// <summary>What a headless rig is built from: the seed, where its files go, its input, and the game on top or none.</summary>
public sealed record HeadlessRigOptions
{
    public ulong Seed { get; init; } = 1;
    /// <summary>The run's data folder; none: a fresh temporary one, removed with the rig.</summary>
    public string? DataDir { get; init; }
    /// <summary>What the frame loop polls; none: no input at all.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>The whole game scene with its screens; none: the bare scene and loop (the lab, the sandbox), no UI.</summary>
    public RigGame? Game { get; init; }
}

/// <summary>
/// How a rig's game is set up. The defaults are a load run's: the player's controller reads the input, no
/// sound, no music, no atlas, no help card. A replay shown in a window sets the last four.
/// </summary>
public sealed record RigGame
{
    /// <summary>The brain takes the player's slot and the menu's stage stands no fighters (match, bench, soak).</summary>
    public bool ComputerPlays { get; init; }
    /// <summary>With <see cref="ComputerPlays"/>: the plain keyboard player takes the slot instead of the brain.</summary>
    public bool SimplePlayer { get; init; }
    /// <summary>Every level played is this one instead of the stored one.</summary>
    public int? Level { get; init; }
    public bool DevKeys { get; init; }
    public AudioSystem? Audio { get; init; }
    public bool ComposeMusic { get; init; }
    public bool ShowHelp { get; init; }
    public SpriteAtlas? Atlas { get; init; }
}
