using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Content;

/// <summary>One rigid part of the body: a capsule (vertical, top to bottom), a circle or a box.</summary>
public sealed class PartDesign
{
    public required string Name { get; set; }
    /// <summary>"capsule", "circle" or "box".</summary>
    public required string Shape { get; set; }
    /// <summary>(y, z) of the centre for circles and boxes; of the top end for capsules.</summary>
    [Count(2, 2)] public required float[] At { get; set; }
    // only the shapes that use a measure give it (checked per shape): a capsule its length and radius, a circle its radius, a box its size
    public float Length { get; set; }
    public float Radius { get; set; }
    /// <summary>(height, width) of a box.</summary>
    public float[] Size { get; set; } = Array.Empty<float>();
    public required float Mass { get; set; }
    public required float Friction { get; set; }
    public required float Drag { get; set; }
    /// <summary>Spin damping; most parts have none.</summary>
    public float AngularDrag { get; set; }
    /// <summary>Extra points on the part for lines and holds, as (y, z) offsets from its centre.</summary>
    public Dictionary<string, float[]> Markers { get; set; } = new();
}

/// <summary>A hinge from a part to the part it hangs on; limits in degrees for a stickman facing +z.</summary>
public sealed class JointDesign
{
    public required string Part { get; set; }
    public required string Connected { get; set; }
    /// <summary>World (y, z) of the pivot in the built pose.</summary>
    [Count(2, 2)] public required float[] Anchor { get; set; }
    [Count(2, 2)] public required float[] Limits { get; set; }
    /// <summary>The limits flip with the facing (joints that bend one way); most joints are symmetric.</summary>
    public bool Mirror { get; set; }
}

public sealed class LineDesign
{
    /// <summary>"torso", "arm" or "leg".</summary>
    public required string Role { get; set; }
    /// <summary>The limb's side; the torso has none.</summary>
    public bool Left { get; set; }
    /// <summary>"Part" (its centre) or "Part/marker", in order.</summary>
    public required string[] Points { get; set; }
    public required float Width { get; set; }
}

/// <summary>How the feet hold the ground: the brake when the keys stop or turn, and the stance foot's grip.</summary>
public sealed class GroundDesign
{
    /// <summary>The parts that plant on the ground.</summary>
    public required string[] Feet { get; set; }
    /// <summary>The parts the ground drive pulls (empty: all of them).</summary>
    public string[] Driven { get; set; } = Array.Empty<string>();
    /// <summary>Ground speed at full key (0: the walking push alone walks, and nothing brakes).</summary>
    public required float WalkSpeed { get; set; }
    /// <summary>The pull toward the wanted speed per unit of speed missing (1/s).</summary>
    public required float Gain { get; set; }
    /// <summary>The pull's most while walking on, and while stopping or turning (units/s²).</summary>
    public required float WalkAccel { get; set; }
    public required float BrakeAccel { get; set; }
    /// <summary>The most a planted foot holds against sliding, as an acceleration of the whole body (units/s²): beyond it the foot slides, so a shove still moves a fighter.</summary>
    public required float FootGrip { get; set; }
    /// <summary>The same while no key is pressed: standing and stopping.</summary>
    public required float StandGrip { get; set; }
    /// <summary>After a landing the feet grip only once this long on the ground (seconds).</summary>
    public required float LandingGrace { get; set; }
    /// <summary>Walking stops at an edge with nothing to stand on this far ahead of the hip and this far below it (0: off).</summary>
    public required float EdgeLook { get; set; }
    public required float EdgeDrop { get; set; }
    /// <summary>After a hit's push the feet neither drive, brake nor grip for this long (seconds).</summary>
    public required float ShoveTime { get; set; }
    /// <summary>A swing foot coming down after this long in its swing becomes the stance foot (0: the legs' spread alone decides).</summary>
    public required float TouchdownTime { get; set; }
    /// <summary>Steering in the air: acceleration toward the pressed side (units/s²), up to <see cref="AirSpeed"/>.</summary>
    public required float AirControl { get; set; }
    public required float AirSpeed { get; set; }
}

/// <summary>The stickman template's designer values (content/stickman.json).</summary>
public sealed class StickmanDesign
{
    public required float MassScale { get; set; }
    public required PartDesign[] Parts { get; set; }
    public required JointDesign[] Joints { get; set; }
    public required string[] Probes { get; set; }
    public required Dictionary<string, float> PunchLimbs { get; set; }
    public required string Head { get; set; }
    public required string MainRig { get; set; }
    public required string HolderRig { get; set; }
    public required string RigToLift { get; set; }
    public required string RigsToMove { get; set; }
    public required string[] RigsToDown { get; set; }
    /// <summary>legL, legR (thighs), kneeL, kneeR (shins), elbowL, elbowR, handL, handR, torso, hip.</summary>
    public required Dictionary<string, string> Limbs { get; set; }
    /// <summary>Where the aim starts and a picked-up weapon is placed: "Part/marker".</summary>
    public required string AimFrom { get; set; }
    public required string HoldAt { get; set; }

