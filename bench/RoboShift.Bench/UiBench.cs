/*
 * Builds one busy screen and drives it with made-up device input, timing whole interface frames.
 * The local Frame function does one frame: it applies a device snapshot, steps the world and lays
 * the interface out a second time. Run calls it 2000 times to warm up, checks that the joystick is
 * held, then times seven batches and prints the median and the bytes allocated.
 */
using System.Diagnostics;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>Interface cost per frame: device mapping, layout, hit test and events for a busy screen (a
/// 200-element play screen with a held joystick and a shortcut button), plus the second layout the drawer
/// does; and the bytes a steady frame allocates.</summary>
public static class UiBench
{
    public static void Run()
    {
        Console.WriteLine("ui: interface layout and events");
        using var world = new World(new WorldOptions { Seed = 1, Log = _ => { } });
        var canvas = Ui.Canvas(world, "Hud");
        var stick = Ui.Joystick(canvas.Transform, "Move", Place.At(Anchors.BottomLeft, 150, 150, 300, 300));
        // Eight buttons to a row, 130 apart, counted from the bottom right corner: button 9 is in
        // column 1, row 1, at (-170, 170). Only button 0 gets a shortcut key.
        for (int i = 0; i < 40; i++)
        {
            var b = Ui.Button(canvas.Transform, "B" + i, "B" + i, Place.At(Anchors.BottomRight, -40 - i % 8 * 130, 40 + i / 8 * 130, 120, 120),
                Ui.Colors.Accent, i == 0 ? Key.F : Key.None);
            b.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
        }
        for (int i = 0; i < 30; i++)
        {
            Ui.Bar(canvas.Transform, "Bar" + i, Place.At(Anchors.TopLeft, 20, -20 - i * 30, 400, 24), Ui.Colors.Positive, 0.5f);
            Ui.Label(canvas.Transform, "L" + i, "label " + i, Place.At(Anchors.Top, 0, -20 - i * 30, 400, 24), 20);
        }
        var window = new Vector2(1280, 720);
        var es = EventSystem.For(world);
        int frame = 0;
        void Frame()
        {
            var s = DeviceSnapshot.Idle(window);
            s.PointerDown = true;
            // X sweeps from 150 to 199 and jumps back, so the held pointer moves on each frame.
            s.PointerPosition = new Vector2(150 + frame % 50, 720 - 200);
            // F is down for ten frames and up for ten, so the shortcut is pressed and released
            // over and over.
            if (frame % 20 < 10) s.Keys.Add(Key.F);
            DeviceInput.Apply(s, world.Input);
            world.Step(1f / 60f);
            es.Layout(window); // the drawer's pass
            frame++;
        }
        for (int i = 0; i < 2000; i++) Frame();
        if (!stick.IsHeld) Console.WriteLine("  (the joystick was not held: the scenario is broken)");

        const int frames = 5000;
        var samples = new double[7];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < samples.Length; k++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame();
            samples[k] = sw.Elapsed.TotalSeconds / frames;
        }
        // Spread over 35,000 frames in integer division, so the few small stopwatch objects made
        // by the batches round away to 0.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames * samples.Length);
        Array.Sort(samples);
        Console.WriteLine($"  {canvas.Elements.Count} elements, pointer held on the joystick, a shortcut key toggling: {samples[samples.Length / 2] * 1e6:F1} µs per frame (two layouts, one event pass)");
        Console.WriteLine($"  bytes allocated per steady frame: {bytes}");
    }
}
