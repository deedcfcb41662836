using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Ui;
using Ragline.Stickman;

namespace Ragline.Match;

// The fighters in the arena: made from the template, placed at the spawn points, slid in with a new arena and
// brought back from below the kill zone.
public sealed partial class ArenaSession
{
    /// <summary>One fighter of the template in slot <paramref name="i"/>: named, in the slot's colour and mark, counted by the match.</summary>
    public CharacterInformation SpawnFighter(int i, string name, Action<CharacterInformation?, CharacterInformation?> onDeath)
    {
        var root = Scene.Instantiate(playerPrefab!, Vector3.Zero, Quaternion.Identity);
        var info = root.GetComponent<CharacterInformation>()!;
        // a fighter comes in held still: nothing moves before the countdown ends
        info.Freeze(true);
        players[i] = info;
        var seat = root.GetComponent<CharacterIntent>();
        if (seat != null) seat.rivals = players;
        if (info.Health != null) info.Health.OnStickmanDie += onDeath;
        root.Name = name;
        info.SetColor(playerColors[i % playerColors.Length]);
        var rend = root.GetComponent<CharacterRenderer>();
        if (rend != null) { rend.displayName = root.Name; rend.marker = i; }
        restPoses[i] = RestPose.Of(info);
        return info;
    }

    // each seat's standing pose as built, so a wave change can stand a fallen body back up on its spawn point
    readonly RestPose?[] restPoses = new RestPose?[Game.PlayerCount];

    public static void SetCharacterLayer(Node targetObject, int layerMask)
    {
        targetObject.Layer = layerMask;
        foreach (var c in targetObject.Children) SetCharacterLayer(c, layerMask);
    }

    /// <summary>The wave change's slide: the arena comes in from the side and the fighters glide to its spawn points (over <see cref="Game.SlideWait"/>).</summary>
    public void SlideArenaIn()
    {
        if (playingMap != null)
        {
            playingMap.PrepareToTween();
            var t = playingMap.tweener;
            var holder = t != null ? t.Node : playingMap.Node;
            holder.Position = Game.SlideStart;
            if (t != null) { t.From = holder.LocalPosition; t.To = Vector3.Zero; t.ResetToBeginning(); t.PlayForward(); }
            var moves = new List<(Body[] bodies, Vector3[] from, Vector3[] to, Quaternion[] turnFrom, Quaternion[]? turnTo)>();
            for (int i = 0; i < Game.PlayerCount; i++)
            {
                var p = players[i];
                if (p?.mainRig == null || i >= playingMap.spawnPosition.Length) continue;
                // the main body lands where it stands at a spawn point: the point is the feet's, the body's
                // resting height above the feet is kept
                // (the spawn point where it will be once the arena is in place)
                // the fighter stands up on the way: every body glides to its place in the standing pose, so nobody
                // waits out the countdown hanging in the pose it died in
                var at = playingMap.spawnPosition[i].Position - holder.Position + MainRigRest(p);
                var to = restPoses[i]?.Around(p, at) ?? Array.ConvertAll(p.rigidbodies, r => r.Position + at - p.mainRig.Position);
                moves.Add((p.rigidbodies, Array.ConvertAll(p.rigidbodies, r => r.Position), to, Array.ConvertAll(p.rigidbodies, r => r.Rotation), restPoses[i]?.Rotations(p)));
            }
            StopRoutine(slideCoro);
            slideCoro = StartRoutine(coroSlide(playingMap, moves, t?.Duration ?? Game.SlideWait));
        }
    }

    Routine? slideCoro;

    /// <summary>
    /// The slide of a wave change, frame by frame: the fighters' bodies glide to their spawn points, and bodies
    /// that belong to the arena ride along with it (scenery follows its node by itself).
    /// </summary>
    IEnumerator<Wait> coroSlide(Map map, List<(Body[] bodies, Vector3[] from, Vector3[] to, Quaternion[] turnFrom, Quaternion[]? turnTo)> moves, float duration)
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
            foreach (var (bodies, from, to, turnFrom, turnTo) in moves)
                for (int j = 0; j < bodies.Length; j++)
                {
                    if (bodies[j].IsDestroyed) continue;
                    bodies[j].Position = Vector3.Lerp(from[j], to[j], k);
                    if (turnTo != null) bodies[j].Rotation = Quaternion.Slerp(turnFrom[j], turnTo[j], k);
                }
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

    /// <summary>Every fighter stands at its own spawn point of the arena in play (its bodies moved together).</summary>
    public void PlaceAtSpawns()
    {
        if (playingMap == null) return;
        for (int i = 0; i < Game.PlayerCount; i++)
        {
            // a ragdoll is its bodies: move every one of them by the same offset, so the main body stands at its
            // resting height over the spawn point (moving the root node alone leaves frozen bodies behind)
            var p = players[i];
            if (p?.mainRig == null || i >= playingMap.spawnPosition.Length) continue;
            var by = playingMap.spawnPosition[i].Position + MainRigRest(p) - p.mainRig.Position;
            foreach (var b in p.rigidbodies) if (b != null && !b.IsDestroyed) b.Position += by;
        }
    }
}
