using Ragline.Platform;

namespace Ragline.Platform.Physics;

/// <summary>Base of the box, circle and capsule colliders (filled in by the physics layer).</summary>
public abstract class Collider : Component
{
}
