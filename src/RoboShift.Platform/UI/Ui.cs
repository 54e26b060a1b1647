using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.UI;

/// <summary>
/// One-call builders for interface screens. Every element gets a <see cref="RectTransform"/> placed by a
/// <see cref="Place"/> in reference pixels (1920×1080, y up) inside its parent. Example:
/// <code>
/// var canvas = Ui.Canvas(world, "MainCanvas");
/// var panel = Ui.Panel(canvas.Transform, "Pause", Place.Center(0, 0, 900, 600), Ui.Colors.Panel, 24);
/// Ui.Label(panel.Transform, "Title", "PAUSED", Place.At(Anchors.Top, 0, -40, 800, 120), 72);
/// var resume = Ui.Button(panel.Transform, "Resume", "RESUME", Place.Center(0, -40, 420, 120), Ui.Colors.Accent, Key.Escape);
/// resume.OnClick.Bind(controller, "ResumeGame");
/// </code>
/// </summary>
public static class Ui
{
    /// <summary>A house palette, so screens built by different hands match.</summary>
    public static class Colors
    {
        public static readonly Color Panel = new(0.07f, 0.09f, 0.14f, 0.88f);
        public static readonly Color PanelLight = new(0.16f, 0.2f, 0.29f, 0.95f);
        public static readonly Color Accent = new(1f, 0.62f, 0.1f);
        public static readonly Color Positive = new(0.22f, 0.78f, 0.36f);
        public static readonly Color Negative = new(0.9f, 0.25f, 0.22f);
        public static readonly Color Info = new(0.2f, 0.6f, 0.95f);
        public static readonly Color Text = new(0.97f, 0.97f, 0.97f);
        public static readonly Color DarkText = new(0.08f, 0.08f, 0.1f);
        public static readonly Color BarBack = new(0f, 0f, 0f, 0.55f);
    }

    /// <summary>A screen-filling canvas drawn over the 3D view (or only when no 3D view shows, with
    /// <paramref name="overlayOn3D"/> false); higher <paramref name="sortingOrder"/> draws on top.</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0, bool overlayOn3D = true)
    {
        var go = new GameObject(world, name);
        go.AddComponent<RectTransform>().Set(Place.Fill);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.OverlayOn3D = overlayOn3D;
        return c;
    }

