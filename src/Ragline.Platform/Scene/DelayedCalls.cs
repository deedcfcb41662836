/*
 * Holds calls in pending until game time reaches their due time. Once per frame, after the
 * updates, the frame loop calls RunDue, which moves ripe entries to a second list and invokes them
 * in the order they were added.
 */
namespace Ragline.Platform;

/// <summary>Calls made after a delay in game time, optionally by name so they can be cancelled.</summary>
public sealed class DelayedCalls
{
    struct Entry { public Behaviour Owner; public Action Action; public string? Name; public double Due; }

    readonly Clock clock;
    readonly List<Entry> pending = new(16);
    readonly List<Entry> due = new(16);

    internal DelayedCalls(Clock clock) => this.clock = clock;

    /// <summary>
    /// A negative delay counts as zero, so the call is ripe at the next RunDue.
    /// </summary>
    internal void Add(Behaviour owner, Action action, string? name, float delay) =>
        pending.Add(new Entry { Owner = owner, Action = action, Name = name, Due = clock.Time + Math.Max(0f, delay) });

    internal void Cancel(Behaviour owner, string? name) =>
        pending.RemoveAll(e => e.Owner == owner && (name == null || e.Name == name));

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in pending) if (e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        if (pending.Count == 0) return;
        // The tolerance absorbs rounding in the summed clock; i-- revisits the slot RemoveAt just
        // refilled.
        for (int i = 0; i < pending.Count; i++)
            if (clock.Time >= pending[i].Due - 1e-9) { due.Add(pending[i]); pending.RemoveAt(i--); }
        // Actions can add calls during this loop because Add touches just pending; a zero-delay
        // one waits for the next RunDue.
        foreach (var e in due)
        {
            if (e.Owner.IsDestroyed) continue;
            try { e.Action(); }
            catch (Exception ex) { Log.Error($"delayed call {e.Name} on '{e.Owner.Node.Name}' failed: {ex}"); ExceptionCount++; }
        }
        due.Clear();
    }

    internal void CancelAll(Behaviour owner) => pending.RemoveAll(e => e.Owner == owner);

    public int ExceptionCount { get; private set; }
}
