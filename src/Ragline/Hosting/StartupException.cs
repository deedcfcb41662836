namespace Ragline.Hosting;

/// <summary>A problem that stops start-up with a message for the player (a broken content file, a bad script).</summary>
public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
