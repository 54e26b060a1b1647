/*
 * Exercises scene registration, switching and background loading by building tiny scenes from
 * callbacks and stepping a headless host frame by frame. TwoScenes supplies a world already
 * running the first of its two scenes, while other tests register their own. A scene asked for
 * with LoadScene replaces the old one only when a frame runs, so the tests step the host between
 * asking and asserting. Controller and Keeper keep themselves in static fields, which outlive a
 * world and are shared between tests.
 */
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Core;

public class SceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and disposes it afterwards, so
    /// worlds are not shared between tests.
    /// </summary>
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    private sealed class Controller : Behaviour
    {
        public static Controller? instance;
        public int Value;
        public override void Awake() => instance = this;
    }

    private (World, HeadlessHost) TwoScenes()
    {
        var (world, host, _) = worlds.New();
        world.Scenes.Register("First", w =>
        {
            // Value is set after AddComponent returns, so it is plain data on the instance that
            // nothing in Awake depends on.
            new GameObject(w, "controller").AddComponent<Controller>().Value = 7;
            new GameObject(w, "music");
        });
        world.Scenes.Register("Second", w => new GameObject(w, "second thing"));
        // Scenes are numbered in the order they are registered, so 0 is "First".
        world.Scenes.StartWith(0);
        host.Frame();
        return (world, host);
    }

    [Fact]
    public void ASceneSwitchRemovesTheOldObjectsExceptSurvivorsAndOldInstancesStayReadable()
    {
        var (world, host) = TwoScenes();
        var music = world.Find("music")!;
        world.DontDestroyOnLoad(music);
        // The reference is taken before the switch, because afterwards the object can no longer be
        // found by name.
        var controller = Controller.instance!;
        world.Scenes.LoadScene("Second");
        Assert.NotNull(world.Find("controller")); // the switch waits for the end of the frame
        host.Frame();
        Assert.Equal("Second", world.Scenes.ActiveScene!.Name);
        Assert.Null(world.Find("controller"));
        Assert.NotNull(world.Find("second thing"));
        Assert.True(music.IsAlive);
        // The C# reference is still not null here; Exists tells whether the object behind it is
        // still in the world.
        Assert.False(controller.Exists());
        Assert.Equal(7, controller.Value); // a stale instance's plain fields still read
    }

    [Fact]
    public void ABackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var (world, host) = TwoScenes();
        world.Scenes.BackgroundLoadSeconds = 0.5f;
        var op = world.Scenes.LoadSceneAsync("Second")!;
        // Cleared before any frame runs, so the load cannot activate while the loop watches it.
        op.AllowSceneActivation = false;
        float last = 0f;
        // At the default 60 frames a second this is two seconds, four times the load time, so only
        // the withheld permission can be holding the load back.
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            Assert.True(op.Progress >= last);
            last = op.Progress;
        }
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("First", world.Scenes.ActiveScene!.Name);
        op.AllowSceneActivation = true;
        host.RunUntil(() => op.IsDone, 1f);
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal("Second", world.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void AnUnknownSceneIsReportedAndNothingSwitches()
    {
        var errors = new List<WorldError>();
        var (world, host, log) = worlds.New(expectedErrors: errors);
        world.Scenes.Register("Only", w => new GameObject(w, "x"));
        world.Scenes.StartWith(0);
        world.Scenes.LoadScene("Nowhere");
        // Both ways of naming a scene are tried, an unknown name and an index past the only one,
        // 0. Each gives one log line and one Scene error, hence the counts of 2 below.
        world.Scenes.LoadScene(99);
        host.Frame();
        Assert.Equal("Only", world.Scenes.ActiveScene!.Name);
        Assert.Equal(2, log.Count(l => l.Contains("not in the build list")));
        Assert.Equal(2, errors.Count(e => e.Kind == WorldErrorKind.Scene));
    }

    private sealed class LeavesDebris : Behaviour
    {
        /// <summary>
        /// Both callbacks create objects in the middle of the removal, so a removal that only went
        /// through a list taken at its start would leave them behind.
        /// </summary>
        public override void OnDisable() => new GameObject(World, "smoke");
        public override void OnDestroy() => new GameObject(World, "debris");
    }

    [Fact]
    public void ObjectsCreatedWhileTheOldSceneIsRemovedGoWithIt()
    {
        var (world, host, _) = worlds.New();
        world.Scenes.Register("First", w => new GameObject(w, "wreck").AddComponent<LeavesDebris>());
        world.Scenes.Register("Second", w => new GameObject(w, "second thing"));
        world.Scenes.StartWith(0);
        host.Frame();
        world.Scenes.LoadScene("Second");
        host.Frame();
        // Comparing the whole list of names catches a leftover "wreck", "smoke" or "debris" alike.
        Assert.Equal(new[] { "second thing" }, world.AllObjects.Select(go => go.Name));
    }

    private sealed class Keeper : Behaviour
    {
        public static Keeper? instance;
        public List<string> Log = new();
        public override void Awake()
        {
            // The first keeper finds no living instance and takes the place; a later copy destroys
            // itself and returns before it can overwrite the field.
            if (instance.Exists() && instance != this) { Destroy(GameObject); return; }
            instance = this;
            World.DontDestroyOnLoad(GameObject);
        }
        public override void Start() => Log.Add("Start");
        /// <summary>
        /// Logged once only, so the expected log stays at two entries however many frames run.
        /// </summary>
        public override void Update() { if (!Log.Contains("Update")) Log.Add("Update"); }
    }

    [Fact]
    public void ACopyThatRemovesItselfWhileItsSceneIsBuiltIsGoneBeforeItsFirstStart()
    {
        var (world, host, _) = worlds.New();
        // The static field may hold a keeper from an earlier world, so it is cleared for the first
        // one built here to claim it.
        Keeper.instance = null;
        var built = new List<Keeper>();
        // Keeps the keepers in build order: built[0] is the survivor, built[1] the copy made when
        // the scene loads again.
        world.Scenes.Register("Menu", w => built.Add(new GameObject(w, "keeper").AddComponent<Keeper>()));
        world.Scenes.StartWith("Menu");
        // StartWith builds its scene at once, before any frame.
        Assert.Single(built);
        host.Frame();
        world.Scenes.LoadScene("Menu");
        host.Frame();
        var copy = built[1];
        Assert.False(copy.Exists());
        host.RunFrames(2);
        Assert.Empty(copy.Log);
        Assert.Same(built[0], Keeper.instance);
        Assert.Equal(new[] { "Start", "Update" }, built[0].Log);
        Assert.Single(world.AllObjects, go => go.Name == "keeper");
    }

    [Fact]
    public void ALoadAskedForWhileABackgroundLoadRunsIsTheOneThatStays()
    {
        var (world, host) = TwoScenes();
        world.Scenes.Register("Third", w => new GameObject(w, "third thing"));
        world.Scenes.BackgroundLoadSeconds = 0.5f;
        var op = world.Scenes.LoadSceneAsync("Second")!;
        // 0.2 of the 0.5 seconds leaves the background load still running when "Third" is asked
        // for.
        host.RunSeconds(0.2f);
        world.Scenes.LoadScene("Third");
        // Long enough for the background load to have finished and switched to "Second", had it
        // not been overtaken.
        host.RunSeconds(2f);
        Assert.Equal("Third", world.Scenes.ActiveScene!.Name);
        Assert.NotNull(world.Find("third thing"));
        Assert.False(op.IsDone);
    }
}
