using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Match;

// The arena records are shared with the files players make (see PlayerArenas): the defaults below are what a
// player's file may leave out. The shipped file gives every one of those values itself ([ShippedGives]).

/// <summary>One slab of scenery: centre and size as [y, z] / [height, width] in world units.</summary>
public sealed class SlabDesign
{
    [ShippedGives] public string name { get; set; } = "Slab";
    [ShippedGives] public float[] at { get; set; } = { 0, 0 };
    [ShippedGives] public float[] size { get; set; } = { 1, 1 };
    [ShippedGives] public float friction { get; set; } = 1.789f;
    /// <summary>Slippery ice and the like are drawn lighter; most slabs are plain.</summary>
    public string look { get; set; } = "";
}

/// <summary>A hazard placed on an arena; what each kind does lives with the weapons.</summary>
public sealed class HazardDesign
{
    /// <summary>"turret", "surface" or "crate".</summary>
    [ShippedGives] public string kind { get; set; } = "";
    [ShippedGives] public float[] at { get; set; } = { 0, 0 };
    // per kind (the shipped file's are checked in CheckShipped): a turret's beam direction [y, z], a surface's size [height, width] and damage
    public float[] dir { get; set; } = { 0, 1 };
    public float[] size { get; set; } = { 0.3f, 2 };
    public float damage { get; set; } = 10;
}

public sealed class ArenaDesign
{
    [ShippedGives] public int id { get; set; }
    [ShippedGives] public string name { get; set; } = "";
    [ShippedGives] public int backgroundID { get; set; }
    [ShippedGives] public SlabDesign[] slabs { get; set; } = Array.Empty<SlabDesign>();
    [ShippedGives] public float[][] spawns { get; set; } = Array.Empty<float[]>();
    [ShippedGives] public float[][] drops { get; set; } = Array.Empty<float[]>();
    /// <summary>Most arenas have one or two; none is a plain arena.</summary>
    public HazardDesign[] hazards { get; set; } = Array.Empty<HazardDesign>();
    /// <summary>Height of the kill zone's centre below the arena.</summary>
    [ShippedGives] public float killY { get; set; } = -9f;
    /// <summary>Walls that hold fighters but are not drawn (the menu's stage); arenas show theirs.</summary>
    public bool invisibleWalls { get; set; }
}

/// <summary>The colours of one arena group's mood.</summary>
public sealed class ArenaMood
{
    [ShippedGives] public string slab { get; set; } = "2A1B3D";
    [ShippedGives] public string slabDark { get; set; } = "1A1030";
    [ShippedGives] public string rim { get; set; } = "FFB27A";
    [ShippedGives] public string ice { get; set; } = "BFE6F5";
    [ShippedGives] public string voidTop { get; set; } = "1A0B18";
    [ShippedGives] public string hazard { get; set; } = "FF4D6A";
    /// <summary>What the slabs carry besides their rim: "bolts", "ticks" (hazard ticks) or "snow" (lumps, and flakes falling).</summary>
    [ShippedGives] public string details { get; set; } = "bolts";
}

