using System.Numerics;
using Ragline.Control;
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Store;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Online;

/// <summary>
/// One online versus match's simulation, built the same way on every machine and on a replay of it: a fresh scene
/// from the host's seed over a store of its own (nothing a player has stored reaches the fight), a few frames of
/// the menu, then the match. Each lockstep frame hands every person's seat its intent through the seat's own
/// controller, as local versus does, and runs one 1/60 s frame; computer seats run their brains on every machine.
/// </summary>
public sealed class OnlineMatch : IDisposable
{
    public const int SetupFrames = 3;
    /// <summary>The day every online match's store is dated (the daily screens read it; the fight does not).</summary>
    static readonly DateTime Day = new(2026, 1, 1);

    readonly HeadlessRig? rig;
    readonly PreferencesStore store;
    readonly PreferencesStore? previousStore;
    readonly IDateSource previousDates;
    readonly bool[] computer = new bool[OnlineSetup.Seats];

    public OnlineSetup Setup { get; }
    public Scene Scene { get; }
    public FrameLoop Loop { get; }
    public Game Game { get; }
    public VersusMatch Versus { get; }
    public OnlineRecord Record { get; }
    /// <summary>Lockstep frames simulated.</summary>
    public int Frame { get; private set; }
    /// <summary>A development check of the desync alarm: at this frame this machine alone gives a fighter a push (-1: never).</summary>
    public int StrayFrame { get; set; } = -1;

    OnlineMatch(OnlineSetup setup, string dataDir, Func<(Scene, FrameLoop, Game, HeadlessRig?)> build)
    {
        Setup = setup;
        Record = new OnlineRecord(setup);
        previousStore = PersistenData.Current;
        previousDates = PersistenData.Dates;
        Directory.CreateDirectory(dataDir);
        store = PreferencesStore.Open(dataDir);
        PersistenData.Use(store);
        PersistenData.UseDates(new FixedDateSource(Day));
        // the host's rounds, in this match's own store
        PersistenData.SetInt(StoredKeys.VersusRounds, setup.Rounds);
        (Scene, Loop, Game, rig) = build();
        for (int i = 0; i < SetupFrames; i++) Loop.RunFrame(HeadlessRig.FrameTime);
        foreach (var reward in Scene.FindAll<Screens.DailyRewardUI>()) if (reward.IsShown) reward.Hide();
        Versus = Scene.FindFirst<VersusMatch>(includeInactive: true) ?? throw new InvalidOperationException("the game scene has no versus match");
        Versus.lockstep = true;
        // the empty seats play at the host's difficulty (the match's store is its own, so the host's choice comes in the setup)
        Versus.computerDifficulty = Difficulty.ValuesOf(setup.Difficulty);
        for (int i = 0; i < OnlineSetup.Seats; i++) Versus.rules.seatNames[i] = setup.Names[i] is { Length: > 0 } n ? n : Versus.rules.seatNames[i];
        Versus.Begin(setup.People);
        if (Versus.input != null) Versus.input.Enabled = false;
    }

    /// <summary>The match without a window (a headless peer, a replay).</summary>
    public static OnlineMatch Headless(OnlineSetup setup, string dataDir) =>
        new(setup, dataDir, () =>
        {
            var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = setup.Seed, DataDir = dataDir, Game = HeadlessMatch.Setup(null) });
            return (rig.Scene, rig.Loop, rig.Game, rig);
        });

    /// <summary>The match into a window's scene and UI (drawn by the window; the simulation is the headless one).</summary>
    public static OnlineMatch InWindow(OnlineSetup setup, string dataDir, Scene scene, UiSystem ui, IScreenCapture capture, SpriteAtlas atlas) =>
        new(setup, dataDir, () =>
        {
            var loop = new FrameLoop(scene) { Ui = ui };
            var game = HeadlessRig.BuildGame(scene, ui, capture, dataDir, HeadlessMatch.Setup(null) with { Atlas = atlas, Audio = Platform.Audio.AudioSystem.Current });
            return (scene, loop, game, null);
        });

    /// <summary>The match is won, or it reached the frame the host set.</summary>
    public bool Over => Versus.phase == VersusMatch.Phase.Results || (Setup.EndFrame > 0 && Frame >= Setup.EndFrame);

    public ulong Hash => HeadlessMatch.StateHash(Scene, Game);

    /// <summary>One lockstep frame with every seat's input (a seat the computer holds from this frame on reads its brain).</summary>
    public void Step(ReadOnlySpan<uint> inputs, int computerMask)
    {
        Record.Add(inputs, computerMask);
        for (int s = 0; s < OnlineSetup.Seats; s++)
        {
            if (!Setup.Played[s] || computer[s]) continue;
            if ((computerMask & (1 << s)) != 0) { HandToComputer(s); continue; }
            Feed(Versus.seatControllers[s], IntentWire.Decode(inputs[s]));
        }
        if (Frame == StrayFrame && Versus.Fighter(0)?.mainRig is { } body) body.Velocity += new Vector3(0, 3f, 0);
        Loop.RunFrame(HeadlessRig.FrameTime);
        Frame++;
    }

    /// <summary>What local versus's keys do to a seat's controller, from the intent instead of the keys.</summary>
    static void Feed(Controller c, in Intent intent)
    {
        c.moveJoystick?.SetExternal(new Vector2(intent.MoveAxis, 0f));
        if (intent.JumpPressed) c.Jump();
        if (intent.Attack) c.OnHoldButtonAttack(); else c.OnReleaseButtonAttack();
    }

    void HandToComputer(int seat)
    {
        computer[seat] = true;
        var c = Versus.seatControllers[seat];
        c.OnReleaseButtonAttack();
        c.moveJoystick?.SetExternal(Vector2.Zero);
        c.Enabled = false;
        var ai = Versus.Fighter(seat)?.GetComponent<AIController>();
        if (ai == null) return;
        ai.Enabled = true;
        ai.RegisterEnemies(Game.players);
        Versus.ComputerBrain(ai);
    }

    public void Dispose()
    {
        if (rig != null) rig.Dispose(); else Scene.Clear();
        PersistenData.Use(previousStore);
        PersistenData.UseDates(previousDates);
        store.Dispose();
    }
}
