/*
 * Breaks the save in three ways and reads the strip that tells the player about it. Faults are
 * injected into the store or its file, and where the fault belongs to opening, Restart reopens the
 * store before Build puts the notice on screen.
 */
using Ragline.Platform.Store;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;
using SQLitePCL;

namespace Ragline.Tests.Screens;

/// <summary>
/// Runs apart from other users of PersistenData, whose store is broken here.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class SaveNoticeTests
{
    static string? Notice(MenuFixture f) => f.Screen<SaveProblemNotice>().Showing;

    [Fact]
    public void A_save_that_takes_no_writes_is_said_on_screen_for_the_whole_run()
    {
        // Runs while the store still works, so the coins are in the file before the fault.
        using var f = new MenuFixture(beforeBuild: () => { PersistenData.Coin = 4242; });
        // the next start finds the disk full: the file is kept, the run plays from a copy
        PreferencesStore.injectedOpenError = raw.SQLITE_FULL;
        f.Store.Restart();
        f.Build();
        f.Frames(2);
        Assert.Equal(4242, PersistenData.Coin);
        Assert.Equal("Progress cannot be saved: the disk is full", Notice(f));
        f.Frames(600);
        Assert.NotNull(Notice(f));
    }

    [Fact]
    public void A_write_lost_in_the_middle_of_a_run_brings_the_strip_up()
    {
        using var f = new MenuFixture().Build();
        f.Frames(2);
        Assert.Null(Notice(f));
        // Set only after the clean check above, so the next write is the one that fails.
        f.Store.Store.injectedWriteFaults = 2;
        PersistenData.Coin = 10;
        f.Frames(1);
        Assert.Equal("Progress cannot be saved: a write to the save failed", Notice(f));
    }

    [Fact]
    public void A_save_found_empty_is_said_for_a_few_seconds()
    {
        using var f = new MenuFixture(beforeBuild: () => { });
        // The store must let go of its file before the file is overwritten with nothing.
        f.Store.Store.Dispose();
        File.WriteAllBytes(Path.Combine(f.Store.Dir, PreferencesStore.FileName), Array.Empty<byte>());
        f.Store.Restart();
        f.Build();
        f.Frames(2);
        Assert.Equal("Your save was found empty: this is a fresh start", Notice(f));
        // Waits out the notice's own time at 60 frames a second, with ten frames to spare.
        f.Frames((int)(SaveProblemNotice.EmptySeconds * 60) + 10);
        Assert.Null(Notice(f));
    }
}
