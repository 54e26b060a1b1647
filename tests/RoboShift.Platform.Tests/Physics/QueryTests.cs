/*
 * Pins down what rays, sphere casts and sphere overlaps report, which colliders count as still,
 * and that queries and steady steps allocate nothing. The expected numbers follow from the box
 * faces: a default box reaches half a metre from its centre. Many queries run straight after the
 * objects are built, with no step in between, while tests that move an object step the world
 * before looking again. StepAllocationTests measures the physics step itself, with contacts and
 * triggers going on.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void ARayReportsTheFirstColliderWithItsObjectSoItsTagCanBeTested()
    {
        using var f = new PhysicsFixture();
        var far = f.Box("Far", new Vector3(0, 0, 10));
        var near = f.Box("Near", new Vector3(0, 0, 5));
        near.Tag = "Vehicle";
        // The direction has length 2 on purpose: distances must come out in metres, not in
        // multiples of the direction. The near box's face is at 5 - 0.5 = 4.5.
        Assert.True(f.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Same(near, hit.GameObject);
        Assert.True(hit.GameObject.CompareTag("Vehicle"));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);

        // The nearest face is 4.5 m away, so a 4 m ray ends before it.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        far.Layer = 2;
        near.Layer = 1;
        // The mask lets only layer 2 through, so the ray passes the near box and reports the far
        // one. No step runs after the layer change, so the query must see it at once.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: LayerMask.Of(2)));
        Assert.Same(far, hit.GameObject);
    }

    [Fact]
    public void OnlyAColliderWithNoBodyThatWasNeverMovedByHandIsStillScenery()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 0, 0));
        var door = f.Box("Door", new Vector3(5, 0, 0));
        var crate = f.Box("Crate", new Vector3(10, 0, 0));
        PhysicsFixture.Body(crate, kinematic: true);
        // The handle has no body of its own. It counts as part of the crate's body through its
        // parent and so is not still either.
        var child = f.Box("Handle", new Vector3(10, 1, 0), parent: crate.Transform);
        f.Steps(2);
        Assert.True(door.GetComponent<BoxCollider>()!.IsStill, "not moved yet");
        door.Transform.Position += new Vector3(0, 0, 1);
        f.Steps(2);
        Assert.True(wall.GetComponent<BoxCollider>()!.IsStill);
        Assert.False(door.GetComponent<BoxCollider>()!.IsStill, "moved by hand");
        Assert.False(crate.GetComponent<BoxCollider>()!.IsStill, "on a body");
        Assert.False(child.GetComponent<BoxCollider>()!.IsStill, "part of a body");
        door.Transform.Position += new Vector3(0, 0, 1); // staying put again does not make it still
        f.Steps(30);
        Assert.False(door.GetComponent<BoxCollider>()!.IsStill);
    }

    [Fact]
    public void ASphereQueryForASparseLayerFindsWhatTheWholeQueryFindsOnIt()
    {
        using var f = new PhysicsFixture();
        // A city of boxes on the default layer, a few road markers on layer 8 among them, one on a moving body.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                f.Box($"Block {x},{z}", new Vector3(x * 6, 0, z * 6), new Vector3(4, 3, 4));
        var markers = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var m = f.Box("Marker " + i, new Vector3(i * 10 + 3, -1, i * 7 + 3), new Vector3(2, 0.2f, 2));
            m.Layer = 8;
            markers.Add(m);
        }
        PhysicsFixture.Body(markers[0], kinematic: true);
        f.Steps();
        int road = LayerMask.Of(8);
        // Compares a query for all layers, filtered afterwards, with a query masked to the layer.
        // SequenceEqual makes the order matter too, not just the set of names.
        void Same(string when)
        {
            // The first ball covers all the markers, the second some of them, and the third sits
            // around marker 0. The fourth is empty at first and holds marker 0 once that has been
            // carried to x = -50.
            foreach (var (center, radius) in new[] { (new Vector3(60, 0, 40), 200f), (new Vector3(60, 0, 40), 30f), (new Vector3(3, -1, 3), 1.5f), (new Vector3(-50, 0, 0), 40f) })
            {
                var all = f.Physics.OverlapSphere(center, radius).Where(c => c.GameObject.Layer == 8).Select(c => c.Name).ToArray();
                var sparse = f.Physics.OverlapSphere(center, radius, road).Select(c => c.Name).ToArray();
                Assert.True(all.SequenceEqual(sparse), $"{when}, ball {center} r {radius}: [{string.Join(", ", all)}] against [{string.Join(", ", sparse)}]");
            }
        }
        Same("at first");
        // Without this count the comparison would also pass if both queries wrongly returned
        // nothing.
        Assert.Equal(12, f.Physics.OverlapSphere(new Vector3(60, 0, 40), 200f, road).Count);

        // Filed again when things change: a block put on the layer, a marker taken off it, one switched off,
        // the moving one carried away.
        f.World.Find("Block 3,3")!.Layer = 8;
        markers[5].Layer = 0;
        markers[7].GetComponent<BoxCollider>()!.Enabled = false;
        markers[0].Transform.Position = new Vector3(-50, -1, 0);
        f.Steps(2);
        Same("after the changes");
        var names = f.Physics.OverlapSphere(new Vector3(60, 0, 40), 200f, road).Select(c => c.Name).ToArray();
        Assert.Contains("Block 3,3", names);
        Assert.DoesNotContain("Marker 5", names);
        Assert.DoesNotContain("Marker 7", names);
        // The carried marker must be found at its new place; its top face is at y = -0.9, well
        // inside the 3 m ball.
        Assert.Single(f.Physics.OverlapSphere(new Vector3(-50, 0, 0), 3f, road));
    }

    [Fact]
    public void ABallFindsTheBoxesInsideItAndAcrossItsSurfaceButNotThoseJustOutside()
    {
        using var f = new PhysicsFixture();
        f.Box("Inside", new Vector3(3, 0, 0), new Vector3(4, 4, 4));
        f.Box("Across", new Vector3(0, 0, 9.8f));
        // Turned by 45 degrees: the box around it reaches into the ball, the box itself does not.
        f.Box("Corner out", new Vector3(7.6f, 0, 7.6f)).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0);
        // Its near face is at z = 10.1, just past the surface, while Across spans 9.3 to 10.3 and
        // so is cut by it.
        f.Box("Out", new Vector3(0, 0, 10.6f));
        // The turned box has its centre 10.75 m away and a face towards the origin, so it begins
        // at 10.25 m. The upright box around it has a corner at (6.89, 6.89), only 9.75 m away, so
        // a test on bounds alone would wrongly report it.
        var found = f.Physics.OverlapSphere(Vector3.Zero, 10f).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "Inside", "Across" }, found);
    }

    [Fact]
    public void ARayStartingInsideAColliderDoesNotHitIt()
    {
        using var f = new PhysicsFixture();
        var inside = f.Box("Inside", Vector3.Zero, new Vector3(4, 4, 4));
        var beyond = f.Box("Beyond", new Vector3(0, 0, 6));
        // The ray leaves the surrounding box at z = 2 without reporting it and goes on to the face
        // at z = 5.5.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(beyond, hit.GameObject);
        // Nothing lies behind except the box the ray starts in, so this must be a miss.
        Assert.False(f.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.NotNull(inside);
    }

    [Fact]
    public void TriggerVolumesAreHitUnlessTheCallerIgnoresThem()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", new Vector3(0, 0, 3));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var wall = f.Box("Wall", new Vector3(0, 0, 6));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(volume, hit.GameObject);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, ignoreTriggers: true));
        Assert.Same(wall, hit.GameObject);
    }

    [Fact]
    public void RaycastAllListsEveryColliderNearestFirst()
    {
        using var f = new PhysicsFixture();
        // Created out of distance order, so a list in creation order would fail. Aside stands 5 m
        // off the ray.
        f.Box("C", new Vector3(0, 0, 9));
        f.Box("A", new Vector3(0, 0, 3));
        f.Box("B", new Vector3(0, 0, 6));
        f.Box("Aside", new Vector3(5, 0, 6));
        var hits = new List<RaycastHit>();
        Assert.Equal(3, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.GameObject.Name));
        // The near faces are at 2.5, 5.5 and 8.5, so a 7 m limit drops C.
        Assert.Equal(2, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, maxDistance: 7f));
    }

    [Fact]
    public void ASphereOverlapFindsAColliderReachingIntoItAlthoughItsCentreIsOutside()
    {
        using var f = new PhysicsFixture();
        var longWall = f.Box("LongWall", new Vector3(5, 0, 0), new Vector3(9, 1, 1));   // reaches x = 0.5
        f.Box("CornerOnly", new Vector3(1.3f, 1.3f, 0));                                // its box meets the sphere's box, the shape does not
        var ball = f.Ball("Ball", new Vector3(0, -1.2f, 0), 0.5f);                       // reaches y = -0.7
        f.Box("Far", new Vector3(0, 0, 5));
        var found = new List<Collider>();
        // CornerOnly's nearest edge runs through (0.8, 0.8), 1.13 m from the centre and so outside
        // the radius of 1.
        f.Physics.OverlapSphere(Vector3.Zero, 1f, found);
        Assert.Equal(new GameObject[] { longWall, ball }, found.Select(c => c.GameObject));
        // The order does not depend on where they stand.
        longWall.Transform.Position = new Vector3(-5, 0, 0);
        // The wall now reaches in from the other side, to x = -0.5, and must still be listed
        // before the ball, as it was created first.
        f.Steps();
        Assert.Equal(new GameObject[] { longWall, ball }, f.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.GameObject));
    }

    [Fact]
    public void ASwitchedOffColliderIsIgnoredByEverything()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var collider = ground.GetComponent<BoxCollider>()!;
        var box = f.Box("Crate", new Vector3(0, 0.6f, 0));
        PhysicsFixture.Body(box);
        f.Seconds(1.5f); // long enough for the crate to rest and sleep
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        collider.Enabled = false;
        // No step has run since the collider was switched off, so the queries must respect the
        // change immediately.
        Assert.False(f.Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _));
        Assert.DoesNotContain(collider, f.Physics.OverlapSphere(new Vector3(5, 0, 5), 1f));
        // The crate may be asleep by now. Losing its support has to wake it, or it would stay
        // hanging at y = 0.5.
        f.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < -0.3f, $"the crate falls through: {box.Transform.Position}");

        collider.Enabled = true;
        Assert.True(f.Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.GameObject);
    }

    [Fact]
    public void BoundsFollowPositionScaleAndTurn()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(10, 0, 0), new Vector3(2, 1, 1));
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        f.Steps();
        // X spans 10 ± 1 from the size. Y spans ± 1 because the height of 1 is doubled by the
        // scale.
        var (min, max) = box.GetComponent<BoxCollider>()!.Bounds;
        AssertClose(new Vector3(9, -1, -0.5f), min);
        AssertClose(new Vector3(11, 1, 0.5f), max);

        // A quarter turn about Y swaps the X and Z extents: the 2 m width now lies along Z,
        // leaving 1 m along X.
        box.Transform.Rotation = Quat.Euler(0, 90, 0);
        f.Steps();
        (min, max) = box.GetComponent<BoxCollider>()!.Bounds;
        AssertClose(new Vector3(9.5f, -1, -1), min);
        AssertClose(new Vector3(10.5f, 1, 1), max);
    }

    [Fact]
    public void ASphereCastFindsWhatTheBallWouldTouch()
    {
        using var f = new PhysicsFixture();
        f.Box("Roof", new Vector3(0, 3, 0), new Vector3(4, 0.2f, 4));
        // The roof's underside is at 3 - 0.1 = 2.9. The ball's centre travels 2.9 - 0.5 = 2.4
        // before touching, and that is the distance reported, while the hit point lies on the roof
        // itself.
        Assert.True(f.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Roof", hit.GameObject.Name);
        Assert.Equal(2.4f, hit.Distance, 2);
        Assert.Equal(2.9f, hit.Point.Y, 2);
        Assert.False(f.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitY, out _, 2f));
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 20; i++) f.Box("B" + i, new Vector3(i * 2, 0, 5));
        // Room for more than the 20 boxes, so that a growing list is not counted against the
        // queries.
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        f.Steps();
        void Run()
        {
            f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
            f.Physics.RaycastAll(new Vector3(-5, 0, 5), Vector3.UnitX, hits);
            f.Physics.OverlapSphere(new Vector3(10, 0, 5), 6f, found);
            f.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _);
        }
        // Warm-up, so that one-time costs of the first calls fall outside the measured windows.
        for (int i = 0; i < 200; i++) Run();
        // The runtime may allocate once on this thread while it recompiles a hot method; a query that
        // allocates does so in every window, so the quietest of three windows tells.
        long least = long.MaxValue;
        // Stops early once a window shows zero, since no later one could lower the result.
        for (int window = 0; window < 3 && least != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

/// <summary>
/// Measures FixedStep after a warm-up, while crates rest on the ground and a carried ball moves
/// about in a trigger volume. It takes the lowest allocation of three windows and then checks that
/// triggers really were reported during the run.
/// </summary>
public class StepAllocationTests
{
    [Fact]
    public void ASteadyStepWithContactsAndTriggersAllocatesNothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var volume = f.Box("Volume", new Vector3(0, 1, 0), new Vector3(8, 2, 8));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var stays = volume.AddComponent<StayCounter>();
        for (int i = 0; i < 6; i++) PhysicsFixture.Body(f.Box("Crate" + i, new Vector3(i * 1.5f - 3, 0.5f, 0)));
        var carried = f.Ball("Carried", new Vector3(0, 1, 3), 0.3f);
        PhysicsFixture.Body(carried, kinematic: true);
        // Resting crates would otherwise be free to fall asleep, and the steps measured would have
        // little contact work left in them.
        f.Physics.AllowSleeping = false;
        // The first 200 steps fill the reused buffers and the simulation's pools. After that, three windows
        // of 100 steps: the runtime may allocate once while it recompiles a hot method, a leaking step
        // allocates in every window, so the quietest window tells.
        long before = 0, least = long.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            // At i = 200 this only marks the start. The windows close at 300 and 400, and the
            // third, steps 400 to 499, is closed after the loop.
            if (i >= 200 && i % 100 == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (i > 200) least = Math.Min(least, now - before);
                before = now;
            }
            // Swings between x = -2 and 2, which stays inside the 8 m volume, so the ball keeps
            // moving without ever leaving it.
            carried.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 2f, 1, 3);
            f.Physics.FixedStep(0.02f);
        }
        least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(least == 0, $"{least} bytes in 100 steps");
        // Guards against an empty pass: a step that reports nothing allocates nothing either. The
        // floor is 2100 calls, seven movers over 300 steps, though 500 steps are run.
        Assert.True(stays.Count >= 7 * 300);
    }

    private sealed class StayCounter : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// A plain counter, because PhysicsRecorder builds a string per call and would itself
        /// allocate.
        /// </summary>
        public int Count;
        public void OnTriggerStay(Collider other) => Count++;
    }
}
