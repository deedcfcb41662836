using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;

namespace Ragline.Hosting;

/// <summary>
/// --fuzz SECONDS: the whole game under random input for SECONDS of simulated frames (paused ones count):
/// clicks on whatever buttons are on top, clicks and drags anywhere (the on-screen pad), the play keys and a
/// pad, focus losses that pause the match. The player's own controller plays; it loses a lot, so the revive
/// offer and the results come round often. Faults are counted, never fatal.
/// </summary>
public static class Fuzz
{
    /// <summary>Coins on a fresh save so the shop can sell (the first daily reward adds to them); weapon 0 is owned too.</summary>
    public const int StartCoins = 4000;

    /// <summary>Every screen a player can reach; the run reports which of them it saw.</summary>
    public static readonly string[] Screens =
    {
        "reward", "menu", "options", "missions", "shop", "pregame", "selectWeapon", "inplay", "pause", "revive", "results", "sponsorBreak",
    };

    public static int Run(RunOptions options, int seconds, string dataDir, TextWriter stdout)
    {
        var input = new FuzzInput(new GameRandom(options.EffectiveSeed ^ 0x5EED_F022UL));
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = options.EffectiveSeed, DataDir = dataDir, Input = input, Game = new RigGame() });
        var (scene, game) = (rig.Scene, rig.Game);
        input.Ui = rig.Ui;
        input.InPlay = () => game.inGameplay && game.ingameUI?.panelInplay is { ActiveInHierarchy: true } && game.watchToContinue?.panel is not { ActiveInHierarchy: true };
        PersistenData.Coin = StartCoins;
        // one weapon owned, so every match opens on the weapon choice
        PersistenData.SetWeaponLevel(0, 0);
        bool negative = false;
        int lowest = PersistenData.Coin;
        void Watch(int coin) { if (coin < 0) negative = true; lowest = Math.Min(lowest, coin); }
        PersistenData.OnCoinChange += Watch;

        var visited = new SortedSet<string>(StringComparer.Ordinal);
        var shops = scene.FindAll<ShopItemUI>(includeInactive: true);
        var options2 = scene.FindAll<OptionsUI>(includeInactive: true);
        var missions = scene.FindAll<DailyMissionUI>(includeInactive: true);
        var rewards = scene.FindAll<DailyRewardUI>(includeInactive: true);
        int frames = (int)MathF.Ceiling(seconds / HeadlessRig.FrameTime);
        int thrown = 0, matches = 0;
        bool wasPlaying = false, nan = false;
        for (int f = 0; f < frames; f++)
        {
            try { rig.RunFrame(); }
            catch (Exception e)
            {
                // the frame loop catches hook faults itself; anything here escaped it
                if (thrown++ < 5) Log.Error($"fuzz: frame {f} threw {e}");
            }
            Watch(PersistenData.Coin);
            bool playing = game.inGameplay && game.gameSession != null;
            if (playing && !wasPlaying) matches++;
            wasPlaying = playing;
            Visit(visited, game, shops, options2, missions, rewards, rig.Ui);
            if (f % 30 == 0 && scene.Physics.AnyNonFinite()) nan = true;
        }
        PersistenData.OnCoinChange -= Watch;
        var missed = Screens.Where(s => !visited.Contains(s)).ToArray();
        new JsonLine()
            .Add("fuzzSeconds", seconds)
            .Add("frames", frames)
            .Add("exceptions", scene.ExceptionCount + thrown)
            .Add("nan", nan)
            .Add("screensVisited", visited.Count)
            .Add("screens", string.Join(",", visited))
            .Add("screensMissed", string.Join(",", missed))
            .Add("matchesStarted", matches)
            .Add("clicks", input.Clicks)
            .Add("coinsNegative", negative)
            .Add("lowestCoins", lowest)
            .Add("coins", PersistenData.Coin)
            .WriteTo(stdout);
        return 0;
    }

    static void Visit(SortedSet<string> seen, Match.Game game, List<ShopItemUI> shops, List<OptionsUI> options,
        List<DailyMissionUI> missions, List<DailyRewardUI> rewards, UiSystem ui)
    {
        if (game.menuUI?.IsShown == true) seen.Add("menu");
        foreach (var s in shops) if (s.IsShown) seen.Add("shop");
        foreach (var s in options) if (s.IsShown) seen.Add("options");
        foreach (var s in missions) if (s.IsShown) seen.Add("missions");
        foreach (var s in rewards) if (s.IsShown) seen.Add("reward");
        var ig = game.ingameUI;
        if (ig != null && ig.IsShown)
        {
            if (ig.panelPregame is { ActiveInHierarchy: true }) seen.Add("pregame");
            if (ig.panelSelectWeapon is { ActiveInHierarchy: true }) seen.Add("selectWeapon");
            if (ig.panelInplay is { ActiveInHierarchy: true }) seen.Add("inplay");
            if (ig.panelPause is { ActiveInHierarchy: true }) seen.Add("pause");
            if (ig.panelPostGame is { ActiveInHierarchy: true }) seen.Add("results");
        }
        if (game.watchToContinue?.panel is { ActiveInHierarchy: true }) seen.Add("revive");
        if (ui.FindButton("bt_sponsor_close") != null) seen.Add("sponsorBreak");
    }

    /// <summary>Random input, one gesture at a time: a gesture lasts a few frames, then the next one is drawn.</summary>
    sealed class FuzzInput(GameRandom rng) : IInputSource
    {
        static readonly Key[] Keys =
        {
            Key.A, Key.D, Key.Left, Key.Right, Key.J, Key.W, Key.Up, Key.Space, Key.One, Key.Two, Key.Three, Key.Escape, Key.Enter, Key.Backspace,
        };
        static readonly PadButton[] PadButtons =
        {
            PadButton.DpadLeft, PadButton.DpadRight, PadButton.FaceDown, PadButton.FaceLeft, PadButton.RightTrigger,
            PadButton.LeftShoulder, PadButton.RightShoulder, PadButton.FaceUp, PadButton.Start,
        };
        const string ResumeButton = "bt_resume";
        public UiSystem? Ui;
        public Func<bool>? InPlay;
        public int Clicks;
        public bool QuitRequested => false;
        readonly List<Button> buttons = new();
        int framesLeft;
        Key key = Key.None;
        PadButton padButton = PadButton.Unknown;
        bool pointer, dragging;
        Vector2 at, drift;

        public void Poll(InputState s)
        {
            s.SetPadAvailable(0, true);
            if (framesLeft-- > 0)
            {
                if (dragging) { at += drift; s.PointerPosition = at; }
                return;
            }
            // the gesture is over: let go of everything, then draw the next one
            if (key != Key.None) { s.SetKey(key, false); key = Key.None; }
            if (padButton != PadButton.Unknown) { s.SetPadButton(0, padButton, false); padButton = PadButton.Unknown; }
            if (pointer) { s.SetPointerDown(false); pointer = false; dragging = false; framesLeft = 1; return; }
            s.SetPadAxis(0, PadAxis.LeftX, 0f);

            int roll = rng.Range(0, 100);
            // in a fight the hands are mostly on the play keys, or the pause button would end every match early
            if (InPlay?.Invoke() == true && roll < 36) roll = roll < 3 ? roll : 58 + roll % 34;
            if (roll < 40) ClickButton(s);
            else if (roll < 50) Press(s, new Vector2(rng.Range(0f, 1280f), rng.Range(0f, 720f)), rng.Range(1, 4), drag: false);
            else if (roll < 58) Press(s, new Vector2(rng.Range(0f, 640f), rng.Range(360f, 720f)), rng.Range(10, 60), drag: true);
            else if (roll < 80) { key = Keys[rng.Range(0, Keys.Length)]; s.SetKey(key, true); framesLeft = rng.Range(1, 40); }
            else if (roll < 92)
            {
                padButton = PadButtons[rng.Range(0, PadButtons.Length)];
                s.SetPadButton(0, padButton, true);
                s.SetPadAxis(0, PadAxis.LeftX, rng.Range(-1f, 1f));
                framesLeft = rng.Range(1, 40);
            }
            else if (roll < 95) { s.FocusLost = true; framesLeft = rng.Range(1, 10); }
            else framesLeft = rng.Range(5, 60);
        }

        void Press(InputState s, Vector2 p, int frames, bool drag)
        {
            at = p;
            s.PointerPosition = p;
            s.SetPointerDown(true);
            pointer = true;
            dragging = drag;
            drift = drag ? new Vector2(rng.Range(-6f, 6f), rng.Range(-6f, 6f)) : Vector2.Zero;
            framesLeft = frames;
        }

        void ClickButton(InputState s)
        {
            buttons.Clear();
            Ui?.FindButtons(buttons);
            // only a button on top at its centre can be pressed by a player
            for (int i = buttons.Count - 1; i >= 0; i--)
            {
                var b = buttons[i];
                var hit = Ui!.HitTest(b.ScreenRect.Center);
                if (hit == null || (!ReferenceEquals(hit, b) && !hit.Node.IsChildOf(b.Node))) buttons.RemoveAt(i);
            }
            if (buttons.Count == 0) { framesLeft = rng.Range(5, 30); return; }
            Clicks++;
            var pick = buttons[rng.Range(0, buttons.Count)];
            // a pause mostly ends in a resume, or few matches would last until their results
            foreach (var b in buttons)
                if (b.Node.Name == ResumeButton && rng.Range(0, 100) < 80) pick = b;
            Press(s, pick.ScreenRect.Center, 1, drag: false);
        }
    }
}
