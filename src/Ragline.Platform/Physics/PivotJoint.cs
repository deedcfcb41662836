using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragline.Platform.Physics;

/// <summary>
/// Pins this node's body to <see cref="ConnectedBody"/> (none: the world) at <see cref="Anchor"/>; rotation stays free
/// (a weapon in a hand). Adding, enabling, disabling or destroying it at run time is safe at any point of the frame.
/// </summary>
public sealed class PivotJoint : Component
{
    Body? connected;
    Vector3 anchor;
    internal RevoluteJoint? joint;
    internal BodyHost? hostA, hostB;

    public Body? ConnectedBody { get => connected; set { if (connected == value) return; connected = value; Rebuild(); } }
    /// <summary>Pin point in this node's local frame.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }
    public bool IsConnected => joint != null;

    void Rebuild() { if (joint != null || IsActiveAndEnabled) Scene.Physics.RequestJoint(this); }

    protected override void OnEnable() => Scene.Physics.RequestJoint(this);
    protected override void OnDisable() => Scene.Physics.DropJoint(this);
}
