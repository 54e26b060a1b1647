using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Kits;

/// <summary>A band of light that sweeps across an interface element from left to right, pauses, and sweeps
/// again while the component is on: the mark of the newest open level. The band is a child image (added as the
/// last child, so the element's own children keep their order), kept inside the element by its anchors and
/// faded in and out over each sweep. It runs in real time, so it also shines on a paused screen.</summary>
public sealed class ButtonShine : Behaviour
{
    private GameObject? band;
    private RectTransform? bandRect;
    private Image? bandImage;
    private float clock;

    public Color Color { get; set; } = new(1f, 1f, 1f, 0.6f);
    /// <summary>Width of the band as a share of the element's width.</summary>
    public float Width { get; set; } = 0.25f;
    public float SweepSeconds { get; set; } = 0.8f;
    /// <summary>Dark time between two sweeps.</summary>
    public float PauseSeconds { get; set; } = 1.5f;

    /// <summary>The band's image (null until first switched on).</summary>
    public Image? Band => bandImage;

    public override void OnEnable()
    {
        if (!band.Exists())
        {
            band = new GameObject(World, "Shine", Transform);
            bandRect = band.AddComponent<RectTransform>();
            bandRect.SizeDelta = default;
            bandImage = band.AddComponent<Image>();
            bandImage.RaycastTarget = false;
        }
        clock = 0f;
        band!.SetActive(true);
        Show(0f);
    }

    public override void OnDisable()
    {
        if (band.Exists()) band!.SetActive(false);
    }

    public override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        float sweep = MathF.Max(0.01f, SweepSeconds), cycle = sweep + MathF.Max(0f, PauseSeconds);
        float phase = clock % cycle;
        if (clock > 1000f * cycle) clock = phase;
        Show(phase < sweep ? phase / sweep : -1f);
    }

    /// <summary>Places the band at sweep progress <paramref name="p"/> (0–1); below 0 hides it.</summary>
    private void Show(float p)
    {
        if (bandRect == null || bandImage == null) return;
        if (p < 0f)
        {
            bandImage.Color = Color.WithAlpha(0f);
            return;
        }
        float w = Math.Clamp(Width, 0.01f, 1f);
        float centre = -w * 0.5f + p * (1f + w);
        float lo = Math.Clamp(centre - w * 0.5f, 0f, 1f), hi = Math.Clamp(centre + w * 0.5f, 0f, 1f);
        bandRect.AnchorMin = new System.Numerics.Vector2(lo, 0f);
        bandRect.AnchorMax = new System.Numerics.Vector2(hi, 1f);
        bandImage.Color = Color.WithAlpha(Color.A * MathF.Sin(p * MathF.PI));
    }
}
