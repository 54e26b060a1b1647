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
}

/// <summary>A root of interface elements, drawn on top of the 3D view in order of <see cref="SortingOrder"/>.</summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }
    /// <summary>Drawn over the 3D view (the main canvas of a scene); otherwise drawn only when nothing 3D is shown.</summary>
    public bool OverlayOn3D { get; set; } = true;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 scales with width, 1 with height, between blends.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element catches the pointer (counts for "pointer over the interface").</summary>
    public bool RaycastTarget { get; set; } = true;
}

public sealed class Text : Graphic
{
    private string content = "";
    public string Content { get => content; set => content = value ?? ""; }
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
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
}

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v) { for (int i = 0; i < listeners.Count; i++) listeners[i](v); }
}

/// <summary>A clickable element. A button that is not interactable fires nothing and is drawn dimmed.
/// Held buttons (fire, sprint) use the pressed and released events.</summary>
public sealed class Button : Behaviour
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

    /// <summary>Clicks the button as a finger would: nothing happens when it is not interactable,
    /// inactive or switched off.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled || IsPressed) return false;
        IsPressed = true;
        OnPressed.Invoke();
        return true;
    }

    public bool Release()
    {
        if (!IsPressed) return false;
        IsPressed = false;
        OnReleased.Invoke();
        return true;
    }
}

public sealed class Slider : Behaviour
{
    private float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public Color FillColor { get; set; } = new(0.2f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.7f);
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Clamped to the slider's range.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
}

public sealed class InputField : Behaviour
{
    private string text = "";
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; set; }
    public int CaretPosition { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnValueChanged { get; } = new();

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
            OnValueChanged.Invoke(text);
        }
    }
}
