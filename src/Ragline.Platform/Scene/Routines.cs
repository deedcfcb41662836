namespace Ragline.Platform;

/// <summary>
/// Schedules the routines of a scene. Each wait kind has its own list; a pass swaps the list out first
/// so a routine that waits again is resumed in the next pass, never twice in one.
/// </summary>
public sealed class Routines
{
    readonly Clock clock;
    List<Routine> frame = new(64), frameSpare = new(64);
    List<Routine> physics = new(32), physicsSpare = new(32);
    List<Routine> endOfFrame = new(8), endOfFrameSpare = new(8);

    internal Routines(Clock clock) => this.clock = clock;

    public int Count => frame.Count + physics.Count + endOfFrame.Count;

    internal void Start(Routine r) => Advance(r);

    /// <summary>Runs a routine to its next wait and files it under that wait.</summary>
    void Advance(Routine r)
    {
        if (!r.IsRunning) return;
        bool more;
        try { more = r.steps.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"routine of {r.owner.GetType().Name} on '{r.owner.Node.Name}' failed: {e}");
            r.Finish();
            ExceptionCount++;
            return;
        }
        if (!more || !r.IsRunning) { if (r.IsRunning) r.Finish(); return; }
        var w = r.steps.Current;
        r.waiting = w.Kind;
        r.waitingFor = w.Other;
        switch (w.Kind)
        {
            case WaitKind.GameSeconds: r.resumeAt = clock.Time + w.Duration; frame.Add(r); break;
            case WaitKind.RealSeconds: r.resumeAt = clock.RealTime + w.Duration; frame.Add(r); break;
            case WaitKind.NextPhysicsStep: physics.Add(r); break;
            case WaitKind.EndOfFrame: endOfFrame.Add(r); break;
            default: frame.Add(r); break;
        }
    }

    /// <summary>Exceptions thrown by routine steps (logged and counted, the routine ends).</summary>
    public int ExceptionCount { get; internal set; }

    internal void ResumePhysics() => Pass(ref physics, ref physicsSpare, frameKinds: false);
    internal void ResumeEndOfFrame() => Pass(ref endOfFrame, ref endOfFrameSpare, frameKinds: false);
    internal void ResumeFrame() => Pass(ref frame, ref frameSpare, frameKinds: true);

    void Pass(ref List<Routine> list, ref List<Routine> spare, bool frameKinds)
    {
        if (list.Count == 0) return;
        (list, spare) = (spare, list);   // new waits land in the fresh list
        for (int i = 0; i < spare.Count; i++)
        {
            var r = spare[i];
            if (!r.IsRunning) continue;
            if (frameKinds && !Due(r)) { list.Add(r); continue; }
            Advance(r);
        }
        spare.Clear();
    }

    bool Due(Routine r) => r.waiting switch
    {
        WaitKind.GameSeconds => clock.Time >= r.resumeAt - 1e-9,
        WaitKind.RealSeconds => clock.RealTime >= r.resumeAt - 1e-9,
        WaitKind.Routine => r.waitingFor == null || !r.waitingFor.IsRunning,
        _ => true,
    };
}
