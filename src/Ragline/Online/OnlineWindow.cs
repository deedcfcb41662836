using Ragline.Hosting;

namespace Ragline.Online;

/// <summary>An online match in a window: the lobby, then the fight drawn as it is simulated.</summary>
public static class OnlineWindow
{
    public static int Run(RunOptions o) => throw new StartupException("online: the window is not ready yet; use --headless", 2);
}
