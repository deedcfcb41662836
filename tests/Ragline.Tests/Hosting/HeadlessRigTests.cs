/*
 * Checks what a headless rig leaves behind when disposed, with a given data folder and with its
 * own, and that a bare rig steps an empty scene.
 */
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Hosting;

[Collection(PersistenDataCollection.Name)]
public sealed class HeadlessRigTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rig_cleans_up_only_the_data_folder_it_made_itself(bool given)
    {
        // Outlives the rig in the inner using, so the given folder can be inspected after the rig
        // is gone.
        using var store = new TempStore();
        var marker = Path.Combine(store.Dir, "kept.txt");
        File.WriteAllText(marker, "the player's");
        string dir;
        using (var rig = HeadlessRig.Create(new HeadlessRigOptions { DataDir = given ? store.Dir : null, Game = HeadlessMatch.Setup(2) }))
        {
            dir = rig.DataDir;
            Assert.Equal(given, dir == store.Dir);
            Assert.True(Directory.Exists(dir));
            rig.RunFrames(3);
            Assert.Equal(0, rig.Scene.ExceptionCount);
        }
        // The rig is disposed by now: a given folder must remain, one it made must be gone.
        Assert.Equal(given, Directory.Exists(dir));
        Assert.True(File.Exists(marker));
    }

    [Fact]
    public void A_bare_rig_adds_nothing_to_the_scene_it_steps()
    {
        using var rig = HeadlessRig.Bare(3);
        rig.RunFrames(60);
        // Sixty frames make one second, compared to three decimals.
        Assert.Equal(1.0, rig.Scene.Clock.Time, 3);
        Assert.Empty(rig.Scene.Roots);
        Assert.Throws<InvalidOperationException>(() => rig.Game);
        Assert.Throws<InvalidOperationException>(() => rig.Ui);
    }
}
