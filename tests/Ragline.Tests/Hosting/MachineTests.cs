/*
 * Starts the built game as a child process through Game and judges it by exit code, stdout and
 * stderr; only the display probe is called inside the test process. One data directory per test
 * instance goes to each run with --data-dir, so two runs within a test share a save, and Dispose
 * removes it. The help test also holds the README to the lab scene names in code.
 */
using System.Diagnostics;
using Ragline.Hosting;
using Ragline.Platform.Render;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Hosting;

/// <summary>
/// A machine without a display or without sound, and the small promises of the command line: each run is
/// a real process of the game, so a crash inside a native library shows as what it is.
/// </summary>
public sealed class MachineTests : IDisposable
{
    readonly string dir = TempStore.NewDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the game with <paramref name="display"/> as $DISPLAY (null: unset); its exit code, stdout and stderr.</summary>
    (int code, string stdout, string stderr) Game(string? display, params string[] args)
    {
        // The game's dll is expected beside the test assembly, and is started through the dotnet
        // host named by DOTNET_HOST_PATH, or else the one on the PATH.
        string dll = Path.Combine(AppContext.BaseDirectory, "Ragline.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        // The child inherits this process's environment, so an unset DISPLAY has to be removed; an
        // empty string is a case of its own, set but blank.
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // A Wayland session on the developer's machine would otherwise give the game another way
        // to open a window.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: read one after the other, a child that fills the stderr
        // pipe would block while this side still waits for stdout to end.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not end"); }
        return (p.ExitCode, output, err.Result);
    }

    public static TheoryData<string?, string[]> NoDisplay => new()
    {
        { null, Array.Empty<string>() },
        { null, new[] { "--dev", "--set", "UserCoin=5" } },   // a set without --get goes on to open the window
        { "", new[] { "--frames", "3" } },
        { ":4711", Array.Empty<string>() },                  // a display nobody serves
        { "no such display", new[] { "--lab", "stand" } },
    };

    [Theory]
    [MemberData(nameof(NoDisplay))]
    public void Without_a_display_a_window_run_says_so_and_exits_4(string? display, string[] args)
    {
        var (code, _, err) = Game(display, args);
        Assert.Equal(StartupException.NoDisplay, code);
        Assert.Contains("ragline: cannot open a window: no display: ", err);
        Assert.Contains("--headless", err);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4711", "cannot be reached")]
    [InlineData("host.invalid:0\n", "does not hold a display name")]
    public void The_display_is_tried_before_any_window_call(string? display, string problem) =>
        Assert.Contains(problem, DisplayProbe.Problem(display));

    [Fact]
    public void Without_a_sound_card_the_sound_library_prints_nothing_of_its_own()
    {
        var (code, output, err) = Game(null, "--dev", "--sound-check");
        Assert.Equal(0, code);
        Assert.DoesNotContain("ALSA", err);
        // The run exits 0 with or without a card, so the single notice is demanded only when the
        // game itself reports no sound.
        if (output.Contains("\"sound\":false"))
            Assert.Single(err.Split('\n'), l => l.Contains("no sound device"));
    }

    [Fact]
    public void A_set_then_a_get_of_the_same_key_prints_the_value_just_set()
    {
        Assert.Equal("77", Game(null, "--dev", "--set", "UserCoin=77", "--get", "UserCoin").stdout.Trim());
        // This run sets nothing, so 77 can only come from the save the first process left in the
        // shared directory.
        Assert.Equal("77", Game(null, "--dev", "--get", "UserCoin").stdout.Trim());
    }

    [Fact]
    public void Every_lab_scene_is_named_in_the_help_and_the_readme()
    {
        var help = Game(null, "--help").stdout;
        var readme = File.ReadAllText(Readme());
        Assert.Contains("`--lab NAME`", readme);
        foreach (var name in Lab.LabScenario.Names.Concat(Lab.LabRunner.HeadlessNames).Distinct())
        {
            Assert.Contains(name, help);
            // The backticks keep a scene name that is also an ordinary word from matching plain
            // prose.
            Assert.Contains($"`{name}`", readme);
        }
    }

    static string Readme()
    {
        // Climbs from the output folder towards the root; asking for the solution file too stops a
        // README in a nested folder from being taken.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && File.Exists(Path.Combine(d.FullName, "Ragline.sln")))
                return Path.Combine(d.FullName, "README.md");
        throw new FileNotFoundException("README.md above " + AppContext.BaseDirectory);
    }
}