    public required FloatCurve StandForceCurve { get; set; }
    public required float StandForceMultiplier { get; set; }
    /// <summary>"straight" (the line from the head to the contact point) or "height" (the head's height above it).</summary>
    public required string HeadDistance { get; set; }
    public required float GravityForceMultiplayer { get; set; }
    /// <summary>Parts whose angular drag becomes <see cref="AirAngularDrag"/> while airborne (below 0: off).</summary>
    public required string[] AirDragParts { get; set; }
    public required float AirAngularDrag { get; set; }
    /// <summary>Acceleration of each knee's support force (the builder turns it into a force with the shin's mass).</summary>
    [Count(2, 2)] public required float[] KneeForce { get; set; }
    public required float ForceMultiplier { get; set; }
    public required GroundDesign Ground { get; set; }
    public required float JumpForceMultiplier { get; set; }
    public required float JumpTime { get; set; }
    public required float RotationForce { get; set; }
    public required float YawDamping { get; set; }
    public required float BalanceForce { get; set; }
    public required float Torque { get; set; }
    public required float Force { get; set; }
    public required float LegAngle { get; set; }
    public required float SwitchTime { get; set; }
    public required float KneeRest { get; set; }
    public required float SwingKneeRest { get; set; }
    public required float KneeSpringScale { get; set; }
    public required float PunchForce { get; set; }
    public required float PunchTime { get; set; }
    public required FloatCurve PunchCurve { get; set; }
    /// <summary>A ground punch's step toward the facing side (units/s added to the whole body).</summary>
    public required float LungeSpeed { get; set; }
    /// <summary>No lunge when the aimed point is nearer than this, horizontally.</summary>
    public required float LungeFrom { get; set; }
    /// <summary>How long the step carries before the feet brake again (seconds).</summary>
    public required float LungeTime { get; set; }
    /// <summary>A landed punch slows time for this many real seconds, to this scale.</summary>
    public required float HitStopSeconds { get; set; }
    public required float HitStopScale { get; set; }
    public required float RotationHoldForce { get; set; }
    public required float PositionHoldForce { get; set; }
    public required float HoldDamper { get; set; }
    public required float HoldAngularDamper { get; set; }
    public required float MaxHealth { get; set; }

    public required string HitColor { get; set; }
    public required float HitTime { get; set; }
    public required float HeadRadius { get; set; }
    public required float InkWidth { get; set; }
    public required float HandRadius { get; set; }
    public required LineDesign[] Lines { get; set; }
    public required Dictionary<string, ParticleSettings> Effects { get; set; }
    public required string[] Outfits { get; set; }
    public required Dictionary<string, string> Sounds { get; set; }

    /// <summary>The design in a text, checked as the file is (tests build variants of the shipped one).</summary>
    public static StickmanDesign Parse(string json, string file)
    {
        var d = ContentFile.ReadText<StickmanDesign>(json, file);
        d.Validate(file);
        return d;
    }

    public const string FileName = "stickman.json";

    /// <summary>Reads content/stickman.json next to the program; a missing or broken file is a broken install.</summary>
    public static StickmanDesign Load(string? path = null)
    {
        path ??= Path.Combine(ContentFile.DefaultDirectory, FileName);
        var d = ContentFile.Read<StickmanDesign>(path);
        d.Validate(ContentFile.NameOf(path));
        return d;
    }

    public PartDesign PartNamed(string name) =>
        Parts.FirstOrDefault(p => p.Name == name) ?? throw new FormatException($"stickman: no part named '{name}'");

    void Validate(string file)
    {
        ContentException Broken(string field, string rule) => new(file, field, rule);
        if (Parts.Length == 0) throw Broken("parts", "is empty; the body needs its parts");
        if (!(MassScale > 0)) throw Broken("massScale", "must be above 0");
        var names = new HashSet<string>();
        foreach (var p in Parts)
        {
            if (!names.Add(p.Name)) throw Broken("parts", $"name '{p.Name}' twice");
            if (!(p.Mass > 0)) throw Broken($"parts '{p.Name}' mass", "must be above 0");
            bool measured = p.Shape switch
            {
                "capsule" => p.Length > 0 && p.Radius > 0,
                "circle" => p.Radius > 0,
                "box" => p.Size is { Length: 2 } && p.Size[0] > 0 && p.Size[1] > 0,
                _ => throw Broken($"parts '{p.Name}' shape", $"is \"{p.Shape}\"; it must be capsule, circle or box"),
            };
            if (!measured) throw Broken($"parts '{p.Name}'", $"is a {p.Shape}: it needs " + (p.Shape == "box" ? "a size (height, width) above 0" : p.Shape == "circle" ? "a radius above 0" : "a length and a radius above 0"));
        }
        foreach (var j in Joints)
        {
            if (!names.Contains(j.Part) || !names.Contains(j.Connected)) throw Broken($"joints {j.Part}-{j.Connected}", "name a part the body does not have");
            if (j.Limits[0] > j.Limits[1]) throw Broken($"joints {j.Part} limits", "must be (low, high)");
        }
        foreach (var n in Probes.Concat(RigsToDown).Concat(PunchLimbs.Keys).Concat(Limbs.Values).Concat(Ground.Feet).Concat(Ground.Driven).Append(Head).Append(MainRig).Append(HolderRig).Append(RigToLift).Append(RigsToMove))
            if (!names.Contains(n)) throw Broken($"'{n}'", "is named as a part, but the body has no such part");
        foreach (var (field, curve) in new[] { ("standForceCurve", StandForceCurve), ("punchCurve", PunchCurve) })
        {
            try { curve.Validate(field); }
            catch (FormatException e) { throw Broken(field, $"is not a usable curve ({e.Message})"); }
        }
        try { Color.FromHex(HitColor); }
        catch (FormatException) { throw Broken("hitColor", $"is \"{HitColor}\"; it must be a colour RRGGBBAA"); }
    }
}
