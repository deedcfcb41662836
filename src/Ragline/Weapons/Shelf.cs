using Ragline.Platform;

namespace Ragline.Weapons;

/// <summary>
/// Things of one type put aside until they are wanted again, by the template they were built from, and how many
/// of each kind are kept from one level to the next. What a clean-up destroyed meanwhile drops out by itself.
/// </summary>
public sealed class Shelf<T> where T : Behaviour
{
    readonly Dictionary<Template, Stack<T>> waiting = new();
    readonly Dictionary<Template, int> kept = new();
    readonly List<T> sorting = new();

    public T? Pop(Template kind)
    {
        if (!waiting.TryGetValue(kind, out var s)) return null;
        while (s.Count > 0)
        {
            var item = s.Pop();
            if (!item.IsDestroyed) return item;
        }
        return null;
    }

    public void Push(Template kind, T item)
    {
        if (!waiting.TryGetValue(kind, out var s)) waiting[kind] = s = new Stack<T>();
        s.Push(item);
    }

    public int CountOf(Template kind)
    {
        int n = 0;
        if (waiting.TryGetValue(kind, out var s)) foreach (var item in s) if (!item.IsDestroyed) n++;
        return n;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var kind in waiting.Keys) n += CountOf(kind);
            return n;
        }
    }

    /// <summary>From now on at least this many of the kind stay on the shelf at a level's end.</summary>
    public void Keep(Template kind, int count) => kept[kind] = Math.Max(count, kept.GetValueOrDefault(kind));

    /// <summary>Destroys what is beyond each kind's kept number.</summary>
    public void Trim(Scene scene)
    {
        foreach (var (kind, s) in waiting)
        {
            int keep = kept.GetValueOrDefault(kind);
            foreach (var item in s) if (!item.IsDestroyed) sorting.Add(item);
            s.Clear();
            // the oldest go back first, so the kept ones are the same from level to level
            for (int i = sorting.Count - 1; i >= 0; i--)
                if (s.Count < keep) s.Push(sorting[i]); else scene.Destroy(sorting[i].Node);
            sorting.Clear();
        }
    }
}
