/*
 * Creates the match objects a scenario needs, then hands out fighters through Spawn and
 * controllers through Control. The order of calls matters: a fighter's slot is its place in the
 * spawn order and decides its layer, colour, name, health bar and place in Game.players, and the
 * first controller made becomes the game's player controller. Perturb, Upright and NonFinite serve
 * the running scenario, to vary the start and to judge the bodies.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Weapons;

namespace Ragline.Lab;

/// <summary>Builds the lab's match pieces: the controller object, fighters from the template, their controllers.</summary>
public sealed class LabFighters
{
    public static readonly Color[] Colors = { Color.FromHex("3AA6FF"), Color.FromHex("FFAE34"), Color.FromHex("EE4D7A"), Color.FromHex("ECEEF3") };
    public static readonly string[] Names = { "You", "Enemy 2", "Enemy 3", "Enemy 4" };
    public static readonly Color PlayerBar = Color.FromHex("2FD08A"), EnemyBar = Color.FromHex("FF4D6A");

    public readonly Scene Scene;
    public readonly StickmanDesign Design;
    public readonly Template Template;
    public readonly Game Game;
    /// <summary>
    /// Head height when standing, worked out from the design; Upright measures against it.
    /// </summary>
    public readonly float StandingHeight;
    /// <summary>
    /// In spawn order, so the index is the slot and 0 is the player.
    /// </summary>
    public readonly List<CharacterInformation> Fighters = new();
    public readonly List<Controller> Controllers = new();
    /// <summary>The window's UI (none headless): where on-screen controls go.</summary>
    public Ragline.Platform.Ui.UiSystem? Ui { get; init; }

    public LabFighters(Scene scene, StickmanDesign design)
    {
        Scene = scene;
        Design = design;
        Template = StickmanTemplate.Create(design);
        StandingHeight = StickmanTemplate.StandingHeadHeight(design);
        var g = scene.CreateNode("Game");
        Game = g.AddComponent(new Game { opensMenu = false });
        g.AddComponent(new DailyMissionController());
        // The game's references to its helpers are filled by hand here, from components on its own
        // node.
        Game.dailyMission = g.GetComponent<DailyMissionController>();
        Game.damageDisplay = g.AddComponent(new ShowDamage());
        g.AddComponent(new HitStop { seconds = design.HitStopSeconds, timeScale = design.HitStopScale });
        var cam = scene.CreateNode("CameraRig");
        cam.LocalPosition = new Vector3(-10, 5.5f, 0);
        // Without gravity the camera rig does not fall, and drag damps motion given to it.
        cam.AddComponent(new Body { Mass = 1f, UseGravity = false, Drag = 2f });
        cam.AddComponent(new CameraShakeController());
        var view = cam.AddComponent(new Camera { ViewHeight = 15f });
        // the damage layer: pixels about the screen centre, y up
        Game.damageDisplay.gameMainCamera = w => { var p = view.WorldToScreen(w); return new Vector2(p.X, Letterbox.ReferenceHeight - p.Y); };
        // Undoes the flip made above: y becomes height − y both ways, so a point converted there
        // and back keeps its place.
        Game.damageDisplay.ScreenToWorld = p => view.ScreenToWorld(new Vector2(p.X, Letterbox.ReferenceHeight - p.Y));
        Game.damageDisplay.screenSize = new Vector2(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
    }

    /// <summary>A fighter at a floor point, alive with full health, facing the given side (+1 = +z).</summary>
    public CharacterInformation Spawn(float z, int facing, float health = 100f, float y = 0f)
    {
        // Read before the fighter is added, so the first one gets 0.
        int slot = Fighters.Count;
        var root = Scene.Instantiate(Template, new Vector3(0, y, z), Quaternion.Identity);
        root.Name = "Stickman" + slot;
        // Parts on one layer do not collide. A fifth fighter would take slot 0's layer again, and
        // those two would pass through each other.
        StickmanTemplate.SetLayer(root, LabArena.Layers[slot % LabArena.Layers.Length]);
        var info = root.GetComponent<CharacterInformation>()!;
        // Max avoids a remainder by zero when the design has no outfits.
        info.SetOutFit(new OutfitData { id = slot % Math.Max(1, Design.Outfits.Length) });
        info.SetColor(Colors[slot % Colors.Length]);
        var rend = root.GetComponent<CharacterRenderer>()!;
        rend.displayName = Names[slot % Names.Length];
        rend.marker = slot % 4;
        var hp = root.GetComponent<CharacterHealth>()!;
        hp.SetHealthBar(slot == 0 ? 1f : 0.8f, slot == 0 ? PlayerBar : EnemyBar);
        hp.Respawn(health);
        root.GetComponent<CharacterRotation>()!.SetFacing(facing);
        // Screen-right is −z, so facing +1 looks left and −1 looks right.
        root.GetComponent<CharacterRotation>()!.lookingRight = facing < 0;
        // Fighters beyond the array's length still spawn but are not entered among the game's
        // players.
        if (slot < Game.players.Length) Game.players[slot] = info;
        root.GetComponent<CharacterIntent>()!.rivals = Game.players;
        Fighters.Add(info);
        return info;
    }

    /// <summary>A controller (with its own pad) bound to a fighter and accepting input.</summary>
    public Controller Control(CharacterInformation info)
    {
        var n = Scene.CreateNode("Controller" + Controllers.Count);
        var pad = n.AddComponent(new UIGamePad());
        pad.joystickNum = n.AddChild("Knob");
        var c = n.AddComponent(new Controller { moveJoystick = pad });
        // Binds the fighter and game before the controller is shown.
        c.SetControl(info, Game);
        c.ShowController();
        if (Controllers.Count == 0) Game.playerController = c;
        Controllers.Add(c);
        return c;
    }

    /// <summary>Small random starting velocities, so seeds differ.</summary>
    public static void Perturb(CharacterInformation info, GameRandom r)
    {
        // Replaces the whole velocity, leaving motion only along z. Draws come in body order and
        // then the torso, so reordering them changes what a given seed produces.
        foreach (var b in info.rigidbodies) b.Velocity = new Vector3(0, 0, r.Range(-0.3f, 0.3f));
        var torso = info.Node.Find("Torso")?.GetComponent<Body>();
        // Turning about x tips the torso within the y–z plane of play.
        if (torso != null) torso.AngularVelocity = new Vector3(r.Range(-0.5f, 0.5f), 0, 0);
    }

    /// <summary>Head at least 0.7 of standing height above the floor and the torso within 30° of vertical.</summary>
    public bool Upright(CharacterInformation info)
    {
        // A missing head or torso counts as not upright.
        var head = info.headTransform;
        var torso = info.Node.Find("Torso");
        if (head == null || torso == null) return false;
        // Height is world y, with the floor's top at 0: for a standing height of 1.8 the head must
        // be at 1.26 or more.
        return head.Position.Y >= 0.7f * StandingHeight && CharacterBalance.AngleDeg(torso.Up, Vector3.UnitY) < 30f;
    }

    /// <summary>
    /// True as soon as one body has a NaN or infinite value in the plane of play; x is not checked.
    /// Scenarios test this each frame because comparisons with NaN are false and would otherwise
    /// just look like an event that never came.
    /// </summary>
    public static bool NonFinite(CharacterInformation info)
    {
        foreach (var b in info.rigidbodies)
        {
            var p = b.Position; var v = b.Velocity;
            if (!float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(b.Angle)) return true;
        }
        return false;
    }
}
