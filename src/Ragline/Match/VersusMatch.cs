using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Stickman;

namespace Ragline.Match;

/// <summary>
/// Local versus: two to four people on one machine, computers in the empty seats, a free-for-all over the
/// quick-play arenas with their drops and hazards. A round ends when one stickman (or none) is left; the one
/// standing scores; the first to the stored number of round wins takes the match. The match controller lends
/// its fighters, arenas, drops and wave-change slide; nothing here reads or writes the quick-play level,
/// coins, missions or power-ups.
/// </summary>
public sealed class VersusMatch : Behaviour
{
    public enum Phase { Idle, Countdown, Fighting, Settling, Between, Results }

    public Game? game;
    public VersusUI? ui;
    public VersusInput? input;
    /// <summary>Set by its builder from content/versus.json.</summary>
    public VersusRules rules = null!;
    /// <summary>One controller per seat, made once; only the human seats' are handed a stickman.</summary>
    public Controller[] seatControllers = Array.Empty<Controller>();

    public int humans = VersusRules.MinHumans;
    public int roundsToWin = 5;
    public int round;
    public readonly int[] roundWins = new int[VersusRules.MaxSeats];
    /// <summary>The seat that took the last round (-1: nobody was left standing).</summary>
    public int lastRoundWinner = -1;
    /// <summary>The seat that took the match, once it is over.</summary>
    public int matchWinner = -1;
    public Phase phase = Phase.Idle;
    public bool paused;
    /// <summary>
    /// Played online in lockstep: every machine runs the same frames, so nothing one player does alone (a pause,
    /// a lost focus, a rematch) may change the fight; leaving hands over to <see cref="onLeave"/>.
    /// </summary>
    public bool lockstep;
    public Action? onLeave;
    /// <summary>
    /// The difficulty the computer seats play the people at (an online match: the host's); null, as in local
    /// versus, plays the brain as designed.
    /// </summary>
    public DifficultyValues? computerDifficulty;

    /// <summary>Raised when a round is scored (winning seat or -1) and when the results appear.</summary>
    public event Action<int>? OnRoundScored;
    public event Action? OnMatchOver;

    int[] arenaOrder = Array.Empty<int>();
    int arenaNext;
    Routine? flow;

    public CharacterInformation? Fighter(int seat) => game != null && seat < game.session.players.Length ? game.session.players[seat] : null;
    public bool IsHuman(int seat) => seat < humans;
    public bool Running => phase != Phase.Idle;

    // ---------------------------------------------------------------- start and leave

    /// <summary>A new match for this many people (2 to 4); the rounds come from the options.</summary>
    public void Begin(int people)
    {
        if (game == null || game.session.playerPrefab == null) { Log.Error("versus: no match controller or stickman template; the match cannot start"); return; }
        humans = Math.Clamp(people, VersusRules.MinHumans, VersusRules.MaxSeats);
        roundsToWin = rules.Rounds;
        Array.Clear(roundWins);
        round = 0;
        lastRoundWinner = matchWinner = -1;
        paused = false;
        StopAllRoutines();
        RemoveFighters();

        game.playingMode = Game.GameplayMode.VERSUS;
        game.visualEffect?.Hide();
        game.menuUI?.Hide();
        game.ingameUI?.Hide();
        game.shopcoin?.ShowCoinTopRight(false);
        if (game.gameCamera != null) game.gameCamera.Node.Position = game.matchCameraPosition;

        SpawnSeats();
        arenaOrder = Array.ConvertAll(game.session.mapPrefabs, m => m.id);
        for (int i = arenaOrder.Length - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (arenaOrder[i], arenaOrder[j]) = (arenaOrder[j], arenaOrder[i]);
        }
        arenaNext = 0;
        if (input != null) { input.seats = seatControllers.Take(humans).ToArray(); input.onPause = TogglePause; input.Enabled = true; }
        ui?.ShowPlay(this);
        flow = StartRoutine(FirstRound());
    }

    /// <summary>Back to the main menu from anywhere in the match (pause or results).</summary>
    public void ToMenu()
    {
        if (lockstep) { onLeave?.Invoke(); return; }
        Leave();
        ui?.Hide();
        game?.LoadMenu(false);
    }

    /// <summary>The same seats again from zero.</summary>
    public void Rematch()
    {
        if (lockstep) { onLeave?.Invoke(); return; }
        int people = humans;
        Leave();
        Begin(people);
    }

