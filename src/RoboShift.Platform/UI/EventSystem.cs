using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;

namespace RoboShift.Platform.UI;

/// <summary>The pointer as an interface element sees it: window position, and the element's window
/// rectangle and scale (window pixels per reference pixel) from this frame's layout.</summary>
public readonly record struct PointerEvent(Vector2 Position, UiRect Rect, Vector2 Scale);

/// <summary>An element that takes the pointer (button, slider, input field, joystick). An enabled target
/// catches the pointer on its own rectangle even without a graphic. Implement it explicitly: the event
/// system is the only caller.</summary>
public interface IPointerTarget
{
    /// <summary>Whether it takes part now (active and enabled). A button that is not interactable still
    /// takes the pointer (it blocks what lies below) but fires nothing.</summary>
    bool AcceptsPointer { get; }
    /// <summary>Whether pressing it makes it the selected interface element.</summary>
    bool Selectable { get; }
    void PointerEnter();
    void PointerExit();
    void PointerDown(in PointerEvent e);
    /// <summary>Every frame while the finger that pressed it stays down, wherever the finger is.</summary>
    void PointerDrag(in PointerEvent e);
    /// <summary>The finger lifted; <paramref name="overSelf"/> when it lifted over this same element.</summary>
    void PointerUp(in PointerEvent e, bool overSelf);
    /// <summary>The element went away (deactivated, switched off, removed) while held.</summary>
    void PointerCancel();
}

