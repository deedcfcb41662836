using Ragline.Hosting;

namespace Ragline.Online;

public static class NetBench
{
    public static int Run(RunOptions o, TextWriter stdout) => throw new StartupException("not yet", 2);
}
