using System.Diagnostics;
using Ragline.Platform.Input;

namespace Ragline.Platform;

/// <summary>Step 1's second half: routes the frame's pointer and keys to widgets.</summary>
public interface IUiPass { void Dispatch(InputState input); }

/// <summary>Step 6: draws the world, then the UI. The headless host has none.</summary>
public interface IRenderPass { void Render(Scene scene); }

/// <summary>
/// The one frame loop. Every frame, in this order:
/// 1 input poll and UI events; 2 clock (real dt clamped to 0.1 s, game dt = real dt x time scale);
/// 3 fixed steps while the accumulator holds one: fixed hooks, world step, contact reports, physics-step routines;
/// 4 first-frame hooks, per-frame hooks, frame routines, due delayed calls; 5 after-all-updates hooks;
/// 6 render world then UI, end-of-frame routines; 7 destroyed objects removed, delayed destroys come due.
/// Nothing else steps the physics world.
/// </summary>
public sealed class FrameLoop
{
    readonly Scene scene;
    double accumulator;

    public FrameLoop(Scene scene, IInputSource? input = null)
    {
        this.scene = scene;
        InputSource = input ?? new NoInput();
    }

    public Scene Scene => scene;
    public IInputSource InputSource { get; set; }
    public IUiPass? Ui { get; set; }
    public IRenderPass? Renderer { get; set; }

    /// <summary>Physics steps run in the last frame (0 while paused).</summary>
    public int StepsLastFrame { get; private set; }

    // measurement: time and managed allocation spent inside the world step
    public long PhysicsTicks { get; private set; }
    public long PhysicsAllocatedBytes { get; private set; }
    public long PhysicsSteps { get; private set; }
    public bool Measure { get; set; }
    public void ResetMeasurements() { PhysicsTicks = 0; PhysicsAllocatedBytes = 0; PhysicsSteps = 0; }

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        var clock = scene.Clock;

        // 1. input, then the UI event pass
        scene.Input.BeginPoll();
        InputSource.Poll(scene.Input);
        scene.Input.EndPoll();
        Ui?.Dispatch(scene.Input);

        // 2. clock
        clock.BeginFrame(realDelta);

        // 3. fixed steps
        accumulator += clock.DeltaTime;
        StepsLastFrame = 0;
        clock.InFixedStep = true;
        while (clock.TimeScale > 0f && accumulator >= clock.FixedStep - 1e-7)
        {
            float step = clock.FixedStep;
            accumulator -= step;
            clock.FixedTime += step;
            FixedUpdateAll(step);
            StepWorld(step);
            scene.Physics.DeliverContacts();
            scene.Routines.ResumePhysics();
            StepsLastFrame++;
        }
        if (accumulator < 0) accumulator = 0;
        clock.InFixedStep = false;

        // 4. first-frame hooks, per-frame hooks, routines, delayed calls
        StartPending();
        UpdateAll(clock.DeltaTime);
        scene.Routines.ResumeFrame();
        scene.DelayedCalls.RunDue();

        // 5. after all updates
        LateUpdateAll(clock.DeltaTime);

        // 6. render, then end-of-frame routines (screen capture reads the finished frame)
        Renderer?.Render(scene);
        scene.Routines.ResumeEndOfFrame();

        // 7. removals
        scene.FlushDestroyed();
    }

    void StepWorld(float step)
    {
        if (!Measure) { scene.Physics.Step(step); return; }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.Physics.Step(step);
        PhysicsTicks += Stopwatch.GetTimestamp() - t0;
        PhysicsAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        PhysicsSteps++;
    }

    void StartPending()
    {
        var q = scene.startQueue;
        // Start may activate more behaviours; they join this same pass
        for (int i = 0; i < q.Count; i++)
        {
            var b = q[i];
            if (b.started || b.destroyed || !b.active) continue;
            b.started = true;
            try { b.RunStart(); } catch (Exception e) { scene.ReportHookException(b, e); }
        }
        q.RemoveAll(static b => b.started || b.destroyed);
    }

    void FixedUpdateAll(float dt)
    {
        var list = scene.behaviours;
        int n = list.Count;   // behaviours created inside this pass wait for their Start
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.active || !b.started || (b.hooks & Behaviour.HookFixedUpdate) == 0) continue;
            try { b.RunFixedUpdate(dt); } catch (Exception e) { scene.ReportHookException(b, e); }
        }
    }

    void UpdateAll(float dt)
    {
        var list = scene.behaviours;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.active || !b.started || (b.hooks & Behaviour.HookUpdate) == 0) continue;
            try { b.RunUpdate(dt); } catch (Exception e) { scene.ReportHookException(b, e); }
        }
    }

    void LateUpdateAll(float dt)
    {
        var list = scene.behaviours;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.active || !b.started || (b.hooks & Behaviour.HookLateUpdate) == 0) continue;
            try { b.RunLateUpdate(dt); } catch (Exception e) { scene.ReportHookException(b, e); }
        }
    }
}
