using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.UI;

/// <summary>A listener that throws is an error like a hook that throws: reported on the world's error channel,
/// and the other listeners and the rest of the frame still run.</summary>
public class ListenerErrorTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void AThrowingClickListenerIsReportedAndTheOtherListenersAndTheFrameGoOn()
    {
        var errors = new List<WorldError>();
        using var world = new World(new WorldOptions { OnError = WorldErrors.Observer(errors), Seed = 1, Log = _ => { } });
        var host = new HeadlessHost(world);
        var held = new List<Key>();
        host.BeforeFrame += w =>
        {
            var snap = DeviceSnapshot.Idle(new Vector2(1920, 1080));
            snap.PointerPosition = new Vector2(-10, -10);
            foreach (var k in held) snap.Keys.Add(k);
            DeviceInput.Apply(snap, w.Input);
        };
        var canvas = Ui.Canvas(world, "Canvas");
        var button = Ui.Button(canvas.Transform, "Go", "GO", Place.Center(0, 0, 300, 100), Ui.Colors.Accent, Key.Enter);
        int after = 0, pressed = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => after++);
        button.OnPressed.AddListener(() => pressed++);
        var ticker = new GameObject(world, "Ticker").AddComponent<Ticker>();
        host.Frame();

        held.Add(Key.Enter);
        host.Frame();
        held.Clear();
        host.RunFrames(2);

        Assert.Equal(1, after);
        var error = Assert.Single(errors);
        Assert.Equal(WorldErrorKind.Message, error.Kind);
        Assert.Equal("Button.OnClick", error.Source);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.Equal(4, ticker.Updates); // every frame ran its updates, the one with the broken click too

        Assert.True(button.Click()); // from code, the same
        Assert.Equal((2, 2), (after, errors.Count));
    }
}
