using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.UI;

/// <summary>A world with one canvas, driven frame by frame through the same device path as the desktop.</summary>
internal sealed class UiFixture : IDisposable
{
    public void Dispose() => World.Dispose();

    public World World { get; } = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Vector2 Window { get; set; }
    public InputState Input => World.Input;
    private DeviceSnapshot next;

    public UiFixture(float width = 1920, float height = 1080)
    {
        Window = new Vector2(width, height);
        Host = new HeadlessHost(World);
        Host.BeforeFrame += w => DeviceInput.Apply(next, w.Input);
        Canvas = Ui.Canvas(World, "Canvas");
        next = DeviceSnapshot.Idle(Window);
    }

    public Transform Root => Canvas.Transform;

    /// <summary>Runs one frame with the pointer at a window point (y down), the button held or not, and keys held.</summary>
    public void Frame(Vector2 pointer, bool down = false, string typed = "", params Key[] keys)
    {
        next = DeviceSnapshot.Idle(Window);
        next.PointerPosition = pointer;
        next.PointerDown = down;
        next.TypedText = typed;
        foreach (var k in keys) next.Keys.Add(k);
        Host.Frame();
    }

    public void Keys(params Key[] keys) => Frame(new Vector2(-10, -10), false, "", keys);

    /// <summary>Presses at a point and lifts at another over two frames (a tap when both are the same).</summary>
    public void Tap(Vector2 at) => Drag(at, at);

    public void Drag(Vector2 from, Vector2 to)
    {
        Frame(from, true);
        Frame(to, false);
    }

    /// <summary>A window point given in reference pixels from the bottom-left (at 1920×1080 they are the same scale).</summary>
    public Vector2 Ref(float x, float y) => new(x, Window.Y - y);
}

/// <summary>Counts what a button fired, in order.</summary>
internal sealed class ButtonLog
{
    public List<string> Events { get; } = new();

    public ButtonLog(Button b, string name = "")
    {
        b.OnPressed.AddListener(() => Events.Add(name + "pressed"));
        b.OnReleased.AddListener(() => Events.Add(name + "released"));
        b.OnClick.AddListener(() => Events.Add(name + "click"));
    }

    public override string ToString() => string.Join(",", Events);
}
