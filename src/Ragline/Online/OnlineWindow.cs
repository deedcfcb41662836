/*
 * Runs a windowed online match from waiting card to saved replay in one loop. While the peer has
 * no match, each pass runs the lobby scene and ticks the peer; once the callback given to
 * OnlinePeer has built the match, the passes tick and draw that instead. Both stages share one
 * window, renderer, atlas and input device, and the callback switches the renderer to the match's
 * widgets. The replay is saved once, when the match is over or the loop is left, and the cleanup
 * at the end also runs after an exception.
 */
using System.Globalization;
using System.Numerics;
using Ragline.Art;
using Ragline.Content;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Input;
using Ragline.Platform.Net;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Online;

/// <summary>
/// --host or --join in a window: a plain waiting card until the host starts (Enter, or once --seats people are
/// in), then the match drawn as it is simulated, 60 lockstep frames a second, the latest one drawn. The keys
/// steer this machine's seat; a line at the bottom shows the input delay, whom the match waits for, and why it
/// ended if it broke off. The replay goes to the data folder's replays/.
/// </summary>
public static class OnlineWindow
{
    public static int Run(RunOptions o, string dataDir)
    {
        bool hosting = o.Host != null;
        using var window = new DesktopWindow();
        if (!window.Open(new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Title = hosting ? "Ragline — hosting" : "Ragline — online" }))
            throw new StartupException("cannot open a window (is a display available? try --headless)");
        AudioSystem.Current.OpenDevice();
        using var fonts = new FontSet(forDrawing: true);
        fonts.LoadAll();
        using var atlas = new SpriteAtlas();
        var choices = OnlineHost.HostChoices(o);
        var dir = OnlineHost.MatchDir();
        using var session = OnlineHost.Open(o, playsSeat: true);
        var devices = WindowBackend.CreateInput(window);

        var lobbyScene = new Scene(1);
        var lobbyUi = new UiSystem(lobbyScene, fonts);
        using var renderer = WindowBackend.CreateRenderer(window, atlas, fonts, lobbyUi);
        var lobbyLoop = new FrameLoop(lobbyScene, devices) { Ui = lobbyUi, Renderer = renderer };
        var lobbyText = new WidgetBuilder(lobbyUi.Root, null).Label(lobbyUi.Root, "lbOnlineLobby", new Vector3(640, 360, 0), "", 30, Palette.Text, width: 1100);
        lobbyText.Shadow = 2;

