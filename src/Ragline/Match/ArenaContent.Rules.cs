using Ragline.Progress;

namespace Ragline.Match;

/// <summary>
/// The rules an arena file must keep before the match builds from it. The designer's file and a player's file
/// keep the same ones: every list and point present, every number finite and inside the space the physics
/// copes with (a coordinate of 1e30 turns positions to NaN and a time-of-impact solve never returns), and
/// few enough slabs, hazards and points that a level still steps in its frame.
/// </summary>
public sealed partial class ArenaContent
{
    public const int MinSpawns = 4, MaxBackground = 4;
    /// <summary>World units from the arena's centre; the kill zone is 200 wide, so nothing of use lies further out.</summary>
    public const float MaxCoordinate = 100f;
    public const float MinSize = 0.01f, MaxSize = 100f, MaxFriction = 10f, MaxDamage = 1000f;
    public const int MaxArenas = 64, MaxSlabs = 64, MaxHazards = 16, MaxPoints = 16, MaxName = 64;

    /// <summary>The rules the match relies on; the first broken one is thrown with the file's name.</summary>
    public void Check(string file)
    {
        void Fail(string rule) => throw new ContentException(file, rule);
        if (arenas == null || arenas.Length == 0) Fail("needs at least one arena");
        if (arenas!.Length > MaxArenas) Fail($"has {arenas.Length} arenas; at most {MaxArenas} fit in one file");
        if (moods == null || moods.Any(m => m == null)) Fail("'moods' is a list of colour sets; an entry is missing");
        foreach (var m in moods!)
            if (new[] { m.slab, m.slabDark, m.rim, m.ice, m.voidTop, m.hazard }.Any(c => c == null)) Fail("every mood gives all six colours as hex text");
        var ids = new HashSet<int>();
        for (int i = 0; i < arenas.Length; i++)
        {
            var a = arenas[i];
            if (a == null) Fail($"arena entry {i} is empty (null)");
            a!.name ??= "";   // no name is an empty one: a player file gets its file's name
            string who = $"arena {a.id} ({Short(a.name)})";
            CheckArena(a, who, Fail);
            if (!ids.Add(a.id)) Fail($"arena id {a.id} is used twice");
            if (a.backgroundID < 0 || a.backgroundID > MaxBackground) Fail($"{who} has background id {a.backgroundID}; background ids are 0 to {MaxBackground}");
        }
        for (int i = 0; i < arenas.Length; i++)
            if (!ids.Contains(i)) Fail($"arena ids must be dense from 0: {i} is missing");
        if (demo != null) CheckArena(demo, "the demo arena", Fail);
    }

    static void CheckArena(ArenaDesign a, string who, Action<string> Fail)
    {
        if (a.name?.Length > MaxName) Fail($"{who}: its name is longer than {MaxName} characters");
        if (a.slabs == null || a.spawns == null || a.drops == null || a.hazards == null) Fail($"{who}: 'slabs', 'spawns', 'drops' and 'hazards' are lists (leave one out rather than null)");
        if (a.spawns!.Length < MinSpawns) Fail($"{who} needs at least {MinSpawns} spawn points, has {a.spawns.Length}");
        if (a.drops!.Length < 1) Fail($"{who} needs at least 1 drop point");
        if (a.slabs!.Length > MaxSlabs) Fail($"{who} has {a.slabs.Length} slabs; at most {MaxSlabs}");
        if (a.hazards!.Length > MaxHazards) Fail($"{who} has {a.hazards.Length} hazards; at most {MaxHazards}");
        if (a.spawns.Length > MaxPoints || a.drops.Length > MaxPoints) Fail($"{who} has {a.spawns.Length} spawn and {a.drops.Length} drop points; at most {MaxPoints} of each");
        if (a.spawns.Concat(a.drops).Any(p => !IsPoint(p))) Fail($"{who}: every point is [y, z], each within ±{MaxCoordinate}");
        if (!float.IsFinite(a.killY) || Math.Abs(a.killY) > MaxCoordinate) Fail($"{who}: killY is {a.killY}; it lies within ±{MaxCoordinate}");
        foreach (var s in a.slabs)
        {
            if (s == null) Fail($"{who}: a slab is empty (null)");
            if (!IsPoint(s!.at) || !IsSize(s.size)) Fail($"{who}: every slab has 'at' [y, z] within ±{MaxCoordinate} and 'size' [height, width] from {MinSize} to {MaxSize}");
            if (!float.IsFinite(s.friction) || s.friction < 0 || s.friction > MaxFriction) Fail($"{who}: slab '{Short(s.name)}' has friction {s.friction}; friction is 0 to {MaxFriction}");
            if (s.name == null || s.look == null || s.name.Length > MaxName || s.look.Length > MaxName) Fail($"{who}: a slab's 'name' and 'look' are text of at most {MaxName} characters");
        }
        foreach (var h in a.hazards)
        {
            if (h == null) Fail($"{who}: a hazard is empty (null)");
            if (h!.kind is not ("turret" or "surface" or "crate")) Fail($"{who} has a hazard of unknown kind '{Short(h.kind)}' (turret, surface or crate)");
            if (!IsPoint(h.at)) Fail($"{who}: its {h.kind} needs 'at' [y, z] within ±{MaxCoordinate}");
            if (h.kind == "turret" && !(IsPoint(h.dir) && MathF.Abs(h.dir[0]) + MathF.Abs(h.dir[1]) > MinSize)) Fail($"{who}: a turret's 'dir' [y, z] points somewhere (not [0, 0]) within ±{MaxCoordinate}");
            if (h.kind == "surface" && !IsSize(h.size)) Fail($"{who}: a surface's 'size' [height, width] is from {MinSize} to {MaxSize}");
            if (!float.IsFinite(h.damage) || h.damage < 0 || h.damage > MaxDamage) Fail($"{who}: a hazard's damage is 0 to {MaxDamage}, not {h.damage}");
        }
    }

    static bool IsPoint(float[]? p) => p is { Length: 2 } && p.All(v => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate);

    static bool IsSize(float[]? s) => s is { Length: 2 } && s.All(v => float.IsFinite(v) && v >= MinSize && v <= MaxSize);

    /// <summary>A name as a log line can carry it.</summary>
    static string Short(string? name) => name == null ? "no name" : name.Length <= MaxName ? name : name[..MaxName] + "…";
}
