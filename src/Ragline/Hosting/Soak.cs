namespace Ragline.Hosting;

public static class Soak
{
    public static int Run(RunOptions options, int amount, string dataDir, TextWriter stdout) => throw new StartupException("--soak is not ready", 2);
}
