/*
 * Checks where interface elements land on screen and that widget values stay in range. Places are
 * given in reference pixels with y up, while the resulting rectangles are in window pixels with y
 * down, so expected values are scaled by the canvas factor and flipped. Most layout tests ask
 * UiLayout directly for one element's rectangle; the others run a whole canvas pass or a full
 * frame and read the stored results.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares to two decimals, because scale factors such as 2/3 have no exact float value.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.70710677f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    public void CanvasScaleBlendsTheWidthAndHeightRatios(float w, float h, float match, float expected)
    {
        // The expected values fit (w/1920)^(1−match) · (h/1080)^match. For 1920×540 at 0.5 that is
        // the square root of 0.5, about 0.707, where a plain average of the two ratios would give
        // 0.75.
        Assert.Equal(expected, UiLayout.ScaleFactor(new Vector2(1920, 1080), match, new Vector2(w, h)), 4);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void CornerAnchoredElementKeepsItsMarginsAtAnyWindowSize(float w, float h)
    {
        using var f = new UiFixture(w, h);
        var rt = Ui.Element(f.Root, "Coins", Place.At(Anchors.TopRight, -20, -30, 200, 100));
        float s = UiLayout.ScaleFactor(f.Canvas, new Vector2(w, h));

        var rect = UiLayout.ComputeScreenRect(rt.GameObject, new Vector2(w, h));

        // The right edge lies 20 reference pixels in and the element is 200 wide, so its left edge
        // is 220 in. At 1280×720, with a scale of 2/3, x is about 1133.33 and y is 20.
        Near(new UiRect(w - 220 * s, 30 * s, 200 * s, 100 * s), rect);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 1200)]
    public void StretchedPanelFillsTheWindowLessItsScaledMargins(float w, float h)
    {
        using var f = new UiFixture(w, h);
        var rt = Ui.Element(f.Root, "Panel", Place.Stretch(left: 10, bottom: 20, right: 30, top: 40));
        float s = UiLayout.ScaleFactor(f.Canvas, new Vector2(w, h));

        var rect = UiLayout.ComputeScreenRect(rt.GameObject, new Vector2(w, h));

        // The width loses 10 + 30 and the height 20 + 40 reference pixels, and y is the top margin
        // because the result counts down from the window's top.
        Near(new UiRect(10 * s, 40 * s, w - 40 * s, h - 60 * s), rect);
    }

    [Fact]
    public void ChildIsPlacedInsideItsParentsRectangle()
    {
        using var f = new UiFixture(1280, 720);
        var panel = Ui.Element(f.Root, "Panel", Place.At(Anchors.BottomLeft, 100, 50, 600, 400));
        var child = Ui.Element(panel.Transform, "Close", Place.At(Anchors.TopRight, -10, -10, 80, 80));
        // 1280/1920 and 720/1080 are both 2/3, so the factor is the same whatever the canvas's
        // match setting.
        const float s = 2f / 3f;

        var rect = UiLayout.ComputeScreenRect(child.GameObject, new Vector2(1280, 720));

        // Panel spans x 100..700 and y 50..450 (reference, y up); the child's top-right corner sits 10 inside.
        Near(new UiRect(610 * s, 720 - 440 * s, 80 * s, 80 * s), rect);
    }

    [Fact]
    public void LocalScaleGrowsAnElementAboutItsPivotAndCarriesToItsChildren()
    {
        using var f = new UiFixture();
        var button = Ui.Element(f.Root, "Button", Place.Center(0, 0, 200, 100));
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var badge = Ui.Element(button.Transform, "Badge", Place.At(Anchors.TopLeft, 10, -10, 20, 20));
        var screen = new Vector2(1920, 1080);

        Near(new UiRect(960 - 150, 540 - 75, 300, 150), UiLayout.ComputeScreenRect(button.GameObject, screen));
        // The badge's offset of 10 and size of 20 grow with its parent to 15 and 30, which puts it
        // at (825, 480).
        Near(new UiRect(960 - 150 + 15, 540 - 75 + 15, 30, 30), UiLayout.ComputeScreenRect(badge.GameObject, screen));
    }

    [Fact]
    public void CanvasPassListsActiveElementsParentsFirstAndAgreesWithTheDirectComputation()
    {
        using var f = new UiFixture(1366, 768);
        var panel = Ui.Panel(f.Root, "Panel", Place.Center(100, -50, 500, 300), Ui.Colors.Panel);
        var label = Ui.Label(panel.Transform, "Label", "Hi", Place.Stretch(10, 10, 10, 10));
        var hidden = Ui.Panel(panel.Transform, "Hidden", Place.Fill, Ui.Colors.Panel);
        // This label is itself active; it must be left out only because its parent is not.
        Ui.Label(hidden.Transform, "UnderHidden", "x", Place.Fill);
        hidden.GameObject.SetActive(false);
        var screen = new Vector2(1366, 768);

        UiLayout.LayoutCanvas(f.Canvas, screen);

        var names = f.Canvas.Elements.Select(e => e.Object.Name).ToArray();
        Assert.Equal(new[] { "Canvas", "Panel", "Label" }, names);
        // Exact equality, unlike Near: the canvas pass and the single-element computation must
        // give the very same floats.
        Assert.Equal(UiLayout.ComputeScreenRect(label.GameObject, screen), f.Canvas.Elements[2].Rect);
        Assert.Equal(label.GetComponent<RectTransform>()!.ScreenRect, f.Canvas.Elements[2].Rect);
        Assert.Equal(new Vector2(f.Canvas.ScaleFactor), f.Canvas.Elements[2].Scale);
    }

    [Fact]
    public void EventSystemRelaysOutEveryFrameFromTheWindowSize()
    {
        using var f = new UiFixture(1920, 1080);
        var rt = Ui.Element(f.Root, "Box", Place.At(Anchors.BottomLeft, 0, 0, 192, 108));
        f.Frame(Vector2.Zero);
        Near(new UiRect(0, 1080 - 108, 192, 108), rt.ScreenRect);

        // Nothing asks for a new layout; the next Frame call only puts this size in its snapshot.
        // At half scale the box becomes 96×54 with its top at 486.
        f.Window = new Vector2(960, 540);
        f.Frame(Vector2.Zero);

        Near(new UiRect(0, 540 - 54, 96, 54), rt.ScreenRect);
    }
}

public class WidgetValueTests
{
    /// <summary>
    /// NaN needs handling of its own, since Math.Clamp would return it unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClampedToZeroToOne(float set, float expected)
    {
        // No canvas is built, as the clamping must hold without any layout.
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        var img = new GameObject(world, "Bar").AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void BarBuilderClampsItsStartingFill()
    {
        using var f = new UiFixture();
        var fill = Ui.Bar(f.Root, "Health", Place.Center(0, 0, 400, 40), Ui.Colors.Positive, 1.4f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(FillMethod.Horizontal, fill.FillMethod);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 4f)]
    [InlineData(12f, 10f)]
    public void SliderValueStaysInItsRange(float set, float expected)
    {
        using var f = new UiFixture();
        // The start value of 5 matches no expected result, so a setter that ignored its input
        // would fail in each case.
        var s = Ui.Slider(f.Root, "Volume", Place.Center(0, 0, 400, 40), 0, 10, 5);
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }
}
