/*
 * Builds a seeded grid city of box buildings with bodies moving in its streets, then times fixed
 * physics steps and prints the figures. Run calls City twice with the same seeds, first without
 * stable stacks and then with them, so both start from the same layout. City creates the objects,
 * flushes them into the physics, takes a first step, warms up and then measures. Only the first
 * run goes on to time ray casts and sphere overlaps. Counter sits on the trigger volumes and
 * counts their callbacks.
 */
using System.Diagnostics;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Bench;

/// <summary>A city of 2,000 static buildings with 300 bodies driving through its streets and 50 trigger
/// volumes: the cost of one physics step, and of ray and sphere queries.</summary>
public static class PhysicsBench
{
    private const int Buildings = 2000, Movers = 300, Volumes = 50;
    /// <summary>
    /// Distance between building centres; with buildings 8 wide it leaves streets 4 wide.
    /// </summary>
    private const float Block = 12f;

    public static void Run()
    {
        City(stableStacks: false);
        City(stableStacks: true);
    }

    private static void City(bool stableStacks)
    {
        using var world = new World(new WorldOptions { Seed = 7, Log = _ => { } });
        var rng = new Random(7);
        var physics = world.Physics();
        physics.StableStacks = stableStacks;
        // One stopwatch runs through creation, flush and first step; the phases are told apart by
        // subtracting the earlier readings.
        var build = Stopwatch.StartNew();
        world.BeginBuild();
        var ground = new GameObject(world, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        // The smallest square grid that holds the buildings: the root of 2000 is about 44.7, so
        // side is 45 and half is 270. Building 46 lands in column 1, row 1, at x = z = -258.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Buildings));
        float half = side * Block / 2f;
        for (int i = 0; i < Buildings; i++)
        {
            var go = new GameObject(world, "Building");
            float h = 4f + (float)rng.NextDouble() * 30f;
            go.Transform.Position = new Vector3((i % side) * Block - half, h / 2f, (i / side) * Block - half);
            go.AddComponent<BoxCollider>().Size = new Vector3(8f, h, 8f);
        }
        var bodies = new Rigidbody[Movers];
        var headings = new Vector3[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject(world, "Mover");
            // Streets run between the blocks, at the half-block lines.
            float x = (rng.Next(side) * Block) - half + Block / 2f, z = (rng.Next(side) * Block) - half + Block / 2f;
            go.Transform.Position = new Vector3(x, 1f + (i % 3), z);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.5f; break;
                default: var cap = go.AddComponent<CapsuleCollider>(); cap.Radius = 0.4f; cap.Height = 1.8f; break;
            }
            var rb = go.AddComponent<Rigidbody>();
            // Capsules may not rotate, so they stay upright instead of tipping over.
            if (i % 3 == 2) rb.Constraints = RigidbodyConstraints.FreezeRotation;
            bodies[i] = rb;
            headings[i] = (i % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ) * (rng.Next(2) == 0 ? 6f : -6f);
        }
        for (int i = 0; i < Volumes; i++)
        {
            var go = new GameObject(world, "Volume");
            go.Transform.Position = new Vector3((rng.Next(side) * Block) - half + Block / 2f, 1f, (rng.Next(side) * Block) - half + Block / 2f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = true;
            go.AddComponent<Counter>();
        }
        world.EndBuild();
        double objectsMs = build.Elapsed.TotalMilliseconds;
        physics.Flush();
        double flushMs = build.Elapsed.TotalMilliseconds - objectsMs;
        physics.FixedStep(0.02f);
        build.Stop();

        // Long enough for the runtime to finish compiling the hot paths: the figure is the steady state.
        const int warmup = 600, measured = 1000;
        long alloc0 = 0; int gc0 = 0;
        var samples = new double[measured];
        for (int s = 0; s < warmup + measured; s++)
        {
            // The movers drive on like cars and walkers: their velocity is set every step.
            for (int i = 0; i < Movers; i++)
            {
                var v = bodies[i].Velocity;
                // Y is kept while X and Z are overwritten, so falling and landing still act on the
                // mover.
                bodies[i].Velocity = new Vector3(headings[i].X, v.Y, headings[i].Z);
                // Each mover turns round every 150 steps, 3 s or about 18 units at speed 6, which
                // keeps it from driving out of the city. The offset by index spreads the turns:
                // two of the 300 movers turn in a step.
                if (s % 150 == i % 150) headings[i] = -headings[i];
            }
            // Clearing Timings here keeps the warm-up out of the per-part figures. The sleep gives
            // background compilation time to finish and falls outside the timestamps.
            if (s == warmup) { Thread.Sleep(300); alloc0 = GC.GetAllocatedBytesForCurrentThread(); gc0 = GC.CollectionCount(0); Array.Clear(physics.Timings); }
            long t0 = Stopwatch.GetTimestamp();
            physics.FixedStep(0.02f);
            long t1 = Stopwatch.GetTimestamp();
            if (s >= warmup) samples[s - warmup] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        // Integer division: fewer than 1000 bytes over the 1000 steps print as 0. Read before the
        // strings and the query lists below are made, so those are not counted.
        long allocated = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / measured;
        int collections = GC.CollectionCount(0) - gc0;
        // Names are paired with Timings by index, so their order must follow that array. Ticks
        // become milliseconds per step: at 10,000,000 ticks a second, 5,000,000 ticks over 1000
        // steps give 0.500.
        string parts = string.Join(", ", new[] { "prepare", "simulate", "write back", "triggers", "callbacks" }
            .Select((name, k) => $"{name} {physics.Timings[k] * 1000.0 / Stopwatch.Frequency / measured:F3}"));
        // The percentiles are read by index and need sorted samples: 500 is the median, 950 the
        // 95th.
        Array.Sort(samples);
        double mean = samples.Average();
        if (stableStacks)
        {
            Console.WriteLine($"physics:   the same with stable stacks: step mean {mean:F3} ms, median {samples[measured / 2]:F3} ms, 95th {samples[(int)(measured * 0.95)]:F3} ms");
            return;
        }
        // Calls is not reset after the warm-up, so this sum covers more steps than the timings do.
        int triggerCalls = 0;
        foreach (var c in world.FindObjectsOfType<Counter>()) triggerCalls += c.Calls;

        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        long q0 = Stopwatch.GetTimestamp();
        int rayHits = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Rays start at 60, above the tallest possible roof at 34, and reach down to -40, past
            // the ground's top at 0.
            var from = new Vector3((float)rng.NextDouble() * 2 * half - half, 60f, (float)rng.NextDouble() * 2 * half - half);
            if (physics.Raycast(from, -Vector3.UnitY, out _, 100f)) rayHits++;
        }
        long q1 = Stopwatch.GetTimestamp();
        int overlapHits = 0;
        for (int i = 0; i < 1000; i++)
        {
            var at = new Vector3((float)rng.NextDouble() * 2 * half - half, 1f, (float)rng.NextDouble() * 2 * half - half);
            overlapHits += physics.OverlapSphere(at, 10f, found);
        }
        long q2 = Stopwatch.GetTimestamp();
        double f = 1000.0 / Stopwatch.Frequency;

        Console.WriteLine($"physics: city of {Buildings} static boxes, {Movers} moving bodies, {Volumes} trigger volumes (single-threaded)");
        Console.WriteLine($"physics:   objects {objectsMs:F0} ms, bodies {flushMs:F0} ms, first step {build.Elapsed.TotalMilliseconds - objectsMs - flushMs:F0} ms");
        Console.WriteLine($"physics:   step mean {mean:F3} ms, median {samples[measured / 2]:F3} ms, 95th {samples[(int)(measured * 0.95)]:F3} ms, max {samples[^1]:F3} ms (goal <= 1.5 ms mean)");
        Console.WriteLine($"physics:   parts (ms/step): {parts}");
        Console.WriteLine($"physics:   allocated {allocated} bytes/step, {collections} collections; trigger calls {triggerCalls}, awake bodies {bodies.Count(b => !b.IsSleeping)}");
        Console.WriteLine($"physics:   1000 ray casts {(q1 - q0) * f:F2} ms ({rayHits} hits), 1000 sphere overlaps r=10 {(q2 - q1) * f:F2} ms ({overlapHits} colliders)");
    }

    private sealed class Counter : Behaviour, ITriggerHandler
    {
        public int Calls;
        /// <summary>
        /// Enter and stay add alike, so the count is of callbacks, not of distinct bodies.
        /// </summary>
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
    }
}
