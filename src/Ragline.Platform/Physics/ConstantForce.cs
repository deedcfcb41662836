using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A force (world, in-plane part) and a torque (x part) added to this node's body before every step while enabled,
/// both in <see cref="ForceMode.Force"/> mode (scaled by mass, integrated over the step).
/// </summary>
public sealed class ConstantForce : Component
{
    internal Body? body;
    public Vector3 Force { get; set; }
    public Vector3 Torque { get; set; }

    protected override void OnEnable() { body = Node.GetComponent<Body>(); Scene.Physics.forces.Add(this); }
    protected override void OnDisable() => Scene.Physics.forces.Remove(this);

    internal void Apply()
    {
        if (body == null || body.IsDestroyed) { body = Node.GetComponent<Body>(); if (body == null) return; }
        if (Force != Vector3.Zero) body.AddForce(Force);
        if (Torque.X != 0f) body.AddTorque(Torque);
    }
}
