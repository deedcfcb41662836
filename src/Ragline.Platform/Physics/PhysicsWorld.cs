using Ragline.Platform;

namespace Ragline.Platform.Physics;

/// <summary>The physics world of a scene over Aether (filled in by the physics layer).</summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;
    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>One world step of dt game seconds. Only the frame loop calls this.</summary>
    internal void Step(float dt) { }

    /// <summary>Collision-begin and collision-continue reports of the last step, then queued structural changes.</summary>
    internal void DeliverContacts() { }
}
