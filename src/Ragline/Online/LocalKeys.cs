using Ragline.Control;
using Ragline.Platform.Input;
using Ragline.Stickman;

namespace Ragline.Online;

/// <summary>
/// The keys of the one person at this machine in an online match: either half of the keyboard (A D W F or the
/// arrows, Up or Space and Right-Ctrl) or the first pad, as local versus reads them. Presses between two
/// handed-in intents are kept, so a jump pressed while the match waits is not lost.
/// </summary>
public sealed class LocalKeys
{
    float move;
    bool jump, attack;
    long lastPoll = -1;

    /// <summary>Reads one polled state (the same poll twice counts once).</summary>
    public void Read(InputState s, long poll)
    {
        if (poll == lastPoll) return;
        lastPoll = poll;
        float x = 0f;
        bool j = s.KeyPressed(Key.Space), a = false;
        foreach (var k in VersusInput.KeyboardSeats)
        {
            if (Any(s, k.Left)) x -= 1f;
            if (Any(s, k.Right)) x += 1f;
            foreach (var key in k.Jump) j |= s.KeyPressed(key);
            a |= Any(s, k.Attack);
        }
        if (s.PadAvailable(0))
        {
            float sx = s.PadAxisValue(0, PadAxis.LeftX);
            if (MathF.Abs(sx) > PlayerInput.StickDeadZone) x += sx;
            if (s.PadDown(0, VersusInput.PadLeft)) x -= 1f;
            if (s.PadDown(0, VersusInput.PadRight)) x += 1f;
            j |= s.PadPressed(0, VersusInput.PadJump);
            foreach (var b in VersusInput.PadAttack) a |= s.PadDown(0, b);
        }
        move = Math.Clamp(x, -1f, 1f);
        jump |= j;
        attack = a;
    }

    /// <summary>The intent for the next frame handed in; the kept presses go with it.</summary>
    public Intent Take()
    {
        var i = new Intent { Move = Intent.QuantiseMove(move), JumpPressed = jump, Attack = attack };
        jump = false;
        return i;
    }

    static bool Any(InputState s, Key[] keys)
    {
        foreach (var k in keys) if (s.KeyDown(k)) return true;
        return false;
    }
}
