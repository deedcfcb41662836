using System.Diagnostics;
using Ragline.Platform;
using Ragline.Platform.Store;
using SQLitePCL;

namespace Ragline.Tests.Progress;

/// <summary>
/// A save that cannot be written now is not a damaged save: a full disk, an I/O error, a lock or a read-only
/// file keep the file as it is, the run plays on with its values in memory, and the store says progress
/// cannot be saved. Only SQLite's own verdict of damage sets a file aside.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(PersistenDataCollection.Name)]
public sealed class StoreFaultTests : IDisposable
{
    readonly string dir = TempStore.NewDir();
    string Db => Path.Combine(dir, PreferencesStore.FileName);

    public StoreFaultTests() => Log.Quiet = true;

    public void Dispose()
    {
        Unfreeze(Db);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    void MakeSave()
    {
        using var s = PreferencesStore.Open(dir);
        s.SetInt("UserCoin", 4242);
        s.SetString("DailyRewardDay", "2024:3:7:2");
    }

    [Theory]
    // SQLite's answer on opening   kept?  what the player is told
    [InlineData(raw.SQLITE_FULL, true, "the disk is full")]
    [InlineData(raw.SQLITE_IOERR, true, "the disk is full or reports an error")]
    [InlineData(raw.SQLITE_READONLY, true, "the save file is read-only")]
    [InlineData(raw.SQLITE_BUSY, true, "another program holds the save")]
    [InlineData(raw.SQLITE_CANTOPEN, true, "the save file cannot be opened")]
    [InlineData(raw.SQLITE_PERM, true, "the save file may not be written")]
    [InlineData(raw.SQLITE_CORRUPT, false, null)]
    [InlineData(raw.SQLITE_NOTADB, false, null)]
    public void Only_real_damage_sets_a_save_aside_and_any_other_fault_keeps_it_and_says_progress_cannot_be_saved(int code, bool kept, string? told)
    {
        MakeSave();
        var before = File.ReadAllBytes(Db);
        PreferencesStore.injectedOpenError = code;
        using var s = PreferencesStore.Open(dir);
        if (kept)
        {
            Assert.Null(s.MovedAsidePath);
            Assert.True(s.IsInMemory);
            Assert.Equal(4242, s.GetInt("UserCoin", 0));             // the player's progress, this run
            Assert.Equal(told, s.SaveProblem);
            Assert.True(s.SetInt("UserCoin", 5000));                  // the run goes on in memory...
            Assert.Equal(before, File.ReadAllBytes(Db));               // ...and the file is never touched
            Assert.Equal(dir, Path.GetDirectoryName(s.FilePath));     // player files beside it still come in
        }
        else
        {
            Assert.NotNull(s.MovedAsidePath);
            Assert.False(s.IsInMemory);
            Assert.Equal(told, s.SaveProblem);
            Assert.Equal(0, s.GetInt("UserCoin", 0));
        }
    }

    [Fact]
    public void A_read_only_save_keeps_its_values_and_says_progress_cannot_be_saved()
    {
        MakeSave();
        Freeze(Db);
        Log.Capture = true;
        using var s = PreferencesStore.Open(dir);
        Assert.Null(s.MovedAsidePath);
        Assert.Equal(4242, s.GetInt("UserCoin", 0));
        Assert.Equal("2024:3:7:2", s.GetString("DailyRewardDay", ""));
        Assert.Contains("read-only", s.SaveProblem);
        Assert.Contains(Log.Captured, l => l.Contains(Db) && l.Contains("progress of this run cannot be saved"));
        s.SetInt("UserCoin", 1);
        Unfreeze(Db);
        using var after = PreferencesStore.Open(dir);
        Assert.Equal(4242, after.GetInt("UserCoin", 0));
        Assert.Null(after.SaveProblem);
    }

    [Fact]
    public void An_empty_save_file_is_said_to_be_found_empty()
    {
        File.WriteAllBytes(Db, Array.Empty<byte>());
        Log.Capture = true;
        using var s = PreferencesStore.Open(dir);
        Assert.True(s.FoundEmpty);
        Assert.Null(s.SaveProblem);
        Assert.Contains(Log.Captured, l => l.Contains(Db) && l.Contains("found empty (0 bytes)"));
        Assert.True(s.SetInt("UserCoin", 10));
        s.Dispose();
        using var again = PreferencesStore.Open(dir);
        Assert.False(again.FoundEmpty);
        Assert.Equal(10, again.GetInt("UserCoin", 0));
    }

    [Fact]
    public void A_write_lost_on_a_working_store_says_progress_cannot_be_saved()
    {
        using var s = PreferencesStore.Open(dir);
        Assert.Null(s.SaveProblem);
        s.injectedWriteFaults = 2;
        Assert.False(s.SetInt("UserCoin", 99));
        Assert.Contains("a write to the save failed", s.SaveProblem);
    }

    /// <summary>Makes the file refuse writes from this process: its mode, and for root (whom modes do not stop) the immutable flag.</summary>
    static void Freeze(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (!Writable(path)) return;
        Chattr("+i", path);
        Assert.False(Writable(path), "this machine cannot make a file read-only for the test's user");
    }

    static void Unfreeze(string path)
    {
        if (!File.Exists(path)) return;
        if (Environment.UserName == "root") Chattr("-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    static bool Writable(string path)
    {
        try { using var f = File.Open(path, FileMode.Open, FileAccess.ReadWrite); return true; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    static void Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path }) { RedirectStandardError = true })!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { }   // no chattr here
    }
}
