using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Ragline.Platform.Physics;

/// <summary>Figures of one <see cref="PhysicsBench.Run"/>: per-step means over the measured steps.</summary>
public readonly record struct PhysicsBenchResult(
    int Bodies, int Steps,
    double RawStepMs, double LayerStepMs, double SolverStepMs,
    double RawAllocatedBytesPerStep, double LayerAllocatedBytesPerStep,
    double SolverAllocatedBytesPerStep, double LayerOwnAllocatedBytesPerStep,
    int TouchingPairs)
{
    public double Ratio => RawStepMs > 0 ? LayerStepMs / RawStepMs : 0;
}

/// <summary>
/// What our layer costs over the bare solver: the same bodies (circles and boxes dropped over a floor in a small
/// walled arena) stepped the same number of times in a bare Aether world and through Body/Collider components,
/// the world step and the contact reports. Blocks of steps alternate between the two to even out machine noise.
/// </summary>
public static class PhysicsBench
{
    const float Dt = 1f / 60f, HalfWidth = 8f;

    public static PhysicsBenchResult Run(int bodies = 200, int steps = 600, int warmup = 180)
    {
        var layouts = Layouts(bodies);
        var raw = BuildRaw(layouts);
        var scene = new Scene(1);
        var phys = scene.Physics;
        BuildLayer(scene, layouts);
        var it = new SolverIterations { VelocityIterations = phys.VelocityIterations, PositionIterations = phys.PositionIterations, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };

        for (int i = 0; i < warmup; i++) { raw.Step(Dt, ref it); phys.Step(Dt); phys.DeliverContacts(); }

        const int block = 50;
        long rawTicks = 0, layerTicks = 0, rawBytes = 0, layerBytes = 0;
        phys.MeasureSolver = true;
        phys.SolverBytes = 0; phys.SolverTicks = 0; phys.StepCount = 0;
        int done = 0, retries = 0;
        while (done < steps)
        {
            int n = Math.Min(block, steps - done);
            int collections = GC.CollectionCount(0);
            long solverBytes = phys.SolverBytes, solverTicks = phys.SolverTicks;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) raw.Step(Dt, ref it);
            long blockRawTicks = Stopwatch.GetTimestamp() - t0, blockRawBytes = GC.GetAllocatedBytesForCurrentThread() - a0;

            a0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) { phys.Step(Dt); phys.DeliverContacts(); }
            long ticks = Stopwatch.GetTimestamp() - t0, bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            // a collection set off by another thread meanwhile (a test run, the game's other threads) can leave a
            // stray count on this thread's allocation figure and its pause in the time: that block is run again
            if (GC.CollectionCount(0) != collections && retries++ < 20)
            {
                phys.SolverBytes = solverBytes; phys.SolverTicks = solverTicks;
                continue;
            }
            rawTicks += blockRawTicks;
            rawBytes += blockRawBytes;
            layerTicks += ticks;
            layerBytes += bytes;
            done += n;
        }
        phys.MeasureSolver = false;
        double ms = 1000.0 / Stopwatch.Frequency / steps;
        var result = new PhysicsBenchResult(bodies, steps,
            rawTicks * ms, layerTicks * ms, phys.SolverTicks * ms,
            (double)rawBytes / steps, (double)layerBytes / steps,
            (double)phys.SolverBytes / steps, (double)(layerBytes - phys.SolverBytes) / steps,
            phys.TouchingPairs);
        scene.Clear();
        return result;
    }

    readonly record struct BodyLayout(float Y, float Z, float Angle, float Mass, bool Round, float A, float B);

    static BodyLayout[] Layouts(int count)
    {
        var layouts = new BodyLayout[count];
        uint s = 12345;
        float Next() { s = s * 1664525u + 1013904223u; return (s >> 8) / 16777216f; }
        int perRow = (int)(2 * HalfWidth - 1);
        for (int k = 0; k < count; k++)
        {
            float z = -HalfWidth + 1f + (k % perRow) + 0.2f * Next();
            float y = 0.6f + (k / perRow) * 1.0f + 0.2f * Next();
            bool round = k % 2 == 0;
            layouts[k] = new BodyLayout(y, z, Next() * 2f - 1f, 1f + 2f * Next(), round,
                round ? 0.25f + 0.15f * Next() : 0.4f + 0.3f * Next(), 0.4f + 0.3f * Next());
        }
        return layouts;
    }

    static World BuildRaw(BodyLayout[] layouts)
    {
        var w = new World(new AVec(-9.81f, 0f));
        var floor = w.CreateBody(new AVec(-0.5f, 0f), 0f, BodyType.Static);
        floor.CreateRectangle(1f, 2 * HalfWidth + 2, 1f, AVec.Zero).Friction = 0.6f;
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = w.CreateBody(new AVec(10f, side * (HalfWidth + 0.5f)), 0f, BodyType.Static);
            wall.CreateRectangle(24f, 1f, 1f, AVec.Zero).Friction = 0.6f;
        }
        foreach (var sp in layouts)
        {
            var b = w.CreateBody(new AVec(sp.Y, sp.Z), sp.Angle, BodyType.Dynamic);
            b.SleepingAllowed = false;
            b.AngularDamping = 0.05f;
            // density from the mass, as our layer does it, so both worlds hold the same bodies
            var f = sp.Round ? b.CreateCircle(sp.A, sp.Mass / (MathF.PI * sp.A * sp.A)) : b.CreateRectangle(sp.A, sp.B, sp.Mass / (sp.A * sp.B), AVec.Zero);
            f.Friction = 0.6f;
        }
        return w;
    }

    static void BuildLayer(Scene scene, BodyLayout[] layouts)
    {
        var root = scene.CreateNode("Bench");
        var floor = root.AddChild("Floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 2 * HalfWidth + 2) });
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = root.AddChild("Wall");
            wall.Position = new Vector3(0, 10f, side * (HalfWidth + 0.5f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(1, 24f, 1f) });
        }
        for (int k = 0; k < layouts.Length; k++)
        {
            var sp = layouts[k];
            var n = root.AddChild("Body");
            n.Position = new Vector3(0, sp.Y, sp.Z);
            n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, sp.Angle);
            // no spin cap here: the bare world has none either
            n.AddComponent(new Body { Mass = sp.Mass, MaxAngularVelocity = 1000f });
            if (sp.Round) n.AddComponent(new CircleCollider { Radius = sp.A });
            else n.AddComponent(new BoxCollider { Size = new Vector3(1, sp.A, sp.B) });
        }
    }
}
