using Ragline.Content;
using Ragline.Platform;

namespace Ragline.Lab;

/// <summary>
/// A lab scenario: it builds its fighters, drives them from the physics steps in game time, samples its
/// figures and says when it is done. The same scene runs headless or in the window.
/// </summary>
public abstract class LabScenario : Behaviour
{
    public LabFighters Lab = null!;
    public float Duration { get; protected set; } = 10f;
    public bool Done { get; protected set; }
    protected float T => (float)Clock.FixedTime;
    bool perturbed;
    /// <summary>A step-by-step trace for tuning (RAGLINE_LAB_TRACE=1).</summary>
    public TextWriter? Trace;

    /// <summary>Builds the fighters (called once, before the first frame).</summary>
    public abstract void Setup();

    /// <summary>The figures, in print order: numbers, counts and flags.</summary>
    public abstract LabFigures Figures();

    /// <summary>Lower is worse; picks the worst seed of a summary.</summary>
    public abstract double Score(LabFigures f);

    /// <summary>
    /// Plays through a person's controller: it decides once a frame, as keys and pads arrive, and its controller
    /// hands that to the stickman's next physics step. Others drive the body straight from each step.
    /// </summary>
    protected virtual bool PlaysAsAPerson => false;

    protected override void FixedUpdate(float step)
    {
        if (!PlaysAsAPerson) Tick(step);
    }

    protected override void Update(float dt)
    {
        if (PlaysAsAPerson && dt > 0f) Tick(Clock.FixedStep);
    }

    void Tick(float step)
    {
        if (Done) return;
        if (!perturbed)
        {
            perturbed = true;
            foreach (var f in Lab.Fighters) LabFighters.Perturb(f, Random);
        }
        Drive(step);
        if (T >= Duration) Done = true;
    }

    protected abstract void Drive(float step);

    public static LabScenario? Create(string name) => name switch
    {
        "stand" => new StandScenario(),
        "walk" => new WalkScenario(),
        "jump" => new JumpScenario(),
        "punch" => new PunchScenario(),
        "response" => new ResponseScenario(),
        "slip" => new SlipScenario(),
        "edge" => new EdgeScenario(),
        "chaos" => new ChaosScenario(),
        "sandbox" => new SandboxScenario(),
        "gallery" => new GalleryScenario(),
        _ => null,
    };

    public static readonly string[] Names = { "stand", "walk", "jump", "punch", "response", "slip", "edge", "chaos", "sandbox", "gallery" };

    /// <summary>The lab scene for a scenario: arena, fighters, the scenario driving them.</summary>
    public static (Scene scene, LabScenario scenario) Build(string name, ulong seed, StickmanDesign? design = null)
    {
        var scene = new Scene(seed);
        return (scene, BuildInto(scene, name, design));
    }

    /// <summary>Builds a scenario into an existing scene (the window host's, with its UI for the on-screen controls).</summary>
    public static LabScenario BuildInto(Scene scene, string name, StickmanDesign? design = null, Ragline.Platform.Ui.UiSystem? ui = null)
    {
        var scenario = Create(name) ?? throw new ArgumentException($"no lab scenario '{name}' (try: {string.Join(", ", Names)})");
        LabArena.Build(scene);
        scenario.Lab = new LabFighters(scene, design ?? StickmanDesign.Load()) { Ui = ui };
        var node = scene.CreateNode("Lab:" + name);
        node.AddComponent(scenario);
        scenario.Setup();
        return scenario;
    }
}

/// <summary>Ordered figures of one run.</summary>
public sealed class LabFigures
{
    public readonly List<(string key, double value)> Numbers = new();
    public readonly List<(string key, bool value)> Flags = new();
    /// <summary>Flags that are achievements (true in a summary only when every seed had them); the others are faults.</summary>
    public readonly HashSet<string> Achievements = new();
    /// <summary>Counts summarised by the worst seed instead of the median.</summary>
    public readonly HashSet<string> Counts = new();
    /// <summary>Figures summarised by the lowest seed's value (a floor every seed must clear).</summary>
    public readonly HashSet<string> Lows = new();
    /// <summary>Figures summed over the seeds (how many seeds did it).</summary>
    public readonly HashSet<string> Totals = new();

    public LabFigures Num(string k, double v) { Numbers.Add((k, v)); return this; }
    public LabFigures Count(string k, double v) { Numbers.Add((k, v)); Counts.Add(k); return this; }
    public LabFigures Total(string k, double v) { Numbers.Add((k, v)); Totals.Add(k); return this; }
    public LabFigures Low(string k, double v) { Numbers.Add((k, v)); Lows.Add(k); return this; }
    public LabFigures Flag(string k, bool v, bool achievement = false) { Flags.Add((k, v)); if (achievement) Achievements.Add(k); return this; }
    public double this[string k] => Numbers.First(n => n.key == k).value;
    public bool FlagOf(string k) => Flags.First(n => n.key == k).value;
}
