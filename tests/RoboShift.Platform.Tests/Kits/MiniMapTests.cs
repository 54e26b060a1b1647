/*
 * Checks a minimap overlay that turns the positions of marked objects into icons. The Map fixture
 * sets up a camera looking straight down and an overlay tied to it, and tests add marks and run
 * frames. Icons change only when a frame runs, so each test moves its objects first, calls Frame
 * and then reads the icons. Some checks look at the visible icons, others at the full pool with
 * hidden ones, to see that icons are reused.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.Kits;

public class MiniMapTests
{
    /// <summary>A map 100 reference pixels from centre to edge over a top-down view 50 units across each way,
    /// centred on (10, 20): two pixels a unit.</summary>
    private sealed class Map : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 2, Log = _ => { } });
        public readonly HeadlessHost Host;
        public readonly MiniMapOverlay Overlay;

        public Map()
        {
            Host = new HeadlessHost(World, 1f / 60f);
            var view = new GameObject(World, "Map View");
            // X and Z set the map's centre, so a mark at (10, 20) lands in the middle. The height
            // does not affect where icons go.
            view.Transform.Position = new Vector3(10f, 100f, 20f);
            view.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
            var cam = view.AddComponent<Camera>();
            cam.OrthographicSize = 50f;
            var canvas = Ui.Canvas(World, "HUD");
            // The element is 200 wide, so HalfSize below must be 100 for the icons to match its
            // edges.
            Overlay = Ui.Element(canvas.Transform, "Markers", Place.Center(0, 0, 200, 200)).GameObject.AddComponent<MiniMapOverlay>();
            Overlay.View = cam;
            Overlay.HalfSize = 100f;
        }

        public MiniMapMarker Mark(Vector3 at, Color color, float size = 10f, bool edge = false)
        {
            var go = new GameObject(World, "Thing");
            go.Transform.Position = at;
            var m = go.AddComponent<MiniMapMarker>();
            m.Color = color;
            m.Size = size;
            m.KeepOnEdge = edge;
            return m;
        }

        /// <summary>
        /// Searches hidden icons too and then keeps those switched on, leaving out any image on the
        /// overlay itself. The pool counts in the tests skip this filter on purpose.
        /// </summary>
        public List<Image> Icons() => Overlay.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GameObject.ActiveSelf && i.GameObject != Overlay.GameObject).ToList();

        /// <summary>
        /// Single throws unless exactly one visible icon has the colour, so marks in one test need
        /// different colours.
        /// </summary>
        public Image IconOf(Color c) => Icons().Single(i => i.Color == c);
    }

    private static readonly Color Red = new(1f, 0f, 0f), Cyan = new(0f, 1f, 1f), Gold = new(1f, 0.8f, 0f), Grey = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void MarkersSitWhereTheirObjectsAreWithNorthUpAndFarOnesShowOnlyOnTheRimWhenTheyAskToStay()
    {
        using var m = new Map();
        m.Mark(new Vector3(10f, 0f, 45f), Red);          // 25 north of centre
        m.Mark(new Vector3(-10f, 3f, 10f), Cyan, 20f);   // 20 west, 10 south
        m.Mark(new Vector3(210f, 0f, 20f), Grey);         // far east: not on the map
        m.Mark(new Vector3(10f, 0f, -300f), Gold, 10f, edge: true); // far south, kept on the rim
        m.Host.Frame();

        // Grey is 200 units east, 400 pixels on a map that ends at 100, and does not ask to stay,
        // so it has no visible icon.
        Assert.Equal(3, m.Icons().Count);
        var red = m.IconOf(Red).GetComponent<RectTransform>()!;
        // 25 units north of centre at two pixels a unit gives 50 up.
        Assert.Equal(new Vector2(0f, 50f), red.AnchoredPosition);
        Assert.Equal(new Vector2(10f, 10f), red.SizeDelta);
        var cyan = m.IconOf(Cyan).GetComponent<RectTransform>()!;
        // 20 west and 10 south of centre become (-40, -20); the mark's height of 3 plays no part.
        Assert.Equal(new Vector2(-40f, -20f), cyan.AnchoredPosition);
        Assert.Equal(new Vector2(20f, 20f), cyan.SizeDelta);
        // On the rim, half the icon inside the map, pointing the way.
        Assert.Equal(new Vector2(0f, -95f), m.IconOf(Gold).GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void AMarkLeavesWithItsObjectAndTheMapReusesItsIcons()
    {
        using var m = new Map();
        var a = m.Mark(new Vector3(0f, 0f, 20f), Red);
        var b = m.Mark(new Vector3(20f, 0f, 20f), Cyan);
        m.Host.Frame();
        Assert.Equal(2, m.Icons().Count);
        // Counts hidden icons as well, to be compared after marks have gone and come back.
        int pooled = m.Overlay.GetComponentsInChildren<Image>(includeInactive: true).Length;

        a.GameObject.SetActive(false);
        m.Host.Frame();
        Assert.Single(m.Icons());
        Assert.Equal(Cyan, m.Icons()[0].Color);

        m.World.Destroy(b.GameObject);
        a.GameObject.SetActive(true);
        m.Host.Frame();
        m.Host.Frame();
        Assert.Equal(Red, Assert.Single(m.Icons()).Color);
        // One mark was destroyed and the other returned, yet the pool has not grown: the returning
        // mark took an icon that was already there.
        Assert.Equal(pooled, m.Overlay.GetComponentsInChildren<Image>(includeInactive: true).Length);

        // The object moves: its mark follows.
        a.Transform.Position = new Vector3(30f, 0f, 0f);
        m.Host.Frame();
        // (30, 0) is 20 east and 20 south of the centre, which doubles to (40, -40).
        Assert.Equal(new Vector2(40f, -40f), m.Icons()[0].GetComponent<RectTransform>()!.AnchoredPosition);
    }

    /// <summary>The map has an icon for every mark from the frame the mark comes into the world: marks coming
    /// into view later (enemies closing in during a fight) need no new icon, so that frame builds nothing.</summary>
    [Fact]
    public void MarksComingIntoViewNeedNoNewIcons()
    {
        using var m = new Map();
        m.Mark(new Vector3(10f, 0f, 30f), Red);
        // 390 units east and 480 north of the centre, and neither stays on the rim, so both begin
        // out of view.
        var far = new[] { m.Mark(new Vector3(400f, 0f, 20f), Cyan), m.Mark(new Vector3(10f, 0f, 500f), Gold) };
        m.Host.Frame();
        Assert.Single(m.Icons());
        // Taken while two marks are out of sight, so it must already include their icons.
        int made = m.Overlay.GetComponentsInChildren<Image>(includeInactive: true).Length;

        far[0].Transform.Position = new Vector3(20f, 0f, 20f);
        far[1].Transform.Position = new Vector3(0f, 0f, 20f);
        m.Host.Frame();
        Assert.Equal(3, m.Icons().Count);
        Assert.Equal(made, m.Overlay.GetComponentsInChildren<Image>(includeInactive: true).Length);
    }

    [Fact]
    public void ABlinkingMarkIsShownTwoThirdsOfTheTime()
    {
        using var m = new Map();
        // Placed at the map's centre, so a missing icon can only be due to the blinking.
        m.Mark(new Vector3(10f, 0f, 20f), Gold).Blink = true;
        int shown = 0, frames = 180;
        for (int i = 0; i < frames; i++)
        {
            m.Host.Frame();
            if (m.Icons().Count == 1) shown++;
        }
        // Two thirds of 180 frames is 120; the range accepts 108 to 131, so a blink cycle cut off
        // at the end does not fail the test.
        Assert.InRange(shown, frames * 0.6, frames * 0.73);
    }
}
