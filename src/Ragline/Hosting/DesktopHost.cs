namespace Ragline.Hosting;

/// <summary>The window: the same frame loop with real frame times, drawn by the desktop backend.</summary>
public static class DesktopHost
{
    public static int Run(RunOptions options, string dataDir) =>
        throw new StartupException("the window is not available in this build yet", 1);
}
