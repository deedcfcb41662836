using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ragline.Hosting;

/// <summary>
/// Where a launch spends its time up to the first drawn menu frame: each phase from the end of the one before,
/// the first from the process's own start time (the runtime's start-up is in it). --startup-stats prints them
/// as one JSON line once the first frame is drawn.
/// </summary>
public static class StartupStats
{
    static readonly List<(string Phase, double Seconds)> phases = new();
    static double last = -1;

    /// <summary>Seconds since the process started, by the system's record of its start.</summary>
    public static double SinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Ends the phase running now under <paramref name="phase"/>'s name.</summary>
    public static void Mark(string phase)
    {
        double now = SinceLaunch();
        phases.Add((phase, last < 0 ? now : now - last));
        last = now;
    }

    public static JsonLine Line(double firstFrameSeconds)
    {
        var o = new JsonObject();
        foreach (var (phase, seconds) in phases) o[phase] = Math.Round(o[phase] is JsonNode n ? (double)n + seconds : seconds, 4);
        return new JsonLine().Add("startup", "menu").Add("phases", o).Add("firstFrameSeconds", firstFrameSeconds);
    }
}
