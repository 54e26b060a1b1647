using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.UI;

/// <summary>A rectangle in window pixels: origin at the top-left corner of the window, y grows downward
/// (the way the window and the pointer count).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    /// <summary>Edges count as inside on the left and top, outside on the right and bottom, so two
    /// neighbouring rectangles never both catch the same pixel.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>One laid-out element of a canvas, in drawing order (parents before children, siblings in
/// hierarchy order). The desktop backend draws these from first to last; the pointer hits them from last to first.</summary>
public readonly struct UiElement
{
    public UiElement(GameObject obj, UiRect rect, Vector2 scale, int depth, Graphic? graphic, IPointerTarget? target)
    {
        Object = obj; Rect = rect; Scale = scale; Depth = depth; Graphic = graphic; Target = target;
    }

    public GameObject Object { get; }
    /// <summary>Where the element is on the window, in pixels (its own and its parents' scale included).</summary>
    public UiRect Rect { get; }
    /// <summary>Window pixels per reference pixel of this element (canvas scale times the local scales):
    /// multiply font sizes, corner radii and outlines by it.</summary>
    public Vector2 Scale { get; }
    /// <summary>0 for the canvas itself, 1 for its children, and so on.</summary>
    public int Depth { get; }
    /// <summary>The object's first graphic (image or text), if any.</summary>
    public Graphic? Graphic { get; }
    /// <summary>The object's first pointer target (button, slider, input field, joystick), if any.</summary>
    public IPointerTarget? Target { get; }
}

/// <summary>Where an element sits in its parent: anchors, pivot, position and size in reference pixels
/// (1920×1080 canvas units, y up). Made with the factory methods and applied by the builder kit.</summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A fixed-size element whose anchor and pivot are the same point of the parent (a corner, an
    /// edge middle or the centre): <paramref name="x"/>, <paramref name="y"/> move it from there (y up).</summary>
    public static Place At(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A fixed-size element around a point offset from the parent's centre.</summary>
    public static Place Center(float x, float y, float width, float height) => At(Anchors.Center, x, y, width, height);

    /// <summary>Stretched over the parent with margins in reference pixels.</summary>
    public static Place Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>The whole parent.</summary>
    public static Place Fill => Stretch();

    /// <summary>Stretched between two anchor points (fractions of the parent), no margins.</summary>
    public static Place Between(Vector2 anchorMin, Vector2 anchorMax) =>
        new(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.AnchoredPosition = Position;
        rt.SizeDelta = Size;
    }
}

/// <summary>Named anchor points (fractions of the parent, y up).</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>The layout maths. An element's rectangle is placed by its anchors inside its parent's rectangle
/// (in reference pixels), then scaled about its pivot by its transform's local scale (the scale of a
/// parent carries over to its children); the canvas maps reference pixels to window pixels with one factor
/// that blends the width and height ratios.</summary>
public static class UiLayout
{
    /// <summary>Reference pixels to window pixels: the width ratio and the height ratio blended on a
    /// logarithmic scale by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height), so halving one side and
    /// doubling the other at 0.5 leaves the scale at 1.</summary>
    public static float ScaleFactor(Canvas canvas, Vector2 screenSize) =>
        ScaleFactor(canvas.ReferenceResolution, canvas.MatchWidthOrHeight, screenSize);

    public static float ScaleFactor(Vector2 reference, float matchWidthOrHeight, Vector2 screenSize)
    {
        float sw = MathF.Max(1f, screenSize.X), sh = MathF.Max(1f, screenSize.Y);
        float rw = MathF.Max(1f, reference.X), rh = MathF.Max(1f, reference.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(sw / rw), logH = MathF.Log2(sh / rh);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Lays out one canvas and everything active under it into <see cref="Canvas.Elements"/> and each
    /// element's <see cref="RectTransform.ScreenRect"/>. Allocation-free once the element list has grown.</summary>
    public static void LayoutCanvas(Canvas canvas, Vector2 screenSize)
    {
        screenSize = new Vector2(MathF.Max(1f, screenSize.X), MathF.Max(1f, screenSize.Y));
        float s = ScaleFactor(canvas, screenSize);
        canvas.ScaleFactor = s;
        canvas.LaidOutScreenSize = screenSize;
        var list = canvas.elements;
        list.Clear();
        var root = canvas.GameObject;
        if (!root.ActiveInHierarchy) return;
        var frame = RootFrame(screenSize / s);
        Emit(canvas, root, frame, 0, screenSize.Y, s);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(canvas, children[i].GameObject, frame, 1, screenSize.Y, s);
    }

    /// <summary>The window rectangle of one element, computed on its own by walking up to its canvas (for
    /// tests and one-off questions; the per-frame path is <see cref="LayoutCanvas"/>). An element under no
    /// canvas is laid out on a 1920×1080 reference canvas matched half and half.</summary>
    public static UiRect ComputeScreenRect(GameObject element, Vector2 screenSize)
    {
        screenSize = new Vector2(MathF.Max(1f, screenSize.X), MathF.Max(1f, screenSize.Y));
        var canvas = RootCanvas(element);
        float s = canvas != null ? ScaleFactor(canvas, screenSize) : ScaleFactor(new Vector2(1920, 1080), 0.5f, screenSize);
        var frame = FrameOf(element, canvas?.GameObject, screenSize / s);
        return ToScreen(frame, screenSize.Y, s);
    }

    /// <summary>The outermost enabled canvas above (or on) the object, or null.</summary>
    public static Canvas? RootCanvas(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) found = c;
        }
        return found;
    }

