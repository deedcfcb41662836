/*
 * Plays a recorded run back in a temporary folder that is removed on the way out. Run loads the
 * record and picks the path: headless simulates it and prints one JSON line, an online record goes
 * to its own window, the rest to RunWindow. RunWindow feeds the recorded input to a normal frame
 * loop, first undrawn up to the match, then drawn, and holds the last picture until the window
 * closes or the frame limit is reached. Meanwhile PersistenData holds the replay's store and day,
 * so both must be set before the game is built and undone afterwards.
 */
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Replays;

namespace Ragline.Hosting;

/// <summary>
/// --replay FILE: headless, the run is simulated again and its final state hash printed; in the window it is
/// shown at its recorded pace, the menu part of a game recording skipped up to the match. Either way in a
/// data folder of its own, so the player's save is never touched.
/// </summary>
public static class ReplayHost
{
    public static int Run(RunOptions options, TextWriter stdout)
    {
        Replay replay;
        try { replay = Replay.Load(options.Replay!); }
        catch (ReplayException e) { throw new StartupException(e.Message, 2); }
        // Process id and eight random hex digits keep replays running side by side out of each
        // other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "ragline-replay-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            if (options.Headless)
            {
                var (hash, frames, drift) = ReplayRunner.Resimulate(replay, dir);
                var line = new JsonLine().Add("stateHash", hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture)).Add("frames", frames);
                // The field is left out when nothing drifted, so a reader must take its absence as
                // zero. Drift does not change the exit code.
                if (drift > 0) line.Add("stepMismatches", drift);
                line.WriteTo(stdout);
                return 0;
            }
            // Reached only with a window: a headless run of an online record has already returned
            // above.
            if (replay.Mode == ReplayMode.Online) return Online.OnlineReplayWindow.Run(options, replay, dir);
            return RunWindow(options, replay, dir);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int RunWindow(RunOptions options, Replay replay, string dir)
    {
        using var window = new DesktopWindow();
        if (!window.Open(new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen }))
            throw new StartupException(StartupException.NoWindowMessage(window.OpenProblem), StartupException.NoDisplay);
        // The result is not checked, so a machine without a sound device still shows the replay.
        AudioSystem.Current.OpenDevice();
        using var fonts = new FontSet(forDrawing: true);
        fonts.LoadAll();
        using var atlas = new SpriteAtlas();
        var previousDates = PersistenData.Dates;
        // Declared outside the try, so it is disposed after the finally has taken it out of
        // PersistenData.
        using var store = ReplayRunner.PrepareStore(replay, dir);
        PersistenData.Use(store);
        // Code that asks PersistenData for the date gets the day of the recording, not today, as
        // the recorded run did.
        PersistenData.UseDates(new FixedDateSource(replay.Day));
        try
        {
            var scene = new Scene(replay.Seed);
            var ui = new UiSystem(scene, fonts);
            using var renderer = WindowBackend.CreateRenderer(window, atlas, fonts, ui);
            var devices = WindowBackend.CreateInput(window);
            var input = new ReplayInput(replay);
            var skip = new HeadlessRenderer();
            // Starts with the renderer that shows nothing, while the game is built with the real
            // one; the loop gets the real one once the menu part is over.
            var loop = new FrameLoop(scene, input) { Ui = ui, Renderer = skip };
            var game = ReplayRunner.Build(replay, scene, ui, renderer, dir, atlas, sound: true);
            WeaponArt.RegisterIcons(atlas, Weapons.WeaponDesign.Load().Weapons.Select(w => (w.SprName, w.Look)));
            atlas.Build();
            var actions = new List<byte>(8);
            int drift = 0;
            bool done = false;
            Log.Info($"replay: {options.Replay}, {replay.FrameCount} frames, the match from frame {replay.MatchStartFrame}");
            // the menu part runs undrawn: what was clicked there is in the record, not worth watching
            while (!done && input.Frame < replay.MatchStartFrame) done = !ReplayRunner.Step(input, loop, game, actions, ref drift);
            // Reached at the match's first frame, or earlier if the record ran out. Recorded
            // frames stepped from here on are drawn.
            loop.Renderer = renderer;
            int frames = 0;
            var idle = new InputState();
            // The limit counts frames of this loop, not the skipped menu frames: with a limit of
            // 100 and a match starting at frame 500, frames 500 to 599 are shown if the record is
            // that long.
            while (!window.CloseRequested && (options.Frames is not int limit || frames < limit))
            {
                window.SetTargetFps(scene.Clock.TargetFrameRate);
                if (!done)
                {
                    // Step returns false at the end of the record. As done then stays true, the
                    // closing state is logged once.
                    done = !ReplayRunner.Step(input, loop, game, actions, ref drift);
                    if (done) Log.Info($"replay: the end, state {Match.HeadlessMatch.StateHash(scene, game):x16}");
                }
                else
                {
                    // the record is over: the last picture stays, nothing moves on
                    devices.Poll(idle);
                    // The real devices are polled into a state the game never sees, just to notice
                    // a request to quit.
                    if (devices.QuitRequested) break;
                    renderer.Render(scene);
                }
                frames++;
            }
            if (options.Screenshot != null && renderer.Capture(Path.GetFullPath(options.Screenshot))) Log.Info($"screenshot: {Path.GetFullPath(options.Screenshot)}");
            Log.Info($"replay: shown {input.Frame} of {replay.FrameCount} frames" + (drift > 0 ? $"; {drift} frames ran other physics steps than recorded" : ""));
            // Cleared while the store, the dates and the sound device are still in place, since
            // the finally below takes them away.
            scene.Clear();
            return 0;
        }
        finally
        {
            PersistenData.Use(null);
            PersistenData.UseDates(previousDates);
            AudioSystem.Current.CloseDevice();
        }
    }
}
