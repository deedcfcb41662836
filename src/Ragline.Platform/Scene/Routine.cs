/*
 * Ties an iterator of waits to its owning behaviour and records the wait that Routines checks
 * before resuming it.
 */
namespace Ragline.Platform;

/// <summary>The handle of a running routine. Stopping it is final: a stopped routine never resumes.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator<Wait> steps;
    internal double resumeAt;
    internal WaitKind waiting;
    internal Routine? waitingFor;

    internal Routine(Behaviour owner, IEnumerator<Wait> steps) { this.owner = owner; this.steps = steps; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        // Cleared first, so a nested Stop returns early; Dispose then runs the iterator's pending
        // finally blocks.
        IsRunning = false;
        owner.RemoveRoutine(this);
        try { steps.Dispose(); } catch (Exception e) { Log.Error($"routine dispose: {e}"); }
    }

    internal void Finish()
    {
        IsRunning = false;
        owner.RemoveRoutine(this);
    }
}
