/*
 * Advances the simulation by one step in three phases. PrepareStep brings the solver up to date
 * with nodes, layers and queued joints, the Aether world then steps, and FinishStep restores or
 * caps velocities and writes the poses back to the nodes. The busy flag is raised around the first
 * and last phases, so Defer queues changes made there instead of running them while the lists are
 * being walked. BodyHost carries the state between phases: the synced node version, the saved
 * velocities and the Carried mark.
 */
using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ragline.Platform.Physics;

// the step itself: what is pushed into the solver before it and read back after it
public sealed partial class PhysicsWorld
{
    internal bool MeasureSolver;
    /// <summary>
    /// SolverTicks (Stopwatch ticks) and SolverBytes (allocations of the calling thread) are
    /// running totals over StepCount, which counts measured steps only.
    /// </summary>
    internal long SolverTicks, SolverBytes, StepBytes, StepCount;

    /// <summary>One world step of dt game seconds. Only the frame loop calls this.</summary>
    internal void Step(float dt)
    {
        // Also protects the 1 / dt in PrepareStep from a zero step.
        if (dt <= 0f) return;
        busy = true;
        try { PrepareStep(dt); }
        finally { busy = false; }

        // Copied on each step, so a changed property takes effect at the next one.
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
        // Walks backwards so that RemoveAt does not shift entries still to be visited, and
        // rechecks the index in case the list shrank during a build. A joint that fails to build
        // stays queued for the next step.
        if (pendingJoints.Count > 0)
            for (int i = pendingJoints.Count - 1; i >= 0; i--)
                if (i < pendingJoints.Count && TryBuild(pendingJoints[i])) pendingJoints.RemoveAt(i);

        int tableVersion = Layers.Version;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A collider is refiltered when its node changed layer or the layer table changed
            // version.
            if (c.filterLayer != c.Node.Layer || c.filterVersion != tableVersion) ApplyFilter(c);
        }

        // Shallow nodes sort first, so FinishStep writes a parent before its children.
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
                    // Velocity that covers the gap in exactly one step: 0.1 units at dt 0.02 gives
                    // 5 units per second. Its own velocity is saved above for FinishStep to
                    // restore.
                    s.LinearVelocity = (PlaneMapping.ToPlane(node.Position) - s.Position) * inv;
                    // Wrapping takes the short way round: from 3.1 to -3.1 radians is a turn of
                    // about +0.08, not -6.2.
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
            // Recorded after the sync but before forces and the solver, so a carried body shows
            // its carrying velocity here.
            h.StepVelocity = s.LinearVelocity;
            h.StepAngularVelocity = s.AngularVelocity;
            h.StepCenter = s.WorldCenter;
        }

        // Forces and springs come after the sync, so they act on bodies already at their new
        // poses.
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
                // Without this the carrying velocity would stay on and the body would drift on
                // after its node stopped.
                s.LinearVelocity = h.OwnVelocity;
                s.AngularVelocity = h.OwnAngularVelocity;
                h.Carried = false;
            }
            else if (s.BodyType == BodyType.Dynamic)
            {
                // Caps spin in both directions: with a limit of 7, -9 becomes -7. A dynamic host
                // must have a Component.
                float max = h.Component!.MaxAngularVelocity;
                float w = s.AngularVelocity;
                if (w > max) s.AngularVelocity = max;
                else if (w < -max) s.AngularVelocity = -max;
            }
            WriteNode(h);
        }
    }
}
