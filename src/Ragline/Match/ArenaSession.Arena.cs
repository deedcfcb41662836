using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Screens;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

// What the arena holds besides the fighters: weapon drops, the box rain, the arenas themselves and the pools.
public sealed partial class ArenaSession
{
    /// <summary>
    /// The arenas, the rain's crates and every kind's weapons and rounds are made before the fight: its wave changes,
    /// first drops and first shots then build nothing.
    /// </summary>
    public void PrepareRounds()
    {
        PrepareArenas();
        var rounds = Scene.Shared<ProjectilePool>();
        var weapons = Scene.Shared<WeaponPool>();
        if (explodingBox != null) Scene.Shared<CratePool>().Prepare(Scene, explodingBox, CratesKept);
        foreach (var w in weaponPool)
        {
            if (w.template != null) weapons.Prepare(Scene, w.template, WeaponsKept);
            if (w.bulletPrefab != null) rounds.Prepare(Scene, w.bulletPrefab, RoundsKept(w));
        }
    }

    /// <summary>The weapons dropped in this match leave the arena (back to their pool).</summary>
    public void ClearWeapons()
    {
        foreach (var w in weaponCreated) w?.Remove();
        weaponCreated.Clear();
    }

    /// <summary>Every round in flight stops; the pooled ones wait for the next shots.</summary>
    public void RetireRounds() => ProjectilePool.RetireAll(Scene, bulletScan);

    /// <summary>The rained crates leave the arena (back to their pool).</summary>
    public void ClearBoxes()
    {
        foreach (var b in createdBox)
        {
            if (b == null || b.IsDestroyed) continue;
            var crate = b.GetComponent<BombCrate>();
            if (crate != null) crate.PutAway(); else Scene.Destroy(b);
        }
        createdBox.Clear();
    }

    /// <summary>Crates kept ready for the box rain: about as many as are in the air and on the ground at once.</summary>
    public const int CratesKept = 6;

    /// <summary>Weapons of each kind kept ready: two drop points can drop the same kind while a fighter holds one.</summary>
    public const int WeaponsKept = 2;

    /// <summary>Two trigger pulls' worth of rounds, and no fewer than a ricochet magazine keeps in the air.</summary>
    public static int RoundsKept(Weapon w) => Math.Max(6, 2 * Math.Max(w.multipleShotCount, w.burstShotCount));

    /// <summary>The level is over: every round in flight stops, and each kind goes back to the number kept.</summary>
    public void TrimRounds() => Scene.Shared<ProjectilePool>().Trim(Scene, bulletScan);

    readonly List<Bullet> bulletScan = new();
    // ---------------------------------------------------------------- drops, boxes and arenas

    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        Weapon? template = null;
        foreach (var w in weaponPool) if (w.id == weaponID) { template = w; break; }
        if (template?.template == null) return null;
        var weapon = Scene.Shared<WeaponPool>().Take(Scene, template.template, position, Game.WeaponRotation);
        if (weapon == null) return null;
        weapon.SetLevel(level);
        if (holder == null) weapon.body?.AddTorque(Game.DropSpin, ForceMode.Acceleration);
        else holder.GetComponent<CharacterFighting>()?.PickupWeapon(weapon, forcePick);
        weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>The drop routine runs (weapons fall in while <see cref="allowSpawn"/> holds).</summary>
    public void StartDropRoutine() => spawnWeaponCoro = StartRoutine(coroSpawnWeapon(reDropTime));

    public void StopDrops() { StopRoutine(spawnWeaponCoro); spawnWeaponCoro = null; }

    /// <summary>Weapons start falling in at the drop points now and every <see cref="reDropTime"/> after (until the match routines stop).</summary>
    public void StartWeaponDrops()
    {
        StopRoutine(spawnWeaponCoro);
        spawnWeaponCoro = StartRoutine(coroSpawnWeapon(reDropTime));
        sinceSpawnWeapon = 0f;
        allowSpawn = true;
    }

