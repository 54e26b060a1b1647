using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Rendering;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;
}

/// <summary>Per-scene look of the world: ambient light, fog and sky. One per world, as a service.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 350f;
    public bool Fog { get; set; } = true;
    public Color SkyTop { get; set; } = new(0.35f, 0.6f, 0.95f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.87f, 0.97f);
}
