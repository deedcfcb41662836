using System.Diagnostics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Hosting;

/// <summary>
/// --frame-stats: every frame's drawing of the fight is timed to the end of its flush (the window runs uncapped, without
/// vsync), with what it drew; at the end the same renderer draws only the arena's background for a while, the
/// floor a frame of this screen cannot go under. One JSON line: the frames' and the floor's p50 and p99, the
/// median shapes, text draws and batches of a frame, and how a fight frame splits into issuing its draws and
/// the flush (rasterising and showing them).
/// </summary>
public sealed class FrameStats(IWindowRenderer renderer) : IRenderPass
{
    /// <summary>The first frames load textures and fonts: not counted.</summary>
    public const int WarmUp = 30;
    public const int FloorFrames = 120;

    readonly List<double> frames = new(), floor = new(), draw = new(), flush = new();
    readonly List<int> shapes = new(), texts = new(), batches = new();
    readonly Stopwatch watch = new();
    int seen;

    /// <summary>Whether this frame is one of the fight's (the menu and the results around it are not counted).</summary>
    public Func<bool> Counts { get; set; } = () => true;

    public void Render(Scene scene)
    {
        watch.Restart();
        renderer.Render(scene);
        double ms = watch.Elapsed.TotalMilliseconds;
        if (++seen <= WarmUp || !Counts()) return;
        frames.Add(ms); draw.Add(DrawCounters.DrawMs); flush.Add(DrawCounters.FlushMs);
        shapes.Add(DrawCounters.Shapes); texts.Add(DrawCounters.Texts); batches.Add(DrawCounters.Batches);
    }

    /// <summary>The floor: the scene as it stands, its background alone, drawn <see cref="FloorFrames"/> times.</summary>
    public void MeasureFloor(Scene scene)
    {
        renderer.BackgroundOnly = true;
        try
        {
            for (int i = 0; i < FloorFrames; i++)
            {
                watch.Restart();
                renderer.Render(scene);
                floor.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        finally { renderer.BackgroundOnly = false; }
    }

    public JsonLine Line() => new JsonLine()
        .Add("frameMsP50", Percentile(frames, 0.5)).Add("frameMsP99", Percentile(frames, 0.99))
        .Add("floorMsP50", Percentile(floor, 0.5)).Add("floorMsP99", Percentile(floor, 0.99))
        .Add("ratioP50", Ratio(0.5)).Add("ratioP99", Ratio(0.99))
        .Add("shapes", (int)Percentile(shapes.ConvertAll(x => (double)x), 0.5))
        .Add("textDraws", (int)Percentile(texts.ConvertAll(x => (double)x), 0.5))
        .Add("batches", (int)Percentile(batches.ConvertAll(x => (double)x), 0.5))
        .Add("drawMsP50", Percentile(draw, 0.5)).Add("flushMsP50", Percentile(flush, 0.5)).Add("flushMsP99", Percentile(flush, 0.99))
        .Add("frames", frames.Count);

    double Ratio(double q) { double f = Percentile(floor, q); return f > 0 ? Percentile(frames, q) / f : 0; }

    static double Percentile(List<double> xs, double q)
    {
        if (xs.Count == 0) return 0;
        var sorted = xs.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
