namespace Ragline.Match;

/// <summary>Where a quick-play level stands; the match controller is always in exactly one.</summary>
public enum QuickPlayPhase
{
    /// <summary>The main menu (or another mode, such as versus, has the arena).</summary>
    Menu,
    /// <summary>A level is set up: the weapon choice or "touch to start".</summary>
    PreGame,
    /// <summary>"3", "2", "1", "Fight!" before the first wave or the next.</summary>
    Countdown,
    /// <summary>The fight is in the players' hands.</summary>
    Play,
    /// <summary>Every opponent is down: the slow-motion beat and the next arena sliding in.</summary>
    WaveChange,
    /// <summary>The player is down: the revive offer comes, or the level is lost.</summary>
    ReviveOffer,
    /// <summary>Won or lost: the end message, before the results.</summary>
    Ended,
    /// <summary>The results screen.</summary>
    Results,
}
