using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Input;

namespace Ragline.Control;

/// <summary>
/// The seats of a versus match on one machine and what each seat presses. Seat 0 is the left half of the
/// keyboard, seat 1 the right half, then one gamepad per seat in pad order. Every seat drives its own
/// controller exactly as the single player's keys drive theirs (walk, jump, hold attack); Esc or a pad's Start
/// asks for the pause. The bindings live here and nowhere else, so a rebinding screen has one table to read.
/// </summary>
public sealed class VersusInput : Behaviour
{
    /// <summary>The keys of a keyboard seat: any key of a set counts.</summary>
    public sealed record KeySeat(string Name, Key[] Left, Key[] Right, Key[] Jump, Key[] Attack);

    public static readonly KeySeat[] KeyboardSeats =
    {
        new("A D  W  F", new[] { Key.A }, new[] { Key.D }, new[] { Key.W }, new[] { Key.F }),
        new("\u2190 \u2192  \u2191  R-Ctrl", new[] { Key.Left }, new[] { Key.Right }, new[] { Key.Up }, new[] { Key.RightControl, Key.Kp0 }),
    };

    public static readonly PadButton PadJump = PadButton.FaceDown, PadLeft = PadButton.DpadLeft, PadRight = PadButton.DpadRight;
    public static readonly PadButton[] PadAttack = { PadButton.FaceLeft, PadButton.RightTrigger };
    public static readonly Key PauseKey = Key.Escape;
    public static readonly PadButton PadPause = PadButton.Start;

    /// <summary>How the seat of this index is played, for the setup screen.</summary>
    public static string SeatLabel(int seat) =>
        seat < KeyboardSeats.Length ? KeyboardSeats[seat].Name : "Gamepad " + (seat - KeyboardSeats.Length + 1);

    /// <summary>The controllers of the human seats, in seat order (shorter than four when computers fill the rest).</summary>
    public Controller[] seats = Array.Empty<Controller>();
    /// <summary>Asked for when a seat presses pause.</summary>
    public Action? onPause;

    bool[] attackHeld = Array.Empty<bool>();

    protected override void Update(float dt) => Apply(Scene.Input);

    public void Apply(InputState input)
    {
        if (attackHeld.Length != seats.Length) attackHeld = new bool[seats.Length];
        bool pause = input.KeyPressed(PauseKey);
        for (int p = 0; p < InputState.MaxPads; p++) pause |= input.PadAvailable(p) && input.PadPressed(p, PadPause);
        if (pause) onPause?.Invoke();
        for (int s = 0; s < seats.Length; s++)
        {
            var c = seats[s];
            if (c == null) continue;
            float x; bool jump, attack;
            if (s < KeyboardSeats.Length) Read(input, KeyboardSeats[s], out x, out jump, out attack);
            else Read(input, s - KeyboardSeats.Length, out x, out jump, out attack);
            c.moveJoystick?.SetExternal(new Vector2(x, 0f));
            if (jump) c.Jump();
            if (attack != attackHeld[s])
            {
                attackHeld[s] = attack;
                if (attack) c.OnHoldButtonAttack(); else c.OnReleaseButtonAttack();
            }
        }
    }

    internal static void Read(InputState input, KeySeat k, out float x, out bool jump, out bool attack)
    {
        x = 0f;
        if (AnyDown(input, k.Left)) x -= 1f;
        if (AnyDown(input, k.Right)) x += 1f;
        jump = false;
        foreach (var key in k.Jump) jump |= input.KeyPressed(key);
        attack = AnyDown(input, k.Attack);
    }

    internal static void Read(InputState input, int pad, out float x, out bool jump, out bool attack)
    {
        x = 0f; jump = false; attack = false;
        if (!input.PadAvailable(pad)) return;
        float sx = input.PadAxisValue(pad, PadAxis.LeftX);
        if (MathF.Abs(sx) > PlayerInput.StickDeadZone) x = sx;
        if (input.PadDown(pad, PadLeft)) x = -1f;
        if (input.PadDown(pad, PadRight)) x = 1f;
        jump = input.PadPressed(pad, PadJump);
        foreach (var b in PadAttack) attack |= input.PadDown(pad, b);
        attack |= input.PadAxisValue(pad, PadAxis.RightTrigger) > 0.5f;
    }

    static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.KeyDown(k)) return true;
        return false;
    }

    /// <summary>Lets go of every seat's pad and attack (a round ends, the match pauses).</summary>
    public void ReleaseAll()
    {
        for (int s = 0; s < seats.Length; s++)
        {
            seats[s]?.moveJoystick?.SetExternal(Vector2.Zero);
            seats[s]?.OnReleaseButtonAttack();
            if (s < attackHeld.Length) attackHeld[s] = false;
        }
    }
}
