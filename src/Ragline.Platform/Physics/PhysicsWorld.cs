using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector3 = System.Numerics.Vector3;

namespace Ragline.Platform.Physics;

/// <summary>
/// The physics world of a scene over Aether; the play plane mapping lives in this folder only.
/// Per step: queued hinges are made, layer changes and moved scenery are pushed into the solver, constant
/// forces and hinge springs are added, the solver steps, spins are capped and the nodes follow their bodies.
/// Then the touches of the step are reported once per pair of bodies, and changes queued meanwhile run.
/// </summary>
public sealed class PhysicsWorld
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

    // ---------------------------------------------------------------- bodies

    internal void CreateHost(Body b)
    {
        var node = b.Node;
        var pos = node.Position;
        var solid = world.CreateBody(PlaneMapping.ToPlane(pos), PlaneMapping.AngleOf(node.Rotation), BodyType.Dynamic);
        var host = new BodyHost(solid, node, b, nextId++, pos.X);
        b.host = host;
        b.ApplySettings(solid);
        solid.Enabled = b.Enabled && node.ActiveInHierarchy;
        bodies.Add(host);
        orderDirty = true;
        host.RecordNodePose();
        // scenery shapes below this node belonged to the world until now; they join the new body
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var s = statics[i];
            if (!s.Node.IsChildOf(node)) continue;
            for (int k = s.Colliders.Count - 1; k >= 0; k--)
            {
                var c = s.Colliders[k];
                if (c.Node.GetComponentInParent<Body>() == b) { DetachCollider(c); AttachCollider(c); }
            }
        }
        ApplyMass(host);
    }

    internal void RemoveHost(BodyHost host)
    {
        if (world.IsLocked) { DeferRemove(host); return; }
        host.Removed = true;
        if (host.IsStatic) { statics.Remove(host); staticByNode.Remove(host.Node); }
        else bodies.Remove(host);
        // the solver drops the hinges on a removed body with it
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            var (a, bh) = JointHosts(j);
            if (a != host && bh != host) continue;
            ClearJoint(j);
            joints.RemoveAt(i);
            if (j.IsActiveAndEnabled && !pendingJoints.Contains(j)) pendingJoints.Add(j);
        }
        world.Remove(host.Solid);
        for (int i = host.Colliders.Count - 1; i >= 0; i--)
        {
            var c = host.Colliders[i];
            ForgetFixtures(c);
            colliders.Remove(c);
            // a collider that outlives its body becomes scenery (or joins a body further up)
            if (c.IsActiveAndEnabled && !c.IsDestroyed) AttachCollider(c);
        }
        host.Colliders.Clear();
    }

    internal void SetSolidEnabled(BodyHost host, bool on)
    {
        if (host.Removed) return;
        if (world.IsLocked) { DeferEnable(host, on); return; }
        if (host.Solid.Enabled == on) return;
        host.Solid.Enabled = on;
        // it may have been moved while it was off
        if (on) LayAtNode(host);
    }

    static void LayAtNode(BodyHost host)
    {
        var p = PlaneMapping.ToPlane(host.Node.Position);
        host.Solid.SetTransform(ref p, PlaneMapping.AngleOf(host.Node.Rotation));
        host.RecordNodePose();
    }

    /// <summary>Spreads the body's mass over its massive shapes (density = mass / area), so inertia follows the mass.</summary>
    internal void ApplyMass(BodyHost host)
    {
        var b = host.Component;
        if (b == null || host.Removed) return;
        float area = 0f;
        for (int i = 0; i < host.Colliders.Count; i++) area += host.Colliders[i].MassiveArea();
        var s = host.Solid;
        if (area > 1e-9f)
        {
            float density = b.Mass / area;
            for (int i = 0; i < host.Colliders.Count; i++) host.Colliders[i].SetDensity(density);
            s.ResetMassData();
        }
        else
        {
            for (int i = 0; i < host.Colliders.Count; i++) host.Colliders[i].SetDensity(0f);
            s.ResetMassData();
            if (s.BodyType == BodyType.Dynamic) s.Mass = b.Mass;
        }
    }

    /// <summary>Moves the node onto its body (after a step, or after a teleport).</summary>
    internal void WriteNode(BodyHost host)
    {
        var s = host.Solid;
        var node = host.Node;
        node.Position = PlaneMapping.ToWorld(s.Position, host.Depth);
        node.Rotation = PlaneMapping.RotationOf(s.Rotation);
        host.RecordNodePose();
    }

    // ---------------------------------------------------------------- colliders

    internal void AttachCollider(Collider c)
    {
        if (c.host != null || c.IsDestroyed || c.Node.Scene != scene) return;
        if (world.IsLocked) { DeferAttach(c); return; }
        var owner = c.Node.GetComponentInParent<Body>();
        BodyHost? host = null;
        if (owner != null)
        {
            owner.EnsureSimulated();
            host = owner.host;
        }
        if (host == null)
        {
            if (!staticByNode.TryGetValue(c.Node, out host))
            {
                var pos = c.Node.Position;
                var solid = world.CreateBody(PlaneMapping.ToPlane(pos), PlaneMapping.AngleOf(c.Node.Rotation), BodyType.Static);
                host = new BodyHost(solid, c.Node, null, nextId++, pos.X);
                host.RecordNodePose();
                statics.Add(host);
                staticByNode.Add(c.Node, host);
            }
            else if (host.Resting) Wake(host);
        }
        var s = host.Solid;
        var sp = s.Position;
        float sa = s.Rotation;
        var center = PlaneMapping.ToPlane(c.Node.TransformPoint(c.Center));
        var offset = PlaneMapping.Rotate(center - sp, -sa);
        float angle = PlaneMapping.AngleOf(c.Node.Rotation) - sa;
        var scale = c.Node.LossyScale;
        // a collider switched off and on again in the same place (a frozen fighter, a parked round) gets its own shapes back
        // (placement is judged in the host node's frame: the solid itself may lag its node while it rests)
        var placed = PlaneMapping.ToPlane(host.Node.InverseTransformPoint(c.Node.TransformPoint(c.Center)));
        float placedAngle = PlaneMapping.AngleOf(c.Node.Rotation) - PlaneMapping.AngleOf(host.Node.Rotation);
        if (!c.TryRestore(s, placed, placedAngle, scale.Y, scale.Z)) c.Build(s, offset, angle, scale.Y, scale.Z);
        c.host = host;
        c.AttachedBody = host.Component;
        host.Colliders.Add(c);
        colliders.Add(c);
        ApplyFilter(c);
        ApplyMass(host);
    }

    internal void DetachCollider(Collider c)
    {
        var host = c.host;
        if (host == null) return;
        if (world.IsLocked) { DeferDetach(c); return; }
        if (!host.Removed)
        {
            for (int i = 0; i < c.fixtureCount; i++) host.Solid.Remove(c.fixtures[i]);
            c.KeepSpare();
        }
        ForgetFixtures(c);
        host.Colliders.Remove(c);
        colliders.Remove(c);
        if (host.Removed) return;
        if (host.IsStatic) { if (host.Colliders.Count == 0) Rest(host); }
        else ApplyMass(host);
    }

    // Scenery switched off (an arena put aside) keeps its solid, switched off, until it comes back or is destroyed.
    static void Rest(BodyHost host)
    {
        host.Resting = true;
        host.Solid.Enabled = false;
    }

    static void Wake(BodyHost host)
    {
        // it may have moved while it rested: lay it where its node is before shapes are placed on it
        LayAtNode(host);
        host.Solid.Enabled = true;
        host.Resting = false;
    }

    /// <summary>A collider is destroyed: scenery left with no collider on its node goes with it.</summary>
    internal void ForgetCollider(Collider c)
    {
        if (c.Node == null || !staticByNode.TryGetValue(c.Node, out var host) || host.Removed) return;
        if (host.Colliders.Count == 0) RemoveHost(host);
    }

    static void ForgetFixtures(Collider c)
    {
        // the spare shapes stay in the array until they are used or dropped
        for (int i = c.spareCount; i < c.fixtures.Length; i++) c.fixtures[i] = null;
        c.fixtureCount = 0;
        c.host = null;
        c.AttachedBody = null;
    }

    internal void ApplyFilter(Collider c)
    {
        int layer = c.Node.Layer & 31;
        var category = unchecked((Category)(1 << layer));
        var mask = unchecked((Category)(int)Layers.MaskOf(layer));
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i]!;
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        c.filterLayer = c.Node.Layer;
        c.filterVersion = Layers.Version;
    }

    // The deferred forms live in their own methods: a lambda over a parameter makes its closure on every call of
    // the method that holds it, locked or not.
    void DeferRemove(BodyHost host) => Defer(() => RemoveHost(host));
    void DeferEnable(BodyHost host, bool on) => Defer(() => SetSolidEnabled(host, on));
    void DeferAttach(Collider c) => Defer(() => { if (c.IsActiveAndEnabled) AttachCollider(c); });
    void DeferDetach(Collider c) => Defer(() => DetachCollider(c));
    void DeferDrop(Component j) => Defer(() => DropJoint(j));

    // ---------------------------------------------------------------- joints

    internal void RequestJoint(Component j)
    {
        DropJoint(j);
        if (!j.IsActiveAndEnabled) return;
        if (!TryBuild(j) && !pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    internal void DropJoint(Component j)
    {
        pendingJoints.Remove(j);
        var joint = JointOf(j);
        if (joint == null) return;
        if (world.IsLocked) { DeferDrop(j); return; }
        var (a, b) = JointHosts(j);
        if ((a == null || !a.Removed) && (b == null || !b.Removed) && joint.World != null) world.Remove(joint);
        ClearJoint(j);
        joints.Remove(j);
    }

    bool TryBuild(Component j)
    {
        if (world.IsLocked || j.Node.Scene != scene) return false;
        var own = j.Node.GetComponent<Body>();
        if (own == null) return false;
        own.EnsureSimulated();
        if (own.host == null) return false;
        var other = j is HingeJoint h ? h.ConnectedBody : ((PivotJoint)j).ConnectedBody;
        BodyHost? otherHost = null;
        if (other != null)
        {
            if (other.IsDestroyed || other.Node.Scene != scene) return false;
            other.EnsureSimulated();
            if (other.host == null) return false;
            otherHost = other.host;
        }
        var anchor = j is HingeJoint hh ? hh.Anchor : ((PivotJoint)j).Anchor;
        var solidA = otherHost?.Solid ?? Ground();
        var joint = new RevoluteJoint(solidA, own.host.Solid, PlaneMapping.ToPlane(j.Node.TransformPoint(anchor)), true);
        world.Add(joint);
        if (j is HingeJoint hinge)
        {
            hinge.joint = joint; hinge.hostA = otherHost; hinge.hostB = own.host;
            hinge.ApplyLimits();
            hinge.ApplyMotor();
        }
        else
        {
            var pin = (PivotJoint)j;
            pin.joint = joint; pin.hostA = otherHost; pin.hostB = own.host;
        }
        joints.Add(j);
        return true;
    }

    AetherBody Ground() => ground ??= world.CreateBody(AVec.Zero, 0f, BodyType.Static);

    static RevoluteJoint? JointOf(Component j) => j is HingeJoint h ? h.joint : ((PivotJoint)j).joint;
    static (BodyHost?, BodyHost?) JointHosts(Component j) => j is HingeJoint h ? (h.hostA, h.hostB) : (((PivotJoint)j).hostA, ((PivotJoint)j).hostB);
    static void ClearJoint(Component j)
    {
        if (j is HingeJoint h) { h.joint = null; h.hostA = h.hostB = null; }
        else { var p = (PivotJoint)j; p.joint = null; p.hostA = p.hostB = null; }
    }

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

    // ---------------------------------------------------------------- step

    internal bool MeasureSolver;
    internal long SolverTicks, SolverBytes, StepBytes, StepCount;

    /// <summary>One world step of dt game seconds. Only the frame loop calls this.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        busy = true;
        try { PrepareStep(dt); }
        finally { busy = false; }

        iterations.VelocityIterations = VelocityIterations;
        iterations.PositionIterations = PositionIterations;
        if (MeasureSolver)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt, ref iterations);
            SolverTicks += Stopwatch.GetTimestamp() - t0;
            SolverBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            StepCount++;
        }
        else world.Step(dt, ref iterations);

        busy = true;
        try { FinishStep(); }
        finally { busy = false; }
    }

    void PrepareStep(float dt)
    {
        if (pendingJoints.Count > 0)
            for (int i = pendingJoints.Count - 1; i >= 0; i--)
                if (i < pendingJoints.Count && TryBuild(pendingJoints[i])) pendingJoints.RemoveAt(i);

        int tableVersion = Layers.Version;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.filterLayer != c.Node.Layer || c.filterVersion != tableVersion) ApplyFilter(c);
        }

        if (orderDirty) { bodies.Sort(bodyOrder); orderDirty = false; }

        // scenery moved (by itself or by its parents) jumps to its new pose
        for (int i = 0; i < statics.Count; i++)
        {
            var h = statics[i];
            if (h.Resting) continue;
            int v = BodyHost.ChainVersion(h.Node);
            if (v == h.SyncedVersion) continue;
            var ap = PlaneMapping.ToPlane(h.Node.Position);
            h.Solid.SetTransform(ref ap, PlaneMapping.AngleOf(h.Node.Rotation));
            h.SyncedVersion = v;
        }

        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var s = h.Solid;
            if (!s.Enabled) continue;
            var node = h.Node;
            int v = BodyHost.ChainVersion(node);
            if (v != h.SyncedVersion)
            {
                if (s.BodyType == BodyType.Kinematic)
                {
                    // a kinematic body whose node was moved is carried there over the step, so what stands on it rides along
                    h.OwnVelocity = s.LinearVelocity;
                    h.OwnAngularVelocity = s.AngularVelocity;
                    s.LinearVelocity = (PlaneMapping.ToPlane(node.Position) - s.Position) * inv;
                    s.AngularVelocity = PlaneMapping.Wrap(PlaneMapping.AngleOf(node.Rotation) - s.Rotation) * inv;
                    h.Carried = true;
                }
                else
                {
                    // a dynamic body whose node (or a parent of it) was written jumps there, keeping its velocity
                    var ap = PlaneMapping.ToPlane(node.Position);
                    s.SetTransform(ref ap, PlaneMapping.AngleOf(node.Rotation));
                }
                h.SyncedVersion = v;
            }
            h.StepVelocity = s.LinearVelocity;
            h.StepAngularVelocity = s.AngularVelocity;
            h.StepCenter = s.WorldCenter;
        }

        for (int i = 0; i < forces.Count; i++) forces[i].Apply();
        for (int i = 0; i < joints.Count; i++) if (joints[i] is HingeJoint h) h.ApplySpring();
    }

    void FinishStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var s = h.Solid;
            if (!s.Enabled) continue;
            if (h.Carried)
            {
                s.LinearVelocity = h.OwnVelocity;
                s.AngularVelocity = h.OwnAngularVelocity;
                h.Carried = false;
            }
            else if (s.BodyType == BodyType.Dynamic)
            {
                float max = h.Component!.MaxAngularVelocity;
                float w = s.AngularVelocity;
                if (w > max) s.AngularVelocity = max;
                else if (w < -max) s.AngularVelocity = -max;
            }
            WriteNode(h);
        }
    }

    // ---------------------------------------------------------------- contacts

    struct Pair
    {
        public BodyHost A, B;
        public Collider CA, CB;
        public Contact First;      // its FixtureA belongs to A
        public Contact? Second;    // another touching shape pair of the same two bodies
        public ulong Key;
    }

    Pair[] pairs = new Pair[256];
    int pairCount;
    readonly Dictionary<ulong, int> pairIndex = new(512);
    HashSet<ulong> touching = new(512), touchingBefore = new(512);

    /// <summary>Collision-begin and collision-continue reports of the last step, then queued structural changes.</summary>
    internal void DeliverContacts()
    {
        busy = true;
        try
        {
            (touching, touchingBefore) = (touchingBefore, touching);
            touching.Clear();
            CollectPairs();
            for (int i = 0; i < pairCount; i++)
            {
                ref var p = ref pairs[i];
                Report(ref p, !touchingBefore.Contains(p.Key));
            }
            for (int i = 0; i < pairCount; i++) pairs[i] = default;   // no stale references kept alive
        }
        finally { busy = false; }
        RunDeferred();
    }

    void CollectPairs()
    {
        pairCount = 0;
        pairIndex.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider ca || c.FixtureB.Tag is not Collider cb) continue;
            var ha = ca.host; var hb = cb.host;
            if (ha == null || hb == null || ha == hb) continue;
            ulong key = ha.Id < hb.Id ? ((ulong)(uint)ha.Id << 32) | (uint)hb.Id : ((ulong)(uint)hb.Id << 32) | (uint)ha.Id;
            bool several = ha.Solid.FixtureList.Count > 1 || hb.Solid.FixtureList.Count > 1;
            if (!touching.Add(key))
            {
                // the same two bodies touching through another pair of shapes: one report
                if (several && pairIndex.TryGetValue(key, out int idx))
                {
                    ref var e = ref pairs[idx];
                    if (e.Second == null || e.Second.Manifold.PointCount == 0) e.Second = c;
                }
                continue;
            }
            if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
            // only bodies made of several shapes can meet twice; the others skip the index
            if (several) pairIndex[key] = pairCount;
            ref var r = ref pairs[pairCount++];
            r.Key = key; r.A = ha; r.B = hb; r.CA = ca; r.CB = cb; r.First = c; r.Second = null;
        }
    }

    static bool Listens(Node node)
    {
        if (node.IsDestroyed) return false;
        var list = node.components;
        for (int i = 0; i < list.Count; i++) if (list[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    void Report(ref Pair p, bool begin)
    {
        var a = p.A; var b = p.B;
        if (a.Removed || b.Removed) return;
        bool toA = Listens(a.Node), toB = Listens(b.Node);
        if (!toA && !toB) return;   // nobody listens: skip the manifold work

        // up to two points, from the first shape pair and then the second; normal from A toward B
        AVec n = default, p0 = default, p1 = default;
        int count = 0;
        var c = p.First;
        if (c.Manifold.PointCount > 0)
        {
            c.GetWorldManifold(out n, out FixedArray2<AVec> pts);
            p0 = pts[0];
            p1 = c.Manifold.PointCount > 1 ? pts[1] : pts[0];
            count = c.Manifold.PointCount;
        }
        var c2 = p.Second;
        if (c2 != null && count < 2 && c2.Manifold.PointCount > 0)
        {
            c2.GetWorldManifold(out var n2, out FixedArray2<AVec> pts2);
            if (count == 0)
            {
                n = c2.FixtureA.Tag is Collider x && x.host == a ? n2 : -n2;
                p0 = pts2[0];
                p1 = c2.Manifold.PointCount > 1 ? pts2[1] : pts2[0];
                count = c2.Manifold.PointCount;
            }
            else { p1 = pts2[0]; count = 2; }
        }
        if (count == 0)
        {
            // a trigger touch has no manifold: use the line between the two bodies
            var d = b.Solid.WorldCenter - a.Solid.WorldCenter;
            float len = d.Length();
            n = len > 1e-6f ? d / len : new AVec(1f, 0f);
            p0 = p1 = (a.Solid.WorldCenter + b.Solid.WorldCenter) * 0.5f;
        }
        var vr = a.VelocityAt(p0) - b.VelocityAt(p0);
        var w0 = PlaneMapping.ToWorld(p0); var w1 = PlaneMapping.ToWorld(p1);
        var ca = p.CA; var cb = p.CB;
        // normals point from the other body toward the receiver
        if (toA)
        {
            var col = new Collision(ca, cb, b.Component, cb.Node, w0, w1, count, PlaneMapping.ToWorldVector(-n), PlaneMapping.ToWorldVector(vr));
            Send(a.Node, in col, begin);
        }
        if (toB && !b.Removed)
        {
            var col = new Collision(cb, ca, a.Component, ca.Node, w0, w1, count, PlaneMapping.ToWorldVector(n), PlaneMapping.ToWorldVector(-vr));
            Send(b.Node, in col, begin);
        }
    }

    void Send(Node node, in Collision collision, bool begin)
    {
        if (node.IsDestroyed) return;
        var list = node.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour beh || !beh.IsActiveAndEnabled) continue;
            try
            {
                if (begin) beh.RunCollisionEnter(in collision);
                else beh.RunCollisionStay(in collision);
            }
            catch (Exception e) { scene.ReportHookException(beh, e); }
        }
    }

    // ---------------------------------------------------------------- queries

    readonly RayCastReportFixtureDelegate rayCallback;
    readonly QueryReportFixtureDelegate overlapCallback;
    readonly Comparison<BodyHost> bodyOrder;
    int queryMask;
    Fixture? rayFixture;
    AVec rayPoint, rayNormal;
    float rayFraction;
    Collider[]? overlapResults;
    int overlapCount;
    AVec overlapCenter;
    float overlapRadius;
    bool overlapTriggers;

    /// <summary>Closest hit along a ray; triggers are skipped. A ray that starts inside a shape does not hit that shape.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers)
    {
        hit = default;
        var d = new AVec(direction.Y, direction.Z);
        float len = d.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        if (float.IsInfinity(maxDistance) || maxDistance > 1e5f) maxDistance = 1e5f;
        var p1 = PlaneMapping.ToPlane(origin);
        var p2 = p1 + d * (maxDistance / len);
        queryMask = layerMask;
        rayFixture = null;
        rayFraction = 2f;
        world.RayCast(rayCallback, p1, p2);
        var f = rayFixture;
        rayFixture = null;
        if (f == null || f.Tag is not Collider c) return false;
        hit = new RaycastHit(c, PlaneMapping.ToWorld(rayPoint, origin.X), PlaneMapping.ToWorldVector(rayNormal), rayFraction * maxDistance);
        return true;
    }

    float RayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.IsSensor || f.Tag is not Collider c || (queryMask & (1 << (c.Node.Layer & 31))) == 0) return -1f;
        if (fraction < rayFraction) { rayFixture = f; rayPoint = point; rayNormal = normal; rayFraction = fraction; }
        return fraction;
    }

    /// <summary>
    /// Colliders overlapping a circle in the play plane, written into <paramref name="results"/> (each once); returns
    /// the count. Triggers count unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public int OverlapCircle(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        overlapCenter = PlaneMapping.ToPlane(center);
        overlapRadius = radius;
        overlapResults = results;
        overlapCount = 0;
        overlapTriggers = includeTriggers;
        queryMask = layerMask;
        var r = new AVec(radius, radius);
        var box = new AABB(overlapCenter - r, overlapCenter + r);
        world.QueryAABB(overlapCallback, ref box);
        overlapResults = null;
        return overlapCount;
    }

    bool OverlapCandidate(Fixture f)
    {
        if (f.Tag is not Collider c || (queryMask & (1 << (c.Node.Layer & 31))) == 0) return true;
        if (f.IsSensor && !overlapTriggers) return true;
        var results = overlapResults!;
        for (int i = 0; i < overlapCount; i++) if (results[i] == c) return true;
        if (!Touches(f, overlapCenter, overlapRadius)) return true;
        results[overlapCount++] = c;
        return overlapCount < results.Length;
    }

    static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;
    static float Dist2(AVec a, AVec b) { float x = a.X - b.X, y = a.Y - b.Y; return x * x + y * y; }

    /// <summary>Exact circle test against one shape (no allocation, unlike the library's general overlap test).</summary>
    static bool Touches(Fixture f, AVec center, float radius)
    {
        f.Body.GetTransform(out Transform xf);
        // the probe's centre in the shape's body frame
        var d = center - xf.p;
        var local = new AVec(xf.q.R * d.X + xf.q.i * d.Y, -xf.q.i * d.X + xf.q.R * d.Y);
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                float rr = radius + circle.Radius;
                return Dist2(local, circle.Position) <= rr * rr;
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices; var nrm = poly.Normals;
                int count = v.Count;
                float reach = radius + poly.Radius;
                bool inside = true;
                for (int i = 0; i < count; i++)
                {
                    float s = Dot(nrm[i], local - v[i]);
                    if (s > reach) return false;
                    if (s > 0f) inside = false;
                }
                if (inside) return true;
                float best = float.MaxValue;
                for (int i = 0; i < count; i++)
                {
                    var a = v[i]; var b = v[(i + 1) % count];
                    var ab = b - a;
                    float t = Math.Clamp(Dot(local - a, ab) / MathF.Max(Dot(ab, ab), 1e-12f), 0f, 1f);
                    float dd = Dist2(local, a + ab * t);
                    if (dd < best) best = dd;
                }
                return best <= reach * reach;
            }
            default:
                return true;   // we lay down only circles and boxes; anything else counts by its bounds
        }
    }
}
