namespace Ragline.Hosting;

public static class Fuzz
{
    public static int Run(RunOptions options, int amount, string dataDir, TextWriter stdout) => throw new StartupException("--fuzz is not ready", 2);
}
