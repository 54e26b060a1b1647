/*
 * Pins down when behaviours receive their hooks as objects are created, switched on and off, and
 * destroyed, including hooks that change the object tree while it is being walked. Most tests
 * attach a Recorder, which writes hook names to a list, step the headless host, and compare the
 * list. The small private behaviours do their work inside a single hook to provoke one situation.
 * Worlds come from the shared helper, which is disposed with the test class, and when a Recorder's
 * list is assigned decides which hooks it can show.
 */
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    [Fact]
    public void HooksRunInTheEngineOrderFromCreationToRemoval()
    {
        var (world, host, _) = worlds.New();
        host.FrameTime = 0.02f; // one fixed step per frame
        var log = new List<string>();
        var go = new GameObject(world, "a");
        var r = go.AddComponent<Recorder>();
        r.Log = log; r.Label = "a";
        // Added outside a build on an active object: Awake and OnEnable ran at once, before the log was set.
        host.Frame();
        // The object still gets a whole second frame after this call. The list shows one
        // FixedUpdate, Update and LateUpdate all the same, because Recorder logs these only the
        // first time.
        world.Destroy(go);
        Assert.True(go.IsAlive); // removal waits for the end of the frame
        host.Frame();
        Assert.False(go.IsAlive);
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, log);
    }

    [Fact]
    public void ASceneBuilderFillsFieldsBeforeAwakeAndEveryAwakeRunsBeforeAnyStart()
    {
        var (world, host, _) = worlds.New();
        var log = new List<string>();
        world.Scenes.Register("S", w =>
        {
            foreach (var label in new[] { "first", "second" })
            {
                var r = new GameObject(w, label).AddComponent<Recorder>();
                // AddComponent has returned by now, yet the list still catches Awake: inside a
                // scene builder the hooks wait until the builder is done. That is what lets a
                // builder fill in fields that Awake reads.
                r.Log = log; r.Label = label;
            }
        });
        world.Scenes.StartWith("S");
        host.Frame();
        // Take(6) drops the update hooks that follow in the same frame and leaves only the waking
        // order.
        Assert.Equal(new[] { "first:Awake", "first:OnEnable", "second:Awake", "second:OnEnable", "first:Start", "second:Start" }, log.Take(6));
    }

    [Fact]
    public void ADisabledBehaviourGetsNoUpdatesButStillReceivesMessagesAndItsRoutinesGoOn()
    {
        var (world, host, _) = worlds.New();
        var go = new GameObject(world, "a");
        var rec = go.AddComponent<Recorder>();
        var recv = go.AddComponent<Receiver>();
        int ticks = 0;
        recv.StartRoutine(Ticker());
        IEnumerator<object?> Ticker() { while (true) { ticks++; yield return null; } }
        host.Frame();
        rec.Enabled = false; recv.Enabled = false;
        // Counts are taken after a first frame and only differences are checked, so it does not
        // matter how often the routine ran while starting.
        int updates = rec.Updates, before = ticks;
        host.RunFrames(5);
        go.SendMessage("Ping");
        Assert.Equal(updates, rec.Updates);
        Assert.Equal(before + 5, ticks);
        Assert.Equal(new[] { "Ping" }, recv.Calls);
    }

    [Fact]
    public void DeactivatingAnObjectEndsItsRoutinesForGoodButKeepsItsDelayedCalls()
    {
        var (world, host, _) = worlds.New();
        var go = new GameObject(world, "a");
        var recv = go.AddComponent<Receiver>();
        int ticks = 0;
        var routine = recv.StartRoutine(Ticker());
        IEnumerator<object?> Ticker() { while (true) { ticks++; yield return null; } }
        // The delay is longer than the frames run before the object is switched off, so the call
        // is still pending then. It must come exactly once, within the second that follows
        // reactivation.
        recv.Invoke(nameof(Receiver.Ping), 0.5f);
        host.Frame();
        go.SetActive(false);
        host.RunFrames(3);
        // Read while the object is off. If reactivation revived the routine, the second run below
        // would push ticks past this value.
        int stopped = ticks;
        go.SetActive(true);
        host.RunSeconds(1f);
        Assert.Equal(stopped, ticks);
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "Ping" }, recv.Calls);
    }

    [Fact]
    public void AnInactiveObjectWakesOnlyWhenFirstActivatedAndChildrenFollowTheirParent()
    {
        var (world, host, _) = worlds.New();
        var log = new List<string>();
        var parent = new GameObject(world, "p");
        // The parent is off before the child exists, so the child never wakes on creation. Its
        // Recorder can be given a list after AddComponent and still show Awake and OnEnable later.
        parent.SetActive(false);
        var child = new GameObject(world, "c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Log = log; r.Label = "c";
        host.Frame();
        Assert.Empty(log);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, log);
    }

    [Fact]
    public void OneBrokenBehaviourLogsOnceAndTheFrameGoesOn()
    {
        var errors = new List<WorldError>();
        // Passing a list collects the errors; without it the first throw would fail the test.
        var (world, host, log) = worlds.New(expectedErrors: errors);
        new GameObject(world, "bad").AddComponent<Thrower>();
        var good = new GameObject(world, "good").AddComponent<Recorder>();
        host.RunFrames(10);
        // Ten updates in ten frames show that no throw cost the other behaviour its turn.
        Assert.Equal(10, good.Updates);
        Assert.Single(log, l => l.Contains("Thrower.Update"));
        // Every throw reaches the error channel, typed and with its exception; the log has the first, with its stack.
        Assert.Equal(10, errors.Count);
        Assert.All(errors, e => Assert.Equal((WorldErrorKind.Hook, "Thrower.Update"), (e.Kind, e.Source)));
        Assert.IsType<InvalidOperationException>(errors[0].Exception);
        Assert.Contains(log, l => l.Contains(nameof(Thrower)) && l.Contains(" at "));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void RemovingAnObjectRemovesItsChildrenAndAfterADelayCountsGameTime()
    {
        var (world, host, _) = worlds.New();
        var parent = new GameObject(world, "p");
        var child = new GameObject(world, "c", parent.Transform);
        world.Destroy(parent, 1f);
        host.RunSeconds(0.5f);
        world.Time.TimeScale = 0f;
        host.RunSeconds(5f); // paused: the timer is frozen
        Assert.True(parent.IsAlive);
        world.Time.TimeScale = 1f;
        // Only running time counts towards the 1 s delay: 0.5 before the pause and 0.6 after it
        // make 1.1, while the 5 s at time scale 0 add nothing.
        host.RunSeconds(0.6f);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(child.Exists());
        Assert.Null(world.Find("c"));
    }

    private sealed class TurnsItsObjectOff : Behaviour { public override void OnEnable() => GameObject.SetActive(false); }
    /// <summary>
    /// Adds a child to the parent whose children are being switched on at that moment.
    /// </summary>
    private sealed class SpawnsASibling : Behaviour { public override void OnEnable() => new GameObject(World, "spawned", Transform.Parent); }
    /// <summary>
    /// Takes itself out of the parent's child list while that list is being switched off.
    /// </summary>
    private sealed class LeavesItsParentOnDisable : Behaviour { public override void OnDisable() => Transform.SetParent(null); }
    private sealed class SpawnsUnderItsParentOnDestroy : Behaviour { public override void OnDestroy() => new GameObject(World, "late", Transform.Parent); }

    [Fact]
    public void AnObjectThatTurnsItselfOffWhileBeingActivatedKeepsItsChildrenAsleep()
    {
        var (world, host, _) = worlds.New();
        var log = new List<string>();
        var parent = new GameObject(world, "p");
        parent.SetActive(false);
        // Added while the parent is off, so its OnEnable first runs inside the SetActive(true)
        // below and undoes that very call.
        parent.AddComponent<TurnsItsObjectOff>();
        var child = new GameObject(world, "c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Log = log; r.Label = "c";
        parent.SetActive(true);
        host.Frame();
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        // Not even Awake may show: the child must not be woken by an activation that its parent
        // has already cancelled.
        Assert.Empty(log);
    }

    [Fact]
    public void HooksThatAddOrMoveChildrenWhileTheParentSwitchesReachEveryChild()
    {
        var (world, _, _) = worlds.New();
        var parent = new GameObject(world, "p");
        parent.SetActive(false);
        new GameObject(world, "spawner", parent.Transform).AddComponent<SpawnsASibling>();
        var last = new GameObject(world, "last", parent.Transform);
        parent.SetActive(true);
        // The three are spawner, last and the object that spawner's OnEnable created during the
        // switch.
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.True(last.ActiveInHierarchy);
        Assert.True(parent.Transform.Find("spawned")!.GameObject.ActiveInHierarchy);

        var other = new GameObject(world, "q");
        // The leaver has to come before the stayer: when it goes, the stayer moves up from index 1
        // to 0, and a plain walk by index would step over it.
        var leaver = new GameObject(world, "leaver", other.Transform);
        leaver.AddComponent<LeavesItsParentOnDisable>();
        var stayer = new GameObject(world, "stayer", other.Transform);
        var log = new List<string>();
        var r = stayer.AddComponent<Recorder>();
        r.Log = log; r.Label = "stayer";
        other.SetActive(false);
        Assert.Null(leaver.Transform.Parent);
        Assert.False(stayer.ActiveInHierarchy);
        // The list was set after the stayer had woken, so its OnDisable is the only entry, and it
        // must appear once.
        Assert.Equal(new[] { "stayer:OnDisable" }, log);
    }

    [Fact]
    public void AChildThatSpawnsUnderItsParentWhileBeingRemovedGoesWithTheTree()
    {
        var (world, host, _) = worlds.New();
        var parent = new GameObject(world, "p");
        new GameObject(world, "a", parent.Transform).AddComponent<SpawnsUnderItsParentOnDestroy>();
        var b = new GameObject(world, "b", parent.Transform);
        host.Frame();
        world.Destroy(parent);
        host.Frame();
        Assert.False(parent.IsAlive);
        Assert.False(b.IsAlive);
        // The late object was created under a parent already on its way out, so it must be gone
        // after the same frame and not be left behind as an orphan.
        Assert.DoesNotContain(world.AllObjects, go => go.Name == "late");
    }

    private sealed class Ready : Behaviour
    {
        public bool Awake_;
        public override void Awake() => Awake_ = true;
    }

    private sealed class MakesPartsInAwake : Behaviour
    {
        public Prefab? Template;
        public bool InstanceWasAwake, AddedWasAwake;
        public override void Awake()
        {
            // Both flags are read the moment the call returns. A part merely queued to wake after
            // the maker would give false here, even if it woke later in the same build.
            InstanceWasAwake = World.Instantiate(Template!).GetComponent<Ready>()!.Awake_;
            AddedWasAwake = GameObject.AddComponent<Ready>().Awake_;
        }
    }

    [Fact]
    public void PartsMadeInAnAwakeWhileASceneWakesAreAwakeWhenTheCallReturns()
    {
        var (world, _, _) = worlds.New();
        var template = new Prefab("part", w => { var go = new GameObject(w); go.AddComponent<Ready>(); return go; });
        // Between BeginBuild and EndBuild hooks are held back, which leaves time to set Template.
        // The maker's Awake, which needs it, runs inside EndBuild.
        world.BeginBuild(); // as a scene builder does
        var maker = new GameObject(world, "maker").AddComponent<MakesPartsInAwake>();
        maker.Template = template;
        world.EndBuild();
        Assert.True(maker.InstanceWasAwake);
        Assert.True(maker.AddedWasAwake);
    }

    private sealed class Panel : Behaviour
    {
        public int ReceiversSeen;
        public RoboShift.Platform.Time.Routine? ChildRoutine;
        public override void OnEnable()
        {
            var found = GetComponentsInChildren<Receiver>();
            ReceiversSeen = found.Length;
            // Starts the routine on a child from the parent's OnEnable, which works only if that
            // child already counts as active.
            if (found.Length > 0) ChildRoutine = found[0].StartRoutine(Blink());
        }
        /// <summary>
        /// Never finishes by itself, so IsDone can only turn true when something else ends the
        /// routine.
        /// </summary>
        private static System.Collections.IEnumerator Blink() { while (true) yield return null; }
    }

    [Fact]
    public void WhenAParentSwitchesOnItsWholeTreeIsActiveBeforeTheFirstOnEnable()
    {
        var (world, host, log) = worlds.New();
        var root = new GameObject(world, "root");
        root.SetActive(false);
        var panel = root.AddComponent<Panel>();
        var row = new GameObject(world, "row", root.Transform);
        row.AddComponent<Receiver>();
        new GameObject(world, "cell", row.Transform).AddComponent<Receiver>();
        root.SetActive(true);
        // One receiver is a direct child and the other a grandchild, so the count of 2 shows that
        // activation reached the whole depth of the tree before OnEnable ran.
        Assert.Equal(2, panel.ReceiversSeen);
        Assert.False(panel.ChildRoutine!.IsDone);
        Assert.DoesNotContain(log, l => l.Contains("routine not started"));
        host.Frame();
        root.SetActive(false);
        // Switching off the root also ends a routine that belongs to an object below it.
        Assert.True(panel.ChildRoutine!.IsDone);
    }
}
