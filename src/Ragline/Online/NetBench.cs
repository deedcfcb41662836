using Ragline.Hosting;

namespace Ragline.Online;

public static class NetBench
{
    public static int Run(RunOptions o, TextWriter stdout) => throw new StartupException("--bench net is not available in this build", 2);
}
