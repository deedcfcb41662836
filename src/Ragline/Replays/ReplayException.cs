namespace Ragline.Replays;

/// <summary>A replay that cannot be played; the message says why in the player's words.</summary>
public sealed class ReplayException(string message) : Exception(message);
