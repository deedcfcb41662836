using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector3 = System.Numerics.Vector3;

namespace Ragline.Platform.Physics;

/// <summary>
/// The physics world of a scene over Aether; the play plane mapping lives in this folder only.
/// Only bullet bodies take part in the solver's time-of-impact sweep (against everything): swept, every
/// fighter limb near scenery cost a fifth of each step and a few KB of garbage a frame, while nothing but a
/// bullet moves fast enough here to pass through a slab in one step.
/// Per step: queued hinges are made, layer changes and moved scenery are pushed into the solver, constant
/// forces and hinge springs are added, the solver steps, spins are capped and the nodes follow their bodies.
/// Then the touches of the step are reported once per pair of bodies, and changes queued meanwhile run.
/// One file per aspect: Bodies (bodies and colliders), Joints, Step, Contacts, Queries.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = -1;
    readonly Scene scene;
    readonly World world;
    SolverIterations iterations = new() { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
    int nextId = 1;
    AetherBody? ground;
    bool busy;   // inside Step or DeliverContacts: structural changes wait for the end of the step

    readonly List<BodyHost> bodies = new(256);
    readonly List<BodyHost> statics = new(64);
    readonly Dictionary<Node, BodyHost> staticByNode = new(64);
    readonly List<Collider> colliders = new(512);
    readonly List<Component> joints = new(128);
    readonly List<Component> pendingJoints = new(32);
    internal readonly List<ConstantForce> forces = new(8);
    readonly List<Action> deferred = new(16);
    bool orderDirty;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World(PlaneMapping.ToPlane(new Vector3(0, -9.81f, 0)));
        rayCallback = RayHit;
        overlapCallback = OverlapCandidate;
        bodyOrder = static (a, b) => a.NodeDepth.CompareTo(b.NodeDepth);
    }

    public Vector3 Gravity
    {
        get => PlaneMapping.ToWorldVector(world.Gravity);
        set => world.Gravity = PlaneMapping.ToPlane(value);
    }
    /// <summary>Largest angular speed of a body unless it sets its own.</summary>
    public float DefaultMaxAngularVelocity { get; set; } = 7f;
    public int VelocityIterations { get; set; } = 8;
    public int PositionIterations { get; set; } = 3;
    /// <summary>Which layers touch (the project's one table).</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Bodies and scenery nodes in the solver.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Any body with a non-finite position, angle or velocity (the runs' "nan" fault flag).</summary>
    public bool AnyNonFinite()
    {
        foreach (var h in bodies)
        {
            var b = h.Component;
            if (b == null || h.Removed) continue;
            var p = b.Position; var v = b.Velocity;
            if (!float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(b.Angle)) return true;
        }
        return false;
    }
    public int StaticCount => statics.Count;
    /// <summary>Body pairs that touched in the last step.</summary>
    public int TouchingPairs => pairCount;

    // ---------------------------------------------------------------- deferral

    /// <summary>
    /// Runs an action at a safe point: at once outside the physics step and its contact reports, otherwise right
    /// after the step's reports.
    /// </summary>
    public void Defer(Action action)
    {
        if (busy || world.IsLocked) deferred.Add(action);
        else action();
    }

    void RunDeferred()
    {
        // an action may queue more; they run in the same pass
        for (int i = 0; i < deferred.Count; i++)
        {
            try { deferred[i](); }
            catch (Exception e) { Log.Error($"physics: deferred change failed: {e}"); }
        }
        deferred.Clear();
    }
}
