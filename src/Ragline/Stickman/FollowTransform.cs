using Ragline.Platform;

namespace Ragline.Stickman;

/// <summary>Keeps its object at another node's position.</summary>
public sealed class FollowTransform : Behaviour
{
    public Node? transformToFollow;

    protected override void Update(float dt)
    {
        if (transformToFollow != null && !transformToFollow.IsDestroyed) Node.Position = transformToFollow.Position;
    }
}
