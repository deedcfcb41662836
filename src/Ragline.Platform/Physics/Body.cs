using Ragline.Platform;

namespace Ragline.Platform.Physics;

/// <summary>A rigid body on a node (filled in by the physics layer).</summary>
public sealed class Body : Component
{
}
