/*
 * Steps a windowless game rig frame by frame and reports the outcome as a JSON line and an exit
 * code. Match runs go whole to HeadlessMatch, which writes its own result. Otherwise a script, if
 * given, supplies the loop's input and reaches buttons and stored values through
 * HeadlessScriptHost, and the run ends at the frame limit or with the script.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Ui;

namespace Ragline.Hosting;

/// <summary>The window's loop without a window: fixed 1/60 s frames, no drawing, deterministic with a seed.</summary>
public static class HeadlessHost
{
    /// <summary>A headless run with neither --frames nor a script stops after this many frames.</summary>
    public const int DefaultFrames = 600;

    public static int Run(RunOptions options, string dataDir, TextWriter stdout)
    {
        if (options.Match)
            return Match.HeadlessMatch.Run(new Match.HeadlessMatchOptions { Matches = options.Matches, Level = options.Level, Seed = options.EffectiveSeed, DataDir = dataDir, Record = options.Record, SimplePlayer = options.Player == "simple" }, stdout);
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = options.EffectiveSeed, DataDir = dataDir, Game = new RigGame() });
        var (scene, loop, ui) = (rig.Scene, rig.Loop, rig.Ui);
        var scriptHost = new HeadlessScriptHost(ui);
        ScriptRunner? script = null;
        if (options.Script != null)
        {
            script = new ScriptRunner(ScriptRunner.Load(options.Script), scene.Clock, scriptHost, options.Dev);
            loop.InputSource = script;
        }
        // An explicit frame count wins even over a script, which may then be cut short. A script
        // alone runs until it ends, and with neither, 600 frames at 1/60 s make 10 simulated
        // seconds.
        int limit = options.Frames ?? (script != null ? int.MaxValue : DefaultFrames);
        int frames = 0;
        while (frames < limit)
        {
            rig.RunFrame();
            frames++;
            // Tested after the count, so the frame in which the script ended is included in the
            // report.
            if (script != null && (script.QuitRequested || script.Finished)) break;
        }
        if (options.Screenshot != null) Log.Info($"headless: no screen to capture for {options.Screenshot}");
        new JsonLine().Add("frames", frames).Add("exceptions", scene.ExceptionCount).Add("nan", scene.Physics.AnyNonFinite()).WriteTo(stdout);
        // Comes after the JSON line, so a failed script still leaves its frame and exception
        // counts on stdout.
        if (script?.FailureCode is > 0) { Console.Error.WriteLine("ragline: " + script.FailureMessage); return script.FailureCode; }
        return 0;
    }

    sealed class HeadlessScriptHost(UiSystem ui) : IScriptHost
    {
        public Vector2? FindButton(string name)
        {
            var b = ui.FindButton(name);
            // A disabled button gives null, just like a missing one.
            return b is { Interactable: true } ? b.ScreenRect.Center : null;
        }
        public string SetStored(string key, string value) => StoreAccess.Set(key, value);
        public string GetStored(string key) => StoreAccess.Get(key);
        public void RequestShot(string path) => Log.Info($"headless: no screen to capture for {path}");
    }
}
