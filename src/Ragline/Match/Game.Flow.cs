using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

// The course of a quick-play level: countdown, deaths, waves, the revive offer and the end.
public sealed partial class Game
{
    void StopMatchRoutines()
    {
        StopRoutine(flow); flow = null;
        session.StopRoutines();
        CancelInvoke(nameof(ShowCallRespawn));
        // a wave change cut short must not leave the world in slow motion
        Clock.TimeScale = 1f;
        Clock.FixedStep = NormalStep;
    }

    public void StartNewGame()
    {
        if (forcedLevel >= 0 && gameSession != null) gameSession.Level = forcedLevel;
        isWinQuickPlay = false;
        phase = QuickPlayPhase.PreGame;
        backpackUI?.InitBackPack(OwnedWeaponIds());
        playerController?.Node.SetActive(true);
        shopcoin?.ShowCoinTopRight(false);
        ClearOlds();
        session.PrepareRounds();
        StopAllRoutines();
        showBtnsCoro = null;
        StopMatchRoutines();
        if (gameCamera != null) gameCamera.Node.Position = matchCameraPosition;
        if (playerKeys != null) { playerKeys.Enabled = true; playerKeys.paused = false; }
        ingameUI?.ShowPreGame();
        SpawnPlayers();
        gameSession?.ResetSessionData();
        CreateSession();
        session.PlaceAtSpawns();
        ingameUI?.ShowPowerUpCount();
        session.StartDropRoutine();
        session.allowSpawn = false;
        watchToContinue?.HidePanel();
        ingameUI?.ShowProgress(0, 100);
        ingameUI?.ShowPlayingInfo(gameSession?.Level ?? 0);
    }

    /// <summary>Removes what the last match left (its fighters, weapons, boxes and arena).</summary>
    void ClearOlds()
    {
        StopMatchRoutines();
        // only the fighters a match spawned are the match's to remove (a lab puts its own here)
        if (ownsPlayers)
            foreach (var p in players)
            if (p != null && !p.IsDestroyed)
            {
                if (p.Health != null) p.Health.OnStickmanDie -= OnStickmanDie;
                Scene.Destroy(p.Node);
            }
        session.ClearWeapons();
        Scene.Shared<WeaponPool>().Trim(Scene);
        session.ClearBoxes();
        Scene.Shared<CratePool>().Trim(Scene);
        session.PutArenaAside();
        if (gameCamera != null && !inGameplay) gameCamera.Node.Position = menuCameraPosition;
        if (playerKeys != null && !inGameplay) playerKeys.Enabled = false;
    }

    public void TouchToStartGame()
    {
        ingameUI?.ShowInplay();
        Go(coroCount(CountStep));
    }

    /// <summary>The level's course moves on to this stage; whatever stage ran stops.</summary>
    void Go(IEnumerator<Wait> stage)
    {
        StopRoutine(flow);
        flow = StartRoutine(stage);
    }

    IEnumerator<Wait> coroCount(float waitTime)
    {
        phase = QuickPlayPhase.Countdown;
        foreach (var wait in ArenaSession.CountIn(s => ingameUI?.ShowTime(s, CountShow), waitTime)) yield return wait;
        AfterCount();
        ingameUI?.ShowTime("", CountShow);
    }

