using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Kits;

/// <summary>Marks its object on the minimap while it is enabled: a dot of <see cref="Color"/> and
/// <see cref="Size"/> reference pixels. A marker with <see cref="KeepOnEdge"/> stays on the map's rim,
/// pointing the way, when its object is beyond the map's reach.</summary>
public sealed class MiniMapMarker : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.25f, 0.2f);
    public float Size { get; set; } = 18f;
    public bool KeepOnEdge { get; set; }
    /// <summary>Blinks (half a second on, a quarter off) to draw the eye.</summary>
    public bool Blink { get; set; }

    public override void OnEnable() => MiniMapMarkers.Of(World).Add(this);
    public override void OnDisable() => MiniMapMarkers.Of(World).Remove(this);
}

/// <summary>The enabled markers of a world.</summary>
public sealed class MiniMapMarkers
{
    private readonly List<MiniMapMarker> markers = new();

    public IReadOnlyList<MiniMapMarker> All => markers;

    public static MiniMapMarkers Of(World world)
    {
        var m = world.GetService<MiniMapMarkers>();
        if (m == null) world.SetService(m = new MiniMapMarkers());
        return m;
    }

    internal void Add(MiniMapMarker marker) { if (!markers.Contains(marker)) markers.Add(marker); }
    internal void Remove(MiniMapMarker marker) => markers.Remove(marker);
}

/// <summary>Draws every marker on a minimap picture: it sits on a square element of the interface
/// (<see cref="HalfSize"/> reference pixels from its centre to its edge) over the picture that
/// <see cref="View"/>, a top-down orthographic camera with north up, renders. Icons are pooled: a steady map
/// allocates nothing per frame.</summary>
public sealed class MiniMapOverlay : Behaviour
{
    public Camera? View { get; set; }
    public float HalfSize { get; set; } = 116f;

    private readonly List<Image> icons = new();

    public override void LateUpdate()
    {
        var markers = MiniMapMarkers.Of(World).All;
        // An icon for every marker there is, made as soon as it registers (an enemy or a pickup coming into the
        // level), not the first time that many are in view at once in the middle of a fight.
        if (icons.Count < markers.Count) Icon(markers.Count - 1);
        int used = 0;
        if (View != null && View.OrthographicSize > 0f)
        {
            var centre = View.Transform.Position;
            float scale = HalfSize / View.OrthographicSize;
            float now = Time.UnscaledTime;
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (!m.IsActiveAndEnabled) continue;
                if (m.Blink && now % 0.75f > 0.5f) continue;
                var p = m.Transform.Position;
                var at = new Vector2(p.X - centre.X, p.Z - centre.Z) * scale;
                float reach = HalfSize - m.Size * 0.5f;
                float far = MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y));
                if (far > reach)
                {
                    if (!m.KeepOnEdge) continue;
                    at *= reach / far;
                }
                var icon = Icon(used++);
                icon.Color = m.Color;
                icon.CornerRadius = m.Size * 0.5f;
                var rect = icon.GetComponent<RectTransform>()!;
                rect.AnchoredPosition = at;
                rect.SizeDelta = new Vector2(m.Size, m.Size);
                if (!icon.GameObject.ActiveSelf) icon.GameObject.SetActive(true);
            }
        }
        for (int i = used; i < icons.Count; i++)
            if (icons[i].GameObject.ActiveSelf) icons[i].GameObject.SetActive(false);
    }

    private Image Icon(int index)
    {
        while (icons.Count <= index)
        {
            var icon = Ui.Panel(Transform, "Marker", Place.Center(0, 0, 16, 16), Color.White, 8f);
            icon.RaycastTarget = false;
            icons.Add(icon);
        }
        return icons[index];
    }
}
