/*
 * Collects figures from game events and turns them into one JSON object per level and one for the
 * run. Events between two AfterFrame calls only stamp hits and queue deaths under the current
 * frame number; AfterFrame then times the wave, resolves the queued deaths and advances the
 * number. A level runs from BeginLevel through Attach, once the fighters exist, and AfterFrame
 * each frame to LevelLine, which must come before the next BeginLevel clears the figures. Summary
 * reads the run totals and the levels LevelLine has stored.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ragline.Platform;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

/// <summary>
/// Watches headless levels for their figures: waves, their arenas and in-play seconds, counted deaths by cause
/// (the weapon kind of the killing round, punch, explosion, hazard, kill zone), the player's own deaths by the
/// same causes, and weapons picked by kind. A death's cause is read from the hits of the frame it happened in.
/// </summary>
public sealed class MatchRecorder
{
    public const string Punch = "punch", Explosion = "explosion", Hazard = "hazard", KillZone = "killzone", Other = "other";

    readonly Game game;
    public int Level { get; private set; }
    public bool LevelDone { get; private set; }
    public bool Won { get; private set; }
    public int Waves { get; private set; }
    public int Kills { get; private set; }
    readonly List<double> waveSeconds = new();
    readonly List<int> arenas = new();
    public readonly SortedDictionary<string, int> killsByCause = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> weaponsPicked = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> playerDeaths = new(StringComparer.Ordinal);
    /// <summary>
    /// Run totals beside the per-level dictionaries above; BeginLevel leaves them alone, so every
    /// count has to go into both.
    /// </summary>
    readonly SortedDictionary<string, int> totalCauses = new(StringComparer.Ordinal), totalPicked = new(StringComparer.Ordinal), totalPlayerDeaths = new(StringComparer.Ordinal);
    readonly List<(int level, bool won, int waves, List<double> seconds, int kills)> levels = new();
    double current;
    bool inWave;

    /// <summary>
    /// Only the newest hit per victim is kept. The frame stamp tells whether it belongs to a death,
    /// so old entries can stay without being cleared.
    /// </summary>
    readonly Dictionary<CharacterInformation, (long frame, CharacterInformation? attacker, float damage)> lastHit = new();
    readonly Dictionary<CharacterInformation, (long frame, string kind)> lastRound = new();
    readonly List<(CharacterInformation victim, long frame)> pending = new();
    readonly HashSet<CharacterInformation> attached = new();
    /// <summary>
    /// Counts AfterFrame calls, not clock time; it goes up last, so a death and the hits around it
    /// share one number.
    /// </summary>
    long frame;
    /// <summary>A computer-driven fighter that has not moved this far is stuck.</summary>
    public const float StuckMove = 0.5f;
    /// <summary>
    /// Where and when each walking fighter's current stay began; the entry goes as soon as the
    /// fighter stops qualifying.
    /// </summary>
    readonly Dictionary<CharacterInformation, (Vector3 at, double since)> still = new();
    double longestStuck;

    public MatchRecorder(Game game)
    {
        this.game = game;
        // The cause is not worked out here: the hit that explains the death may be reported after
        // it in the same frame, so it waits for AfterFrame.
        game.OnDeathCounted += (victim, _) => pending.Add((victim, frame));
        game.OnWaveChange += CloseWave;
        // The last wave has no wave change after it, so the results close it, before LevelDone
        // stops the timing.
        game.OnResults += won => { CloseWave(); Won = won; LevelDone = true; };
        Bullet.PartHit += (bullet, part) =>
        {
            var victim = part.Node.GetComponentInParent<CharacterInformation>();
            if (victim != null) lastRound[victim] = (frame, RoundKind(bullet));
        };
    }

    /// <summary>
    /// A bouncing round is known by its own type. Any other takes the kind of the weapon its
    /// shooter holds at the moment of impact, or Single when there is no shooter or weapon.
    /// </summary>
    static string RoundKind(Bullet b)
    {
        if (b is BounceBullet) return Weapon_Attack_Type.Bounce.ToString();
        var w = b.shooter?.GetComponent<CharacterFighting>()?.weapon;
        return w != null ? w.attackType.ToString() : Weapon_Attack_Type.Single.ToString();
    }

    /// <summary>
    /// Resets the level's figures only. The run totals, the stored levels, the longest stuck time
    /// and the set of attached fighters carry on.
    /// </summary>
    public void BeginLevel(int level)
    {
        Level = level;
        LevelDone = false;
        Won = false;
        Waves = 0;
        Kills = 0;
        waveSeconds.Clear();
        arenas.Clear();
        killsByCause.Clear();
        weaponsPicked.Clear();
        playerDeaths.Clear();
        current = 0;
        inWave = false;
    }

    /// <summary>Follows the fighters of the match just started.</summary>
    public void Attach()
    {
        foreach (var p in game.players)
        {
            // The set makes repeated calls harmless: a fighter already followed is not subscribed
            // twice, which would double its weapon counts.
            if (p == null || !attached.Add(p)) continue;
            var who = p;
            if (p.Health != null) p.Health.OnStickmanTakeDamage += (attacker, damage) => lastHit[who] = (frame, attacker, damage);
            var f = p.GetComponent<CharacterFighting>();
            if (f != null) f.OnWeaponChange += armed =>
            {
                if (!armed || f.weapon == null || LevelDone) return;
                Count(weaponsPicked, f.weapon.attackType.ToString());
                Count(totalPicked, f.weapon.attackType.ToString());
            };
        }
    }

    /// <summary>
    /// Does nothing unless a frame of play has been timed since the last close, so a wave change
    /// followed directly by the results adds no zero-length wave.
    /// </summary>
    void CloseWave()
    {
        if (!inWave) return;
        waveSeconds.Add(current);
        Waves++;
        current = 0;
        inWave = false;
    }

    public void AfterFrame(Clock clock)
    {
        if (game.handedOver && !LevelDone)
        {
            // The arena is noted on the wave's first frame in play, with -1 when no map is set.
            // Time with handedOver false is left out but does not end the wave.
            if (!inWave) arenas.Add(game.playingMap?.id ?? -1);
            inWave = true;
            current += clock.DeltaTime;
        }
        WatchStuck(clock);
        foreach (var (victim, f) in pending)
        {
            string cause = Cause(victim, f);
            Kills++;
            Count(killsByCause, cause);
            Count(totalCauses, cause);
            // Player 0 is the player; this death is also in Kills and killsByCause, not instead of
            // them.
            if (ReferenceEquals(victim, game.players[0])) { Count(playerDeaths, cause); Count(totalPlayerDeaths, cause); }
        }
        pending.Clear();
        frame++;
    }

    // in play, alive, not held and wanting to walk: how long each computer-driven fighter has stayed within half a
    // unit (one holding its ground to shoot is not stuck)
    void WatchStuck(Clock clock)
    {
        foreach (var p in game.players)
        {
            if (p?.mainRig == null) continue;
            bool brain = p.GetComponent<Control.AIController>() is { Enabled: true };
            bool walking = p.Seat is { } seat && seat.Current.Move != 0;
            if (!game.handedOver || LevelDone || !brain || !p.isAlive || p.freeze || !walking) { still.Remove(p); continue; }
            var at = p.mainRig.Position;
            // The stay is measured from an anchor, not from frame to frame. Anchored at 10 s, a
            // fighter 0.3 away at 12 s has been stuck for 2 s; at 0.6 away it gets a new anchor
            // and starts from zero.
            if (!still.TryGetValue(p, out var s) || Vector3.Distance(at, s.at) > StuckMove) { still[p] = (at, clock.Time); continue; }
            longestStuck = Math.Max(longestStuck, clock.Time - s.since);
        }
    }

    /// <summary>
    /// Goes from the surest evidence to the weakest, so the order of the tests matters. A round in
    /// the death's frame wins over the damage record; without an attacker, the size of the damage
    /// separates kill zone from hazard.
    /// </summary>
    string Cause(CharacterInformation victim, long f)
    {
        bool hit = lastHit.TryGetValue(victim, out var h) && h.frame == f;
        if (lastRound.TryGetValue(victim, out var r) && r.frame == f) return r.kind;
        if (!hit) return Other;
        if (h.attacker == null) return h.damage >= CharacterPart.KillDamage ? KillZone : Hazard;
        float punch = CharacterPunch.PunchDamage;
        // Damage carries no kind, so a punch is recognised by its amount, plain or times the
        // headshot multiplier, with 0.01 of slack for float rounding. What matches neither and
        // stays below DevDamage is taken as an explosion.
        if (MathF.Abs(h.damage - punch) < 0.01f || MathF.Abs(h.damage - punch * (victim.Health?.headshotMultiplier ?? 1.8f)) < 0.01f) return Punch;
        if (h.damage >= Game.DevDamage) return Other;
        return Explosion;
    }

    static void Count(SortedDictionary<string, int> d, string k) => d[k] = d.TryGetValue(k, out var n) ? n + 1 : 1;

    static JsonObject Obj(SortedDictionary<string, int> d)
    {
        var o = new JsonObject();
        foreach (var (k, v) in d) o[k] = v;
        return o;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. 4, 1, 3 gives 3; 1, 2, 3, 4 gives the
    /// mean of the middle two, 2.5; an empty list gives 0.
    /// </summary>
    public static double Median(List<double> xs)
    {
        if (xs.Count == 0) return 0;
        var s = xs.OrderBy(x => x).ToList();
        int n = s.Count;
        return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    public JsonObject LevelLine()
    {
        // Stores the level for Summary as well, so call it once per level; a second call would
        // count the level twice. The seconds are copied because BeginLevel empties the same list.
        levels.Add((Level, Won, Waves, new List<double>(waveSeconds), Kills));
        return new JsonObject
        {
            ["level"] = Level,
            ["won"] = Won,
            ["waves"] = Waves,
            ["waveSecondsMedian"] = Math.Round(Median(waveSeconds), 2),
            ["waveSecondsMax"] = Math.Round(waveSeconds.Count == 0 ? 0 : waveSeconds.Max(), 2),
            ["arenas"] = new JsonArray(arenas.Select(a => (JsonNode)a).ToArray()),
            ["kills"] = Kills,
            ["killsByCause"] = Obj(killsByCause),
            ["weaponsPicked"] = Obj(weaponsPicked),
            ["playerDeaths"] = Obj(playerDeaths),
        };
    }

    public JsonObject Summary(List<JsonObject> lines)
    {
        // The median is taken over the waves of all stored levels together, not over the level
        // medians: levels of 10, 20 and of 60 seconds give 20.
        var all = levels.SelectMany(l => l.seconds).ToList();
        return new JsonObject
        {
            ["summary"] = true,
            ["levels"] = levels.Count,
            ["won"] = levels.Count(l => l.won),
            ["waves"] = levels.Sum(l => l.waves),
            ["waveSecondsMedian"] = Math.Round(Median(all), 2),
            ["waveSecondsMax"] = Math.Round(all.Count == 0 ? 0 : all.Max(), 2),
            ["kills"] = levels.Sum(l => l.kills),
            ["killsByCause"] = Obj(totalCauses),
            ["weaponsPicked"] = Obj(totalPicked),
            ["playerDeaths"] = Obj(totalPlayerDeaths),
            ["longestStuckSeconds"] = Math.Round(longestStuck, 2),
        };
    }
}
