using Ragline.Content;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;

namespace Ragline.Hosting;

/// <summary>
/// The game without a window, as every headless run steps it: one seeded scene, the frame loop at fixed 1/60 s
/// frames, the UI measuring text with the real fonts (estimated sizes when they cannot be read), a renderer
/// that draws nothing, and the game scene with the services a run without a player at the window needs. Built
/// without a game it is the bare scene and loop that the lab and the sandbox fill themselves.
/// </summary>
public sealed class HeadlessRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly UiSystem? ui;
    readonly Game? game;
    string? dataDir;
    bool ownsDataDir;

    public Scene Scene { get; }
    public FrameLoop Loop { get; }
    public FontSet? Fonts { get; }
    public UiSystem Ui => ui ?? throw new InvalidOperationException("a bare rig has no UI");
    public Game Game => game ?? throw new InvalidOperationException("a bare rig has no game");

    /// <summary>The run's data folder: the one given, or a fresh temporary one made when first asked for.</summary>
    public string DataDir
    {
        get
        {
            if (dataDir == null)
            {
                dataDir = Path.Combine(Path.GetTempPath(), "ragline-rig-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
                Directory.CreateDirectory(dataDir);
                ownsDataDir = true;
            }
            return dataDir;
        }
    }

    HeadlessRig(HeadlessRigOptions o)
    {
        dataDir = o.DataDir;
        Scene = new Scene(o.Seed);
        Loop = new FrameLoop(Scene, o.Input);
        if (o.Game == null) return;
        // text is measured with the TTF headless too, so layouts match the window's
        try { Fonts = new FontSet(forDrawing: false); Fonts.LoadAll(); }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Log.Warn($"headless: no font for measuring text, sizes are estimated ({e.Message})");
            Fonts?.Dispose();
            Fonts = null;
        }
        ui = new UiSystem(Scene, Fonts);
        var capture = new HeadlessRenderer();
        Loop.Ui = ui;
        Loop.Renderer = capture;
        game = BuildGame(Scene, ui, capture, DataDir, o.Game);
    }

    public static HeadlessRig Create(HeadlessRigOptions options) => new(options);

    /// <summary>The scene and the loop alone, for runs that build their own scene into it.</summary>
    public static HeadlessRig Bare(ulong seed) => new(new HeadlessRigOptions { Seed = seed });

    /// <summary>
    /// The game scene into a given scene and UI with the services of a run nobody plays by hand: sponsor
    /// breaks, analytics that stay on the machine, sharing and links that do nothing. A window showing a
    /// replay builds its game this way too, with its own capture, atlas and sound.
    /// </summary>
    public static Game BuildGame(Scene scene, UiSystem ui, IScreenCapture capture, string dataDir, RigGame setup)
    {
        var game = GameSceneBuilder.Build(scene, ui, new GameServices
        {
            Advertising = new SponsorBreakAdvertising(ui),
            Analytics = new DesktopAnalytics(),
            ShareSheet = new DesktopShareSheet(() => false),
            UrlOpener = new DesktopUrlOpener(inert: true),
            ScreenCapture = capture,
            CacheDir = Path.Combine(dataDir, "cache"),
            Audio = setup.Audio,
            ComposeMusic = setup.ComposeMusic,
            ShowHelp = setup.ShowHelp,
            Atlas = setup.Atlas,
            StageFighters = !setup.ComputerPlays,
        });
        if (setup.ComputerPlays)
        {
            game.playerBrain = true;
            game.simplePlayer = setup.SimplePlayer;
            if (game.playerController != null) game.playerController.Enabled = false;
        }
        if (setup.Level is int level) game.forcedLevel = level;
        game.devKeys = setup.DevKeys;
        return game;
    }

    public void RunFrame() => Loop.RunFrame(FrameTime);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Loop.RunFrame(FrameTime);
    }

    /// <summary>Opens the next level the way the menu's play button (first) or the results' replay does, past the weapon choice.</summary>
    public void StartLevel(bool first)
    {
        if (first) Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        else Game.ingameUI?.Replay();
        var ig = Game.ingameUI;
        if (ig?.panelSelectWeapon is { ActiveSelf: true } && ig.panelPregame is { ActiveSelf: true }) ig.StartPlayGame();
    }

    public void Dispose()
    {
        Scene.Clear();
        Fonts?.Dispose();
        if (ownsDataDir)
        {
            try { Directory.Delete(dataDir!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
