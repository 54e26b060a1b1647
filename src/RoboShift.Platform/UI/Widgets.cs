using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.UI;

/// <summary>An interface element's rectangle, in reference pixels of its canvas (1920×1080), placed by
/// anchors inside its parent's rectangle. Y grows upward, like the anchors (0,0 is bottom-left).</summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Where the element was on the window at the last layout pass, in window pixels (y down).
    /// The event system lays out every canvas at the start of each frame; the desktop backend again before drawing.</summary>
    public UiRect ScreenRect { get; internal set; }
    /// <summary>Window pixels per reference pixel at the last layout pass (canvas scale times local scales).</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Place place) => place.ApplyTo(this);
}

/// <summary>A root of interface elements, drawn on top of the 3D view in order of <see cref="SortingOrder"/>.
/// <para>Drawing (desktop backend): call <see cref="EventSystem.Layout"/> with the window size, then for each of
/// <see cref="EventSystem.Canvases"/> (bottom first) draw its <see cref="Elements"/> from first to last, skipping
/// switched-off components: an <see cref="Image"/> in <see cref="Graphic.DrawColor"/> with its sprite, fill and
/// corner radius × <see cref="UiElement.Scale"/>; a <see cref="Text"/> at font size × scale; a
/// <see cref="Slider"/> as track, fill (<see cref="Slider.NormalizedValue"/>) and knob; an
/// <see cref="InputField"/>'s text (or placeholder when empty) and its caret while <see cref="InputField.CaretVisible"/>.
/// A canvas with <see cref="OverlayOn3D"/> off is drawn only when no 3D view is shown.</para></summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }
    /// <summary>Drawn over the 3D view (the main canvas of a scene); otherwise drawn only when nothing 3D is shown.</summary>
    public bool OverlayOn3D { get; set; } = true;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 scales with width, 1 with height, between blends.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    internal readonly List<UiElement> elements = new(512); // a full interface, so a panel shown in play grows nothing
    internal long sequence;
    private static long nextSequence;

    /// <summary>The canvas and its active elements from the last layout, in drawing order (parents first).</summary>
    public IReadOnlyList<UiElement> Elements => elements;
    /// <summary>Window pixels per reference pixel at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    public Vector2 LaidOutScreenSize { get; internal set; }

    public override void Awake() => sequence = Interlocked.Increment(ref nextSequence);
    public override void OnEnable() => EventSystem.For(World).AddCanvas(this);
    public override void OnDisable() => EventSystem.For(World).RemoveCanvas(this);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element catches the pointer (counts for "pointer over the interface").</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with: <see cref="Color"/> tinted by the state of a button on the same object
    /// (normal, hovered, pressed, dimmed when not interactable).</summary>
    public Color DrawColor
    {
        get
        {
            var b = GetComponent<Button>();
            if (b == null) return Color;
            var t = b.CurrentColor;
            return new Color(Color.R * t.R, Color.G * t.G, Color.B * t.B, Color.A * t.A);
        }
    }
}

public sealed class Text : Graphic
{
    private string content = "";
    public string Content { get => content; set => content = value ?? ""; }
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>One line that is drawn smaller, never wrapped or cut, when it is wider than its rectangle
    /// (balances and names of any length).</summary>
    public bool ShrinkToFit { get; set; }
    public Text() { RaycastTarget = false; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    public Texture? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0–1; values outside are clamped.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Horizontal: 0 fills from the left; vertical: 0 from the bottom; radial: 0 from the top, clockwise.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Rounded corners radius in reference pixels (a finished look without art files).</summary>
    public float CornerRadius { get; set; }
}

/// <summary>An event listeners subscribe to; also bindable to an operation by name, as a scene editor binds buttons.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    /// <summary>Binds to a public operation of a behaviour by name; calls nothing if it has none.</summary>
    public void Bind(Behaviour target, string operation) =>
        listeners.Add(() => { if (target.Exists()) target.World.Methods.Call(target, operation, null, false); });

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    /// <summary>Calls every listener for <paramref name="owner"/>'s event <paramref name="name"/>; one that throws
    /// is reported on the world's error channel (as "Button.OnClick") and the others still run, as with hooks.</summary>
    internal void Invoke(Behaviour owner, string name)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) { owner.World.ReportError(WorldErrorKind.Message, owner.GetType(), name, ex); }
        }
    }
}

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v) { for (int i = 0; i < listeners.Count; i++) listeners[i](v); }

    /// <summary>As <see cref="UIEvent.Invoke(Behaviour, string)"/>: a listener that throws is reported, the others run.</summary>
    internal void Invoke(T v, Behaviour owner, string name)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](v); }
            catch (Exception ex) { owner.World.ReportError(WorldErrorKind.Message, owner.GetType(), name, ex); }
        }
    }
}

