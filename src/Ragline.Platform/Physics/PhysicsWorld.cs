using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>The physics world of a scene over Aether; the play plane mapping lives in this folder only.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;
    readonly Scene scene;
    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Largest angular speed of a body unless it sets its own.</summary>
    public float DefaultMaxAngularVelocity { get; set; } = 7f;
    public int VelocityIterations { get; set; } = 8;
    public int PositionIterations { get; set; } = 3;
    /// <summary>Which layers touch (the project's one table).</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Closest hit along a ray; triggers are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers)
        => throw new NotImplementedException();

    /// <summary>Colliders overlapping a circle in the play plane, written into <paramref name="results"/>; returns the count.</summary>
    public int OverlapCircle(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
        => throw new NotImplementedException();

    /// <summary>Runs an action after the current step (safe point for creating or removing bodies).</summary>
    public void Defer(Action action) => throw new NotImplementedException();

    /// <summary>One world step of dt game seconds. Only the frame loop calls this.</summary>
    internal void Step(float dt) { }

    /// <summary>Collision-begin and collision-continue reports of the last step, then queued structural changes.</summary>
    internal void DeliverContacts() { }
}

/// <summary>The 32x32 layer collision table; symmetric. Everything collides by default.</summary>
public sealed class LayerTable
{
    readonly uint[] masks = new uint[32];
    public LayerTable() { for (int i = 0; i < 32; i++) masks[i] = uint.MaxValue; }
    public bool Collides(int a, int b) => (masks[a & 31] & (1u << (b & 31))) != 0;
    public void Set(int a, int b, bool collide)
    {
        if (collide) { masks[a & 31] |= 1u << (b & 31); masks[b & 31] |= 1u << (a & 31); }
        else { masks[a & 31] &= ~(1u << (b & 31)); masks[b & 31] &= ~(1u << (a & 31)); }
    }
    public uint MaskOf(int layer) => masks[layer & 31];
}
