/*
 * Checks that Cli.Parse turns bad arguments into exit code 2 and good ones into run options.
 */
using Ragline.Hosting;

namespace Ragline.Tests.Hosting;

public class CliTests
{
    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--seed", "abc")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--bench", "moon")]
    public void Bad_flags_exit_with_two(params string[] args)
    {
        // Console.Error belongs to the whole process, so it is silenced only for the parse and put
        // back even when the assertion fails.
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Cli.Parse(args).ExitCode); }
        finally { Console.SetError(err); }
    }

    [Fact]
    public void Flags_reach_the_run_options()
    {
        var p = Cli.Parse(new[] { "--headless", "--seed", "42", "--size", "1600x900", "--frames", "5", "--bench" });
        var o = p.Options!;
        Assert.True(o.Headless);
        Assert.Equal(42UL, o.EffectiveSeed);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(5, o.Frames);
        // A bare --bench selects "sandbox", while leaving the flag out gives null, as asserted
        // below.
        Assert.Equal("sandbox", o.Bench);
        // Headless without --data-dir means a temporary folder; naming a folder turns that off.
        Assert.True(o.UsesTempDataDir);
        Assert.False(Cli.Parse(new[] { "--headless", "--data-dir", "/tmp/x" }).Options!.UsesTempDataDir);
        Assert.Null(Cli.Parse(Array.Empty<string>()).Options!.Bench);
        Assert.True(Cli.Parse(new[] { "--frame-stats", "--script", "fight.txt" }).Options!.FrameStats);
        Assert.False(o.FrameStats);
    }
}