    // A frame holds an element's own rectangle in its parent's coordinates (reference pixels, y up) and the
    // mapping (offset + factor) from those coordinates to canvas coordinates; children use both as their parent's.
    private struct Frame
    {
        public Vector2 Min, Size, Offset, Factor;
    }

    private static Frame RootFrame(Vector2 canvasSize) =>
        new() { Min = Vector2.Zero, Size = canvasSize, Offset = Vector2.Zero, Factor = Vector2.One };

    private static Frame FrameOf(GameObject go, GameObject? root, Vector2 canvasSize)
    {
        var parent = go.Transform.Parent;
        if (go == root || parent == null) return go == root ? RootFrame(canvasSize) : Child(RootFrame(canvasSize), go);
        return Child(FrameOf(parent.GameObject, root, canvasSize), go);
    }

    private static Frame Child(in Frame parent, GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        Vector2 min, size, pivotPoint;
        if (rt != null)
        {
            Vector2 aMin = parent.Min + rt.AnchorMin * parent.Size;
            Vector2 aMax = parent.Min + rt.AnchorMax * parent.Size;
            size = aMax - aMin + rt.SizeDelta;
            pivotPoint = Vector2.Lerp(aMin, aMax, rt.Pivot) + rt.AnchoredPosition;
            min = pivotPoint - rt.Pivot * size;
        }
        else
        {
            // An object without its own rectangle takes its parent's (a plain grouping object).
            min = parent.Min;
            size = parent.Size;
            pivotPoint = parent.Min + parent.Size * 0.5f;
        }
        var ls = go.Transform.LocalScale;
        var k = new Vector2(ls.X, ls.Y);
        return new Frame
        {
            Min = min,
            Size = size,
            Factor = parent.Factor * k,
            Offset = parent.Offset + parent.Factor * pivotPoint * (Vector2.One - k),
        };
    }

    private static UiRect ToScreen(in Frame f, float screenHeight, float s)
    {
        Vector2 a = f.Offset + f.Factor * f.Min;
        Vector2 b = f.Offset + f.Factor * (f.Min + f.Size);
        Vector2 lo = Vector2.Min(a, b), hi = Vector2.Max(a, b);
        return new UiRect(lo.X * s, screenHeight - hi.Y * s, (hi.X - lo.X) * s, (hi.Y - lo.Y) * s);
    }

    private static void Visit(Canvas canvas, GameObject go, in Frame parent, int depth, float screenHeight, float s)
    {
        if (!go.ActiveSelf || !go.IsAlive) return;
        var frame = Child(parent, go);
        Emit(canvas, go, frame, depth, screenHeight, s);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(canvas, children[i].GameObject, frame, depth + 1, screenHeight, s);
    }

    private static void Emit(Canvas canvas, GameObject go, in Frame f, int depth, float screenHeight, float s)
    {
        var rect = ToScreen(f, screenHeight, s);
        var scale = new Vector2(MathF.Abs(f.Factor.X), MathF.Abs(f.Factor.Y)) * s;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) { rt.ScreenRect = rect; rt.ScreenScale = scale; }
        canvas.elements.Add(new UiElement(go, rect, scale, depth, go.GetComponent<Graphic>(), FirstTarget(go)));
    }

    private static IPointerTarget? FirstTarget(GameObject go)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is IPointerTarget t && cs[i].IsAlive) return t;
        return null;
    }
}