/// <summary>A clickable element. A button that is not interactable fires nothing and is drawn dimmed.
/// Held buttons (fire, sprint) use the pressed and released events.</summary>
public sealed class Button : Behaviour, IPointerTarget
{
    public bool Interactable { get; set; } = true;
    public UIEvent OnClick { get; } = new();
    public UIEvent OnPressed { get; } = new();
    public UIEvent OnReleased { get; } = new();
    /// <summary>The key that works this button on the desktop; shown on it.</summary>
    public RoboShift.Platform.Input.Key Shortcut { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>While a finger holds this button its <see cref="Shortcut"/> key counts as held too, so code that
    /// reads the key (the jetpack reads the space key) works from the on-screen control.</summary>
    public bool SendsShortcutKey { get; set; }
    internal bool pressedByKey;

    /// <summary>The tint the button shows now: disabled, pressed, hovered or normal.</summary>
    public Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    public override void OnEnable() => EventSystem.For(World).AddButton(this);

    /// <summary>A held button that goes away lets go first, so whoever listens to it is not left holding.</summary>
    public override void OnDisable()
    {
        EventSystem.For(World).RemoveButton(this);
        IsHovered = false;
        pressedByKey = false;
        Release();
    }

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled;
    bool IPointerTarget.Selectable => true;
    void IPointerTarget.PointerEnter() => IsHovered = true;
    void IPointerTarget.PointerExit() => IsHovered = false;
    void IPointerTarget.PointerDown(in PointerEvent e) => Press();
    void IPointerTarget.PointerDrag(in PointerEvent e) { }
    void IPointerTarget.PointerUp(in PointerEvent e, bool overSelf)
    {
        if (Release() && overSelf) Click();
    }
    void IPointerTarget.PointerCancel() => Release();

    /// <summary>Clicks the button as a finger would: nothing happens when it is not interactable,
    /// inactive or switched off.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke(this, nameof(OnClick));
        return true;
    }

    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled || IsPressed) return false;
        IsPressed = true;
        OnPressed.Invoke(this, nameof(OnPressed));
        return true;
    }

    public bool Release()
    {
        if (!IsPressed) return false;
        IsPressed = false;
        OnReleased.Invoke(this, nameof(OnReleased));
        return true;
    }
}

/// <summary>A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right); the
/// finger sets the value where it presses and drags.</summary>
public sealed class Slider : Behaviour, IPointerTarget
{
    private float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public Color FillColor { get; set; } = new(0.2f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.7f);
    public UIEvent<float> OnValueChanged { get; } = new();

    private (float Value, float Min, float Max, Color Fill, Color Background, bool Interactable) built;

    internal override void RememberBuilt() => built = (value, MinValue, MaxValue, FillColor, BackgroundColor, Interactable);

    /// <summary>A reused copy's bar (a health bar) as built, without telling the listeners.</summary>
    internal override void ResetForReuse()
    {
        (value, MinValue, MaxValue) = (built.Value, built.Min, built.Max);
        (FillColor, BackgroundColor, Interactable) = (built.Fill, built.Background, built.Interactable);
    }

    /// <summary>Clamped to the slider's range.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v, this, nameof(OnValueChanged));
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value from a window x position inside the slider's rectangle.</summary>
    public void SetFromPointer(float x, UiRect rect)
    {
        if (!Interactable) return;
        float t = rect.Width > 0f ? Math.Clamp((x - rect.X) / rect.Width, 0f, 1f) : 0f;
        Value = MinValue + t * (MaxValue - MinValue);
    }

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled;
    bool IPointerTarget.Selectable => true;
    void IPointerTarget.PointerEnter() { }
    void IPointerTarget.PointerExit() { }
    void IPointerTarget.PointerDown(in PointerEvent e) => SetFromPointer(e.Position.X, e.Rect);
    void IPointerTarget.PointerDrag(in PointerEvent e) => SetFromPointer(e.Position.X, e.Rect);
    void IPointerTarget.PointerUp(in PointerEvent e, bool overSelf) { }
    void IPointerTarget.PointerCancel() { }
}

