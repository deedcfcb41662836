namespace Ragline.Control;

/// <summary>What the player can do with a key or a pad button.</summary>
public enum GameAction { MoveLeft, MoveRight, Jump, Attack, PowerUp1, PowerUp2, PowerUp3, Pause }