    IEnumerator<Wait> coroSpawnWeapon(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                foreach (var w in previousSpawn)
                {
                    if (w == null || w.IsDestroyed || w.Parked || w.owner != null) continue;
                    w.Remove();
                    weaponCreated.Remove(w);
                }
                previousSpawn.Clear();
                foreach (var point in weaponSpawns)
                {
                    if (point == null || point.IsDestroyed || weaponPool.Length == 0) continue;
                    var w = SpawnWeapon(Random.Range(0, weaponPool.Length), null, point.Position, false, 0);
                    if (w != null) previousSpawn.Add(w);
                }
            }
            sinceSpawnWeapon -= Clock.FixedStep;
            yield return Wait.NextPhysicsStep;
        }
    }

    /// <summary>A box-rain wave: crates start falling after <see cref="Game.FirstBox"/> s and every <see cref="Game.BoxInterval"/> s after.</summary>
    public void StartBoxRain()
    {
        sinceSpawnBox = Game.FirstBox;
        StopRoutine(SpawnExplodingBoxCoro);
        SpawnExplodingBoxCoro = StartRoutine(coroSpawnExplodingBox(Game.BoxInterval));
    }

    public void StopBoxRain() { StopRoutine(SpawnExplodingBoxCoro); SpawnExplodingBoxCoro = null; }

    /// <summary>The drops, the rain and a slide in progress stop (the level or the round is over).</summary>
    public void StopRoutines()
    {
        StopRoutine(spawnWeaponCoro); spawnWeaponCoro = null;
        StopBoxRain();
        StopRoutine(slideCoro); slideCoro = null;
    }

    IEnumerator<Wait> coroSpawnExplodingBox(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnBox <= 0f)
            {
                sinceSpawnBox = delayTime;
                int z = Random.Range(Game.BoxLowZ, Game.BoxHighZ + 1);
                if (explodingBox != null) createdBox.Add(Scene.Shared<CratePool>().Take(Scene, explodingBox, new Vector3(0, Game.BoxHeight, z)));
            }
            sinceSpawnBox -= Clock.FixedStep;
            yield return Wait.NextPhysicsStep;
        }
    }

    /// <summary>Puts the arena with this id in play (its hazards come with it).</summary>
    public void SpawnArena(int want)
    {
        PutArenaAside();
        MapPrefab? prefab = null;
        foreach (var m in mapPrefabs) if (m.id == want) { prefab = m; break; }
        if (prefab == null) { Log.Warn($"match: no arena with id {want}"); return; }
        playingMap = TakeArena(prefab);
        if (playingMap == null) return;
        weaponSpawns = playingMap.dropPoints;
        OnArenaPlaced?.Invoke(playingMap);
    }

    // Arenas out of play wait here, switched off, by id: a wave change brings one back instead of building it
    // (every arena is built once, before the first fight).
    readonly Dictionary<int, Map> arenasAside = new();

    /// <summary>The arena in play leaves it, switched off, to come back as it was built.</summary>
    public void PutArenaAside()
    {
        var m = playingMap;
        playingMap = null;
        if (m == null || m.IsDestroyed) return;
        m.Node.SetActive(false);
        arenasAside[m.id] = m;
    }

    Map? TakeArena(MapPrefab prefab)
    {
        if (arenasAside.Remove(prefab.id, out var m) && !m.IsDestroyed)
        {
            m.Node.Position = Vector3.Zero;
            m.Node.Rotation = Quaternion.Identity;
            m.ResetCrates();
            m.Node.SetActive(true);
            return m;
        }
        return BuildArena(prefab);
    }

    Map? BuildArena(MapPrefab prefab)
    {
        var node = Scene.Instantiate(prefab.template, Vector3.Zero, Quaternion.Identity);
        var m = node.GetComponent<Map>();
        if (m == null) { Scene.Destroy(node); return null; }
        m.KeepCrates();
        return m;
    }

    /// <summary>Builds every arena not built yet, switched off, so no wave change builds one.</summary>
    void PrepareArenas()
    {
        foreach (var p in mapPrefabs)
        {
            if (arenasAside.ContainsKey(p.id) || playingMap?.id == p.id) continue;
            var m = BuildArena(p);
            if (m == null) continue;
            m.Node.SetActive(false);
            arenasAside[p.id] = m;
        }
    }

    /// <summary>Raised when an arena is in place (its hazards are made from it).</summary>
    public event Action<Map>? OnArenaPlaced;

    // ---------------------------------------------------------------- the beats every mode shares

    /// <summary>"3", "2", "1", "Fight!" on the given display, <paramref name="step"/> apart; the fight starts after it.</summary>
    public static IEnumerable<Wait> CountIn(Action<string> show, float step = Game.CountStep)
    {
        foreach (var s in CountWords)
        {
            show(s);
            yield return Wait.Seconds(step);
        }
        show(FightWord);
        yield return Wait.Seconds(Game.FightHold);
    }

    static readonly string[] CountWords = { "3", "2", "1" };
    public const string FightWord = "Fight!";

    /// <summary>The end of a wave or a round: a moment of slow motion (in real time) before the next arena comes in.</summary>
    public IEnumerable<Wait> SlowBeat()
    {
        Clock.TimeScale = Game.SlowTimeScale;
        Clock.FixedStep = Game.SlowStep;
        yield return Wait.RealSeconds(Game.SlowSeconds);
        Clock.TimeScale = 1f;
        Clock.FixedStep = Game.NormalStep;
    }
}