    public void AfterCount()
    {
        foreach (var p in players) p?.DeFreeze();
        var me = playerController?.info;
        if (me != null && me.waves == 0)
        {
            if (FreePlayingWeaponID != -1)
            {
                SpawnWeapon(FreePlayingWeaponID, me, Vector3.Zero, true, TrialLevel);
                FreePlayingWeaponID = -1;
            }
            else if (PersistenData.UsingWeapon != -1)
            {
                int id = PersistenData.UsingWeapon;
                SpawnWeapon(id, me, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
            }
        }
        phase = QuickPlayPhase.Play;
        playerController?.ShowController();
        session.sinceSpawnWeapon = 0f;
        session.allowSpawn = true;
        if (BoxWave(Random)) session.StartBoxRain();
    }

    /// <summary>One draw in [0, 100): below 15 the wave gets the box rain.</summary>
    public static bool BoxWave(GameRandom random) => random.Range(0f, 100f) < BoxWaveChance;

    public void EndGame()
    {
        foreach (var p in players) p?.DeFreeze();
        if (isWinQuickPlay)
        {
            dailyMission?.AddMissionProgress(MissionType.Win, 1);
            ingameUI?.ShowTime(WinText, WinShow);
        }
        else ingameUI?.ShowTime(FailText, FailShow);
        playerController?.info?.GetComponent<CharacterStep>()?.StopRunAnimation();
        Go(coroEndgame());
    }

    IEnumerator<Wait> coroEndgame()
    {
        phase = QuickPlayPhase.Ended;
        session.StopBoxRain();
        session.StopDrops();
        session.TrimRounds();
        playerController?.Node.SetActive(false);
        if (playerController != null) { playerController.canControl = false; playerController.holdAttack = false; }
        yield return Wait.Seconds(ResultsDelay);
        ingameUI?.ShowTime("", CountShow);
        int level = gameSession?.Level ?? 0;
        ingameUI?.ShowPostGame(level, isWinQuickPlay);
        if (isWinQuickPlay && gameSession != null) gameSession.Level = gameSession.Level + 1;
        shopcoin?.ShowCoinTopRight(true);
        phase = QuickPlayPhase.Results;
        if (playerKeys != null) playerKeys.Enabled = false;
        OnResults?.Invoke(isWinQuickPlay);
    }
    /// <summary>
    /// The last opponent died while the player lay dead: the death is not counted, but the wave must still end
    /// once the player is revived (nobody is left to kill). Set here, acted on by the revive.
    /// </summary>
    public bool pendingWaveEnd;

    /// <summary>Won or lost: from the end message on, through the results, nothing of the level happens any more.</summary>
    public bool LevelOver => phase is QuickPlayPhase.Ended or QuickPlayPhase.Results;

    public void OnStickmanDie(CharacterInformation? caller, CharacterInformation? attacker)
    {
        // the fighters go on moving behind the results: a fall there is no death of the level
        if (caller == null || LevelOver) return;
        var me = playerController?.info;
        if (attacker != null && attacker != caller && ReferenceEquals(attacker, me))
            dailyMission?.AddMissionProgress(MissionType.Kill, 1);
        if (playingMode != GameplayMode.QUICK_PLAY) return;
        if (ReferenceEquals(caller, me))
        {
            phase = QuickPlayPhase.ReviveOffer;
            Invoke(nameof(ShowCallRespawn), RespawnDelay);
            OnDeathCounted?.Invoke(caller, attacker);
            return;
        }
        if (me == null || !me.isAlive)
        {
            if (AlivePlayers == 0) pendingWaveEnd = true;
            OnDeathCounted?.Invoke(caller, attacker);
            return;
        }
        gameSession?.EnemyDie(ReferenceEquals(attacker, me));
        OnDeathCounted?.Invoke(caller, attacker);
        if (AlivePlayers > 1) return;
        WaveCleared();
    }

    /// <summary>Every opponent is down: the level is won, or the next wave comes.</summary>
    void WaveCleared()
    {
        if (gameSession != null && gameSession.IsCompleted())
        {
            isWinQuickPlay = true;
            EndGame();
            return;
        }
        Go(coroNextWave());
    }

    IEnumerator<Wait> coroNextWave()
    {
        phase = QuickPlayPhase.WaveChange;
        session.StopBoxRain();
        session.ClearBoxes();
        ingameUI?.ShowTime(Taunts[Random.Range(0, Taunts.Length)], CountShow);
        var me = playerController?.info;
        if (me != null) me.waves++;
        session.allowSpawn = false;
        OnWaveChange?.Invoke();
        foreach (var wait in session.SlowBeat()) yield return wait;
        session.RetireRounds();
        foreach (var p in players)
        {
            if (p == null) continue;
            p.GetComponent<CharacterFighting>()?.DropWeapon();
            p.Freeze(false);
        }
        session.ClearWeapons();
        ingameUI?.ShowTime("", CountShow);
        gameSession?.NextMap();
        CreateSession();
        session.SlideArenaIn();
        yield return Wait.Seconds(SlideWait);
        playingMap?.DoneTween();
        backpackUI?.InitBackPack(OwnedWeaponIds());
        // the next wave's count-in is the rest of this stage
        var count = coroCount(CountStep);
        while (count.MoveNext()) yield return count.Current;
    }
    public void ShowCallRespawn()
    {
        if (alreadyShowRespawn || LevelOver)
        {
            if (!LevelOver) EndGame();
            return;
        }
        alreadyShowRespawn = true;
        foreach (var p in players) p?.Freeze(true);
        if (playerController != null) { playerController.canControl = false; playerController.holdAttack = false; }
        watchToContinue?.ShowPanel();
    }
    public void WatchAdsContinue()
    {
        if (advertising == null) { Log.Warn("match: no advertising service; the revive video cannot play"); return; }
        advertising.ShowRewarded(CompleteMethod);
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        if (!completed) return;
        phase = QuickPlayPhase.Play;
        if (playerController?.info is { } me) session.BringBackIn(me, 0);
        playerController?.Revive();
        watchToContinue?.HidePanel();
        foreach (var p in players) p?.DeFreeze();
        if (pendingWaveEnd || (AlivePlayers == 1 && playerController?.info is { isAlive: true }))
        {
            // nobody is left to fight: the wave ends now, with the points it had
            pendingWaveEnd = false;
            WaveCleared();
        }
    }
}
