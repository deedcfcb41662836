/*
 * Fills the match's seats and readies them for each wave. Seat 0 is the player and the later seats
 * are opponents; a seat may be null, so each step checks for it. SpawnPlayers runs once per level
 * and must come before CreateSession, which runs again at every wave change on the same fighters.
 * CreateSession sets health, clears AI state and brings in the arena, but leaves the fighters
 * where they are: the caller then places them or slides them in.
 */
using System.Globalization;
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Match;

// Quick play's four fighters: the player and three opponents, their health for the level, a fresh wave.
public sealed partial class Game
{
    // ---------------------------------------------------------------- spawning, deaths and waves

    bool ownsPlayers;

    public void SpawnPlayers()
    {
        if (playerPrefab == null) { Log.Error("match: no stickman template; nobody to fight"); return; }
        // ClearOlds destroys the seated fighters only while this is set, so it is raised only once
        // a template is known to exist.
        ownsPlayers = true;
        for (int i = 0; i < PlayerCount; i++)
        {
            session.SpawnFighter(i, i == 0 ? "You" : "Enemy " + (i + 1).ToString(CultureInfo.InvariantCulture), OnStickmanDie);
            var colour = playerColors[i % playerColors.Length];
            ingameUI?.SetHudColour(i, colour.WithAlpha(HudBarAlpha), colour);
        }
        for (int i = 0; i < PlayerCount; i++) if (players[i] != null) ArenaSession.SetCharacterLayer(players[i]!.Node, StickmanLayers[i]);
        var player = players[0];
        if (player != null) playerController?.SetControl(player, this);
        for (int i = 0; i < PlayerCount; i++)
            players[i]?.Health?.SetHealthBar(i == 0 ? PlayerBarSize : EnemyBarSize, i == 0 ? PlayerBarColor : EnemyBarColor);
        var ai0 = player?.GetComponent<AIController>();
        if (ai0 != null)
        {
            ai0.Enabled = playerBrain && !simplePlayer;
            if (playerBrain) ai0.RegisterEnemies(players);
        }
        if (simplePlayer && player != null && player.GetComponent<SimplePlayer>() == null) player.Node.AddComponent(new SimplePlayer());
        for (int i = 1; i < PlayerCount; i++)
        {
            var ai = players[i]?.GetComponent<AIController>();
            if (ai == null) continue;
            ai.Enabled = AllowComputer;
            ai.RegisterEnemies(players);
            ai.UseDifficulty(Difficulty.CurrentValues);
        }
        if (player?.Health != null) player.Health.damageReduceMultiplier = PlayerDamageReduce;
        var outfits = Storage.instance?.outfits;
        if (outfits is { Count: > 0 })
        {
            int using_ = PersistenData.UsingOutfit;
            // The saved index is clamped to the list: with 3 outfits, 7 gives the last one (2) and
            // -1 gives the first.
            if (player != null) player.SetOutFit(outfits[Math.Clamp(using_, 0, outfits.Count - 1)]);
            for (int i = 1; i < PlayerCount; i++) players[i]?.SetOutFit(outfits[Random.Range(0, outfits.Count)]);
        }
    }

    public void CreateSession()
    {
        SetPlayersHealth();
        for (int i = 1; i < PlayerCount; i++)
        {
            var ai = players[i]?.GetComponent<AIController>();
            ai?.ResetDelay();
            ai?.ResetTarget();
        }
        if (playerBrain) { var ai0 = players[0]?.GetComponent<AIController>(); ai0?.ResetDelay(); ai0?.ResetTarget(); }
        if (playerController != null) { playerController.canControl = false; playerController.holdAttack = false; }
        session.SpawnArena(gameSession?.currentMapID ?? 0);
        // Cleared with each wave, so the revive offer can come once per wave; a second player
        // death in the same wave ends the level.
        alreadyShowRespawn = false;
        pendingWaveEnd = false;
    }

    public void SetPlayersHealth()
    {
        var me = players[0];
        if (me?.Health != null && gameSession != null)
        {
            int hp = playerController?.info?.activeOutfit.hpModifier ?? me.activeOutfit.hpModifier;
            // The outfit's modifier is a percentage on the base: 200 with a modifier of 25 gives
            // 250. SpawnPlayers has to dress the player before this reads it.
            me.Health.Respawn(gameSession.playerBaseHP * (1f + hp / 100f));
        }
        for (int i = 1; i < PlayerCount; i++)
            if (players[i]?.Health != null && gameSession != null) players[i]!.Health!.Respawn(gameSession.GetLevelEnemyHealth());
    }
}
