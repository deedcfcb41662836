using Ragline.Stickman;

namespace Ragline.Online;

/// <summary>
/// A seat's intent as it travels between machines: the move axis in the low byte, then jump pressed and attack.
/// Versus seats use nothing else (no aim, no power-ups), so any other bit set is garbage; 0 is standing still.
/// </summary>
public static class IntentWire
{
    const uint MoveBits = 0xFF, Jump = 1u << 8, Attack = 1u << 9, Known = MoveBits | Jump | Attack;

    public static uint Encode(in Intent i) => (byte)i.Move | (i.JumpPressed ? Jump : 0) | (i.Attack ? Attack : 0);

    public static Intent Decode(uint v) => new() { Move = (sbyte)(byte)(v & MoveBits), JumpPressed = (v & Jump) != 0, Attack = (v & Attack) != 0 };

    /// <summary>Only what <see cref="Encode"/> can make: known bits, and an axis within −127..127.</summary>
    public static bool Valid(uint v) => (v & ~Known) == 0 && (v & MoveBits) != 0x80;
}
