using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragline.Platform.Physics;

/// <summary>
/// Holds this node's body still against the world at <see cref="Anchor"/> with at most <see cref="MaxForce"/>
/// (a foot planted on the floor): below that it does not slide, above it slides as far as the excess pushes.
/// Changing the force is free at any time; 0 lets the body go.
/// </summary>
public sealed class GripJoint : Component
{
    Vector3 anchor;
    float maxForce;
    internal FrictionJoint? joint;
    internal BodyHost? hostB;

    /// <summary>Grip point in this node's local frame.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; if (joint != null) Scene.Physics.RequestJoint(this); } }
    /// <summary>The most the grip pushes back with (newtons of the world's units).</summary>
    public float MaxForce { get => maxForce; set { maxForce = value; if (joint != null) joint.MaxForce = value; } }
    public bool IsConnected => joint != null;

    internal void ApplyForce() { if (joint != null) joint.MaxForce = maxForce; }

    protected override void OnEnable() => Scene.Physics.RequestJoint(this);
    protected override void OnDisable() => Scene.Physics.DropJoint(this);
}