    void Leave()
    {
        StopAllRoutines(); flow = null;
        phase = Phase.Idle;
        paused = false;
        Clock.TimeScale = 1f;
        Clock.FixedStep = Game.NormalStep;
        input?.ReleaseAll();
        if (input != null) input.Enabled = false;
        foreach (var c in seatControllers) { c.HideController(false); c.info = null; }
        if (game != null)
        {
            game.session.allowSpawn = false;
            game.playingMode = Game.GameplayMode.QUICK_PLAY;
        }
        RemoveFighters();
    }

    void RemoveFighters()
    {
        if (game == null) return;
        for (int i = 0; i < game.session.players.Length; i++)
        {
            var p = game.session.players[i];
            if (p != null && !p.IsDestroyed)
            {
                if (p.Health != null) { p.Health.OnStickmanDie -= OnFighterDown; p.Health.OnStickmanDie -= game.OnStickmanDie; }
                Scene.Destroy(p.Node);
            }
            game.session.players[i] = null;
        }
        game.session.ClearWeapons();
        game.session.TrimRounds();
        game.session.PutArenaAside();
    }

    // ---------------------------------------------------------------- seats

    void SpawnSeats()
    {
        var g = game!;
        var outfits = Storage.instance?.outfits;
        float baseHp = HumanBase;
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            bool human = IsHuman(i);
            var info = g.session.SpawnFighter(i, human ? rules.SeatName(i) : "CPU " + (i + 1), g.OnStickmanDie);
            ArenaSession.SetCharacterLayer(info.Node, Game.StickmanLayers[i]);
            if (info.Health != null) info.Health.OnStickmanDie += OnFighterDown;
            if (outfits is { Count: > 0 })
                info.SetOutFit(human ? outfits[Math.Clamp(PersistenData.UsingOutfit, 0, outfits.Count - 1)] : outfits[Random.Range(0, outfits.Count)]);
            info.Health?.SetHealthBar(human ? Game.PlayerBarSize : Game.EnemyBarSize, human ? Game.PlayerBarColor : Game.EnemyBarColor);
            if (info.Health != null)
            {
                info.Health.damageReduceMultiplier = human ? Game.PlayerDamageReduce : 1f;
                info.Health.Respawn(human ? baseHp * (1f + info.activeOutfit.hpModifier / 100f) : rules.computerHealth);
            }
            var ai = info.GetComponent<AIController>();
            if (ai != null)
            {
                ai.Enabled = !human;
                if (!human) { ai.RegisterEnemies(g.session.players); ComputerBrain(ai); }
            }
            if (human && i < seatControllers.Length)
            {
                var c = seatControllers[i];
                c.countsMissions = false;
                c.SetControl(info, g);
                c.HideController(false);
            }
        }
    }

    float HumanBase => rules.humanHealth > 0f ? rules.humanHealth : game?.gameSession?.playerBaseHP ?? 150f;

    /// <summary>A computer seat's brain for a new round: the brain as designed, or the match's difficulty against the people.</summary>
    public void ComputerBrain(AIController ai)
    {
        if (computerDifficulty != null)
        {
            ai.UseDifficulty(computerDifficulty);
            ai.people = PeopleFighters();
        }
        ai.ResetDelay();
        ai.ResetTarget();
    }

    CharacterInformation?[] PeopleFighters()
    {
        var list = new CharacterInformation?[humans];
        for (int i = 0; i < humans; i++) list[i] = Fighter(i);
        return list;
    }

    // ---------------------------------------------------------------- rounds

    IEnumerator<Wait> FirstRound()
    {
        PlaceNextArena();
        // the bodies move, not the root node: a frozen ragdoll left at the origin would wait there, stacked on the others
        game!.session.PlaceAtSpawns();
        var count = StartRoutine(Countdown());
        yield return Wait.For(count);
    }

    void PlaceNextArena()
    {
        if (arenaOrder.Length == 0) { Log.Warn("versus: no arenas to fight on"); return; }
        game!.session.SpawnArena(arenaOrder[arenaNext % arenaOrder.Length]);
        arenaNext++;
    }

    IEnumerator<Wait> Countdown()
    {
        phase = Phase.Countdown;
        round++;
        ui?.ShowRound(this);
        foreach (var wait in ArenaSession.CountIn(s => ui?.ShowCentre(s, Game.CountShow))) yield return wait;
        ui?.ShowCentre("", 0f);
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            var p = Fighter(i);
            p?.DeFreeze();
            if (IsHuman(i) && i < seatControllers.Length) seatControllers[i].ShowController();
        }
        game!.session.StartWeaponDrops();
        phase = Phase.Fighting;
    }

    public int AliveCount => game?.session.AlivePlayers ?? 0;

    void OnFighterDown(CharacterInformation? victim, CharacterInformation? attacker)
    {
        if (phase != Phase.Fighting || AliveCount > 1) return;
        phase = Phase.Settling;
        StopRoutine(flow);
        flow = StartRoutine(ScoreRound());
    }

    IEnumerator<Wait> ScoreRound()
    {
        // a blast can take the last two in one go: let the second fall land before the survivor is named
        yield return Wait.Seconds(rules.settleSeconds);
        lastRoundWinner = -1;
        for (int i = 0; i < VersusRules.MaxSeats; i++) if (Fighter(i) is { isAlive: true }) { lastRoundWinner = i; break; }
        if (lastRoundWinner >= 0) roundWins[lastRoundWinner]++;
        phase = Phase.Between;
        game!.session.allowSpawn = false;
        foreach (var c in seatControllers) c.HideController(false);
        input?.ReleaseAll();
        OnRoundScored?.Invoke(lastRoundWinner);
        ui?.ShowRound(this);
        string who = lastRoundWinner >= 0 ? Fighter(lastRoundWinner)?.Node.Name ?? rules.SeatName(lastRoundWinner) : "";
        bool over = lastRoundWinner >= 0 && roundWins[lastRoundWinner] >= roundsToWin;
        ui?.ShowCentre(over ? who + " wins!" : lastRoundWinner >= 0 ? who + " takes the round" : "Nobody left standing", rules.roundShow);
        if (over)
        {
            matchWinner = lastRoundWinner;
            yield return Wait.Seconds(rules.resultsDelay);
            phase = Phase.Results;
            Clock.TimeScale = 1f;
            if (input != null) input.Enabled = false;
            ui?.ShowResults(this);
            OnMatchOver?.Invoke();
            flow = null;
            yield break;
        }
        // the wave change's beat: a moment of slow motion, then the next arena slides in under everyone
        foreach (var wait in game.session.SlowBeat()) yield return wait;
        game.session.RetireRounds();
        game.session.ClearBoxes();
        float baseHp = HumanBase;
        for (int i = 0; i < VersusRules.MaxSeats; i++)
        {
            var p = Fighter(i);
            if (p == null) continue;
            p.GetComponent<CharacterFighting>()?.DropWeapon();
            p.Freeze(false);
            p.Health?.Respawn(IsHuman(i) ? baseHp * (1f + p.activeOutfit.hpModifier / 100f) : rules.computerHealth);
            var ai = p.GetComponent<AIController>();
            if (ai != null && !IsHuman(i)) ComputerBrain(ai);
        }
        game.session.ClearWeapons();
        PlaceNextArena();
        game.session.SlideArenaIn();
        yield return Wait.Seconds(Game.SlideWait);
        game.session.playingMap?.DoneTween();
        var count = StartRoutine(Countdown());
        yield return Wait.For(count);
        flow = null;
    }

    // ---------------------------------------------------------------- pause

    public void TogglePause() => SetPaused(!paused);

    public void SetPaused(bool on)
    {
        if (lockstep || phase == Phase.Idle || phase == Phase.Results || on == paused) return;
        paused = on;
        Clock.TimeScale = on ? 0f : 1f;
        if (on) input?.ReleaseAll();
        foreach (var c in seatControllers) if (c.info != null) c.canControl = !on && phase == Phase.Fighting;
        ui?.ShowPause(on);
    }

    protected override void Update(float dt)
    {
        if (phase is Phase.Fighting or Phase.Countdown && !paused && Scene.Input.FocusLost) SetPaused(true);
    }

    /// <summary>One player's figures for the results.</summary>
    public readonly record struct SeatResult(int seat, string name, bool human, int rounds, int kills, float damage, int headShots);

    public SeatResult ResultOf(int seat)
    {
        var p = Fighter(seat);
        return new SeatResult(seat, p?.Node.Name ?? rules.SeatName(seat), IsHuman(seat), roundWins[seat], p?.kills ?? 0, p?.damage ?? 0f, p?.headShots ?? 0);
    }
}
