/*
 * Turns a stickman design into a tree of physics bodies, hinges and character components. Create
 * wraps Build in a Template callback, so the tree is made when that callback runs on a root node.
 * Build works in one pass: the parts come first and fill name lookups for nodes and bodies, and
 * the joints, aiming, character rules, lines, outfits and effects then find their parts through
 * those lookups. Design positions are pairs of height and depth in the root's space, with x left
 * at zero. Several components hold references to one another, so some objects are created early
 * and attached to the root later.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Stickman;

namespace Ragline.Content;

/// <summary>Builds the stickman template from its design: the parts, joints, probes, punching limbs, root components, lines and effects.</summary>
public static class StickmanTemplate
{
    /// <summary>
    /// The lambda captures the design itself, so it is read when the callback runs and not when
    /// Create returns.
    /// </summary>
    public static Template Create(StickmanDesign d, string name = "Stickman") => new(name, root => Build(root, d));

    /// <summary>
    /// The first number becomes y and the second z, which keeps the whole figure in the plane x =
    /// 0.
    /// </summary>
    static Vector3 P(float[] yz) => new(0, yz[0], yz[1]);

    /// <summary>The head's height above the feet in the built pose (the "standing height").</summary>
    public static float StandingHeadHeight(StickmanDesign d)
    {
        // Only vertical positions count: a head at 1.7 over a lowest part end of 0.1 gives 1.6.
        // The result runs to the head part's design point, not to the top of its circle. A design
        // without parts makes Min throw.
        var head = d.PartNamed(d.Head);
        float low = d.Parts.Min(p => Bottom(p));
        return head.At[0] - low;
    }

    /// <summary>
    /// A capsule's design point is its upper end, so the full length comes off; circles and boxes
    /// are placed by their centre, so only half their height does. At height 1.0, a capsule of
    /// length 0.4 ends at 0.6, while a box 0.4 high ends at 0.8.
    /// </summary>
    static float Bottom(PartDesign p) => p.Shape switch
    {
        "capsule" => p.At[0] - p.Length,
        "circle" => p.At[0] - p.Radius,
        _ => p.At[0] - p.Size[0] / 2f,
    };

    /// <summary>
    /// Bodies sit at their centre, so a capsule moves down half its length from its design point:
    /// 1.0 with length 0.4 becomes 0.8. This must agree with Bottom, which puts the lower end of
    /// the same capsule at 0.6.
    /// </summary>
    static Vector3 CenterOf(PartDesign p) => p.Shape == "capsule" ? P(p.At) - new Vector3(0, p.Length / 2f, 0) : P(p.At);

    /// <summary>
    /// Parts must exist before anything that names them. Names resolved by Point or Rig fail with a
    /// FormatException that quotes the name; joints, probes, punching limbs and the head index the
    /// dictionaries directly and fail with a KeyNotFoundException instead.
    /// </summary>
    public static void Build(Node root, StickmanDesign d)
    {
        // Scales every part's mass alike, so the ratios between parts stay as designed.
        float k = d.MassScale;
        var nodes = new Dictionary<string, Node>();
        var bodies = new Dictionary<string, Body>();
        foreach (var p in d.Parts)
        {
            var n = root.AddChild(p.Name);
            n.LocalPosition = CenterOf(p);
            var b = n.AddComponent(new Body { Mass = p.Mass * k, Drag = p.Drag, AngularDrag = p.AngularDrag });
            switch (p.Shape)
            {
                case "circle": n.AddComponent(new CircleCollider { Radius = p.Radius, Friction = p.Friction }); break;
                case "box": n.AddComponent(new BoxCollider { Size = new Vector3(1, p.Size[0], p.Size[1]), Friction = p.Friction }); break;
                default:
                    n.AddComponent(new CapsuleCollider { Radius = p.Radius, Height = p.Length, Direction = 1, Friction = p.Friction });
                    // The end nodes let paths such as "part/top" reach the capsule's tips, half a
                    // length either side of its centre. Boxes and circles have no such nodes, only
                    // their own markers.
                    var top = n.AddChild("top"); top.LocalPosition = new Vector3(0, p.Length / 2f, 0);
                    var bottom = n.AddChild("bottom"); bottom.LocalPosition = new Vector3(0, -p.Length / 2f, 0);
                    break;
            }
            // Marker offsets are measured from the node's centre, which for a capsule is not the
            // design point it was placed by.
            foreach (var (mk, at) in p.Markers) n.AddChild(mk).LocalPosition = P(at);
            n.AddComponent(new CharacterPart { isHead = p.Name == d.Head, rig = b });
            nodes[p.Name] = n;
            bodies[p.Name] = b;
        }
        // Accepts "part" or "part/child". The child may be a marker or a capsule end, and has to
        // exist by the time of the call.
        Node Point(string path)
        {
            var parts = path.Split('/');
            var n = nodes.TryGetValue(parts[0], out var found) ? found : throw new FormatException($"stickman: no part '{parts[0]}'");
            return parts.Length == 1 ? n : n.Find(parts[1]) ?? throw new FormatException($"stickman: no point '{path}'");
        }
        Body Rig(string part) => bodies.TryGetValue(part, out var b) ? b : throw new FormatException($"stickman: no part '{part}'");
        // A role the design leaves out gives null, so that limb is optional, but a role that names
        // an unknown part still throws.
        Body? Limb(string role) => d.Limbs.TryGetValue(role, out var part) ? Rig(part) : null;

        // Keyed by the part that carries the hinge, so the knee lookup further down can get from a
        // limb role to its joint.
        var hinges = new Dictionary<string, HingeJoint>();
        var mirrored = new List<HingeJoint>();
        foreach (var j in d.Joints)
        {
            var n = nodes[j.Part];
            // The design gives anchors in the root's space, while the joint wants them relative to
            // its part. An anchor at height 1.0 on a part centred at 0.8 becomes 0.2. Plain
            // subtraction is enough because the parts are unrotated direct children of the root.
            var h = n.AddComponent(new HingeJoint
            {
                ConnectedBody = bodies[j.Connected],
                Anchor = P(j.Anchor) - n.LocalPosition,
                UseLimits = true,
                LowLimit = j.Limits[0],
                HighLimit = j.Limits[1],
            });
            hinges[j.Part] = h;
            if (j.Mirror) mirrored.Add(h);
        }
        // Has to run before CharacterStep is built, which fetches this component from the feet.
        foreach (var probe in d.Probes) nodes[probe].AddComponent(new PartCheckCollision());

        // aim: the aim point lives on the root so it stays where a controller puts it
        var aimFrom = Point(d.AimFrom);
        // The Aim node hangs under the aiming part and so moves with it, unlike the target, which
        // belongs to the root.
        var aimNode = aimFrom.AddChild("Aim");
        var aimTarget = root.AddChild("AimTarget");
        // Starts the target level with the aiming part and 10 units along z from it, expressed as
        // an offset from the root.
        aimTarget.LocalPosition = aimFrom.Position - root.Position + new Vector3(0, 0, 10);
        var aim = aimNode.AddComponent(new AimHelper { aimTarget = aimTarget, aimPosition = aimNode });
        foreach (var (part, mult) in d.PunchLimbs) nodes[part].AddComponent(new CharacterPunch { aimHelper = aim, forceMultiplier = mult });

        // the stickman's own speaker: its five body sounds play here, one-shot over each other
        root.AddComponent(new Ragline.Platform.Audio.AudioSource());
        // the seat's one door comes first of the body's hooks: the body's own rules then act on the step it asked for
        root.AddComponent(new CharacterIntent());
        // This one instance is handed to most of the character components below as their shared
        // state, so it has to exist before them.
        var info = root.AddComponent(new CharacterInformation
        {
            headTransform = nodes[d.Head],
            mainRig = Rig(d.MainRig),
            holderRig = Rig(d.HolderRig),
            tweener = root,
            headHeightAsDistance = string.Equals(d.HeadDistance, "height", StringComparison.OrdinalIgnoreCase),
        });
        // Each sound is optional; a missing key leaves the field as CharacterInformation
        // initialised it.
        if (d.Sounds.TryGetValue("gethit", out var s1)) info.gethit = s1;
        if (d.Sounds.TryGetValue("jump", out var s2)) info.jump = s2;
        if (d.Sounds.TryGetValue("pickup", out var s3)) info.pickup = s3;
        if (d.Sounds.TryGetValue("swing", out var s4)) info.swing = s4;
        if (d.Sounds.TryGetValue("die", out var s5)) info.die = s5;

        var hpGroup = root.AddChild("HealthBar");
        var hpBar = hpGroup.AddChild("Fill");
        hpBar.LocalScale = new Vector3(CharacterHealth.BarWidth, CharacterHealth.BarHeight, 1);
        // Created here because CharacterHealth needs the reference, but attached to the root only
        // after CharacterStep, which fixes its place in the component order.
        var fighting = new CharacterFighting
        {
            aimHelper = aim,
            leftHand = Limb("handL"), rightHand = Limb("handR"), leftKnee = Limb("kneeL"), torso = Limb("torso"),
            holdPosition = Point(d.HoldAt),
            info = info,
            punchForce = d.PunchForce, punchTime = d.PunchTime, punchCurve = d.PunchCurve, lungeSpeed = d.LungeSpeed, lungeFrom = d.LungeFrom,
            rotationHoldForce = d.RotationHoldForce, positionHoldForce = d.PositionHoldForce,
            holdDamper = d.HoldDamper, holdAngularDamper = d.HoldAngularDamper,
        };
        root.AddComponent(new CharacterHealth { info = info, fighting = fighting, maxHealth = d.MaxHealth, hpGroup = hpGroup, hpBar = hpBar });
        root.AddComponent(new RestWhenDead { info = info });

        var shinL = Limb("kneeL"); var shinR = Limb("kneeR");
        // Multiplying by the shin's mass, already scaled by MassScale, gives the same acceleration
        // at any scale: a setting of 3 on a shin of mass 2 makes a force of 6. Without a shin no
        // component is added.
        ConstantForce? kneeForce(Body? shin)
        {
            if (shin == null) return null;
            var cf = shin.Node.AddComponent(new ConstantForce { Force = new Vector3(0, d.KneeForce[0], d.KneeForce[1]) * shin.Mass });
            return cf;
        }
        // Created before CharacterMovement, which holds a reference to it, yet attached after
        // movement and footing.
        var standing = new CharacterStanding
        {
            rigToLift = Rig(d.RigToLift), standForceCurve = d.StandForceCurve, standForceMultiplier = d.StandForceMultiplier,
            gravityForceMultiplayer = d.GravityForceMultiplayer, info = info,
            leftKneeForce = kneeForce(shinL), rightKneeForce = kneeForce(shinR),
            airDragRigs = d.AirDragParts.Select(Rig).OfType<Body>().ToArray(), airAngularDrag = d.AirAngularDrag,
        };
        root.AddComponent(new CharacterMovement
        {
            rigsToMove = Rig(d.RigsToMove), rigsToDown = d.RigsToDown.Select(Rig).ToArray(),
            forceMultiplier = d.ForceMultiplier, jumpForceMultiplier = d.JumpForceMultiplier, jumpTime = d.JumpTime,
            standing = standing, info = info,
        });
        var g = d.Ground;
        // Grip joints are added only if one of the two grips is above zero, one per foot and in
        // the same order as the feet array; otherwise the array is empty.
        root.AddComponent(new CharacterFooting
        {
            info = info, hip = Rig(d.RigsToMove), driven = g.Driven.Select(Rig).ToArray(),
            walkSpeed = g.WalkSpeed, gain = g.Gain, walkAccel = g.WalkAccel, brakeAccel = g.BrakeAccel,
            feet = g.Feet.Select(Rig).ToArray(), footGrip = g.FootGrip, standGrip = g.StandGrip, landingGrace = g.LandingGrace, shoveTime = g.ShoveTime, lungeTime = d.LungeTime, edgeLook = g.EdgeLook, edgeDrop = g.EdgeDrop,
            grips = g.FootGrip > 0f || g.StandGrip > 0f ? g.Feet.Select(f => nodes[f].AddComponent(new GripJoint())).ToArray() : Array.Empty<GripJoint?>(),
            airControl = g.AirControl, airSpeed = g.AirSpeed,
        });
        root.AddComponent(standing);
        root.AddComponent(new CharacterBalance { info = info, leftKnee = shinL, rightKnee = shinR, leftLeg = Limb("legL"), rightLeg = Limb("legR"), balanceForce = d.BalanceForce });
        var headSlot = nodes[d.Head].AddChild("HeadSlot");
        root.AddComponent(new CharacterRotation { rotationForce = d.RotationForce, yawDamping = d.YawDamping, hip = Limb("hip"), headSlot = headSlot, mirroredJoints = mirrored.ToArray() });
        // Null if the role is missing or if its part carries no hinge.
        HingeJoint? knee(string role) => d.Limbs.TryGetValue(role, out var part) && hinges.TryGetValue(part, out var h) ? h : null;
        // The spring's starting target is KneeRest, the same value CharacterStep receives as
        // kneeRest, so both begin from one angle.
        foreach (var h in new[] { knee("kneeL"), knee("kneeR") }) if (h != null) { h.SpringScale = d.KneeSpringScale; h.Spring = 4f; h.Damper = 0f; h.TargetAngle = d.KneeRest; }
        // The left foot is the first entry of Ground.Feet and the right foot the last, so the list
        // needs at least one entry, and a single entry serves as both.
        root.AddComponent(new CharacterStep
        {
            leftLeg = Limb("legL"), rightLeg = Limb("legR"),
            leftElbow = Limb("elbowL"), leftHand = Limb("handL"), rightElbow = Limb("elbowR"), rightHand = Limb("handR"),
            leftKnee = knee("kneeL"), rightKnee = knee("kneeR"),
            torque = d.Torque, force = d.Force, info = info, hip = Limb("hip")?.Node,
            legAngle = d.LegAngle, switchTime = d.SwitchTime, kneeRest = d.KneeRest, swingKneeRest = d.SwingKneeRest,
            leftFoot = nodes[d.Ground.Feet[0]].GetComponent<PartCheckCollision>(), rightFoot = nodes[d.Ground.Feet[^1]].GetComponent<PartCheckCollision>(),
            touchdownTime = d.Ground.TouchdownTime,
        });
        root.AddComponent(fighting);
        root.AddComponent(new AimMarker());

        var lines = new List<PartRenderer>();
        var linesRoot = root.AddChild("Lines");
        foreach (var l in d.Lines)
        {
            // The side suffix is added to every line, so one that is not marked left ends in "R".
            var n = linesRoot.AddChild(l.Role + (l.Left ? "L" : "R"));
            lines.Add(n.AddComponent(new PartRenderer
            {
                transforms = l.Points.Select(Point).ToArray(),
                role = l.Role, isLeft = l.Left,
                line = new LineStroke { width = l.Width },
            }));
        }
        var outfits = root.AddChild("Outfits");
        var set = new Node?[d.Outfits.Length];
        for (int i = 0; i < d.Outfits.Length; i++)
        {
            var o = outfits.AddChild("Outfit" + i);
            o.AddComponent(new OutfitVisual { kind = d.Outfits[i] });
            // Only the first outfit starts active. Indexes in OutfitSet match the design's Outfits
            // array.
            o.SetActive(i == 0);
            set[i] = o;
        }
        info.OutfitSet = set;
        // The parts and lines arrays come from the same list, so equal indexes refer to the same
        // stroke.
        var renderer = root.AddComponent(new CharacterRenderer
        {
            parts = lines.ToArray(),
            lines = lines.Select(x => x.line).ToArray(),
            head = nodes[d.Head],
            headRend = new HeadPicture { radius = d.HeadRadius },
            hitColor = Color.FromHex(d.HitColor), hitTime = d.HitTime,
            inkWidth = d.InkWidth, handRadius = d.HandRadius,
        });
        // Filled in afterwards because the renderer needs the finished lines, while info was
        // needed much earlier.
        info.characterRenderer = renderer;
        root.AddComponent(new FighterTag { body = renderer });
        root.AddComponent(new FighterTag { body = renderer, name = true });

        var fx = root.AddChild("Effects");
        // A key missing from the design returns null and leaves no node behind.
        ParticleEffect? Effect(string key)
        {
            if (!d.Effects.TryGetValue(key, out var settings)) return null;
            var n = fx.AddChild(key);
            return n.AddComponent(new ParticleEffect { Settings = settings });
        }
        var particles = new CharacterParticles
        {
            fallOutEffect = Effect("fallOut"), jumpEffect = Effect("jump"), punchEffect = Effect("punch"),
            takeDamageEffect = Effect("takeDamage"), healEffect = Effect("heal"), immoEffect = Effect("immo"), freezeEffect = Effect("freeze"),
        };
        // The Effects node hangs on the root, not on a body, so this effect needs a follower to
        // stay with the main body.
        if (particles.immoEffect != null) particles.immoEffect.Node.AddComponent(new FollowTransform { transformToFollow = Rig(d.MainRig).Node });
        root.AddComponent(particles);
    }

    /// <summary>Puts every node of a stickman on one physics layer.</summary>
    public static void SetLayer(Node root, int layer)
    {
        // Recurses through the children present at the time of the call; nodes added afterwards
        // are not covered.
        root.Layer = layer;
        foreach (var c in root.Children) SetLayer(c, layer);
    }
}
