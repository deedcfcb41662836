using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

/// <summary>
/// A rigid body on a node. It moves in the play plane x = 0 (world y and z); the node follows it after
/// every step. Its colliders are the collider components on its node and on child nodes without a body.
/// The solver body is made when the component wakes, at the node's world pose of that moment; it rests
/// (takes no part) while the component or its node is inactive and goes away with the component.
/// Writing the node's own transform (not a parent's) between steps teleports the body there.
/// </summary>
public sealed class Body : Component
{
    float mass = 1f, drag, angularDrag = 0.05f, maxAngular = -1f;
    bool kinematic, useGravity = true, fixedRotation, bullet;
    Vector3 velocity, angularVelocity;
    internal BodyHost? host;

    /// <summary>Mass; setting it rescales the rotational inertia with it (the shapes keep their share).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 1e-6f ? value : 1e-6f;
            if (host != null) Scene.Physics.ApplyMass(host);
        }
    }

    /// <summary>World velocity (the x part is always 0).</summary>
    public Vector3 Velocity
    {
        get => host != null ? PlaneMapping.ToWorldVector(host.Solid.LinearVelocity) : velocity;
        set
        {
            velocity = new Vector3(0, value.Y, value.Z);
            if (host != null) host.Solid.LinearVelocity = PlaneMapping.ToPlane(value);
        }
    }

    /// <summary>Angular velocity; only the x part (spin in the play plane, radians per second) exists.</summary>
    public Vector3 AngularVelocity
    {
        get => host != null ? PlaneMapping.ToWorldTorque(host.Solid.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = new Vector3(value.X, 0, 0);
            if (host != null) host.Solid.AngularVelocity = value.X;
        }
    }

    /// <summary>A kinematic body is held where it is (velocities cleared); releasing it makes it dynamic again with its mass.</summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (host == null) return;
            var s = host.Solid;
            s.LinearVelocity = AVec.Zero;
            s.AngularVelocity = 0f;
            s.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            host.Carried = false;
            if (!value) Scene.Physics.ApplyMass(host);
            host.RecordNodePose();
        }
    }

    /// <summary>Largest angular speed in radians per second (defaults to the world's); enforced after every step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngular >= 0f ? maxAngular : (Node?.Scene?.Physics.DefaultMaxAngularVelocity ?? 7f);
        set => maxAngular = MathF.Max(0f, value);
    }

    /// <summary>Linear damping: the solver takes dt·Drag off the velocity every step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); if (host != null) host.Solid.LinearDamping = drag; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); if (host != null) host.Solid.AngularDamping = angularDrag; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (host != null) host.Solid.IgnoreGravity = !value; }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (host == null) return;
            host.Solid.FixedRotation = value;
            Scene.Physics.ApplyMass(host);
        }
    }

    /// <summary>Continuous collision for the few fast bodies (bullets, grenades): the only bodies swept; expensive.</summary>
    public bool IsBullet
    {
        get => bullet;
        set { bullet = value; if (host != null) { host.Solid.IsBullet = value; host.Solid.IgnoreCCD = !value; } }
    }

    /// <summary>
    /// The solver may put the body to rest once it and everything touching it has been still for a while;
    /// it wakes when something moving touches it or a blow lands on it (steady pushes do not wake it). Off (the
    /// default), it never rests.
    /// </summary>
    public bool MayRest
    {
        get => mayRest;
        set { mayRest = value; if (host != null) host.Solid.SleepingAllowed = value; }
    }
    bool mayRest;

    /// <summary>A steady push (force or acceleration) does not wake a body at rest; a blow (impulse, velocity change) does.</summary>
    bool Unheeded(nkast.Aether.Physics2D.Dynamics.Body s, ForceMode mode) =>
        mayRest && !s.Awake && mode is ForceMode.Force or ForceMode.Acceleration;

    /// <summary>Put to rest by the solver (out of its work until woken).</summary>
    public bool IsResting => host != null && host.Solid.Enabled && !host.Solid.Awake;

    /// <summary>World position of the body's origin; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => host != null ? PlaneMapping.ToWorld(host.Solid.Position, host.Depth) : Node.Position;
        set => Teleport(value, Angle);
    }

    public Quaternion Rotation
    {
        get => PlaneMapping.RotationOf(Angle);
        set => Angle = PlaneMapping.AngleOf(value);
    }

    /// <summary>Angle in the play plane (radians, rotation about world x); setting it teleports the body.</summary>
    public float Angle
    {
        get => host != null ? host.Solid.Rotation : PlaneMapping.AngleOf(Node.Rotation);
        set => Teleport(Position, value);
    }

    /// <summary>Angle wrapped into (−π, π] (the solver's own angle counts whole turns).</summary>
    public float WrappedAngle => PlaneMapping.Wrap(Angle);

    public Vector3 WorldCenterOfMass => host != null ? PlaneMapping.ToWorld(host.Solid.WorldCenter, host.Depth) : Node.Position;

    /// <summary>Rotational inertia about the centre of mass (0 while kinematic or with fixed rotation).</summary>
    public float Inertia => host == null ? 0f : CentralInertia(host.Solid);

    /// <summary>True once the solver body exists (after the component woke).</summary>
    public bool IsSimulated => host != null && !host.Removed;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (host == null) return;
        var s = host.Solid;
        if (Unheeded(s, mode)) return;
        var f = PlaneMapping.ToPlane(force);
        switch (mode)
        {
            case ForceMode.Force: s.ApplyForce(ref f); break;
            case ForceMode.Acceleration: f *= s.Mass; s.ApplyForce(ref f); break;
            case ForceMode.Impulse: s.ApplyLinearImpulse(ref f); break;
            case ForceMode.VelocityChange: if (s.BodyType == BodyType.Dynamic) s.LinearVelocity += f; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (host == null) return;
        var s = host.Solid;
        if (Unheeded(s, mode)) return;
        float t = PlaneMapping.ToPlaneTorque(torque);
        switch (mode)
        {
            case ForceMode.Force: s.ApplyTorque(t); break;
            case ForceMode.Acceleration: s.ApplyTorque(t * CentralInertia(s)); break;
            case ForceMode.Impulse: s.ApplyAngularImpulse(t); break;
            case ForceMode.VelocityChange: if (s.BodyType == BodyType.Dynamic && !s.FixedRotation) s.AngularVelocity += t; break;
        }
    }

    /// <summary>A force at a world point: the same push as <see cref="AddForce"/> plus the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (host == null) return;
        var s = host.Solid;
        if (Unheeded(s, mode)) return;
        if (s.BodyType != BodyType.Dynamic) return;
        var f = PlaneMapping.ToPlane(force);
        var p = PlaneMapping.ToPlane(worldPoint);
        switch (mode)
        {
            case ForceMode.Force: s.ApplyForce(ref f, ref p); break;
            case ForceMode.Acceleration: f *= s.Mass; s.ApplyForce(ref f, ref p); break;
            case ForceMode.Impulse: s.ApplyLinearImpulse(ref f, ref p); break;
            case ForceMode.VelocityChange: f *= s.Mass; s.ApplyLinearImpulse(ref f, ref p); break;
        }
    }

    /// <summary>
    /// Radial push away from <paramref name="center"/>, fading linearly to 0 at <paramref name="radius"/> (nothing beyond;
    /// radius 0 = full strength everywhere). The direction is taken from a point <paramref name="upwardsModifier"/>
    /// below the centre, which lifts what it throws. Acts on the centre of mass.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (host == null) return;
        var com = WorldCenterOfMass;
        var d = new Vector3(0, com.Y - center.Y, com.Z - center.Z);
        float dist = d.Length();
        float scale = 1f;
        if (radius > 0f)
        {
            if (dist > radius) return;
            scale = 1f - dist / radius;
        }
        var dir = new Vector3(0, com.Y - (center.Y - upwardsModifier), com.Z - center.Z);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (host == null) return Vector3.Zero;
        var p = PlaneMapping.ToPlane(worldPoint);
        return PlaneMapping.ToWorldVector(host.Solid.GetLinearVelocityFromWorldPoint(ref p));
    }

    /// <summary>Clears forces and torques gathered for the next step.</summary>
    public void ClearForces() => host?.Solid.ResetDynamics();

    void Teleport(Vector3 position, float angle)
    {
        if (host == null) { Node.Position = position; Node.Rotation = PlaneMapping.RotationOf(angle); return; }
        var p = PlaneMapping.ToPlane(position);
        host.Solid.SetTransform(ref p, angle);
        Scene.Physics.WriteNode(host);
    }

    internal static float CentralInertia(nkast.Aether.Physics2D.Dynamics.Body s)
    {
        var lc = s.LocalCenter;
        return MathF.Max(0f, s.Inertia - s.Mass * (lc.X * lc.X + lc.Y * lc.Y));
    }

    internal void EnsureSimulated()
    {
        if (host == null && Node.Scene != null && !destroyed) Scene.Physics.CreateHost(this);
    }

    internal void ApplySettings(nkast.Aether.Physics2D.Dynamics.Body s)
    {
        s.LinearDamping = drag;
        s.AngularDamping = angularDrag;
        s.IgnoreGravity = !useGravity;
        s.IsBullet = bullet;
        // a pair is swept only when one side is a bullet (scenery opts out too, or it would sweep everything)
        s.IgnoreCCD = !bullet;
        s.FixedRotation = fixedRotation;
        s.SleepingAllowed = mayRest;
        if (kinematic) s.BodyType = BodyType.Kinematic;
        s.LinearVelocity = PlaneMapping.ToPlane(velocity);
        s.AngularVelocity = angularVelocity.X;
    }

    protected override void Awake() => EnsureSimulated();
    protected override void OnEnable() { EnsureSimulated(); if (host != null) Scene.Physics.SetSolidEnabled(host, true); }
    protected override void OnDisable() { if (host != null) Scene.Physics.SetSolidEnabled(host, false); }
    protected override void OnDestroy()
    {
        if (host == null) return;
        // keep the last velocities readable after the body is gone
        velocity = PlaneMapping.ToWorldVector(host.Solid.LinearVelocity);
        angularVelocity = PlaneMapping.ToWorldTorque(host.Solid.AngularVelocity);
        var h = host;
        host = null;
        Scene.Physics.RemoveHost(h);
    }
}
