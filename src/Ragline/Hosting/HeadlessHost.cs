using System.Numerics;
using Ragline.Platform;

namespace Ragline.Hosting;

/// <summary>The window's loop without a window: fixed 1/60 s frames, no drawing, deterministic with a seed.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A headless run with neither --frames nor a script stops after this many frames.</summary>
    public const int DefaultFrames = 600;

    public static int Run(RunOptions options, string dataDir, TextWriter stdout)
    {
        var scene = new Scene(options.EffectiveSeed);
        var loop = new FrameLoop(scene);
        Sandbox.Build(scene, 60);
        var scriptHost = new HeadlessScriptHost();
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
        new JsonLine().Add("frames", frames).Add("exceptions", scene.ExceptionCount).Add("nan", SandboxBench.HasNonFinite(scene)).WriteTo(stdout);
        if (script?.FailureCode is > 0) { Console.Error.WriteLine("ragline: " + script.FailureMessage); return script.FailureCode; }
        return 0;
    }

    sealed class HeadlessScriptHost : IScriptHost
    {
        public Vector2? FindButton(string name) => null;
        public string SetStored(string key, string value) => StoreAccess.Set(key, value);
        public string GetStored(string key) => StoreAccess.Get(key);
        public void RequestShot(string path) => Log.Info($"headless: no screen to capture for {path}");
    }
}
