namespace Ragline.Hosting;

/// <summary>A problem that stops start-up with a message for the player (a broken content file, a bad script).</summary>
public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    /// <summary>The exit code of a shipped content file that breaks its rules.</summary>
    public const int BrokenInstall = 3;
    /// <summary>The exit code of a window run where no window can be opened (no display, or one that cannot be reached).</summary>
    public const int NoDisplay = 4;

    /// <summary>What a window run without a window tells the player.</summary>
    public static string NoWindowMessage(string? why) =>
        $"cannot open a window: {why ?? "no display"}; the game needs a graphical display (the measurement and check runs go without one: --headless)";

    public int ExitCode { get; } = exitCode;
}
