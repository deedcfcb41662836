using Ragline.Platform;

namespace Ragline.Tests.Hosting;

/// <summary>The frame loop leaves out the hooks a behaviour does not override, and only those.</summary>
public sealed class HookSkipTests
{
    class Counting : Behaviour
    {
        public int updates, fixedUpdates, lateUpdates;
        protected override void Update(float dt) => updates++;
    }

    // inherits Update from its base and adds the two others
    sealed class Derived : Counting
    {
        protected override void FixedUpdate(float dt) => fixedUpdates++;
        protected override void LateUpdate(float dt) => lateUpdates++;
    }

    sealed class Silent : Behaviour { }

    [Fact]
    public void Overridden_hooks_run_every_frame_also_when_inherited()
    {
        var scene = new Scene(seed: 1);
        var loop = new FrameLoop(scene);
        var a = scene.CreateNode("a").AddComponent(new Counting());
        var b = scene.CreateNode("b").AddComponent(new Derived());
        scene.CreateNode("c").AddComponent(new Silent());
        for (int i = 0; i < 5; i++) loop.RunFrame(1f / 60f);
        Assert.Equal((5, 0, 0), (a.updates, a.fixedUpdates, a.lateUpdates));
        Assert.Equal(5, b.updates);
        Assert.Equal(5, b.lateUpdates);
        // fixed steps begin once Start has run
        Assert.InRange(b.fixedUpdates, 4, 5);
    }
}
