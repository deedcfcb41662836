namespace Ragline.Hosting;

/// <summary>A problem that stops start-up with a message for the player (a broken content file, a bad script).</summary>
public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    /// <summary>The exit code of a shipped content file that breaks its rules.</summary>
    public const int BrokenInstall = 3;

    public int ExitCode { get; } = exitCode;
}
