/*
 * Builds a repeatable city of boxes, bakes it into a navigation surface and times the queries made
 * on it. Run bakes first, since StreetPoint, the path queries and the agents depend on that
 * surface. It then times batches of paths and nearest-point samples, and AgentFrames goes on with
 * the same world, navigation system and random generator to time whole world steps. The seeds are
 * fixed, so the order of random draws decides the layout and the routes: an added or moved draw
 * changes what later stages measure.
 */
using System.Diagnostics;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;

namespace RoboShift.Bench;

/// <summary>Navigation over a 400 m × 400 m city of building blocks: the bake, 1,000 path queries between
/// random street points, nearest-point samples, and the frame cost of 100 walking agents.</summary>
public static class NavBench
{
    public static void Run()
    {
        Console.WriteLine("nav: navigation in a 400 m × 400 m city");
        using var world = new World(new WorldOptions { Seed = 7, Log = _ => { } });
        var input = City(new Random(7), out int buildings);
        var nav = NavigationSystem.Of(world);
        var bakeWatch = Stopwatch.StartNew();
        var surface = nav.Bake(input);
        bakeWatch.Stop();
        Console.WriteLine($"  bake: {buildings} buildings, {surface.Width}×{surface.Depth} cells of {surface.CellSize} m, {surface.AreaCount} areas, {surface.PortalCount} portals, " +
                          $"{surface.WalkableCellCount} walkable, {surface.RegionCount} regions: {bakeWatch.Elapsed.TotalMilliseconds:F1} ms");

        // Separate from the city's generator, so a change to the buildings' draws does not shift
        // this sequence.
        var rng = new Random(11);
        var starts = new Vector3[1000];
        var ends = new Vector3[1000];
        for (int i = 0; i < starts.Length; i++) { starts[i] = StreetPoint(nav, rng); ends[i] = StreetPoint(nav, rng); }

        var path = new NavPath();
        for (int i = 0; i < 200; i++) nav.CalculatePath(starts[i], ends[i], path); // warm up
        var samples = new double[15];
        int corners = 0, partial = 0;
        float length = 0f, straight = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < samples.Length; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < starts.Length; i++) nav.CalculatePath(starts[i], ends[i], path);
            samples[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The total over 15 batches of 1,000 queries, not a figure per query.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A further untimed pass gathers the route figures, keeping that work out of the samples
        // above.
        for (int i = 0; i < starts.Length; i++)
        {
            nav.CalculatePath(starts[i], ends[i], path);
            corners += path.CornerCount;
            if (path.Status != NavPathStatus.Complete) partial++;
            length += path.Length();
            // Lengths are summed before dividing, so the printed ratio weighs long routes more
            // than short ones.
            straight += Vector3.Distance(starts[i], ends[i]);
        }
        Array.Sort(samples);
        Console.WriteLine($"  1,000 path queries: {samples[samples.Length / 2]:F1} ms in all (best {samples[0]:F1}, worst {samples[^1]:F1}); " +
                          $"mean {length / 1000:F0} m long ({length / straight:F2}× the straight line), {corners / 1000.0:F1} corners, {partial} not complete; " +
                          $"{allocated} bytes allocated");

        var sampleWatch = Stopwatch.StartNew();
        int found = 0;
        for (int i = 0; i < 10000; i++)
        {
            // Drawn over the whole 400 m square, so unlike StreetPoint's results these points may
            // lie inside buildings.
            var p = new Vector3((float)rng.NextDouble() * 400f - 200f, 0f, (float)rng.NextDouble() * 400f - 200f);
            if (nav.SamplePosition(p, out _, 25f)) found++;
        }
        Console.WriteLine($"  10,000 samples within 25 m: {sampleWatch.Elapsed.TotalMilliseconds:F1} ms ({found} found)");

        AgentFrames(world, nav, rng);
    }

