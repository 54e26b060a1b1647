using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Core;

/// <summary>Records every hook it receives into a shared log, as "name:Hook".</summary>
public class Recorder : Behaviour
{
    public List<string> Log = null!;
    public string Label = "";
    public int Updates, FixedUpdates;

    /// <summary>
    /// A hook that runs before Log is assigned leaves no entry and does not throw.
    /// </summary>
    private void Add(string hook) => Log?.Add($"{Label}:{hook}");
    public override void Awake() => Add("Awake");
    public override void OnEnable() => Add("OnEnable");
    public override void Start() => Add("Start");
    /// <summary>
    /// The counter keeps going, but just the first call is logged, which keeps the log short enough
    /// to compare in full.
    /// </summary>
    public override void FixedUpdate() { FixedUpdates++; if (FixedUpdates == 1) Add("FixedUpdate"); }
    public override void Update() { Updates++; if (Updates == 1) Add("Update"); }
    /// <summary>
    /// Logs while exactly one Update has run, so a LateUpdate before the first Update leaves no
    /// entry.
    /// </summary>
    public override void LateUpdate() { if (Updates == 1) Add("LateUpdate"); }
    public override void OnDisable() => Add("OnDisable");
    public override void OnDestroy() => Add("OnDestroy");
}

/// <summary>A behaviour with no per-frame hooks and a few operations to call by name.</summary>
public class Receiver : Behaviour
{
    public List<string> Calls = new();
    public void Ping() => Calls.Add("Ping");
    public void Hit(float amount) => Calls.Add($"Hit {amount}");
    public void Named(string who) => Calls.Add($"Named {who}");
}

/// <summary>The worlds one test makes, disposed with the test class (xunit makes one per test), so their
/// physics frees its unmanaged memory when the test ends rather than whenever a finaliser runs.</summary>
public sealed class Worlds : IDisposable
{
    private readonly List<World> made = new();

    /// <summary>A world on the headless host whose log is kept. Any error it reports fails the test, unless
    /// the test expects errors and passes <paramref name="expectedErrors"/> to collect them.</summary>
    public (World World, HeadlessHost Host, List<string> Log) New(int seed = 1, List<WorldError>? expectedErrors = null)
    {
        var log = new List<string>();
        var world = new World(new WorldOptions { OnError = WorldErrors.Observer(expectedErrors), Seed = seed, Log = log.Add });
        made.Add(world);
        return (world, new HeadlessHost(world), log);
    }

    public void Dispose()
    {
        foreach (var w in made) w.Dispose();
        made.Clear();
    }
}
