using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Online;

/// <summary>The last addresses this player joined, newest first, kept in the store as one line.</summary>
public static class RecentAddresses
{
    public const int Kept = 5;

    public static IReadOnlyList<string> Load(PreferencesStore store)
    {
        var line = store.GetString(StoredKeys.OnlineRecent.Name, "");
        // whatever the file holds, only addresses the join card would accept come back
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(a => OnlineAddress.Parse(a) != null).Distinct(StringComparer.OrdinalIgnoreCase).Take(Kept).ToList();
    }

    /// <summary>Puts an address first (once), dropping the oldest past five.</summary>
    public static IReadOnlyList<string> Remember(PreferencesStore store, string address)
    {
        var list = Load(store).Where(a => !string.Equals(a, address, StringComparison.OrdinalIgnoreCase)).ToList();
        if (OnlineAddress.Parse(address) != null) list.Insert(0, address.Trim());
        var kept = list.Take(Kept).ToList();
        store.SetString(StoredKeys.OnlineRecent.Name, string.Join(' ', kept));
        return kept;
    }
}
