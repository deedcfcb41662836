using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragline.Platform.Physics;

/// <summary>
/// A shape on a node. It belongs to the body on its node, or on the nearest parent node with a body;
/// without one it is static scenery. Its layer is its node's layer (a change is picked up before the next step).
/// The shape is laid down when the collider is enabled, from the node's pose and lossy scale of that moment;
/// changing its size or centre later lays it down again. A disabled collider takes no part.
/// </summary>
public abstract class Collider : Component
{
    float friction = 0.6f, bounciness;
    bool trigger;
    Vector3 center;
    internal BodyHost? host;
    internal readonly Fixture?[] fixtures = new Fixture?[3];
    internal int fixtureCount;
    internal int filterLayer = -1;
    internal int filterVersion = -1;

    public Body? AttachedBody { get; internal set; }

    /// <summary>Offset of the shape's centre in the node's local frame.</summary>
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    public float Friction
    {
        get => friction;
        set { friction = value; for (int i = 0; i < fixtureCount; i++) fixtures[i]!.Friction = value; }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed (the livelier of two touching shapes wins).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = value; for (int i = 0; i < fixtureCount; i++) fixtures[i]!.Restitution = value; }
    }

    /// <summary>A trigger reports contacts but does not push; it carries no mass.</summary>
    public bool IsTrigger { get => trigger; set { if (trigger == value) return; trigger = value; Rebuild(); } }

    /// <summary>The solver shapes exist (the collider is enabled and attached).</summary>
    public bool IsAttached => host != null;

    /// <summary>Lays the solver shapes into <paramref name="solid"/>. Offset and angle place the node's frame in the solid's frame.</summary>
    internal abstract void Build(nkast.Aether.Physics2D.Dynamics.Body solid, AVec offset, float angle, float scaleY, float scaleZ);

    /// <summary>Area of the massive shapes already laid down, for spreading the body's mass.</summary>
    internal float MassiveArea()
    {
        float a = 0f;
        for (int i = 0; i < fixtureCount; i++)
        {
            var f = fixtures[i]!;
            if (!f.IsSensor && f.Tag is Collider c && c == this && massive[i]) a += f.Shape.MassData.Area;
        }
        return a;
    }

    internal readonly bool[] massive = new bool[3];

    internal void SetDensity(float density)
    {
        for (int i = 0; i < fixtureCount; i++)
            fixtures[i]!.Shape.Density = massive[i] && !trigger ? density : 0f;
    }

    // what the shapes were laid down with: a detached collider keeps them as spares for the same solid and placement
    nkast.Aether.Physics2D.Dynamics.Body? builtSolid;
    AVec builtOffset;
    float builtAngle, builtScaleY, builtScaleZ;
    internal int spareCount;
    bool shapeChanged;
    const float SameEpsilon = 1e-4f;

    /// <summary>Puts the spare shapes back when nothing about their placement changed; false: they are dropped.</summary>
    internal bool TryRestore(nkast.Aether.Physics2D.Dynamics.Body solid, AVec offset, float angle, float scaleY, float scaleZ)
    {
        bool same = spareCount > 0 && ReferenceEquals(builtSolid, solid)
            && MathF.Abs(builtOffset.X - offset.X) < SameEpsilon && MathF.Abs(builtOffset.Y - offset.Y) < SameEpsilon
            && MathF.Abs(builtAngle - angle) < SameEpsilon
            && MathF.Abs(builtScaleY - scaleY) < SameEpsilon && MathF.Abs(builtScaleZ - scaleZ) < SameEpsilon;
        int n = spareCount;
        shapeChanged = false;
        builtSolid = solid; builtOffset = offset; builtAngle = angle; builtScaleY = scaleY; builtScaleZ = scaleZ;
        if (!same) { DropSpare(); return false; }
        spareCount = 0;
        for (int i = 0; i < n; i++)
        {
            var f = fixtures[i]!;
            f.Friction = friction;
            f.Restitution = bounciness;
            f.IsSensor = trigger;
            solid.Add(f);
        }
        fixtureCount = n;
        return true;
    }

    internal void KeepSpare() => spareCount = shapeChanged ? 0 : fixtureCount;

    void DropSpare()
    {
        for (int i = 0; i < spareCount; i++) fixtures[i] = null;
        spareCount = 0;
    }

    protected void AddFixture(nkast.Aether.Physics2D.Dynamics.Body solid, Shape shape, bool carriesMass)
    {
        var f = solid.CreateFixture(shape);
        f.Friction = friction;
        f.Restitution = bounciness;
        f.IsSensor = trigger;
        f.Tag = this;
        massive[fixtureCount] = carriesMass;
        fixtures[fixtureCount++] = f;
    }

    /// <summary>Lays the shape down again from the node's current pose and scale.</summary>
    public void Rebuild()
    {
        // the shape itself changed: the next laying down builds it anew
        DropSpare();
        shapeChanged = true;
        if (host == null || Node?.Scene == null) return;
        var world = Scene.Physics;
        world.DetachCollider(this);
        world.AttachCollider(this);
    }

    /// <summary>Applies the node's layer and the layer table now instead of before the next step.</summary>
    public void RefreshFilter() { if (host != null) Scene.Physics.ApplyFilter(this); }

    protected override void OnEnable() => Scene.Physics.AttachCollider(this);
    protected override void OnDisable() => Scene.Physics.DetachCollider(this);
    protected override void OnDestroy() => Scene.Physics.ForgetCollider(this);
}
