using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>The mech combat kit's destruction effects: when the mech's hull is destroyed it leaves a burning
/// wreck where it stood, flames and a column of smoke with sparks, which burn out after
/// <see cref="BurnSeconds"/>; the hull's own shapes burst into pieces through the scene's mesh explosion.</summary>
public sealed class MechWreck : Behaviour
{
    public float BurnSeconds { get; set; } = 8f;
    public float Size { get; set; } = 4f;
    private bool done;

    /// <summary>Bursts the hull into pieces now (the hull is hidden) and leaves the fire.</summary>
    public void Wreck()
    {
        if (done) return;
        done = true;
        var at = Transform.Position;
        var fire = new GameObject(World, "Mech Wreck Fire");
        fire.Transform.Position = at;
        Effect(fire.Transform, ParticleKind.Flame, new Color(1f, 0.5f, 0.1f), Size, Vector3.Zero);
        Effect(fire.Transform, ParticleKind.Smoke, new Color(0.2f, 0.2f, 0.22f, 0.8f), Size * 2f, new Vector3(0f, Size, 0f));
        Effect(fire.Transform, ParticleKind.Sparks, new Color(1f, 0.8f, 0.3f), Size, new Vector3(0f, Size * 0.5f, 0f));
        World.Destroy(fire, BurnSeconds);
        MeshExplosion.Of(World)?.Explode(GameObject);
    }

    /// <summary>A hull removed on its own (not with its mech or its scene) still leaves its fire.</summary>
    public override void OnDestroy()
    {
        if (!done && Transform.Parent != null && Transform.Parent.GameObject.Exists()) Wreck();
    }

    private void Effect(Transform parent, ParticleKind kind, Color color, float size, Vector3 at)
    {
        var go = new GameObject(World, kind.ToString(), parent);
        go.Transform.LocalPosition = at;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = kind;
        fx.StartColor = color;
        fx.Size = size;
        fx.Loop = true;
        fx.PlayOnAwake = true;
    }
}
