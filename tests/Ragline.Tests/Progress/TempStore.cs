using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

/// <summary>
/// Tests that go through <see cref="PersistenData"/> or <see cref="Storage.instance"/> share static state,
/// so they run one at a time in this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PersistenDataCollection
{
    public const string Name = "PersistenData";
}

/// <summary>A fresh store in its own temp data directory, with PersistenData pointed at it and "today" under the test's control.</summary>
public sealed class TempStore : IDisposable
{
    public readonly string Dir;
    public readonly FixedDateSource Dates;
    public PreferencesStore Store { get; private set; }

    public TempStore(DateTime? today = null)
    {
        Log.Quiet = true;
        Dir = NewDir();
        Store = PreferencesStore.Open(Dir);
        Dates = new FixedDateSource(today ?? new DateTime(2024, 3, 7));
        PersistenData.Use(Store);
        PersistenData.UseDates(Dates);
    }

    public static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "ragline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Closes and opens the file again, as a restart of the game would.</summary>
    public void Restart()
    {
        Store.Dispose();
        Store = PreferencesStore.Open(Dir);
        PersistenData.Use(Store);
    }

    public void Dispose()
    {
        PersistenData.Use(null);
        PersistenData.UseDates(LocalDateSource.Instance);
        Store.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
