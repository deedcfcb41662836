using System.Text.Json.Nodes;

namespace Ragline.Hosting;

/// <summary>
/// Collections during a stretch of frames, by generation, and the longest pause one frame saw (a frame's
/// pauses together are what the player would see as one hitch). Reading it once a frame allocates nothing.
/// </summary>
public sealed class GcWatch
{
    int gen0, gen1, gen2, seen;
    TimeSpan mark;

    public double PauseMaxMs { get; private set; }

    public GcWatch() => Restart();

    /// <summary>Counts from now on.</summary>
    public void Restart()
    {
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
        seen = gen0;
        mark = GC.GetTotalPauseDuration();
        PauseMaxMs = 0;
    }

    /// <summary>After each frame: its pause, if a collection ran in it.</summary>
    public void Frame()
    {
        int now = GC.CollectionCount(0);
        if (now == seen) return;
        seen = now;
        var total = GC.GetTotalPauseDuration();
        PauseMaxMs = Math.Max(PauseMaxMs, (total - mark).TotalMilliseconds);
        mark = total;
    }

    public int Gen0 => GC.CollectionCount(0) - gen0;

    public JsonObject Collections() => new()
    {
        ["gen0"] = GC.CollectionCount(0) - gen0,
        ["gen1"] = GC.CollectionCount(1) - gen1,
        ["gen2"] = GC.CollectionCount(2) - gen2,
    };
}