    private static void AgentFrames(World world, NavigationSystem nav, Random rng)
    {
        var agents = new NavAgent[100];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject(world, "Walker" + i);
            go.Transform.Position = StreetPoint(nav, rng);
            var a = go.AddComponent<NavAgent>();
            a.Speed = 5f;
            a.SetDestination(StreetPoint(nav, rng));
            agents[i] = a;
        }
        const float dt = 1f / 60f;
        // Two simulated seconds, so the agents' first steps stay out of the figures.
        for (int f = 0; f < 120; f++) world.Step(dt);
        // Sized for 20 batches of 60 frames, so the list does not grow, and allocate, inside the
        // measured window.
        var times = new List<double>(1200);
        long allocated = 0;
        int moving = 0;
        for (int batch = 0; batch < 20; batch++)
        {
            // Walkers that arrived get a new destination between the measured frames.
            foreach (var a in agents) if (a.RemainingDistance < 0.1f) a.SetDestination(StreetPoint(nav, rng));
            // Read after the new destinations are set, so the allocations of those calls are not
            // counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 60; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Sampled once at the end of each batch, hence the division by 20 when printed.
            foreach (var a in agents) if (a.Velocity != Vector3.Zero) moving++;
        }
        times.Sort();
        Console.WriteLine($"  100 agents walking: {times[times.Count / 2]:F3} ms per frame median, {times[(int)(times.Count * 0.95)]:F3} ms 95th percentile " +
                          $"({moving / 20} moving on average); {allocated / times.Count} bytes allocated per frame");
    }

    /// <summary>
    /// Draws points until one has walkable surface within 3 m and returns the point found on that
    /// surface, not the one drawn. It needs a baked surface with reachable ground, because nothing
    /// else ends the loop. Draws stay 2 m inside the ground's edge.
    /// </summary>
    private static Vector3 StreetPoint(NavigationSystem nav, Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 396f - 198f, 0f, (float)rng.NextDouble() * 396f - 198f);
            if (nav.SamplePosition(p, out var hit, 3f)) return hit.Position;
        }
    }

    /// <summary>Blocks 38 m square between 12 m streets, each filled with up to nine buildings of random size,
    /// some of them turned.</summary>
    private static NavBakeInput City(Random rng, out int buildings)
    {
        var input = new NavBakeInput().AddGround(NavGround.Centered(Vector3.Zero, 400, 400));
        buildings = 0;
        const float pitch = 50f, block = 38f;
        for (int bx = 0; bx < 8; bx++)
            for (int bz = 0; bz < 8; bz++)
            {
                // The 6 m offset is half a street: the first block spans -194 to -156 and the next
                // starts at -144, leaving 12 m between them.
                float x0 = -200f + bx * pitch + 6f, z0 = -200f + bz * pitch + 6f;
                for (int ix = 0; ix < 3; ix++)
                    for (int iz = 0; iz < 3; iz++)
                    {
                        // Leaves out about 15 % of the 576 cells, so roughly 490 buildings remain.
                        if (rng.NextDouble() < 0.15) continue; // a yard or a square
                        float cell = block / 3f;
                        // Sides of 6 to 11 m in a cell of about 12.7 m keep unturned neighbours at
                        // least 1.6 m apart.
                        float w = 6f + (float)rng.NextDouble() * 5f, d = 6f + (float)rng.NextDouble() * 5f;
                        float h = 8f + (float)rng.NextDouble() * 40f;
                        // The centre sits at half the height, so the base rests on the ground at
                        // zero.
                        var c = new Vector3(x0 + (ix + 0.5f) * cell, h * 0.5f, z0 + (iz + 0.5f) * cell);
                        var rot = rng.NextDouble() < 0.1 ? Quat.Euler(0, (float)rng.NextDouble() * 90f, 0) : Quaternion.Identity;
                        // NavBox is given half sizes, measured from the centre.
                        input.AddObstacle(new NavBox(c, new Vector3(w, h, d) * 0.5f, rot));
                        buildings++;
                    }
            }
        return input;
    }
}
