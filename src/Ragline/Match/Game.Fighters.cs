using System.Globalization;
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Match;

// The four fighters: made, placed at their spawn points, slid in at a wave change and brought back from below.
public sealed partial class Game
{
    // ---------------------------------------------------------------- spawning, deaths and waves

    bool ownsPlayers;

    public void SpawnPlayers()
    {
        if (playerPrefab == null) { Log.Error("match: no stickman template; nobody to fight"); return; }
        ownsPlayers = true;
        for (int i = 0; i < PlayerCount; i++)
        {
            SpawnFighter(i, i == 0 ? "You" : "Enemy " + (i + 1).ToString(CultureInfo.InvariantCulture));
            var colour = playerColors[i % playerColors.Length];
            ingameUI?.SetHudColour(i, colour.WithAlpha(HudBarAlpha), colour);
        }
        for (int i = 0; i < PlayerCount; i++) if (players[i] != null) SetCharacterLayer(players[i]!.Node, StickmanLayers[i]);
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
        if (simplePlayer && player != null) (player.GetComponent<SimplePlayer>() ?? player.Node.AddComponent(new SimplePlayer())).fighters = players;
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
            if (player != null) player.SetOutFit(outfits[Math.Clamp(using_, 0, outfits.Count - 1)]);
            for (int i = 1; i < PlayerCount; i++) players[i]?.SetOutFit(outfits[Random.Range(0, outfits.Count)]);
        }
    }

    /// <summary>One fighter of the template in slot <paramref name="i"/>: named, in the slot's colour and mark, counted by the match.</summary>
    public CharacterInformation SpawnFighter(int i, string name)
    {
        var root = Scene.Instantiate(playerPrefab!, Vector3.Zero, Quaternion.Identity);
        var info = root.GetComponent<CharacterInformation>()!;
        // a fighter comes in held still: nothing moves before the countdown ends
        info.Freeze(true);
        players[i] = info;
        var seat = root.GetComponent<CharacterIntent>();
        if (seat != null) seat.rivals = players;
        if (info.Health != null) info.Health.OnStickmanDie += OnStickmanDie;
        root.Name = name;
        info.SetColor(playerColors[i % playerColors.Length]);
        var rend = root.GetComponent<CharacterRenderer>();
        if (rend != null) { rend.displayName = root.Name; rend.marker = i; }
        return info;
    }

    public static void SetCharacterLayer(Node targetObject, int layerMask)
    {
        targetObject.Layer = layerMask;
        foreach (var c in targetObject.Children) SetCharacterLayer(c, layerMask);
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
        SpawnMap(gameSession?.currentMapID ?? 0);
        alreadyShowRespawn = false;
        pendingWaveEnd = false;
    }

    public void SetPlayersHealth()
    {
        var me = players[0];
        if (me?.Health != null && gameSession != null)
        {
            int hp = playerController?.info?.activeOutfit.hpModifier ?? me.activeOutfit.hpModifier;
            me.Health.Respawn(gameSession.playerBaseHP * (1f + hp / 100f));
        }
        for (int i = 1; i < PlayerCount; i++)
            if (players[i]?.Health != null && gameSession != null) players[i]!.Health!.Respawn(gameSession.GetLevelEnemyHealth());
    }
    /// <summary>The wave change's slide: the arena comes in from the side and the fighters glide to its spawn points (over <see cref="SlideWait"/>).</summary>
    public void SlideArenaIn()
    {
        if (playingMap != null)
        {
            playingMap.PrepareToTween();
            var t = playingMap.tweener;
            var holder = t != null ? t.Node : playingMap.Node;
            holder.Position = SlideStart;
            if (t != null) { t.From = holder.LocalPosition; t.To = Vector3.Zero; t.ResetToBeginning(); t.PlayForward(); }
            var moves = new List<(Body[] bodies, Vector3[] from, Vector3 by)>();
            for (int i = 0; i < PlayerCount; i++)
            {
                var p = players[i];
                if (p?.mainRig == null || i >= playingMap.spawnPosition.Length) continue;
                // the main body lands where it stands at a spawn point: the point is the feet's, the body's
                // resting height above the feet is kept
                // (the spawn point where it will be once the arena is in place)
                var by = playingMap.spawnPosition[i].Position - holder.Position + MainRigRest(p) - p.mainRig.Position;
                moves.Add((p.rigidbodies, Array.ConvertAll(p.rigidbodies, r => r.Position), by));
            }
            StopRoutine(slideCoro);
            slideCoro = StartRoutine(coroSlide(playingMap, moves, t?.Duration ?? SlideWait));
        }
    }

    Routine? slideCoro;

    /// <summary>
    /// The slide of a wave change, frame by frame: the fighters' bodies glide to their spawn points, and bodies
    /// that belong to the arena ride along with it (scenery follows its node by itself).
    /// </summary>
    IEnumerator<Wait> coroSlide(Map map, List<(Body[] bodies, Vector3[] from, Vector3 by)> moves, float duration)
    {
        var mapBodies = map.Node.GetComponentsInChildren<Body>();
        // the arena was placed at the origin, then moved to the slide's start
        var last = Vector3.Zero;
        float t = 0f;
        while (true)
        {
            yield return Wait.NextFrame;
            if (map.IsDestroyed) yield break;
            var now = map.Node.Position;
            var step = now - last;
            last = now;
            if (step != Vector3.Zero) foreach (var b in mapBodies) if (!b.IsDestroyed && b.IsSimulated) b.Position += step;
            t += Clock.DeltaTime;
            float k = Ease(duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f);
            foreach (var (bodies, from, by) in moves)
                for (int j = 0; j < bodies.Length; j++)
                    if (!bodies[j].IsDestroyed) bodies[j].Position = from[j] + by * k;
            if (t >= duration && (map.tweener == null || !map.tweener.IsPlaying)) yield break;
        }
    }

    static float Ease(float t) => Easing.Evaluate(Platform.Ui.Ease.EaseOutCubic, t);

    /// <summary>Where a fighter's main body sits above its feet when it stands (the built pose).</summary>
    public Func<CharacterInformation, Vector3> MainRigRest = _ => Vector3.Zero;

    /// <summary>
    /// A living fighter below the kill zone (revived where it fell through, or immortal when it fell) would only
    /// fall on, out of reach for the rest of the wave: its bodies go back to its spawn point, at rest.
    /// </summary>
    public void BringBackIn(CharacterInformation who, int slot)
    {
        if (playingMap == null || who.mainRig == null || slot >= playingMap.spawnPosition.Length || !playingMap.IsOut(who.mainRig.Position)) return;
        var by = playingMap.spawnPosition[slot].Position + MainRigRest(who) - who.mainRig.Position;
        foreach (var b in who.rigidbodies)
        {
            if (b == null || b.IsDestroyed) continue;
            b.Position += by;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }
}
