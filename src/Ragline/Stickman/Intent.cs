using System.Numerics;

namespace Ragline.Stickman;

/// <summary>
/// What whoever drives a seat wants from its fighter for one frame: a person's keys, pad or touch, the computer's
/// brain, a replay or a remote peer. The axis and the aim are quantised here, in the value itself, so that the
/// local simulation, a replay and a peer all act on the very same numbers.
/// </summary>
public readonly record struct Intent
{
    /// <summary>The aim's resolution: one turn in this many steps.</summary>
    public const int AimSteps = 1024;
    /// <summary>No aim: the fighter aims at the nearest living opponent by itself.</summary>
    public const short NoAim = -1;
    /// <summary>Power-up slots 1 to 3; 0 asks for none.</summary>
    public const byte NoPowerUp = 0;

    /// <summary>The move axis, −127 (screen-left) to 127 (screen-right).</summary>
    public sbyte Move { get; init; }
    /// <summary>Jump went down this frame.</summary>
    public bool JumpPressed { get; init; }
    /// <summary>Jump is held.</summary>
    public bool JumpHeld { get; init; }
    /// <summary>Attack is wanted (held: every physics step tries, the weapon's or the punch's cooldown sets the rate).</summary>
    public bool Attack { get; init; }
    /// <summary>The power-up slot pressed this frame (1–3), or <see cref="NoPowerUp"/>.</summary>
    public byte PowerUp { get; init; }
    /// <summary>The aim as an angle in 1/1024 turns, 0 = screen-right, counter-clockwise; <see cref="NoAim"/> for none.</summary>
    public short Aim { get; init; }

    public Intent() { Aim = NoAim; }

    public static readonly Intent None = new();

    /// <summary>The axis as a number from −1 to 1.</summary>
    public float MoveAxis => Move / 127f;

    public bool HasAim => Aim >= 0;

    /// <summary>An axis from −1 to 1 in its stored steps.</summary>
    public static sbyte QuantiseMove(float x) => (sbyte)Math.Clamp((int)MathF.Round(x * 127f), -127, 127);

    /// <summary>
    /// A direction in the play plane (y up, z horizontal; screen-right is −z) in 1/1024 turns, or <see cref="NoAim"/>
    /// for a zero vector.
    /// </summary>
    public static short QuantiseAim(Vector3 direction)
    {
        float right = -direction.Z, up = direction.Y;
        if (right * right + up * up < 1e-12f) return NoAim;
        float turns = MathF.Atan2(up, right) / (2f * MathF.PI);
        int steps = (int)MathF.Round(turns * AimSteps);
        return (short)(((steps % AimSteps) + AimSteps) % AimSteps);
    }

    /// <summary>The unit direction in the play plane of a stored aim (zero for none).</summary>
    public Vector3 AimDirection
    {
        get
        {
            if (!HasAim) return Vector3.Zero;
            float a = Aim * (2f * MathF.PI / AimSteps);
            return new Vector3(0, MathF.Sin(a), -MathF.Cos(a));
        }
    }

    /// <summary>The bytes of one intent on the wire and in a record.</summary>
    public const int PackedSize = 5;

    /// <summary>Packs the intent: the axis, the three buttons as bits, the power-up slot, the aim (little-endian).</summary>
    public void WriteTo(Span<byte> to)
    {
        to[0] = (byte)Move;
        to[1] = (byte)((JumpPressed ? 1 : 0) | (JumpHeld ? 2 : 0) | (Attack ? 4 : 0));
        to[2] = PowerUp;
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(to[3..], Aim);
    }

    /// <summary>Reads a packed intent; null when the bytes cannot be one (unknown bits, a slot or an aim out of range).</summary>
    public static Intent? ReadFrom(ReadOnlySpan<byte> from)
    {
        if (from.Length < PackedSize) return null;
        byte buttons = from[1], slot = from[2];
        short aim = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(from[3..]);
        if (buttons > 7 || slot > 3 || aim < NoAim || aim >= AimSteps || (sbyte)from[0] == sbyte.MinValue) return null;
        return new Intent
        {
            Move = (sbyte)from[0],
            JumpPressed = (buttons & 1) != 0, JumpHeld = (buttons & 2) != 0, Attack = (buttons & 4) != 0,
            PowerUp = slot, Aim = aim,
        };
    }
}