    /// <summary>An empty element (a group to show and hide, or to lay others out in).</summary>
    public static RectTransform Element(Transform parent, string name, Place place)
    {
        var go = new GameObject(parent.GameObject.World, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(place);
        return rt;
    }

    /// <summary>A coloured rectangle with rounded corners; it catches the pointer (so it blocks what lies below).</summary>
    public static Image Panel(Transform parent, string name, Place place, Color color, float cornerRadius = 0f)
    {
        var img = Element(parent, name, place).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A picture or a plain image (white unless coloured); the pointer passes through it unless asked.</summary>
    public static Image Picture(Transform parent, string name, Place place, Texture? sprite, Color? color = null, bool catchesPointer = false)
    {
        var img = Element(parent, name, place).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = catchesPointer;
        return img;
    }

    /// <summary>A text; the pointer passes through it.</summary>
    public static Text Label(Transform parent, string name, string text, Place place, float fontSize = 40f,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Element(parent, name, place).GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Color = color ?? Colors.Text;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }

    /// <summary>A button: a rounded panel with a centred label (child "Label") and, when it has a shortcut key,
    /// the key's name in its top-right corner (child "Shortcut"). Bind it with
    /// <c>button.OnClick.Bind(behaviour, "Operation")</c>, or <c>OnPressed</c> / <c>OnReleased</c> for held buttons.</summary>
    public static Button Button(Transform parent, string name, string label, Place place, Color color,
        Key shortcut = Key.None, float fontSize = 40f, Color? labelColor = null, float cornerRadius = 18f)
    {
        var img = Panel(parent, name, place, color, cornerRadius);
        var b = img.GameObject.AddComponent<Button>();
        b.Shortcut = shortcut;
        if (label.Length > 0) Label(img.Transform, "Label", label, Place.Stretch(12, 6, 12, 6), fontSize, labelColor ?? Colors.Text, bold: true);
        if (shortcut != Key.None) ShortcutBadge(img.Transform, shortcut, Math.Clamp(place.Size.Y * 0.22f, 18f, 30f));
        return b;
    }

    /// <summary>The key name shown on a button, in a small dark badge at its top-right corner.</summary>
    public static Text ShortcutBadge(Transform button, Key key, float fontSize = 24f)
    {
        string name = KeyName(key);
        float w = fontSize * (0.7f * name.Length + 0.9f), h = fontSize * 1.4f;
        var badge = Panel(button, "Shortcut", Place.At(Anchors.TopRight, -6, -6, w, h), new Color(0f, 0f, 0f, 0.6f), h * 0.3f);
        badge.RaycastTarget = false;
        var label = Label(badge.Transform, "Key", name, Place.Fill, fontSize, Colors.Text, bold: true);
        var kb = badge.GameObject.AddComponent<KeyBadge>();
        kb.key = key;
        kb.label = label;
        return label;
    }

    /// <summary>A bar: a background panel (returned as the fill's parent) and a fill image whose
    /// <see cref="Image.FillAmount"/> (0–1) shows the value; horizontal bars fill from the left, vertical ones
    /// from the bottom, radial ones clockwise from the top.</summary>
    public static Image Bar(Transform parent, string name, Place place, Color fill, float amount = 1f,
        FillMethod method = FillMethod.Horizontal, Color? background = null, float cornerRadius = 8f)
    {
        var back = Panel(parent, name, place, background ?? Colors.BarBack, cornerRadius);
        back.RaycastTarget = false;
        var img = Element(back.Transform, "Fill", Place.Stretch(4, 4, 4, 4)).GameObject.AddComponent<Image>();
        img.Color = fill;
        img.FillMethod = method;
        img.FillAmount = amount;
        img.CornerRadius = MathF.Max(0f, cornerRadius - 4f);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A horizontal slider; the drawer shows its track, fill and knob from the slider's own colours.</summary>
    public static Slider Slider(Transform parent, string name, Place place, float min, float max, float value, Color? fill = null)
    {
        var s = Element(parent, name, place).GameObject.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = value;
        if (fill.HasValue) s.FillColor = fill.Value;
        return s;
    }

    /// <summary>A one-line text entry on a light rounded panel.</summary>
    public static InputField InputField(Transform parent, string name, Place place, string placeholder = "",
        int characterLimit = 0, float fontSize = 40f)
    {
        var img = Panel(parent, name, place, new Color(0.96f, 0.96f, 0.96f), 12f);
        var f = img.GameObject.AddComponent<InputField>();
        f.Placeholder = placeholder;
        f.CharacterLimit = characterLimit;
        f.FontSize = fontSize;
        f.TextColor = Colors.DarkText;
        return f;
    }

    /// <summary>The on-screen movement stick: a round base of <paramref name="diameter"/> reference pixels and a
    /// knob (child "Handle") that follows the finger up to <paramref name="movementRange"/>.</summary>
    public static Joystick Joystick(Transform parent, string name, Place place, float movementRange = 100f)
    {
        float d = MathF.Min(place.Size.X, place.Size.Y);
        var back = Panel(parent, name, place, new Color(1f, 1f, 1f, 0.18f), d * 0.5f);
        var knob = Panel(back.Transform, "Handle", Place.Center(0, 0, d * 0.45f, d * 0.45f), new Color(1f, 1f, 1f, 0.55f), d * 0.225f);
        knob.RaycastTarget = false;
        var j = back.GameObject.AddComponent<Joystick>();
        j.MovementRange = movementRange;
        j.Handle = knob.GameObject.GetComponent<RectTransform>();
        return j;
    }

    /// <summary>The short name of a key as shown on buttons ("SPACE", "ESC", "1", "F").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        Key.Space => "SPACE",
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl => "CTRL",
        Key.Backspace => "BKSP",
        Key.Delete => "DEL",
        Key.Tab => "TAB",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Home => "HOME",
        Key.End => "END",
        >= Key.Alpha1 and <= Key.Alpha9 => ((int)(key - Key.Alpha1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Alpha0 => "0",
        _ => key.ToString().ToUpperInvariant(),
    };
}

/// <summary>The key name on a button's badge follows the key bindings: it shows the physical key that now
/// works the button's key, refreshed when shown and when the bindings change (<see cref="RefreshAll"/>).</summary>
public sealed class KeyBadge : Behaviour
{
    public Key key;
    public Text? label;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        var name = Ui.KeyName(World.Input.Bindings.PhysicalFor(key));
        if (label.Content != name) label.Content = name;
    }

    public static void RefreshAll(World world)
    {
        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
            foreach (var c in objects[i].Components)
                if (c is KeyBadge b) b.Refresh();
    }
}
