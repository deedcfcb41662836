using nkast.Aether.Physics2D.Dynamics;

namespace Ragline.Platform.Physics;

// bodies and colliders entering, leaving and switching in the solver
public sealed partial class PhysicsWorld
{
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
                solid.IgnoreCCD = true;   // scenery sweeps only against bullets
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
}