/// <summary>A one-line text entry. A press on it focuses it; typed characters go in at the caret up to the
/// limit; Backspace and Delete remove, the arrow keys, Home and End move the caret; Enter (or a press
/// elsewhere) ends the edit and fires <see cref="OnEndEdit"/>. The drawer shows <see cref="Content"/> (or the
/// placeholder when empty) and a caret while <see cref="CaretVisible"/>.</summary>
/// <summary>Measures text as the window draws it, for placing an input field's caret where a click lands;
/// the window backend registers one as a world service (without one an average glyph width is assumed).</summary>
public interface ITextMeasure
{
    /// <summary>Width in window pixels of the first <paramref name="end"/> characters at a font size in window pixels.</summary>
    float Width(string text, int end, float size);
}

public sealed class InputField : Behaviour, IPointerTarget
{
    private string text = "";
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; set; }
    private int caret;
    private int anchor = -1;
    /// <summary>Characters before the caret; kept within the text. Moving the caret ends a selection.</summary>
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); anchor = -1; } }
    /// <summary>The selected characters (start, length), or length 0 when nothing is selected.</summary>
    public (int Start, int Length) Selection => anchor < 0 || anchor == caret ? (caret, 0) : (Math.Min(anchor, caret), Math.Abs(anchor - caret));

    /// <summary>Selects the whole text (Ctrl+A): the next typed character replaces it, Backspace or Delete clears it.</summary>
    public void SelectAll()
    {
        caret = text.Length;
        anchor = text.Length > 0 ? 0 : -1;
    }

    /// <summary>Removes the selected characters and puts the caret where they were; false when nothing was selected.</summary>
    public bool DeleteSelection()
    {
        var (start, length) = Selection;
        if (length == 0) return false;
        anchor = -1;
        caret = start;
        Content = text.Remove(start, length);
        CaretPosition = start;
        return true;
    }

    /// <summary>Inner margin of the text, in reference pixels (the backend draws the text this far in).</summary>
    public const float TextPadding = 14f;

    /// <summary>The caret position nearest to a window x inside the field's rectangle.</summary>
    public int CaretAt(float windowX, in UiRect rect, Vector2 scale)
    {
        float x = windowX - rect.X - TextPadding * scale.X;
        float size = FontSize * scale.Y;
        var measure = World.GetService<ITextMeasure>();
        float before = 0f;
        for (int i = 1; i <= text.Length; i++)
        {
            float w = measure != null ? measure.Width(text, i, size) : i * size * 0.5f;
            if (x < (before + w) * 0.5f) return i - 1;
            before = w;
        }
        return text.Length;
    }
    public bool Interactable { get; set; } = true;
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnValueChanged { get; } = new();
    public float FontSize { get; set; } = 36f;
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f);
    /// <summary>Blinks twice a second (real time) while focused.</summary>
    public bool CaretVisible => IsFocused && (int)(Time.UnscaledTimeAsDouble * 2.0) % 2 == 0;

    public override void OnDisable() => EventSystem.For(World).Unfocus(this, false);

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled;
    bool IPointerTarget.Selectable => true;
    void IPointerTarget.PointerEnter() { }
    void IPointerTarget.PointerExit() { }
    // A press puts the caret where it lands (the event system has just given the field the focus).
    void IPointerTarget.PointerDown(in PointerEvent e)
    {
        if (IsFocused) CaretPosition = CaretAt(e.Position.X, e.Rect, e.Scale);
    }
    void IPointerTarget.PointerDrag(in PointerEvent e) { }
    void IPointerTarget.PointerUp(in PointerEvent e, bool overSelf) { }
    void IPointerTarget.PointerCancel() { }

    /// <summary>The entered text, cut to the character limit when there is one.</summary>
    public string Content
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            CaretPosition = Math.Min(CaretPosition, text.Length);
            OnValueChanged.Invoke(text, this, nameof(OnValueChanged));
        }
    }
}
