using Ragline.Hosting;

namespace Ragline;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = Cli.Parse(args);
        if (parsed.HandledByParser) return parsed.ExitCode;
        try
        {
            return Launcher.Run(parsed.Options!);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine("ragline: " + e.Message);
            return e.ExitCode;
        }
    }
}