        Label? notice = null;
        bool leave = false;
        var keys = new LocalKeys();
        // The callback builds the match from the agreed setup. It also fills notice and hooks up
        // leave, which the main loop reads, so notice stays null until a match exists.
        var peer = new OnlinePeer(session, setup =>
        {
            var scene = new Scene(setup.Seed);
            var ui = new UiSystem(scene, fonts);
            renderer.Ui = ui;
            var m = OnlineMatch.InWindow(setup, dir, scene, ui, renderer, atlas);
            WeaponArt.RegisterIcons(atlas, Weapons.WeaponDesign.Load().Weapons.Select(w => (w.SprName, w.Look)));
            atlas.Build();
            m.Loop.InputSource = devices;
            // Only sets a flag that the loop tests on its next pass, so the match is not disposed
            // from inside its own callback.
            m.Versus.onLeave = () => leave = true;
            notice = new WidgetBuilder(ui.Root, null).Label(ui.Root, "lbOnlineNotice", new Vector3(640, 700, 0), "", 20, Palette.Text, width: 1200);
            notice.Shadow = 2;
            return m;
        }) { Paced = true, MostFramesPerTick = 8 };
        // Reads the keys under the scene's frame count, then takes what has been gathered as this
        // seat's intent.
        peer.LocalIntent = m => { keys.Read(m.Scene.Input, m.Scene.Clock.FrameCount); return keys.Take(); };
        var idle = new InputState();
        long idlePolls = 0;
        bool saved = false;
        try
        {
            while (!window.CloseRequested && !leave)
            {
                window.SetTargetFps(60);
                var m = peer.Match;
                if (m == null)
                {
                    // Runs before the key tests below, which read the lobby scene's input, and
                    // draws the card, so this branch never reaches the match's render call.
                    lobbyLoop.RunFrame(1f / 60f);
                    if (devices.QuitRequested) break;
                    var input = lobbyScene.Input;
                    // The host starts by itself once the wanted number is in, or on Enter with at
                    // least two. With --seats 3, two people need Enter and a third starts the
                    // match at once; without --seats the wanted number is every seat.
                    if (hosting && (session.CanStart(o.Seats ?? OnlineSetup.Seats) || (input.KeyPressed(Key.Enter) && session.CanStart(2))))
                        session.BeginMatch(choices.Seed, choices.Settings());
                    // Escape closes the card only after the session has ended; during the wait it
                    // does nothing here.
                    if (input.KeyPressed(Key.Escape) && session.Phase is SessionPhase.Ended) break;
                    peer.Tick();
                    // a command-line player is ready as soon as it is in
                    if (!hosting && session.Phase == SessionPhase.Lobby && !session.LocalTicked) session.SetTicked(true);
                    lobbyText.Text = LobbyText(o, session, peer);
                    continue;
                }
                if (!peer.Tick())
                {
                    // nothing was due or ready: the window still answers, and presses wait for the next frame
                    devices.Poll(idle);
                    if (devices.QuitRequested) break;
                    // The negated counter numbers idle polls -1, -2 and so on, which keeps them
                    // apart from the scene's frame counts passed to the same Read.
                    keys.Read(idle, -(++idlePolls));
                }
                // Over means played to the end, session ended or a problem reported. The loop goes
                // on after that, so the last state and the notice stay visible until Escape.
                bool over = peer.Finished || session.Phase == SessionPhase.Ended || peer.Problem != null;
                // The flag is set before saving, so a failed save is not tried again on every pass
                // or after the loop.
                if (over && !saved) { saved = true; Save(m, dataDir); }
                // Escape may arrive through either input: the scene's when a frame ran, or idle
                // when this loop polled the devices itself.
                if (over && m.Scene.Input.KeyPressed(Key.Escape) || over && idle.KeyPressed(Key.Escape)) break;
                if (notice != null) notice.Text = NoticeText(session, peer);
                renderer.Render(m.Scene);
                // a screenshot run ends on the last frame, so two windows' pictures show the same moment
                if (o.Screenshot != null && peer.Finished) break;
            }
            if (o.Screenshot != null && renderer.Capture(Path.GetFullPath(o.Screenshot))) Log.Info($"screenshot: {Path.GetFullPath(o.Screenshot)}");
            // Leaving in the middle of a match still keeps the frames recorded so far; leaving
            // from the lobby has nothing to save.
            if (peer.Match != null && !saved) Save(peer.Match, dataDir);
            return 0;
        }
        finally
        {
            // The match has no using of its own because the callback creates it. It is disposed
            // here, ahead of the renderer, session, atlas and window, whose using declarations end
            // after this block.
            peer.Match?.Dispose();
            lobbyScene.Clear();
            AudioSystem.Current.CloseDevice();
            // The match folder is deleted with everything in it, so nothing worth keeping may be
            // written there; replays go under dataDir. A folder that cannot be deleted is left
            // behind without failing the run.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A failure to make the folder or write the file is logged and not thrown, so it cannot end
    /// the run. The invariant culture keeps the date in the file name the same under every locale.
    /// </summary>
    static void Save(OnlineMatch m, string dataDir)
    {
        var folder = Path.Combine(dataDir, "replays");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"replay: cannot make {folder} ({e.Message})"); return; }
        var path = Path.Combine(folder, "online-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + Replays.Replay.Extension);
        if (m.Record.Save(path)) Log.Info($"replay: {path} ({m.Record.Frames} frames, state {m.Hash:x16})");
    }

    /// <summary>
    /// A problem outranks an ended session, and both outrank the phase texts, so the reason for a
    /// failure is not hidden behind a waiting message.
    /// </summary>
    static string LobbyText(RunOptions o, LockstepSession s, OnlinePeer peer)
    {
        if (peer.Problem != null) return peer.Problem + "\n\nEsc closes.";
        if (s.Phase == SessionPhase.Ended) return (s.EndMessage ?? "the match ended") + "\n\nEsc closes.";
        string names = string.Join(", ", s.Roster);
        if (s.IsHost)
        {
            int want = o.Seats ?? OnlineSetup.Seats;
            return s.Phase == SessionPhase.Lobby
                ? $"HOSTING ON PORT {s.LocalPort}\n\n{s.PlayersConnected} of {want} in: {names}\n\n" + (s.PlayersConnected >= 2 ? "Enter starts now; the computer takes the empty seats." : "Waiting for players…")
                : "Starting…";
        }
        return s.Phase switch
        {
            SessionPhase.Connecting => $"Joining {o.Join}…",
            SessionPhase.Lobby => $"IN THE LOBBY\n\n{names}\n\nWaiting for the host to start…",
            _ => "Starting…",
        };
    }

    static string NoticeText(LockstepSession s, OnlinePeer peer)
    {
        if (peer.Problem != null) return peer.Problem + "  —  Esc closes";
        // A match that finished with no desync frame keeps the normal line even when the session
        // has ended. One that broke off, or finished with DesyncFrame at 0 or more, shows the end
        // message.
        if (s.Phase == SessionPhase.Ended && !(peer.Finished && s.DesyncFrame < 0)) return (s.EndMessage ?? "the match ended") + "  —  the replay is kept; Esc closes";
        int waiting = peer.WaitingFor;
        // A negative WaitingFor means nobody is awaited, and the empty name then drops that part
        // of the line.
        string who = waiting >= 0 && s.Start != null ? s.Start.Names[waiting] : "";
        string seat = s.LocalSeat >= 0 ? $"you are {s.Start!.Names[s.LocalSeat]}" : "";
        string line = $"ONLINE · {seat} · input delay {s.Delay} frames";
        if (who.Length > 0) line += $" · waiting for {who}…";
        if (peer.Finished) line += "  —  Esc closes";
        return line;
    }
}
