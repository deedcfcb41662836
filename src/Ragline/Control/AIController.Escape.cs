using System.Numerics;
using Ragline.Platform;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Control;

// the brain's care for itself: it gets out when it has walked into something for 3 s, never jumps off a gap's edge
// it stands at, and leaves alone weapons that lie or slide over nothing
public sealed partial class AIController
{
    /// <summary>Walking without getting half a unit anywhere this long, it turns round for a while and jumps.</summary>
    public const float StuckSeconds = 3f, EscapeSeconds = 1.2f, StuckMove = 0.5f;
    /// <summary>A weapon with no scenery this far below it (now, or where it slides to in half a second) is lost to the kill zone.</summary>
    public const float WeaponFloorDepth = 12f, WeaponLookAhead = 0.5f;
    const int SceneryLayers = 1;

    Vector3 stuckAt;
    float stuckFor, escapeLeft, escapeMove;
    CharacterFooting? footing;

    /// <summary>Seconds left of turning round after being stuck (0: not escaping).</summary>
    public float EscapeLeft => escapeLeft;

    void Escape(float dt)
    {
        var me = info;
        if (me?.mainRig == null || !me.isAlive || me.freeze || startDelay > 0f) { stuckFor = 0f; escapeLeft = 0f; return; }
        var at = me.mainRig.Position;
        if (escapeLeft > 0f)
        {
            escapeLeft -= dt;
            move = escapeMove;
            stuckAt = at;
            return;
        }
        // a moment of standing (in reach, holding its range) does not end being stuck; getting somewhere does
        if (Vector3.Distance(at, stuckAt) > StuckMove) { stuckAt = at; stuckFor = 0f; return; }
        if (move == 0f) return;
        stuckFor += dt;
        if (stuckFor < StuckSeconds) return;
        stuckFor = 0f;
        escapeLeft = EscapeSeconds;
        escapeMove = -MathF.Sign(move);
        move = escapeMove;
        jump = me.sinceJumped >= MinJumpGap;
    }

    /// <summary>Standing at a gap's edge the brain does not jump: a jump there goes into the gap as often as over it.</summary>
    bool AtGapEdge => (footing ??= GetComponent<CharacterFooting>()) is { AtGap: true };

    /// <summary>A free weapon that lies, or is sliding, over nothing to stand on: not worth a fall.</summary>
    bool OverNothing(Weapon w)
    {
        var p = w.Node.Position;
        if (!Scene.Physics.Raycast(p, -Vector3.UnitY, WeaponFloorDepth, out _, SceneryLayers)) return true;
        var v = w.body?.Velocity ?? Vector3.Zero;
        if (MathF.Abs(v.Z) < 1f) return false;
        var ahead = p + new Vector3(0, 0, v.Z * WeaponLookAhead);
        return !Scene.Physics.Raycast(ahead, -Vector3.UnitY, WeaponFloorDepth, out _, SceneryLayers);
    }
}
