using System.Globalization;
using System.Text.Json.Nodes;
using Ragline.Content;
using Ragline.Hosting;
using Ragline.Platform;

namespace Ragline.Lab;

/// <summary>
/// The stickman lab. Headless, a scenario runs seeds seed…seed+N−1 at fixed 1/60 s frames, prints one JSON
/// line per seed and a summary line: the median of each number, counts and fault flags from the worst seed or
/// any seed, achievement flags only when every seed had them, and "worst" (the worst seed's figures).
/// </summary>
public static class LabRunner
{
    /// <summary>The scenarios a headless run knows: the window's ones but the sandbox (it waits for a person), and the weapon lab's.</summary>
    public static readonly string[] HeadlessNames = LabScenario.Names.Where(n => n != "sandbox").Concat(new[] { "weapons", "hazards" }).ToArray();

    public static int RunHeadless(string scenario, int seeds, ulong seed, TextWriter stdout)
    {
        if (WeaponsLab.Handles(scenario)) return WeaponsLab.Run(scenario, seed, stdout);
        if (LabScenario.Create(scenario) == null || scenario == "sandbox")
        {
            Console.Error.WriteLine($"ragline: no headless lab scenario '{scenario}' (try: {string.Join(", ", HeadlessNames)})");
            return 2;
        }
        var design = StickmanDesign.Load();
        var runs = new List<(ulong seed, LabFigures f, double score)>();
        for (int i = 0; i < Math.Max(1, seeds); i++)
        {
            ulong s = seed + (ulong)i;
            var f = RunOne(scenario, s, design, out var sc);
            runs.Add((s, f, sc.Score(f)));
            stdout.WriteLine(ToJson(scenario, f, ("seed", (double)s)).ToJsonString());
            stdout.Flush();
        }
        stdout.WriteLine(Summary(scenario, runs).ToJsonString());
        stdout.Flush();
        return 0;
    }

    /// <summary>One seed of a scenario, run to its end; optionally shortened (tests).</summary>
    public static LabFigures RunOne(string scenario, ulong seed, StickmanDesign design, out LabScenario sc, float? duration = null)
    {
        using var rig = HeadlessRig.Bare(seed);
        var s = LabScenario.BuildInto(rig.Scene, scenario, design);
        if (duration.HasValue && s is ChaosScenario chaos) chaos.SetDuration(duration.Value);
        if (Environment.GetEnvironmentVariable("RAGLINE_LAB_TRACE") == "1") s.Trace = Console.Error;
        int limit = (int)MathF.Ceiling(MathF.Min(s.Duration, 3600f) / HeadlessRig.FrameTime) + 10;
        // RAGLINE_LAB_FRAMES=variable: frame times between 1/144 and 1/24 s, as a window gives them
        // (the physics still steps at 1/60 s; this checks that the frame-rate-bound code agrees)
        var jitter = Environment.GetEnvironmentVariable("RAGLINE_LAB_FRAMES") == "variable" ? new Random((int)seed) : null;
        if (jitter != null) limit *= 3;
        for (int i = 0; i < limit && !s.Done; i++)
            rig.Loop.RunFrame(jitter == null ? HeadlessRig.FrameTime : 1f / 144f + (float)jitter.NextDouble() * (1f / 24f - 1f / 144f));
        sc = s;
        return s.Figures();
    }

    /// <summary>The lab scene for the window: the same arena and fighters, the scenario driving them in game time.</summary>
    public static Scene BuildWindowScene(string scenario, ulong seed)
    {
        var (scene, _) = LabScenario.Build(scenario, seed);
        return scene;
    }

    static JsonObject ToJson(string scenario, LabFigures f, params (string k, double v)[] extra)
    {
        var o = new JsonObject { ["scenario"] = scenario };
        foreach (var (k, v) in extra) o[k] = v;
        foreach (var (k, v) in f.Numbers) o[k] = Round(v);
        foreach (var (k, v) in f.Flags) o[k] = v;
        return o;
    }

    static double Round(double v) => double.IsFinite(v) ? Math.Round(v, 4) : double.NaN;

    public static JsonObject Summary(string scenario, List<(ulong seed, LabFigures f, double score)> runs)
    {
        var o = new JsonObject { ["scenario"] = scenario, ["summary"] = true, ["seeds"] = runs.Count };
        var first = runs[0].f;
        foreach (var (k, _) in first.Numbers)
        {
            var values = runs.Select(r => r.f[k]).OrderBy(v => v).ToArray();
            double v = first.Counts.Contains(k) ? values[^1] : first.Lows.Contains(k) ? values[0] : first.Totals.Contains(k) ? values.Sum() : Median(values);
            o[k] = Round(v);
        }
        foreach (var (k, _) in first.Flags)
            o[k] = first.Achievements.Contains(k) ? runs.All(r => r.f.FlagOf(k)) : runs.Any(r => r.f.FlagOf(k));
        var worst = runs.OrderBy(r => r.score).First();
        o["worst"] = ToJson(scenario, worst.f, ("seed", (double)worst.seed));
        return o;
    }

    public static double Median(double[] sorted)
    {
        if (sorted.Length == 0) return 0;
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static string Format(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