/// <summary>
/// The interface's input side, one per world. It is created by the first canvas or button that is enabled
/// (<see cref="For"/>), so scene builders and hosts set nothing up. At the start of every frame, before any
/// script runs, it lays out every canvas from <see cref="InputState.ScreenSize"/>, finds the top-most element
/// under <see cref="InputState.PointerPosition"/> (canvases by <see cref="Canvas.SortingOrder"/>, equal orders by
/// creation, later on top; inside a canvas later in the hierarchy on top; inactive objects, switched-off
/// components and graphics that are not raycast targets are passed over), and then:
/// sets <see cref="InputState.PointerOverInterface"/>, hover, press / drag / release / click, the selected
/// element, input-field focus and typing, and button shortcut keys.
/// <para>Desktop backend: fill <see cref="InputState"/> through <see cref="DeviceInput.Apply"/> before each
/// <c>World.Step</c>; before drawing call <see cref="Layout"/> with the window size and draw
/// <see cref="Canvases"/> in order, each canvas's <see cref="Canvas.Elements"/> from first to last.</para>
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawOrder = new();
    private readonly List<Button> buttons = new();
    private readonly List<Button> scratch = new();
    private IPointerTarget? hovered;
    private IPointerTarget? pressed;
    private GameObject? pressedObject;
    private Key fingerKey = Key.None;
    private Key emptyPressKey = Key.None;
    private InputField? focused;
    private Key repeatKey = Key.None;
    private double nextRepeat;

    /// <summary>Held Backspace, Delete and arrow keys repeat after this delay, then at <see cref="RepeatInterval"/> (real seconds).</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    private EventSystem(World world) { this.world = world; }

    /// <summary>The world's event system, made and registered on first use.</summary>
    public static EventSystem For(World world)
    {
        var es = world.GetService<EventSystem>();
        if (es != null) return es;
        es = new EventSystem(world);
        world.SetService(es);
        world.AddSystem(es);
        return es;
    }

    /// <summary>The root canvases of the last <see cref="Layout"/>, bottom first (draw in this order).</summary>
    public IReadOnlyList<Canvas> Canvases => drawOrder;

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); drawOrder.Remove(c); c.elements.Clear(); }
    internal void AddButton(Button b) { if (!buttons.Contains(b)) buttons.Add(b); }
    internal void RemoveButton(Button b) => buttons.Remove(b);

    void IWorldSystem.BeginFrame(float unscaledDeltaTime) => Process();

    void IWorldSystem.SceneUnloaded()
    {
        hovered = null;
        CancelPress();
        if (focused != null && !focused.IsAlive) focused = null;
    }

    /// <summary>Lays out every root canvas for a window of <paramref name="screenSize"/> pixels and orders them
    /// for drawing. Cheap and allocation-free; the desktop backend calls it once before drawing each frame.</summary>
    public void Layout(Vector2 screenSize)
    {
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || IsNested(c)) { c.elements.Clear(); continue; }
            // Insertion keeps it stable and allocation-free; there are only a handful of canvases.
            int at = drawOrder.Count;
            while (at > 0 && Before(c, drawOrder[at - 1])) at--;
            drawOrder.Insert(at, c);
        }
        for (int i = 0; i < drawOrder.Count; i++) UiLayout.LayoutCanvas(drawOrder[i], screenSize);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.sequence < b.sequence;

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other != null && other.Enabled) return true;
        }
        return false;
    }

    /// <summary>The top-most element under a window point that catches the pointer, from the last layout;
    /// <paramref name="target"/> is the pointer target that handles it (the element or its nearest ancestor
    /// with an enabled one), or null when only a graphic was hit.</summary>
    public bool HitTest(Vector2 point, out UiElement element, out IPointerTarget? target)
    {
        for (int c = drawOrder.Count - 1; c >= 0; c--)
        {
            var list = drawOrder[c].elements;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (!e.Rect.Contains(point) || !CatchesPointer(e)) continue;
                element = e;
                target = FindTarget(list, i);
                return true;
            }
        }
        element = default;
        target = null;
        return false;
    }

    private static bool CatchesPointer(in UiElement e)
    {
        if (e.Graphic != null && e.Graphic.RaycastTarget && e.Graphic.Enabled && e.Graphic.IsAlive) return true;
        return e.Target != null && e.Target.AcceptsPointer;
    }

    // Walks up from the hit element through its ancestors (which come earlier in the list, at lower depth).
    private static IPointerTarget? FindTarget(List<UiElement> list, int index)
    {
        int depth = list[index].Depth + 1;
        for (int i = index; i >= 0; i--)
        {
            var e = list[i];
            if (e.Depth >= depth) continue;
            depth = e.Depth;
            var found = AcceptingTarget(e.Object);
            if (found != null) return found;
            if (depth == 0) break;
        }
        return null;
    }

    private static IPointerTarget? AcceptingTarget(GameObject go)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is IPointerTarget t && t.AcceptsPointer) return t;
        return null;
    }

    // The pressed element's rectangle in this frame's layout (it may move or scale while held).
    private bool FindRect(IPointerTarget target, out UiRect rect, out Vector2 scale)
    {
        for (int c = 0; c < drawOrder.Count; c++)
        {
            var list = drawOrder[c].elements;
            for (int i = 0; i < list.Count; i++)
            {
                if (!ReferenceEquals(list[i].Object, pressedObject)) continue;
                rect = list[i].Rect;
                scale = list[i].Scale;
                return true;
            }
        }
        rect = default;
        scale = Vector2.One;
        return false;
    }

    /// <summary>One frame of interface input; runs by itself at the start of each frame.</summary>
    public void Process()
    {
        var input = world.Input;
        Layout(input.ScreenSize);

        if (pressed != null && (!pressed.AcceptsPointer || pressedObject == null || !pressedObject.ActiveInHierarchy)) CancelPress();

        bool hit = HitTest(input.PointerPosition, out var element, out var target);
        input.PointerOverInterface = hit;

        if (!ReferenceEquals(target, hovered))
        {
            hovered?.PointerExit();
            hovered = target;
            target?.PointerEnter();
        }

        if (emptyPressKey != Key.None && (!input.PointerDown || input.PointerPressedThisFrame)) { input.SetVirtualKey(emptyPressKey, false); emptyPressKey = Key.None; }
        if (input.PointerPressedThisFrame) PointerPressed(input, target, hit ? element : default);
        else if (pressed != null && input.PointerDown && FindRect(pressed, out var r, out var s))
            pressed.PointerDrag(new PointerEvent(input.PointerPosition, r, s));

        if (input.PointerReleasedThisFrame && pressed != null)
        {
            var p = pressed;
            FindRect(p, out var rect, out var scale);
            pressed = null;
            pressedObject = null;
            ReleaseFingerKey(input);
            p.PointerUp(new PointerEvent(input.PointerPosition, rect, scale), ReferenceEquals(target, p));
        }

        var selected = input.SelectedInterfaceElement;
        if (selected != null && !selected.ActiveInHierarchy) input.SelectedInterfaceElement = null;

        // Escape leaves a field and then works the key's button as usual (a dialog's close button), so a
        // panel closes with one press whether or not its field had the focus.
        if (focused != null && !Type(input, focused)) return;
        Shortcuts(input);
    }

    private void PointerPressed(InputState input, IPointerTarget? target, in UiElement element)
    {
        var targetObject = (target as Component)?.GameObject;
        input.SelectedInterfaceElement = target != null && target.Selectable ? targetObject : null;

        var field = target as InputField;
        if (focused != null && focused != field) Unfocus(focused, true);
        if (field != null && field.Interactable && focused != field)
        {
            focused = field;
            field.IsFocused = true;
            field.CaretPosition = field.Content.Length;
        }

        if (target == null)
        {
            // A press on no element stands for the scene's key for it (a click in the 3D view fires).
            if (input.EmptyPressKey != Key.None && focused == null)
            {
                emptyPressKey = input.EmptyPressKey;
                input.SetVirtualKey(emptyPressKey, true);
            }
            return;
        }
        CancelPress();
        pressed = target;
        pressedObject = targetObject ?? element.Object;
        FindRect(target, out var rect, out var scale);
        target.PointerDown(new PointerEvent(input.PointerPosition, rect, scale));
        if (target is Button b && b.IsPressed && b.SendsShortcutKey && b.Shortcut != Key.None)
        {
            fingerKey = b.Shortcut;
            input.SetVirtualKey(fingerKey, true);
        }
    }

    private void CancelPress()
    {
        var p = pressed;
        pressed = null;
        pressedObject = null;
        ReleaseFingerKey(world.Input);
        p?.PointerCancel();
    }

    private void ReleaseFingerKey(InputState input)
    {
        if (fingerKey == Key.None) return;
        input.SetVirtualKey(fingerKey, false);
        fingerKey = Key.None;
    }

    // A shortcut key works its button as a finger would: down presses, up releases and clicks. Only buttons
    // that are active, switched on and interactable answer, and only where a finger could press them: a button
    // under a dialog's backdrop, an advert or another panel takes no keys. One press is one action: when several
    // buttons show the same key, the top-most one takes it. No shortcut fires while a field takes typing.
    private void Shortcuts(InputState input)
    {
        if (buttons.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(buttons); // listeners may show or hide buttons
        winners.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            var key = b.Shortcut;
            if (key == Key.None || b.pressedByKey || !input.GetKeyDown(key) || !b.IsActiveAndEnabled || !b.Interactable) continue;
            int order = ReachableOrder(b);
            if (order < 0) continue;
            int w = winners.Count - 1;
            while (w >= 0 && winners[w].Key != key) w--;
            if (w < 0) winners.Add((key, b, order));
            else if (order > winners[w].Order) winners[w] = (key, b, order);
        }
        for (int i = 0; i < winners.Count; i++)
        {
            var b = winners[i].Button;
            if (b.Press()) b.pressedByKey = true;
        }
        winners.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            if (!b.pressedByKey || (b.Shortcut != Key.None && input.GetKey(b.Shortcut))) continue;
            b.pressedByKey = false;
            if (b.Release()) b.Click();
        }
        scratch.Clear();
    }

    private readonly List<(Key Key, Button Button, int Order)> winners = new();

    /// <summary>Where a button comes in this frame's drawing order when a press at its centre would reach it,
    /// or −1 when something else lies on top of it there (or it is not laid out).</summary>
    private int ReachableOrder(Button b)
    {
        int order = 0;
        for (int c = 0; c < drawOrder.Count; c++)
        {
            var list = drawOrder[c].elements;
            for (int i = 0; i < list.Count; i++, order++)
            {
                if (!ReferenceEquals(list[i].Object, b.GameObject)) continue;
                var rect = list[i].Rect;
                if (rect.Width <= 0f || rect.Height <= 0f) return -1;
                return HitTest(rect.Center, out _, out var target) && ReferenceEquals(target, b) ? order : -1;
            }
        }
        return -1;
    }

    /// <summary>Takes the focus from a field; <paramref name="endEdit"/> fires its end-of-edit event.</summary>
    public void Unfocus(InputField field, bool endEdit)
    {
        if (focused != field) return;
        focused = null;
        field.IsFocused = false;
        repeatKey = Key.None;
        if (endEdit) field.OnEndEdit.Invoke(field.Content, field, nameof(InputField.OnEndEdit));
    }

    /// <summary>Gives a field the focus as a press on it would.</summary>
    public void Focus(InputField field)
    {
        if (focused == field || !field.Interactable || !field.IsActiveAndEnabled) return;
        if (focused != null) Unfocus(focused, true);
        focused = field;
        field.IsFocused = true;
        field.CaretPosition = field.Content.Length;
    }

    /// <summary>One frame of typing into the focused field; true when the field gave the focus up to Escape
    /// and the shortcut keys take this frame's keys.</summary>
    private bool Type(InputState input, InputField field)
    {
        if (!field.IsActiveAndEnabled || !field.Interactable) { Unfocus(field, false); return false; }
        if (input.GetKeyDown(Key.Escape))
        {
            Unfocus(field, true);
            return true;
        }
        bool control = input.GetKey(Key.LeftControl);
        if (control && input.GetKeyDown(Key.A)) field.SelectAll();
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length && !control; i++)
        {
            char ch = typed[i];
            if (char.IsControl(ch)) continue;
            field.DeleteSelection();
            int limit = field.CharacterLimit;
            var text = field.Content;
            if (limit > 0 && text.Length >= limit) break;
            int at = field.CaretPosition;
            field.Content = text.Insert(at, ch.ToString());
            field.CaretPosition = at + 1;
        }

        if (Edited(input, Key.Backspace) && !field.DeleteSelection() && field.CaretPosition > 0)
        {
            int at = field.CaretPosition;
            field.Content = field.Content.Remove(at - 1, 1);
            field.CaretPosition = at - 1;
        }
        if (Edited(input, Key.Delete) && !field.DeleteSelection() && field.CaretPosition < field.Content.Length)
        {
            int at = field.CaretPosition;
            field.Content = field.Content.Remove(at, 1);
            field.CaretPosition = at;
        }
        if (Edited(input, Key.Left)) field.CaretPosition--;
        if (Edited(input, Key.Right)) field.CaretPosition++;
        if (input.GetKeyDown(Key.Home)) field.CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) field.CaretPosition = field.Content.Length;
        if (input.GetKeyDown(Key.Enter)) Unfocus(field, true);
        return false;
    }

    // True on the frame the key went down and then at the repeat rate while it stays held.
    private bool Edited(InputState input, Key key)
    {
        double now = world.Time.UnscaledTimeAsDouble;
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            nextRepeat = now + RepeatDelay;
            return true;
        }
        if (repeatKey != key) return false;
        if (!input.GetKey(key)) { repeatKey = Key.None; return false; }
        if (now < nextRepeat) return false;
        nextRepeat = now + RepeatInterval;
        return true;
    }
}
