using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.presentation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The play scene's hit feedback: the canvas of floating damage numbers and the hit marker, the wall
/// impact (sparks and dust), their sounds, and the red vignette of a hurt player.</summary>
public static class FeedbackBuilder
{
    public static HitFeedback Build(World world)
    {
        var canvas = Ui.Canvas(world, "Hit Feedback Canvas", 2);
        var go = canvas.GameObject;
        var fb = go.AddComponent<HitFeedback>();
        fb.canvas = canvas;
        for (int i = 0; i < 10; i++)
        {
            var holder = Ui.Element(canvas.Transform, $"Damage Number {i}", Place.At(Anchors.BottomLeft, 0, 0, 240, 80));
            holder.Pivot = new Vector2(0.5f, 0.5f);
            var label = Ui.Label(holder.Transform, "Amount", "", Place.Fill, 44, new Color(1f, 0.92f, 0.4f), bold: true);
            label.RaycastTarget = false;
            fb.numbers.Add((holder, label));
        }
        // Four short bars round the point of impact, like the corners of a cross.
        var marker = Ui.Element(canvas.Transform, "Hit Marker", Place.At(Anchors.BottomLeft, 0, 0, 60, 60));
        marker.Pivot = new Vector2(0.5f, 0.5f);
        foreach (var (x, y, w, h) in new[] { (-22f, 0f, 16f, 5f), (22f, 0f, 16f, 5f), (0f, -22f, 5f, 16f), (0f, 22f, 5f, 16f) })
            Ui.Panel(marker.Transform, "Bar", Place.Center(x, y, w, h), new Color(1f, 1f, 1f, 0.95f), 2f).RaycastTarget = false;
        fb.marker = marker;
        fb.source = go.AddComponent<AudioSource>();
        fb.hitClip = PlaySounds.HitTick;
        fb.impactClip = PlaySounds.Ricochet;
        fb.impactEffect = Impact;
        return fb;
    }

    /// <summary>A shot hitting a wall or the street: a spray of sparks and a puff of dust.</summary>
    public static readonly Prefab Impact = new("Impact", world =>
    {
        var go = new GameObject(world, "Impact");
        var sparks = go.AddComponent<ParticleEffect>();
        sparks.Kind = ParticleKind.Sparks; sparks.StartColor = new Color(1f, 0.8f, 0.4f); sparks.Size = 0.5f; sparks.Duration = 0.3f; sparks.PlayOnAwake = true;
        var dust = new GameObject(world, "Dust", go.Transform).AddComponent<ParticleEffect>();
        dust.Kind = ParticleKind.Dust; dust.StartColor = new Color(0.7f, 0.66f, 0.6f, 0.8f); dust.Size = 0.6f; dust.Duration = 0.25f; dust.PlayOnAwake = true;
        go.AddComponent<DestroyDelayed>().destroyTime = 1.2f;
        return go;
    }) { Pooled = true };

    /// <summary>A red glow at the window's edges, clear in the middle: shown when the player is hurt.</summary>
    public static Texture Vignette()
    {
        const int w = 96, h = 54;
        var t = new Texture("hurt vignette", w, h) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(dx * dx * 0.85f + dy * dy);
                float a = Math.Clamp((r - 0.55f) / 0.6f, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * w + x) * 4;
                t.Pixels[i] = 235; t.Pixels[i + 1] = 20; t.Pixels[i + 2] = 20;
                t.Pixels[i + 3] = (byte)(a * 230f);
            }
        return t;
    }
}
