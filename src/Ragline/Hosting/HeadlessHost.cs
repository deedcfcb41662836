using System.Numerics;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;

namespace Ragline.Hosting;

/// <summary>The window's loop without a window: fixed 1/60 s frames, no drawing, deterministic with a seed.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A headless run with neither --frames nor a script stops after this many frames.</summary>
    public const int DefaultFrames = 600;

    public static int Run(RunOptions options, string dataDir, TextWriter stdout)
    {
        if (options.Match)
            return Match.HeadlessMatch.Run(new Match.HeadlessMatchOptions { Matches = options.Matches, Level = options.Level, Seed = options.EffectiveSeed, DataDir = dataDir, Record = options.Record }, stdout);
        var scene = new Scene(options.EffectiveSeed);
        // text is measured with the TTF headless too, so layouts match the window's
        using var fonts = new FontSet(forDrawing: false);
        fonts.LoadAll();
        var ui = new UiSystem(scene, fonts);
        var capture = new HeadlessRenderer();
        var loop = new FrameLoop(scene) { Ui = ui, Renderer = capture };
        GameSceneBuilder.Build(scene, ui, new GameServices
        {
            Advertising = new SponsorBreakAdvertising(ui),
            Analytics = new DesktopAnalytics(),
            ShareSheet = new DesktopShareSheet(() => false),
            UrlOpener = new DesktopUrlOpener(inert: true),
            ScreenCapture = capture,
            CacheDir = Path.Combine(dataDir, "cache"),
            ComposeMusic = false,
        });
        var scriptHost = new HeadlessScriptHost(ui);
        ScriptRunner? script = null;
        if (options.Script != null)
        {
            script = new ScriptRunner(ScriptRunner.Load(options.Script), scene.Clock, scriptHost, options.Dev);
            loop.InputSource = script;
        }
        int limit = options.Frames ?? (script != null ? int.MaxValue : DefaultFrames);
        int frames = 0;
        while (frames < limit)
        {
            loop.RunFrame(FrameTime);
            frames++;
            if (script != null && (script.QuitRequested || script.Finished)) break;
        }
        if (options.Screenshot != null) Log.Info($"headless: no screen to capture for {options.Screenshot}");
        new JsonLine().Add("frames", frames).Add("exceptions", scene.ExceptionCount).Add("nan", scene.Physics.AnyNonFinite()).WriteTo(stdout);
        if (script?.FailureCode is > 0) { Console.Error.WriteLine("ragline: " + script.FailureMessage); return script.FailureCode; }
        return 0;
    }

    sealed class HeadlessScriptHost(UiSystem ui) : IScriptHost
    {
        public Vector2? FindButton(string name)
        {
            var b = ui.FindButton(name);
            return b is { Interactable: true } ? b.ScreenRect.Center : null;
        }
        public string SetStored(string key, string value) => StoreAccess.Set(key, value);
        public string GetStored(string key) => StoreAccess.Get(key);
        public void RequestShot(string path) => Log.Info($"headless: no screen to capture for {path}");
    }
}
