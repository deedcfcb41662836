using Ragline.Hosting;

namespace Ragline;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupStats.Mark("runtime");
        return Run(args, Console.Error);
    }

    /// <summary>The whole run with its messages to <paramref name="error"/>; tests give a content folder of their own.</summary>
    internal static int Run(string[] args, TextWriter error, string? contentDir = null)
    {
        var parsed = Cli.Parse(args);
        if (parsed.HandledByParser) return parsed.ExitCode;
        try
        {
            return Launcher.Run(parsed.Options! with { ContentDir = contentDir });
        }
        catch (StartupException e)
        {
            error.WriteLine("ragline: " + e.Message);
            return e.ExitCode;
        }
    }
}
