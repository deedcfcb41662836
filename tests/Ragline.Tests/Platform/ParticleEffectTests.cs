/*
 * Checks the pool limit and the clock of a particle effect.
 */
using System.Numerics;
using Ragline.Platform.Render;

namespace Ragline.Tests.Platform;

public class ParticleEffectTests
{
    [Fact]
    public void Bursts_live_their_lifetime_in_game_time_and_never_overflow_the_pool()
    {
        var f = new SceneFixture();
        var fx = f.Scene.CreateNode("fx").AddComponent(new ParticleEffect { Settings = new ParticleSettings { Burst = 10, Capacity = 16, Lifetime = 0.5f, LifetimeJitter = 0, Speed = 4f, SpeedJitter = 0.5f, Cone = 180f, Gravity = -6f, Damping = 0.2f, StartSize = 0.12f, EndSize = 0.02f, StartColor = "FFE9A6FF", EndColor = "FF6A3D00" } });
        // Two bursts of 10 ask for 20 particles, but the pool holds 16.
        fx.Play(Vector3.Zero, new Vector3(0, 1, 0));
        fx.Play(Vector3.Zero);
        Assert.Equal(16, fx.AliveCount);
        f.Scene.Clock.TimeScale = 0;
        f.Frames(60);
        Assert.Equal(16, fx.AliveCount);   // paused: nothing ages
        f.Scene.Clock.TimeScale = 1;
        // 32 frames are 0.533 s, just past the 0.5 s lifetime. With no lifetime jitter the whole
        // pool must be empty by then.
        f.Frames(32);
        Assert.Equal(0, fx.AliveCount);
    }
}
