namespace RoboShift.Platform.Core;

/// <summary>A template: a named factory that builds an object tree. Creating from it calls the factory
/// and places the result; Awake runs after the factory has filled every field.</summary>
public sealed class Prefab
{
    public string Name { get; }

    /// <summary>Copies are parked when removed and handed out again by Instantiate, for things made and
    /// removed many times a second (shots and their effects). A copy's behaviours start each life in their
    /// Awake, OnEnable and Start as a new copy's would; see <c>PrefabPool</c> for what is put back.</summary>
    public bool Pooled { get; init; }
    private readonly Func<World, GameObject> build;

    public Prefab(string name, Func<World, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    internal GameObject Build(World world)
    {
        var go = build(world);
        if (go.Name == "GameObject") go.Name = Name;
        return go;
    }

    public override string ToString() => $"Prefab({Name})";
}
