using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// One arena in play and everything in it that every mode shares: the fighters and their spawn points, the weapon
/// drops and the box rain, the arenas (built once and put aside), the pools, the count-in, the slow-motion beat of a
/// wave or round change and the way back from below the kill zone. Quick play (<see cref="Game"/>) and versus
/// (<see cref="VersusMatch"/>) are rule sets on it. Its routines run on the match controller, so stopping the
/// controller's routines stops the session's.
/// </summary>
public sealed partial class ArenaSession
{
    readonly Behaviour host;

    public ArenaSession(Behaviour host) => this.host = host;

    Scene Scene => host.Scene;
    Clock Clock => host.Clock;
    GameRandom Random => host.Random;
    Routine StartRoutine(IEnumerator<Wait> steps) => host.StartRoutine(steps);
    static void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>The seats' fighters (empty seats are null); shared with every fighter as its rivals.</summary>
    public CharacterInformation?[] players = new CharacterInformation?[Game.PlayerCount];
    public Template? playerPrefab;
    public Color[] playerColors = { Color.FromHex("3AA6FF"), Color.FromHex("FFAE34"), Color.FromHex("EE4D7A"), Color.FromHex("ECEEF3") };
    public MapPrefab[] mapPrefabs = Array.Empty<MapPrefab>();
    public Map? playingMap;
    public Weapon[] weaponPool = Array.Empty<Weapon>();
    public Template? explodingBox;
    public List<Weapon> weaponCreated = new();
    public List<Weapon> previousSpawn = new();
    /// <summary>Weapon drop points; each arena brings its own.</summary>
    public Node[] weaponSpawns = Array.Empty<Node>();
    public float reDropTime = 18f;
    public List<Node> createdBox = new();
    public float sinceSpawnBox = Game.FirstBox;
    public float sinceSpawnWeapon;
    /// <summary>Weapons may drop in (between the count-in and the end of a wave or round).</summary>
    public bool allowSpawn;
    public Routine? spawnWeaponCoro, SpawnExplodingBoxCoro;

    /// <summary>A new scene's session starts empty.</summary>
    public void Reset()
    {
        players = new CharacterInformation?[Game.PlayerCount];
        weaponCreated = new List<Weapon>();
        previousSpawn = new List<Weapon>();
        createdBox = new List<Node>();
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
}
