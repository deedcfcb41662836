using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Content;

/// <summary>One rigid part of the body: a capsule (vertical, top to bottom), a circle or a box.</summary>
public sealed class PartDesign
{
    public string Name { get; set; } = "";
    /// <summary>"capsule", "circle" or "box".</summary>
    public string Shape { get; set; } = "capsule";
    /// <summary>(y, z) of the centre for circles and boxes; of the top end for capsules.</summary>
    public float[] At { get; set; } = { 0, 0 };
    public float Length { get; set; }
    public float Radius { get; set; }
    /// <summary>(height, width) of a box.</summary>
    public float[] Size { get; set; } = { 0.1f, 0.1f };
    public float Mass { get; set; } = 1f;
    public float Friction { get; set; } = 0.4f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; }
    /// <summary>Extra points on the part for lines and holds, as (y, z) offsets from its centre.</summary>
    public Dictionary<string, float[]> Markers { get; set; } = new();
}

/// <summary>A hinge from a part to the part it hangs on; limits in degrees for a stickman facing +z.</summary>
public sealed class JointDesign
{
    public string Part { get; set; } = "";
    public string Connected { get; set; } = "";
    /// <summary>World (y, z) of the pivot in the built pose.</summary>
    public float[] Anchor { get; set; } = { 0, 0 };
    public float[] Limits { get; set; } = { -45, 45 };
    /// <summary>The limits flip with the facing (joints that bend one way).</summary>
    public bool Mirror { get; set; }
}

public sealed class LineDesign
{
    /// <summary>"torso", "arm" or "leg".</summary>
    public string Role { get; set; } = "";
    public bool Left { get; set; }
    /// <summary>"Part" (its centre) or "Part/marker", in order.</summary>
    public string[] Points { get; set; } = Array.Empty<string>();
    public float Width { get; set; } = 0.18f;
}

/// <summary>The stickman template's designer values (content/stickman.json).</summary>
public sealed class StickmanDesign
{
    public string Comment { get; set; } = "";
    public float MassScale { get; set; } = 1f;
    public PartDesign[] Parts { get; set; } = Array.Empty<PartDesign>();
    public JointDesign[] Joints { get; set; } = Array.Empty<JointDesign>();
    public string[] Probes { get; set; } = Array.Empty<string>();
    public Dictionary<string, float> PunchLimbs { get; set; } = new();
    public string Head { get; set; } = "Head";
    public string MainRig { get; set; } = "Hip";
    public string HolderRig { get; set; } = "HandR";
    public string RigToLift { get; set; } = "Head";
    public string RigsToMove { get; set; } = "Hip";
    public string[] RigsToDown { get; set; } = Array.Empty<string>();
    /// <summary>legL, legR (thighs), kneeL, kneeR (shins), elbowL, elbowR, handL, handR, torso, hip.</summary>
    public Dictionary<string, string> Limbs { get; set; } = new();
    /// <summary>Where the aim starts and a picked-up weapon is placed: "Part/marker".</summary>
    public string AimFrom { get; set; } = "Torso";
    public string HoldAt { get; set; } = "Torso";

    public FloatCurve StandForceCurve { get; set; } = new();
    public float StandForceMultiplier { get; set; } = 1f;
    /// <summary>"straight" (the line from the head to the contact point) or "height" (the head's height above it).</summary>
    public string HeadDistance { get; set; } = "straight";
    public float GravityForceMultiplayer { get; set; } = 1f;
    /// <summary>Parts whose angular drag becomes <see cref="AirAngularDrag"/> while airborne (below 0: off).</summary>
    public string[] AirDragParts { get; set; } = Array.Empty<string>();
    public float AirAngularDrag { get; set; } = -1f;
    /// <summary>Acceleration of each knee's support force (the builder turns it into a force with the shin's mass).</summary>
    public float[] KneeForce { get; set; } = { 0, 0 };
    public float ForceMultiplier { get; set; }
    public float JumpForceMultiplier { get; set; }
    public float JumpTime { get; set; } = 0.5f;
    public float RotationForce { get; set; }
    public float YawDamping { get; set; } = 8f;
    public float BalanceForce { get; set; } = 1f;
    public float Torque { get; set; }
    public float Force { get; set; }
    public float LegAngle { get; set; } = 70f;
    public float SwitchTime { get; set; } = 0.3f;
    public float KneeRest { get; set; }
    public float SwingKneeRest { get; set; }
    public float KneeSpringScale { get; set; } = 1f;
    public float PunchForce { get; set; }
    public float PunchTime { get; set; } = 0.2f;
    public FloatCurve PunchCurve { get; set; } = new();
    public float RotationHoldForce { get; set; } = 500f;
    public float PositionHoldForce { get; set; } = 100f;
    public float HoldDamper { get; set; }
    public float HoldAngularDamper { get; set; }
    public float MaxHealth { get; set; } = 100f;

    public string HitColor { get; set; } = "FFFFFFFF";
    public float HitTime { get; set; } = 0.5f;
    public float HeadRadius { get; set; } = 0.26f;
    public float InkWidth { get; set; } = 0.11f;
    public float HandRadius { get; set; } = 0.1f;
    public LineDesign[] Lines { get; set; } = Array.Empty<LineDesign>();
    public Dictionary<string, ParticleSettings> Effects { get; set; } = new();
    public string[] Outfits { get; set; } = { "none" };
    public Dictionary<string, string> Sounds { get; set; } = new();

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
            if (p.At.Length != 2) throw Broken($"parts '{p.Name}' at", "must be (y, z)");
        }
        foreach (var j in Joints)
        {
            if (!names.Contains(j.Part) || !names.Contains(j.Connected)) throw Broken($"joints {j.Part}-{j.Connected}", "name a part the body does not have");
            if (j.Limits.Length != 2 || j.Limits[0] > j.Limits[1]) throw Broken($"joints {j.Part} limits", "must be (low, high)");
        }
        foreach (var n in Probes.Concat(RigsToDown).Concat(PunchLimbs.Keys).Concat(Limbs.Values).Append(Head).Append(MainRig).Append(HolderRig).Append(RigToLift).Append(RigsToMove))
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