/// <summary>
/// content/arenas.json: the match arenas (ids dense from 0, each in a group given by its background id), the
/// menu's demo arena and one mood per group. Checked at load; a broken rule names the file and the rule.
/// </summary>
public sealed partial class ArenaContent
{
    public const string FileName = "arenas.json";
    public string comment { get; set; } = "";
    [ShippedGives] public ArenaMood[] moods { get; set; } = Array.Empty<ArenaMood>();
    [ShippedGives] public ArenaDesign[] arenas { get; set; } = Array.Empty<ArenaDesign>();
    public ArenaDesign? demo { get; set; }
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }

    public static string DefaultPath => Path.Combine(ProgressContent.DefaultDirectory, FileName);

    public static ArenaContent Load() => Load(DefaultPath);

    public static ArenaContent Load(string path)
    {
        var c = ContentFile.Read<ArenaContent>(path);
        c.Check(ContentFile.NameOf(path));
        c.CheckShipped(path);
        return c;
    }

    /// <summary>The group's mood; a player group past the last one takes the last (a file of no moods, the player format's colours).</summary>
    public ArenaMood MoodOf(int group) => moods.Length == 0 ? new ArenaMood() : moods[Math.Clamp(group, 0, moods.Length - 1)];

    static Vector3 P(float[] yz) => new(0, yz[0], yz[1]);

    static T Held<T>(T c) where T : Behaviour { c.Enabled = false; return c; }

    /// <summary>A hazard from the weapons' design: a laser turret, a damaging strip or a bomb crate resting on the arena.</summary>
    static void AddHazard(Node parent, HazardDesign h, WeaponDesign wd)
    {
        var at = h.at is { Length: 2 } ? P(h.at) : Vector3.Zero;
        switch (h.kind)
        {
            case "turret":
                WeaponFactory.BuildTurret(parent, at, h.dir is { Length: 2 } ? P(h.dir) : Vector3.UnitZ, wd.Turret);
                break;
            case "surface":
                var size = h.size is { Length: 2 } ? new Vector2(h.size[1], h.size[0]) : new Vector2(2, 0.3f);
                WeaponFactory.BuildSurface(parent, at, size, h.damage > 0 ? h.damage : wd.SurfaceDamage);
                break;
            case "crate":
                // its name keeps its physics while the arena slides in
                var n = parent.AddChild("BombCrate");
                n.LocalPosition = at;
                n.AddComponent(new Body { Mass = wd.Crate.Mass, AngularDrag = 0.2f });
                n.AddComponent(new BoxCollider { Size = new Vector3(1, wd.Crate.Size, wd.Crate.Size), Friction = 0.7f });
                WeaponFactory.AddExplosion(n, wd.Crate.Explosion);
                n.AddComponent(new BombCrate { size = wd.Crate.Size });
                break;
            default:
                Log.Warn($"arena: unknown hazard '{h.kind}' skipped");
                break;
        }
    }

    /// <summary>An arena template: slabs as static scenery tagged as ground, walls and ledges, the kill zone, points and the slide tween.</summary>
    public Template TemplateOf(ArenaDesign a, WeaponDesign? hazards) => new("Map" + a.id, root => Build(root, a, MoodOf(a.backgroundID), hazards));

    public static Map Build(Node root, ArenaDesign a, ArenaMood mood, WeaponDesign? hazardDesign)
    {
        foreach (var s in a.slabs)
        {
            var n = root.AddChild(s.name);
            n.Tag = PartCheckCollision.GroundTag;
            n.LocalPosition = P(s.at);
            n.AddComponent(new BoxCollider { Size = new Vector3(1, s.size[0], s.size[1]), Friction = s.friction });
        }
        var kill = root.AddChild("Bottom");
        kill.Tag = CharacterPart.KillTag;
        kill.LocalPosition = new Vector3(0, a.killY, 0);
        kill.AddComponent(new BoxCollider { Size = new Vector3(1, Map.KillZoneHeight, 200), IsTrigger = true });
        var hazards = root.AddChild("Hazards");
        if (hazardDesign != null)
            foreach (var h in a.hazards) AddHazard(hazards, h, hazardDesign);
        Node[] Points(string group, float[][] pts)
        {
            var g = root.AddChild(group);
            var list = new Node[pts.Length];
            for (int i = 0; i < pts.Length; i++) { list[i] = g.AddChild(group + i); list[i].LocalPosition = P(pts[i]); }
            return list;
        }
        var map = root.AddComponent(new Map
        {
            id = a.id,
            backgroundID = a.backgroundID,
            title = a.name,
            spawnPosition = Points("Spawn", a.spawns),
            dropPoints = Points("Drop", a.drops),
            killZone = kill,
        });
        map.tweener = Held(root.AddComponent(new TweenPosition { Duration = 0.7f, Curve = Ease.EaseOutCubic, IgnoreTimeScale = false }));
        root.AddComponent(new MapDrawer { mood = mood, hidden = a.invisibleWalls });
        return map;
    }
}
