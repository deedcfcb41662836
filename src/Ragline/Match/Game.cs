using Ragline.Control;
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// The match controller: reachable by every component through <see cref="instance"/>. This part holds what
/// the stickmen reach: the four fighters, the player's controller, the mission keeper and the damage display,
/// with pause and resume.
/// </summary>
public sealed class Game : Behaviour
{
    public const int PlayerCount = 4;

    /// <summary>The controller of the current scene; set on creation, never cleared.</summary>
    public static Game? instance;

    public CharacterInformation?[] players = new CharacterInformation?[PlayerCount];
    public Controller? playerController;
    public DailyMissionController? dailyMission;
    public ShowDamage? damageDisplay;
    public int FreePlayingWeaponID = -1;

    protected override void Awake()
    {
        instance = this;
        players = new CharacterInformation?[PlayerCount];
    }

    /// <summary>The number of fighters alive.</summary>
    public int AlivePlayers
    {
        get
        {
            int n = 0;
            foreach (var p in players) if (p != null && p.isAlive) n++;
            return n;
        }
    }

    public void PauseGame()
    {
        Clock.TimeScale = 0f;
        playerController?.HideController(true);
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        playerController?.ShowController();
    }
}
