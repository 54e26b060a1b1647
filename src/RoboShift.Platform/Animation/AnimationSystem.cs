using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

/// <summary>Advances every enabled animator once per frame, after the updates, delayed calls and routines
/// (so parameters set in Update take effect in the same frame) and before LateUpdate (so cameras and
/// followers see the new pose).</summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<Animator?> animators = new();
    private bool holes;

    /// <summary>Scratch poses shared by all animators of this world: the layer result, a layer's pose,
    /// a cross-fade target and a blend partner. Evaluation is single-threaded, one animator at a time.</summary>
    internal readonly AnimationPose[] Scratch = { new(), new(), new(), new() };

    private AnimationSystem(World world) { this.world = world; }

    /// <summary>The world's animation system, created and registered on first use.</summary>
    public static AnimationSystem Of(World world)
    {
        var s = world.GetSystem<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem(world);
        world.AddSystem(s);
        return s;
    }

    /// <summary>Animators currently advanced each frame.</summary>
    public int Count
    {
        get { int n = 0; foreach (var a in animators) if (a != null) n++; return n; }
    }

    internal void Add(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= animators.Count || animators[i] != a) return;
        animators[i] = null;
        a.systemIndex = -1;
        holes = true;
    }

    public void AfterUpdate(float deltaTime)
    {
        float unscaled = world.Time.UnscaledDeltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            try { a.Step(a.UseUnscaledTime ? unscaled : deltaTime, this); }
            catch (Exception ex) { world.ReportError(WorldErrorKind.Animation, "animator on '" + a.GameObject.Name + "'", ex); }
        }
        if (holes) Compact();
    }

    public void SceneUnloaded() => Compact();

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null || !a.IsAlive) { if (a != null) a.systemIndex = -1; continue; }
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = false;
    }
}
