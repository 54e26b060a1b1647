/*
 * Checks how a world keeps its objects: creation order and tag lists, counts, lookup through the
 * hierarchy, transforms, templates and calls by name. Each test takes a fresh world from the
 * shared Worlds fixture, builds a small hierarchy and then asserts on it, running host frames
 * where a removal, a delayed call or a routine needs time to pass. The nested behaviours are
 * message targets that write down what reached them. The calls by name cover the choice of
 * overload, the conversion of the argument, routines and the absence of allocations.
 */
using System.Collections;
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Core;

public class ObjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// world outlives the case that made it.
    /// </summary>
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    [Fact]
    public void RemovalsAndRetagsKeepTheObjectAndTagListsInCreationOrder()
    {
        var (world, host, _) = worlds.New();
        var all = Enumerable.Range(0, 300).Select(i => new GameObject(world, "o" + i) { Tag = i % 3 == 0 ? "Three" : "Other" }).ToList();
        // Remove most of them, out of order and in two ways, so the lists gather holes and close them.
        for (int i = 299; i >= 0; i -= 2) world.DestroyImmediate(all[i]);
        // Destroy only marks the object; the removal is carried out in the host.Frame() below,
        // whereas DestroyImmediate above takes effect at once.
        for (int i = 0; i < 300; i += 4) world.Destroy(all[i]);
        // Both objects have odd indices, so the first loop has already removed them. Setting a tag
        // on a removed object must not put it back into a tag list.
        all[1].Tag = "Three";
        all[3].Tag = "Other";
        host.Frame();

        // The survivors are the indices with i % 4 == 2: 2, 6, 10 and so on up to 298, 75 objects.
        // Those also divisible by 3 carry "Three": 6, 18, 30 and so on.
        var alive = all.Where((_, i) => i % 2 == 0 && i % 4 != 0).ToList();
        Assert.Equal(alive.Count, world.ObjectCount);
        Assert.Equal(alive, world.AllObjects);
        Assert.Equal(alive.Where(g => g.Tag == "Three"), world.FindGameObjectsWithTag("Three"));
        Assert.Equal(alive[0], world.FindWithTag(alive[0].Tag));
        Assert.Equal("o6", world.FindWithTag("Three")!.Name);

        var late = new GameObject(world, "late") { Tag = "Three" };
        // alive[2] is "o10", tagged "Other" until now. It joins the list after "late" although it
        // was created earlier: a tag list is ordered by when the tag was given, and for objects
        // never retagged that is creation order.
        alive[2].Tag = "Three"; // "o10" moves to the end of the tag's list
        Assert.Equal(new[] { "o6", "o18", "o30" }, world.FindGameObjectsWithTag("Three").Take(3).Select(g => g.Name));
        Assert.Equal(new[] { late, alive[2] }, world.FindGameObjectsWithTag("Three").TakeLast(2));
        // A retag moves an object in the tag lists only; in AllObjects "late" stays last.
        Assert.Same(late, world.AllObjects[^1]);
        Assert.Equal("o2", world.Find("o2")!.Name);
        Assert.Null(world.Find("o4"));
    }

    [Fact]
    public void TheCreationCountGrowsWithEveryObjectMadeAndNeverFallsWhenObjectsGo()
    {
        var (world, host, _) = worlds.New();
        long start = world.ObjectsCreated;
        var a = new GameObject(world, "a");
        // The builder runs on Instantiate and makes two objects, which with "a" gives start + 3.
        var template = new Prefab("pair", w =>
        {
            var root = new GameObject(w, "root");
            _ = new GameObject(w, "child", root.Transform);
            return root;
        });
        world.Instantiate(template);
        Assert.Equal(start + 3, world.ObjectsCreated); // a copy's children count too

        // A frame that makes one object and removes another leaves the live count as it was; the creation
        // count still tells that something was made.
        int live = world.ObjectCount;
        world.Destroy(a);
        _ = new GameObject(world, "b");
        host.Frame();
        Assert.Equal(live, world.ObjectCount);
        Assert.Equal(start + 4, world.ObjectsCreated);
    }

    [Fact]
    public void MessagesGoUpTheHierarchyNearestFirstAndSilenceIsNoError()
    {
        var (world, _, _) = worlds.New();
        var order = new List<string>();
        var grand = new GameObject(world, "grand");
        var parent = new GameObject(world, "parent", grand.Transform);
        var child = new GameObject(world, "child", parent.Transform);
        foreach (var go in new[] { grand, parent, child })
        {
            // The three receivers share one list, so its indices follow the order of the calls: 0
            // to 2 are "Named", 3 to 5 the first "Hit" and 6 to 8 the second.
            var r = go.AddComponent<Receiver>();
            r.Calls = order;
        }
        child.SendMessageUpwards("Named", "x");
        child.SendMessageUpwards("Hit", 2.5f);
        child.SendMessageUpwards("Hit", 3);          // an int reaches a float parameter
        child.SendMessage("Nobody");                // no receiver: nothing happens
        Assert.Equal(9, order.Count);
        Assert.All(order.Take(3), c => Assert.Equal("Named x", c));
        Assert.Equal("Hit 2.5", order[3]);
        Assert.Equal("Hit 3", order[8]);

        parent.SetActive(false); // inactive objects receive nothing; the active grandparent still does
        var atGrand = new List<string>();
        var atParent = new List<string>();
        // Separate lists now tell the receivers apart. The child is inactive as well, through its
        // parent, yet a message started on it must still climb to the active grandparent.
        grand.GetComponent<Receiver>()!.Calls = atGrand;
        parent.GetComponent<Receiver>()!.Calls = atParent;
        child.SendMessageUpwards("Ping");
        Assert.Empty(atParent);
        Assert.Equal(new[] { "Ping" }, atGrand);
    }

    [Fact]
    public void ComponentsAreFoundOnTheObjectItsAncestorsAndItsDescendants()
    {
        var (world, _, _) = worlds.New();
        var root = new GameObject(world, "root");
        var mid = new GameObject(world, "mid", root.Transform);
        var leaf = new GameObject(world, "leaf", mid.Transform);
        var atRoot = root.AddComponent<Receiver>();
        var atLeaf = leaf.AddComponent<Receiver>();
        Assert.Same(atRoot, mid.GetComponentInParent<Receiver>());
        Assert.Same(atLeaf, leaf.GetComponentInParent<Receiver>());
        Assert.Same(atRoot, root.GetComponentInChildren<Receiver>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Receiver>());
        mid.SetActive(false);
        // The leaf's own switch is still on, but an inactive ancestor makes it inactive in the
        // hierarchy, so the default search passes over it.
        Assert.Null(mid.GetComponentInChildren<Receiver>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Receiver>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Receiver>(true).Length);
    }

    [Fact]
    public void FindingByTagSeesActiveObjectsOnlyAndComparesCaseSensitively()
    {
        var (world, _, _) = worlds.New();
        var a = new GameObject(world, "a") { Tag = "myLevel" };
        var b = new GameObject(world, "b") { Tag = "myLevel" };
        Assert.Null(world.FindWithTag("mylevel"));
        a.SetActive(false);
        Assert.Same(b, world.FindWithTag("myLevel"));
        Assert.Single(world.FindGameObjectsWithTag("myLevel"));
        b.Tag = "Other";
        Assert.Null(world.FindWithTag("myLevel"));
        var r = b.AddComponent<Receiver>();
        Assert.Same(r, world.FindObjectOfType<Receiver>());
        b.SetActive(false);
        Assert.Null(world.FindObjectOfType<Receiver>());
    }

    [Fact]
    public void TransformsComposeParentAndChildInWorldSpace()
    {
        var (world, _, _) = worlds.New();
        var parent = new GameObject(world, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The quarter turn maps the child's local (0, 0, 2) to (2, 0, 0) in world space; adding
        // the parent's (10, 0, 0) gives the expected (12, 0, 0).
        parent.Transform.Rotation = Quat.Euler(0, 90, 0); // forward turns to +X
        var child = new GameObject(world, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vec.Right, child.Transform.Forward);

        child.Transform.SetParent(null); // keeps its world pose
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);

        var looker = new GameObject(world, "l");
        looker.Transform.LookAt(new Vector3(0, 0, -5));
        AssertNear(Vec.Back, looker.Transform.Forward);
        // Looking at its own position leaves no direction to normalize, so without a guard the
        // rotation could become NaN.
        looker.Transform.LookAt(looker.Transform.Position); // zero direction keeps the rotation
        AssertNear(Vec.Back, looker.Transform.Forward);

        var orbit = new GameObject(world, "o");
        orbit.Transform.Position = new Vector3(1, 0, 0);
        // A positive turn about up takes forward to right, and so right to back: (1, 0, 0) ends at
        // (0, 0, -1).
        orbit.Transform.RotateAround(Vector3.Zero, Vec.Up, 90);
        AssertNear(new Vector3(0, 0, -1), orbit.Transform.Position);

        // Round trip through a quaternion. Several angle triples can describe one rotation, so the
        // test uses a pitch of 30, well away from 90 degrees where yaw and roll merge.
        var e = Quat.ToEuler(Quat.Euler(30, 45, 10));
        AssertNear(new Vector3(30, 45, 10), e, 0.01f);
    }

    [Fact]
    public void TemplatesBuildATreeThatWakesAfterItsFieldsAreFilled()
    {
        var (world, _, _) = worlds.New();
        string? seenInAwake = null;
        var prefab = new Prefab("Bullet", w =>
        {
            // The object gets no name here, so the "Bullet" asserted below has to come from the
            // prefab.
            var go = new GameObject(w);
            var probe = go.AddComponent<AwakeProbe>();
            probe.Payload = "filled";
            // The callback is set after AddComponent. Had Awake run inside AddComponent, OnAwake
            // would still have been null and seenInAwake would have stayed null, so the test
            // proves that Awake waits for the builder to finish.
            probe.OnAwake = p => seenInAwake = p.Payload;
            new GameObject(w, "Trail", go.Transform);
            return go;
        });
        var parent = new GameObject(world, "gun");
        var bullet = world.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal("filled", seenInAwake);
        Assert.Equal("Bullet", bullet.Name);
        Assert.Same(parent.Transform, bullet.Transform.Parent);
        AssertNear(new Vector3(1, 2, 3), bullet.Transform.Position);
        Assert.NotNull(bullet.Transform.Find("Trail"));
    }

    private sealed class AwakeProbe : Behaviour
    {
        public string Payload = "";
        public Action<AwakeProbe>? OnAwake;
        public override void Awake() => OnAwake?.Invoke(this);
    }

    /// <summary>
    /// Compares by distance because rotations leave rounding errors that an exact Vector3
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Lets the theory below read the recorded calls from whichever receiver type a row names.
    /// </summary>
    private interface IRecordsCalls { List<string> Calls { get; } }

    private class Overloads : Behaviour, IRecordsCalls
    {
        public List<string> Calls { get; } = new();
        public void Hit() => Calls.Add("Hit()");
        public void Hit(float amount) => Calls.Add($"Hit({amount})");
    }

    private class Parameterless : Behaviour, IRecordsCalls
    {
        public List<string> Calls { get; } = new();
        public void Hit() => Calls.Add("Hit()");
        private void Aim(int degrees) => Calls.Add($"Aim({degrees})");
    }

    /// <summary>
    /// Splits each overload pair across two classes. For Hit the public parameterless form is
    /// inherited; for Aim the form with a parameter is private on the base, where reflection on the
    /// derived type alone does not return it.
    /// </summary>
    private sealed class AddsAnArgumentOverload : Parameterless
    {
        public void Hit(float amount) => Calls.Add($"Hit({amount})");
        public void Aim() => Calls.Add("Aim()");
    }

    private sealed class WithDefault : Behaviour, IRecordsCalls
    {
        public List<string> Calls { get; } = new();
        public void Hit(float amount = 1.5f) => Calls.Add($"Hit({amount})");
        /// <summary>
        /// Drive has the value 1, so a call without an argument that merely passed a zeroed enum
        /// would record "Shift(Park)" and be noticed.
        /// </summary>
        public void Shift(Gear gear = Gear.Drive) => Calls.Add($"Shift({gear})");
    }

    /// <summary>
    /// A null argument stands for a message sent without one. The rows pair each receiver with and
    /// without an argument; numbers arrive boxed as int or float and must be converted to the
    /// parameter's type, as 2 to a float or 0 to Gear.Park.
    /// </summary>
    [Theory]
    [InlineData(typeof(WithDefault), "Hit", null, "Hit(1.5)")] // no argument: the parameter's own default
    [InlineData(typeof(WithDefault), "Shift", null, "Shift(Drive)")]
    [InlineData(typeof(WithDefault), "Shift", 0, "Shift(Park)")]
    [InlineData(typeof(Overloads), "Hit", null, "Hit()")]
    [InlineData(typeof(Overloads), "Hit", 2f, "Hit(2)")]
    [InlineData(typeof(AddsAnArgumentOverload), "Hit", null, "Hit()")] // the parameterless one is on the base class
    [InlineData(typeof(AddsAnArgumentOverload), "Hit", 2, "Hit(2)")]
    [InlineData(typeof(AddsAnArgumentOverload), "Aim", 30, "Aim(30)")] // the one-parameter one is private, on the base class
    [InlineData(typeof(AddsAnArgumentOverload), "Aim", null, "Aim()")]
    public void AMessageReachesTheOverloadThatFitsItsArgument(Type type, string name, object? arg, string expected)
    {
        var (world, _, _) = worlds.New();
        var go = new GameObject(world, "target");
        var receiver = go.AddComponent(type);
        go.SendMessage(name, arg);
        // The whole list is compared, so a message that ran both overloads, or one of them twice,
        // would fail too.
        Assert.Equal(new[] { expected }, ((IRecordsCalls)receiver).Calls);
    }

    /// <summary>
    /// The order matters: tests pass 0 and 1 as plain numbers and expect Park and Drive.
    /// </summary>
    public enum Gear { Park, Drive }

    /// <summary>
    /// The operations are private, so the test can reach them through SendMessage only, and the
    /// counters show whether the call arrived.
    /// </summary>
    private sealed class Footsteps : Behaviour
    {
        public int Steps, Lands;
        public float Loudness;
        private void LeftFoot() => Steps++;
        private void Land(float loudness) { Lands++; Loudness = loudness; }
    }

    // The first footstep event or delayed call in the middle of a fight must not build its caller then.
    [Theory]
    [InlineData("LeftFoot", null)]        // a private operation, first called long after the class joined
    [InlineData("Land", 0.5f)]            // with an argument, as an animation event passes one
    [InlineData("NoSuchOperation", null)] // a name the class has nothing of
    [InlineData("NoSuchOperation", 2f)]
    public void AClassResolvesItsOperationsWhenItJoinsSoAFirstCallByNameAllocatesNothing(string name, object? arg)
    {
        var (world, _, _) = worlds.New();
        var go = new GameObject(world, "walker");
        var feet = go.AddComponent<Footsteps>();
        // The list is made before the measurement starts, so that its allocation is not charged to
        // the message.
        go.AddComponent<Receiver>().Calls = new List<string>();
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it. The argument was boxed by the theory before the method began, so it adds nothing
        // either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SendMessage(name, arg);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(name == "LeftFoot" ? 1 : 0, feet.Steps);
        Assert.Equal(name == "Land" ? 1 : 0, feet.Lands);
        if (name == "Land") Assert.Equal(0.5f, feet.Loudness);
    }

    private sealed class RoutineOperations : Behaviour
    {
        public List<string> Steps = new();
        public Gear Gear;
        /// <summary>
        /// The first step runs within the call that starts the routine, and the second after the
        /// null yield, one frame later.
        /// </summary>
        public IEnumerator Blink() { Steps.Add("on"); yield return null; Steps.Add("off"); }
        public IEnumerator Flash(float seconds) { Steps.Add("flash"); yield return new RoboShift.Platform.Time.WaitForSeconds(seconds); Steps.Add("dark"); }
        public void Shift(Gear g) => Gear = g;
    }

    [Fact]
    public void AnOperationCalledByNameThatIsARoutineRunsAsOne()
    {
        var (world, host, _) = worlds.New();
        var go = new GameObject(world, "lamp");
        var lamp = go.AddComponent<RoutineOperations>();
        go.SendMessage("Blink");
        Assert.Equal(new[] { "on" }, lamp.Steps);
        host.Frame();
        Assert.Equal(new[] { "on", "off" }, lamp.Steps);

        lamp.Steps.Clear();
        go.SendMessage("Flash", 0.5f);
        lamp.Invoke("Blink", 0.1f);
        host.RunSeconds(1f);
        // Flash adds "flash" at once and waits 0.5 seconds; meanwhile the delayed Blink starts at
        // 0.1 with "on" and adds "off" a frame later, so "dark" comes last.
        Assert.Equal(new[] { "flash", "on", "off", "dark" }, lamp.Steps);

        go.SendMessage("Shift", 1); // a whole number reaches an enum parameter
        Assert.Equal(Gear.Drive, lamp.Gear);
    }
}
