using System.Numerics;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Services;
using Ragline.Platform.Store;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Hosting;

/// <summary>The window: the same frame loop with real frame times, drawn by the desktop backend.</summary>
public static class DesktopHost
{
    public static int Run(RunOptions options, string dataDir)
    {
        using var window = new DesktopWindow();
        // a frame-time measurement runs uncapped and without vsync: the time is the frame's, not the display's.
        // No multisampling: discs and strokes carry their own soft edges (see ShapeSprites), and a software
        // renderer would pay for four samples of every pixel of the frame
        if (!window.Open(new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen, VSyncHint = !options.FrameStats, MsaaHint = false }))
            throw new StartupException(StartupException.NoWindowMessage(window.OpenProblem), StartupException.NoDisplay);
        StartupStats.Mark("window");
        AudioSystem.Current.OpenDevice();
        StartupStats.Mark("audio");
        using var fonts = new FontSet(forDrawing: true);
        fonts.LoadAll();
        StartupStats.Mark("fonts");
        // painted once per build and content: later launches read the pages back from the cache folder
        using var atlas = new SpriteAtlas { CacheDir = DataPaths.ResolveCacheDir(options.DataDir), CacheInputs = ContentDigest(options.ContentDir ?? ContentFile.DefaultDirectory) };

        var scene = new Scene(options.EffectiveSeed);
        var ui = new UiSystem(scene, fonts);
        using var renderer = WindowBackend.CreateRenderer(window, atlas, fonts, ui);
        var devices = WindowBackend.CreateInput(window);
        var stats = options.FrameStats ? new FrameStats(renderer) : null;
        // an online match from the menus is drawn in its own scene while it lasts
        var loop = new FrameLoop(scene, devices) { Ui = ui, Renderer = new Online.OnlineStage.Pass(renderer, stats ?? (IRenderPass)renderer, ui) };
        Online.OnlineStage.Current = new Online.OnlineStage.Window(renderer, atlas, fonts) { StrayFrame = options.StrayFrame ?? -1, ClaimVersion = options.ClaimVersion, EndFrame = options.EndFrame ?? 0 };
        var shots = new ShotQueue(renderer);
        ScriptRunner? script = null;
        if (options.Script != null)
        {
            script = new ScriptRunner(ScriptRunner.Load(options.Script), scene.Clock, new WindowScriptHost(ui, shots), options.Dev);
            loop.InputSource = script;   // frame-exact: the script is the only input while it runs
        }

        var recording = options.Lab == null ? WindowRecording.Begin(options, dataDir) : null;
        if (options.Lab != null) Lab.LabScenario.BuildInto(scene, options.Lab, ui: ui);
        else
        {
            var game = GameSceneBuilder.Build(scene, ui, new GameServices
        {
            Audio = AudioSystem.Current,
            Advertising = new SponsorBreakAdvertising(ui),
            Analytics = new DesktopAnalytics(),
            ShareSheet = new DesktopShareSheet(() => window.IsOpen),
            UrlOpener = new DesktopUrlOpener(),
            ScreenCapture = renderer,
            CacheDir = DataPaths.ResolveCacheDir(options.DataDir),
            Atlas = atlas,
            ShowHelp = options.Script == null,
        });
            recording?.Attach(loop, game);
            // the fight's frames: from the first countdown to the end of the level (quick play) or of the match (versus)
            if (stats != null) stats.Counts = () => game.inGameplay || game.playingMode == Ragline.Match.Game.GameplayMode.VERSUS;
            game.devKeys = options.Dev;
            if (options.Dev && options.Level is int lv) game.forcedLevel = lv;
        }
        StartupStats.Mark("scene");
        Ragline.Art.WeaponArt.RegisterIcons(atlas, Ragline.Weapons.WeaponDesign.Load().Weapons.Select(w => (w.SprName, w.Look)));
        atlas.Build();   // every sprite is registered by now
        StartupStats.Mark("atlas");
        if (scene.FindFirst<Camera>() == null)
        {
            // lab scenes frame the arena from just above its floor
            var cam = scene.CreateNode("Camera");
            cam.Position = new Vector3(0, 5.5f, 0);
            cam.AddComponent(new Camera { ViewHeight = 15f, Background = Color.FromHex("2B2250") });
        }

        int frames = 0;
        int limit = options.Frames ?? int.MaxValue;
        while (frames < limit)
        {
            if (window.CloseRequested || devices.QuitRequested) break;
            window.SetTargetFps(stats != null ? 0 : scene.Clock.TargetFrameRate);
            // the very first frame has no measured time yet: count it as one target frame
            // a lab picture is taken at a game moment, not at whatever the display's frame times add up to
            float dt = frames == 0 || (options.Lab != null && options.Screenshot != null) ? 1f / 60f : window.FrameTime;
            recording?.BeginFrame(dt);
            loop.RunFrame(dt);
            recording?.EndFrame(loop);
            frames++;
            if (frames == 1 && options.StartupStats)
            {
                StartupStats.Mark("firstFrame");
                StartupStats.Line(StartupStats.SinceLaunch()).WriteTo(Console.Out);
            }
            shots.Flush();
            if (script != null && script.QuitRequested) break;
        }
        if (options.Screenshot != null) shots.CaptureNow(options.Screenshot);
        if (stats != null)
        {
            stats.MeasureFloor(scene);
            stats.Line().WriteTo(Console.Out);
        }
        AudioSystem.Current.CloseDevice();
        if (script?.FailureCode is > 0) { Console.Error.WriteLine("ragline: " + script.FailureMessage); return script.FailureCode; }
        return 0;
    }

    /// <summary>A digest of every shipped content file (names and bytes): the art is painted from them.</summary>
    static string ContentDigest(string dir)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        try
        {
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(dir, f) + "\n"));
                hash.AppendData(File.ReadAllBytes(f));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable content was refused at start-up already; a fresh key just paints again
            return "unread-" + Guid.NewGuid().ToString("N");
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>Screenshots asked for during a frame are taken once that frame is drawn.</summary>
    sealed class ShotQueue(IScreenCapture capture)
    {
        readonly List<string> pending = new();
        public void Request(string path) => pending.Add(path);
        public void Flush() { foreach (var p in pending) CaptureNow(p); pending.Clear(); }
        public void CaptureNow(string path)
        {
            var full = Path.GetFullPath(path);
            if (capture.Capture(full)) Log.Info($"screenshot: {full}");
            else Log.Warn($"screenshot: could not write {full}");
        }
    }

    sealed class WindowScriptHost(UiSystem ui, ShotQueue shots) : IScriptHost
    {
        public Vector2? FindButton(string name)
        {
            var b = ui.FindButton(name);
            return b is { Interactable: true } ? b.ScreenRect.Center : null;
        }
        public string SetStored(string key, string value) => StoreAccess.Set(key, value);
        public string GetStored(string key) => StoreAccess.Get(key);
        public void RequestShot(string path) => shots.Request(path);
    }
}
