/*
 * Ties hinges, pivots and grips to the solver's joints, the solver side of each living in fields
 * on the component itself. RequestJoint drops what the component had, then tries to build; a
 * component whose bodies are not ready waits in pendingJoints. Built ones are listed in joints,
 * which RemoveHost walks to clear those on a removed body and queue the active ones again. Solver
 * joints are added or removed only while the world is unlocked.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Ragline.Platform.Physics;

// hinges and pivots: built once both ends are in the solver, dropped with either end
public sealed partial class PhysicsWorld
{
    internal void RequestJoint(Component j)
    {
        // Dropping first makes a repeated request a rebuild instead of a second solver joint.
        DropJoint(j);
        if (!j.IsActiveAndEnabled) return;
        if (!TryBuild(j) && !pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    /// <summary>
    /// Harmless to repeat: once the joint field is cleared, a later or deferred call stops at the
    /// null test.
    /// </summary>
    internal void DropJoint(Component j)
    {
        pendingJoints.Remove(j);
        var joint = JointOf(j);
        if (joint == null) return;
        if (world.IsLocked) { DeferDrop(j); return; }
        var (a, b) = JointHosts(j);
        // A removed host has already taken its joints out of the solver; a null host is the
        // ground, which does not count as removed.
        if ((a == null || !a.Removed) && (b == null || !b.Removed) && joint.World != null) world.Remove(joint);
        ClearJoint(j);
        joints.Remove(j);
    }

    /// <summary>
    /// False means no joint was added, and the caller may try again later.
    /// </summary>
    bool TryBuild(Component j)
    {
        if (world.IsLocked || j.Node.Scene != scene) return false;
        var own = j.Node.GetComponent<Body>();
        if (own == null) return false;
        own.EnsureSimulated();
        if (own.host == null) return false;
        if (j is GripJoint grip)
        {
            // Friction against the ground resists sliding only; zero torque leaves rotation free.
            var friction = new FrictionJoint(Ground(), own.host.Solid, PlaneMapping.ToPlane(j.Node.TransformPoint(grip.Anchor)), true) { MaxTorque = 0f };
            world.Add(friction);
            grip.joint = friction; grip.hostB = own.host;
            grip.ApplyForce();
            joints.Add(j);
            return true;
        }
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
        // With no connected body the joint holds to the fixed ground.
        var solidA = otherHost?.Solid ?? Ground();
        var joint = new RevoluteJoint(solidA, own.host.Solid, PlaneMapping.ToPlane(j.Node.TransformPoint(anchor)), true);
        world.Add(joint);
        if (j is HingeJoint hinge)
        {
            // ApplyLimits and ApplyMotor take no arguments, so the joint and hosts are stored
            // first.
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

    /// <summary>
    /// One shapeless static body at the origin, made on first use and shared.
    /// </summary>
    AetherBody Ground()
    {
        if (ground != null) return ground;
        ground = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        ground.IgnoreCCD = true;
        return ground;
    }

    static Joint? JointOf(Component j) => j switch { HingeJoint h => h.joint, GripJoint g => g.joint, _ => ((PivotJoint)j).joint };
    static (BodyHost?, BodyHost?) JointHosts(Component j) => j switch
    {
        HingeJoint h => (h.hostA, h.hostB),
        GripJoint g => (null, g.hostB),
        _ => (((PivotJoint)j).hostA, ((PivotJoint)j).hostB),
    };
    static void ClearJoint(Component j)
    {
        if (j is HingeJoint h) { h.joint = null; h.hostA = h.hostB = null; }
        else if (j is GripJoint g) { g.joint = null; g.hostB = null; }
        else { var p = (PivotJoint)j; p.joint = null; p.hostA = p.hostB = null; }
    }
}
