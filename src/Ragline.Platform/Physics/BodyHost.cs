using System.Numerics;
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

    // the pose last read from or written to the node, to notice someone else moving it
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public int SyncedVersion;

    // a kinematic body being carried to a moved node keeps the velocity its owner gave it
    public bool Carried;
    public nkast.Aether.Physics2D.Common.Vector2 OwnVelocity;
    public float OwnAngularVelocity;

    public BodyHost(AetherBody solid, Node node, Body? component, int id, float depth)
    {
        Solid = solid; Node = node; Component = component; Id = id; Depth = depth;
        solid.Tag = this;
        for (var n = node.Parent; n != null; n = n.Parent) NodeDepth++;
    }

    public bool IsStatic => Component == null;

    public void RecordNodePose()
    {
        SyncedPosition = Node.Position;
        SyncedRotation = Node.Rotation;
        SyncedVersion = Node.TransformVersion;
    }
}
