using System.Numerics;
using Ragline.Stickman;

namespace Ragline.Match;

/// <summary>
/// A fighter's standing pose as it was built: where each body sits against the main body, and how it is turned.
/// A wave change glides a fallen ragdoll back into it, so the next arena's countdown shows people standing.
/// </summary>
public sealed class RestPose
{
    readonly Vector3[] offsets;
    readonly Quaternion[] turns;

    RestPose(Vector3[] offsets, Quaternion[] turns) { this.offsets = offsets; this.turns = turns; }

    /// <summary>The pose the fighter is in now (call it right after it is built).</summary>
    public static RestPose? Of(CharacterInformation who)
    {
        if (who.mainRig == null) return null;
        var main = who.mainRig.Position;
        return new RestPose(Array.ConvertAll(who.rigidbodies, b => b.Position - main), Array.ConvertAll(who.rigidbodies, b => b.Rotation));
    }

    /// <summary>Each body's place with the main body at <paramref name="mainAt"/>; a fighter whose bodies changed keeps its shape instead.</summary>
    public Vector3[] Around(CharacterInformation who, Vector3 mainAt)
    {
        var bodies = who.rigidbodies;
        if (bodies.Length != offsets.Length || who.mainRig == null)
        {
            var by = mainAt - (who.mainRig?.Position ?? mainAt);
            return Array.ConvertAll(bodies, b => b.Position + by);
        }
        var to = new Vector3[bodies.Length];
        for (int j = 0; j < to.Length; j++) to[j] = mainAt + offsets[j];
        return to;
    }

    /// <summary>Each body's turn in the pose, or null when the fighter's bodies no longer match it.</summary>
    public Quaternion[]? Rotations(CharacterInformation who) => who.rigidbodies.Length == turns.Length ? turns : null;
}
