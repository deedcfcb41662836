using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Ragline.Platform.Physics;

/// <summary>
/// One solver body and the node it stands for: a <see cref="Body"/> component's, or the single static body of a
/// scenery node whose colliders have no body above them. Contacts are merged per pair of hosts.
/// </summary>
internal sealed class BodyHost
{
    public readonly AetherBody Solid;
    public readonly Node Node;
    public readonly Body? Component;
    public readonly List<Collider> Colliders = new(2);
    public readonly int Id;
    public readonly float Depth;     // the node's world x at creation; the solver never moves it
    public int NodeDepth;            // hierarchy depth: parents sync before their children
    public bool Removed;
    /// <summary>Scenery whose colliders are all switched off: kept, switched off itself, for when they come back.</summary>
    public bool Resting;

    // the sum of the transform versions up the node's parent chain when we last read or wrote its pose:
    // it changes whenever anyone writes the node or one of its parents, and costs no transform math to check
    public int SyncedVersion;

    // a kinematic body being carried to a moved node keeps the velocity its owner gave it
    public bool Carried;
    public nkast.Aether.Physics2D.Common.Vector2 OwnVelocity;
    public float OwnAngularVelocity;

    // motion at the start of the last step: contact reports give the speed of the impact, not what the solver left
    public nkast.Aether.Physics2D.Common.Vector2 StepVelocity, StepCenter;
    public float StepAngularVelocity;

    public nkast.Aether.Physics2D.Common.Vector2 VelocityAt(nkast.Aether.Physics2D.Common.Vector2 p)
    {
        var r = p - StepCenter;
        return StepVelocity + new nkast.Aether.Physics2D.Common.Vector2(-StepAngularVelocity * r.Y, StepAngularVelocity * r.X);
    }

    public BodyHost(AetherBody solid, Node node, Body? component, int id, float depth)
    {
        Solid = solid; Node = node; Component = component; Id = id; Depth = depth;
        solid.Tag = this;
        for (var n = node.Parent; n != null; n = n.Parent) NodeDepth++;
    }

    public bool IsStatic => Component == null;

    public void RecordNodePose() => SyncedVersion = ChainVersion(Node);

    public static int ChainVersion(Node node)
    {
        int v = 0;
        for (var n = node; n != null; n = n.Parent) v += n.TransformVersion;
        return v;
    }
}
