using Ragline.Match;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Online;

/// <summary>
/// Plays a headless peer's seat from what it sees, the way a plain player would: walk at the nearest living
/// opponent, hop now and then, punch in reach, shoot whenever armed. It reads the match and draws no random
/// numbers, so it never touches what the other machines simulate; only its intents travel.
/// </summary>
public sealed class OnlinePilot(int seat)
{
    int frame;

    public Intent Next(VersusMatch match)
    {
        frame++;
        var me = match.Fighter(seat);
        if (match.phase != VersusMatch.Phase.Fighting || me is not { isAlive: true, mainRig: not null }) return Intent.None;
        var at = me.mainRig.Position;
        CharacterInformation? near = null;
        float best = float.MaxValue;
        for (int o = 0; o < OnlineSetup.Seats; o++)
        {
            var p = match.Fighter(o);
            if (o == seat || p is not { isAlive: true, mainRig: not null }) continue;
            float d = System.Numerics.Vector3.Distance(at, p.mainRig.Position);
            if (d < best) { best = d; near = p; }
        }
        if (near == null) return Intent.None;
        var to = near.mainRig!.Position - at;
        // screen-right is -z: walk right when the opponent's z is smaller
        float x = MathF.Abs(to.Z) > 0.6f ? (to.Z < 0 ? 1f : -1f) : 0f;
        bool jump = (to.Y > 1f && (frame + seat * 7) % 20 == 0) || (frame + seat * 13) % 75 == 0;
        bool attack = best < 2.2f || me.GetComponent<CharacterFighting>()?.hasWeapon == true;
        return new Intent { Move = Intent.QuantiseMove(x), JumpPressed = jump, Attack = attack };
    }
}
