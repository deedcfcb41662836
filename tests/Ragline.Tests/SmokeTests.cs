/*
 * Checks that a Scene can be constructed without throwing.
 */
namespace Ragline.Tests;

public class SmokeTests
{
    [Fact]
    public void SceneBuilds() => Assert.NotNull(new Ragline.Platform.Scene());
}
