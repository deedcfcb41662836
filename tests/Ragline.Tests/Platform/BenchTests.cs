/*
 * Runs the physics bench and checks that the layer itself allocates nothing per step while more
 * than 30 pairs touch, so the zero covers contact work too.
 */
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class BenchTests
{
    [Fact]
    public void Layer_adds_no_allocation_to_the_step()
    {
        var r = PhysicsBench.Run(bodies: 60, steps: 120, warmup: 60);
        Assert.Equal(0, r.LayerOwnAllocatedBytesPerStep);
        Assert.True(r.TouchingPairs > 30);
        Assert.True(double.IsFinite(r.LayerStepMs) && r.LayerStepMs > 0);
    }
}
