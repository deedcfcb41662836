using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>
/// A rigid body on a node. It moves in the play plane x = 0 (world y and z); the node follows it after
/// every step. Its colliders are the collider components on its node and on child nodes without a body.
/// </summary>
public sealed class Body : Component
{
    /// <summary>Mass; setting it rescales the rotational inertia with it.</summary>
    public float Mass { get; set; } = 1f;
    /// <summary>World velocity (the x part is always 0).</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>Angular velocity; only the x part (spin in the play plane, radians per second) exists.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    /// <summary>Largest angular speed in radians per second (defaults to the world's).</summary>
    public float MaxAngularVelocity { get; set; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool FixedRotation { get; set; }
    /// <summary>Continuous collision for the few fast bouncing bodies (grenades); expensive.</summary>
    public bool IsBullet { get; set; }
    /// <summary>World position of the body's origin; setting it teleports the body.</summary>
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    /// <summary>Angle in the play plane (radians, rotation about world x).</summary>
    public float Angle { get; set; }
    public Vector3 WorldCenterOfMass => Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    /// <summary>Radial push away from <paramref name="center"/>, fading to 0 at <paramref name="radius"/>; the upward modifier lifts the apparent centre.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public Vector3 GetPointVelocity(Vector3 worldPoint) => throw new NotImplementedException();
}
