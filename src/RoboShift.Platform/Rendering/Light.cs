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
    /// <summary>How much of the sky the clouds cover, 0 (clear) to 1. They are painted on the sky itself, far past
    /// everything in the world, so the view's reach never cuts them off.</summary>
    public float CloudCover { get; set; }
    public Color CloudColor { get; set; } = new(1f, 1f, 1f);
}

/// <summary>
/// How much the renderer draws, for slow machines: how far the view reaches, what share of each effect's
/// particles is drawn, and whether the small things are drawn at all (blob shadows, scorch marks, far street
/// furniture). One per world, as a service; without one everything is drawn.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The far edge of the view, in world units (the camera's own far clip still holds if nearer).</summary>
    public float DrawDistance { get; set; } = 700f;
    /// <summary>Share of each effect's particles that is drawn, 0.1–1.</summary>
    public float ParticleDensity { get; set; } = 1f;
    /// <summary>How many times over the particles of one view may cover it. Fire and smoke beside the camera can
    /// cover it tens of times (three vehicles blowing up beside the robot), and each covered pixel costs; past
    /// this the effects that cover the most draw fewer, denser particles.</summary>
    public float ParticleCover { get; set; } = 12f;
    /// <summary>Blob shadows, scorch marks and the like.</summary>
    public bool Details { get; set; } = true;
    /// <summary>Street furniture and decorations farther than this are not drawn.</summary>
    public float DetailDistance { get; set; } = 160f;
    /// <summary>Draws the frame rate in a corner of the window.</summary>
    public bool ShowFrameRate { get; set; }
}
