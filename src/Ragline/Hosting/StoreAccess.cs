using Ragline.Progress;

namespace Ragline.Hosting;

/// <summary>The script's set and expect on the run's open store, typed by the key table.</summary>
static class StoreAccess
{
    public static string Set(string key, string value) =>
        PersistenData.Current is { } store ? StoredKeys.Set(store, key, value) : "no store is open";

    public static string Get(string key) => PersistenData.Current is { } store ? StoredKeys.Get(store, key) : "";
}
