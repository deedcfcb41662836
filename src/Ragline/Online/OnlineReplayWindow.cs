/*
 * Rebuilds a match from the setup at the head of the replay's bytes, then steps it through one
 * recorded lockstep frame per pass and draws the result. The byte offset starts where ReadSetup
 * says the frames begin and moves on by one fixed-size record per step, so it has to keep pace
 * with match.Frame. After the last record the final state stays on screen until the window closes,
 * a quit is requested or the optional frame limit is reached.
 */
using System.Buffers.Binary;
using Ragline.Art;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Input;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Replays;

namespace Ragline.Online;

/// <summary>An online match's replay shown in a window: the same match built again and its recorded intents played at 60 frames a second.</summary>
public static class OnlineReplayWindow
{
    public static int Run(RunOptions o, Replay r, string dir)
    {
        // A damaged setup stops the run before a window is opened; otherwise at is left on the
        // first frame record.
        var setup = OnlineRecord.ReadSetup(r.Seed, r.Frames, out int at, out var problem) ?? throw new StartupException("the replay is damaged: " + problem, 2);
        using var window = new DesktopWindow();
        if (!window.Open(new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen }))
            throw new StartupException("cannot open a window (is a display available? try --headless)");
        AudioSystem.Current.OpenDevice();
        using var fonts = new FontSet(forDrawing: true);
        fonts.LoadAll();
        using var atlas = new SpriteAtlas();
        var scene = new Scene(setup.Seed);
        var ui = new UiSystem(scene, fonts);
        using var renderer = WindowBackend.CreateRenderer(window, atlas, fonts, ui);
        var devices = WindowBackend.CreateInput(window);
        try
        {
            using var match = OnlineMatch.InWindow(setup, dir, scene, ui, renderer, atlas);
            WeaponArt.RegisterIcons(atlas, Weapons.WeaponDesign.Load().Weapons.Select(w => (w.SprName, w.Look)));
            // Built only after the match and the weapon icons have had their turn with the atlas,
            // and before the first render.
            atlas.Build();
            match.Loop.InputSource = devices;
            Span<uint> inputs = stackalloc uint[OnlineSetup.Seats];
            var idle = new InputState();
            int shown = 0;
            Log.Info($"replay: {o.Replay}, an online match of {r.FrameCount} frames");
            // Without a limit in o.Frames the pattern does not match and only closing or quitting
            // ends the loop.
            while (!window.CloseRequested && (o.Frames is not int limit || shown < limit))
            {
                window.SetTargetFps(60);
                if (match.Frame < r.FrameCount)
                {
                    // A record is one byte of computer-held seats, then four little-endian bytes
                    // per seat, so seat 2's intent starts at at + 9. OnlineRecord.Add writes this
                    // same layout.
                    int mask = r.Frames[at];
                    for (int s = 0; s < OnlineSetup.Seats; s++) inputs[s] = BinaryPrimitives.ReadUInt32LittleEndian(r.Frames.AsSpan(at + 1 + 4 * s));
                    at += 1 + 4 * OnlineSetup.Seats;
                    match.Step(inputs, mask);
                    if (match.Frame == r.FrameCount) Log.Info($"replay: the end, state {match.Hash:x16}");
                }
                else
                {
                    // No step runs past the end, so the devices are polled here to keep noticing a
                    // quit request.
                    devices.Poll(idle);
                    if (devices.QuitRequested) break;
                }
                renderer.Render(scene);
                shown++;
            }
            if (o.Screenshot != null && renderer.Capture(Path.GetFullPath(o.Screenshot))) Log.Info($"screenshot: {Path.GetFullPath(o.Screenshot)}");
            return 0;
        }
        finally { AudioSystem.Current.CloseDevice(); }
    }
}
