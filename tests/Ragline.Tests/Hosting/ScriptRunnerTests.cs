/*
 * Runs scripts through ScriptRunner as the input source of a scene fixture. A script is written to
 * a temp file, loaded into commands and polled by the loop one frame at a time, so the runner must
 * be set on the loop before frames run. FakeHost answers for the game's side, KeyWatcher notes
 * which input edges a behaviour sees and when, and the tests compare those notes with
 * QuitRequested, FailureCode and FailureMessage.
 */
using System.Numerics;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Tests.Platform;

namespace Ragline.Tests.Hosting;

public class ScriptRunnerTests
{
    /// <summary>
    /// Knows one button, bt_play, and keeps stored values and shot paths in memory. The empty
    /// string from SetStored means the write was accepted; GetStored gives the same for an absent
    /// key.
    /// </summary>
    sealed class FakeHost : IScriptHost
    {
        public readonly Dictionary<string, string> Stored = new();
        public readonly List<string> Shots = new();
        public Vector2? Button;
        public Vector2? FindButton(string name) => name == "bt_play" ? Button : null;
        public string SetStored(string key, string value) { Stored[key] = value; return ""; }
        public string GetStored(string key) => Stored.TryGetValue(key, out var v) ? v : "";
        public void RequestShot(string path) => Shots.Add(path);
    }

    /// <summary>
    /// Logs edges, not held states: a key held for many frames leaves one entry at each end, and
    /// the difference of their frame numbers is how long it was down.
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public readonly List<(long frame, string what)> Seen = new();
        protected override void Update(float dt)
        {
            var i = Scene.Input;
            if (i.KeyPressed(Key.H)) Seen.Add((Clock.FrameCount, "H pressed"));
            if (i.KeyReleased(Key.H)) Seen.Add((Clock.FrameCount, "H released"));
            if (i.PointerPressed) Seen.Add((Clock.FrameCount, $"down {i.PointerPosition.X},{i.PointerPosition.Y}"));
            if (i.PointerReleased) Seen.Add((Clock.FrameCount, "up"));
        }
    }

    static string Write(string text)
    {
        // The fresh GUID keeps tests running in parallel from writing over each other's script.
        var path = Path.Combine(Path.GetTempPath(), "ragline-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void An_unknown_line_stops_the_run_with_its_line_number()
    {
        var path = Write("# comment\nwait 1\n\nfly away\n");
        var e = Assert.Throws<StartupException>(() => ScriptRunner.Load(path));
        // Comments and blank lines count: the comment is 1, the wait 2, the blank 3, so the bad
        // line is 4. Load refuses it with exit code 2, before any command runs, while a command
        // failing during a run gives 1.
        Assert.Contains(":4:", e.Message);
        Assert.Equal(2, e.ExitCode);
    }

    /// <summary>
    /// Letter case is ignored, a digit means the key with that digit and not an enum number, and an
    /// unknown name gives Key.None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("H", Key.H)]
    [InlineData("Space", Key.Space)]
    [InlineData("escape", Key.Escape)]
    [InlineData("Left", Key.Left)]
    [InlineData("1", Key.One)]
    [InlineData("Bogus", Key.None)]
    public void Key_names(string name, Key key) => Assert.Equal(key, ScriptRunner.ParseKey(name));

    [Fact]
    public void Keys_and_clicks_are_frame_exact()
    {
        var f = new SceneFixture();
        var host = new FakeHost { Button = new Vector2(640, 400) };
        var cmds = ScriptRunner.Load(Write("key H\nwait 0.5\nhold H 0.25\nclick bt_play\nset Sound 0\nexpect Sound 0\nshot /tmp/a.png\nquit\n"));
        var runner = new ScriptRunner(cmds, f.Scene.Clock, host, dev: true);
        f.Loop.InputSource = runner;
        var w = f.Add<KeyWatcher>();
        // The cap ends the test if the script never quits. At 60 frames a second the wait takes 30
        // frames and the hold 15, far below 200.
        for (int i = 0; i < 200 && !runner.QuitRequested; i++) f.Frames(1);
        Assert.True(runner.QuitRequested);
        Assert.Equal(0, runner.FailureCode);
        var seen = w.Seen.Select(s => s.what).ToArray();
        Assert.Equal(new[] { "H pressed", "H released", "H pressed", "H released", "down 640,400", "up" }, seen);
        // a tap is held exactly one frame; the hold lasts 0.25 s = 15 frames
        Assert.Equal(1, w.Seen[1].frame - w.Seen[0].frame);
        Assert.Equal(15, w.Seen[3].frame - w.Seen[2].frame);
        Assert.Equal(new[] { "/tmp/a.png" }, host.Shots);
    }

    [Fact]
    public void Two_clicks_in_a_row_both_land()
    {
        var f = new SceneFixture();
        var host = new FakeHost { Button = new Vector2(10, 20) };
        var runner = new ScriptRunner(ScriptRunner.Load(Write("click bt_play\nclick bt_play\nquit\n")), f.Scene.Clock, host, dev: false);
        f.Loop.InputSource = runner;
        var w = f.Add<KeyWatcher>();
        for (int i = 0; i < 10 && !runner.QuitRequested; i++) f.Frames(1);
        // The release between the clicks matters: if the pointer stayed down from one click into
        // the next, the second press would have no edge and only one "down" would be seen.
        Assert.Equal(new[] { "down 10,20", "up", "down 10,20", "up" }, w.Seen.Select(s => s.what));
    }

    [Fact]
    public void A_failed_expect_stops_with_exit_code_one()
    {
        var f = new SceneFixture();
        var host = new FakeHost();
        host.Stored["Sound"] = "1";
        // Without dev, expect still reads stored values, so the failure here comes from "1" not
        // matching 0.
        var runner = new ScriptRunner(ScriptRunner.Load(Write("expect Sound 0\nquit\n")), f.Scene.Clock, host, dev: false);
        f.Loop.InputSource = runner;
        f.Frames(3);
        Assert.Equal(1, runner.FailureCode);
        Assert.Contains("line 1", runner.FailureMessage);
    }

    [Fact]
    public void Set_needs_dev()
    {
        var f = new SceneFixture();
        // FakeHost would accept the write, so the failure can only come from the runner's own
        // check of dev.
        var runner = new ScriptRunner(ScriptRunner.Load(Write("set Sound 0\n")), f.Scene.Clock, new FakeHost(), dev: false);
        f.Loop.InputSource = runner;
        f.Frames(2);
        Assert.Equal(1, runner.FailureCode);
    }
}
