using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

public class BenchTests
{
    [Fact]
    public void LayerAddsNoAllocationToTheStep()
    {
        var r = PhysicsBench.Run(bodies: 60, steps: 120, warmup: 60);
        Assert.Equal(0, r.LayerOwnAllocatedBytesPerStep);
        Assert.True(r.TouchingPairs > 30);
        Assert.True(double.IsFinite(r.LayerStepMs) && r.LayerStepMs > 0);
    }
}
