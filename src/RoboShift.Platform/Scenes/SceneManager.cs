using RoboShift.Platform.Core;

namespace RoboShift.Platform.Scenes;

/// <summary>A loaded scene: its name, build index and the objects it owns.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public override string ToString() => $"Scene({Name})";
}

/// <summary>Builds a scene's objects the way a scene editor would: creates them, adds behaviours, fills fields.
/// Awake and OnEnable of everything built run only after the builder returns.</summary>
public delegate void SceneBuilder(World world);

/// <summary>A background load. Progress climbs to 0.9 and holds there until activation is allowed;
/// the switch then happens at the end of a later frame.</summary>
public sealed class SceneLoadOperation
{
    internal readonly int BuildIndex;
    internal float Elapsed;
    internal bool Activating;

    /// <summary>0 → 0.9 while loading; 1 once done.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    internal SceneLoadOperation(int buildIndex) { BuildIndex = buildIndex; }
}

/// <summary>The build list and scene switching. Switches happen at the end of the frame; objects marked
/// to survive scene loads stay, everything else of the old scene is removed.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string Name, SceneBuilder Build)> buildList = new();
    private int pendingIndex = -1;
    private SceneLoadOperation? asyncLoad;

    /// <summary>Real seconds a background load takes to reach 0.9; tests may shorten it.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.6f;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a new scene's objects are built and awake.</summary>
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(World world) { this.world = world; }

    public void Register(string name, SceneBuilder build) => buildList.Add((name, build));

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].Name : "";

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++) if (buildList[i].Name == name) return i;
        return -1;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count) { world.ReportError(WorldErrorKind.Scene, "scene manager", $"scene index {buildIndex} is not in the build list"); return; }
        pendingIndex = buildIndex;
        asyncLoad = null; // the later request wins: a background load still running would switch away from it
    }

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { world.ReportError(WorldErrorKind.Scene, "scene manager", $"scene '{name}' is not in the build list"); return; }
        LoadScene(i);
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { world.ReportError(WorldErrorKind.Scene, "scene manager", $"scene '{name}' is not in the build list"); return null; }
        return LoadSceneAsync(i);
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count) { world.ReportError(WorldErrorKind.Scene, "scene manager", $"scene index {buildIndex} is not in the build list"); return null; }
        asyncLoad = new SceneLoadOperation(buildIndex);
        return asyncLoad;
    }

    /// <summary>Called once per frame before the updates: advances a background load.</summary>
    internal void TickAsync(float realDelta)
    {
        var op = asyncLoad;
        if (op == null) return;
        if (op.Activating)
        {
            // Activation was allowed last frame: finish now, switch at the end of this frame.
            op.Progress = 1f;
            op.IsDone = true;
            pendingIndex = op.BuildIndex;
            asyncLoad = null;
            return;
        }
        op.Elapsed += realDelta;
        float p = BackgroundLoadSeconds <= 0f ? 1f : op.Elapsed / BackgroundLoadSeconds;
        op.Progress = MathF.Min(0.9f, 0.9f * p);
        if (op.Progress >= 0.9f && op.AllowSceneActivation) op.Activating = true;
    }

    /// <summary>Starts the very first scene at once (used by hosts before the first frame).</summary>
    public void StartWith(int buildIndex)
    {
        pendingIndex = buildIndex;
        SwitchIfPending();
    }

    public void StartWith(string name) => StartWith(Math.Max(0, IndexOf(name)));

    internal bool SwitchIfPending()
    {
        if (pendingIndex < 0) return false;
        int index = pendingIndex;
        pendingIndex = -1;
        world.UnloadSceneObjects();
        var scene = new Scene(buildList[index].Name, index);
        ActiveScene = scene;
        world.BeginBuild();
        try { buildList[index].Build(world); }
        catch (Exception ex) { world.ReportError(WorldErrorKind.Scene, $"building scene '{scene.Name}'", ex); }
        finally { world.EndBuild(); }
        SceneLoaded?.Invoke(scene);
        // The switch ends the frame: what the new scene's Awake asked to remove (a second copy of a
        // surviving single instance, say) goes now, before it sees a Start or an Update.
        world.ProcessRemovals();
        return true;
    }
}
