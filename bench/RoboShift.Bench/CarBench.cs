using System.Diagnostics;
using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.presentation;

namespace RoboShift.Bench;

/// <summary>One car driven round the city's streets by a driver on its inputs (full throttle, braking into
/// the corners): the frame cost of the city with the car (its physics, the car kit, its chase camera,
/// exhaust and engine note) against the same city standing empty, the physics step's share, and the
/// bytes a steady frame allocates.</summary>
public static class CarBench
{
    /// <summary>Drives the car round a loop of crossings: steer at the next corner, lift and brake when it is sharp.</summary>
    private sealed class Driver : Behaviour
    {
        public CarController? car;
        public Vector3[] route = Array.Empty<Vector3>();
        public int next;
        public int corners;

        public override void FixedUpdate()
        {
            if (car == null || route.Length == 0) return;
            var at = car.Transform.Position;
            var to = route[next] - at;
            to.Y = 0f;
            if (to.LengthSquared() < 12f * 12f) { next = (next + 1) % route.Length; corners++; return; }
            float angle = Vec.SignedAngle(Vec.Flat(car.Transform.Forward), to, Vec.Up);
            car.Steer = Math.Clamp(angle / 25f, -1f, 1f);
            // Slow to 45 km/h for the corner ahead, or while still turning out of one.
            float wanted = to.Length() < 55f || MathF.Abs(angle) > 20f ? 45f : 200f;
            bool slow = car.Speed > wanted + 5f;
            car.Throttle = slow ? 0f : 1f;
            car.BrakeInput = slow ? 1f : 0f;
        }
    }

    public static void Run()
    {
        Console.WriteLine("car: one car driven round the city (the play scene's city, 60 frames/s, 50 physics steps/s)");
        var (emptyMs, _, emptyStep, _, _) = Measure(withCar: false);
        var (carMs, bytes, stepMs, kitMs, report) = Measure(withCar: true);
        double physicsPerFrame = (stepMs - emptyStep) * 50.0 / 60.0;
        Console.WriteLine($"  whole frame: city alone {emptyMs * 1e3:F4} ms, with the car driving {carMs * 1e3:F4} ms");
        Console.WriteLine($"  physics step: city alone {emptyStep * 1e3:F4} ms, with the car {stepMs * 1e3:F4} ms");
        Console.WriteLine($"  the car kit's own work (wheel rays, forces, wheels, camera, exhaust, engine note): {kitMs * 1e3:F4} ms/frame");
        // One more body in a step of the whole city is within the step's noise on a busy machine; a negative difference counts as none.
        Console.WriteLine($"  the car's physics + kit: {(Math.Max(0, physicsPerFrame) + kitMs) * 1e3:F4} ms/frame (goal <= 0.1)");
        Console.WriteLine($"  bytes allocated per steady frame: {bytes} (goal 0)");
        Console.WriteLine($"  {report}");
    }

    private static (double FrameSeconds, long Bytes, double StepSeconds, double KitSeconds, string Report) Measure(bool withCar)
    {
        var world = new World(new WorldOptions { Seed = 4, Log = _ => { } });
        var host = new HeadlessHost(world);
        CityBuilder.Build(world);
        CarController? kit = null;
        Driver? driver = null;
        CarCamera? chase = null;
        CarExhaust? pipes = null;
        CarEngineSound? note = null;
        if (withCar)
        {
            var car = new GameObject(world, "Car") { Tag = Tags.Player };
            car.Transform.Position = new Vector3(0f, 0.1f, -40f);
            var body = RobotModels.BuildCar(world, 0, car.Transform, "Car Body");
            string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
            var wheels = names.Select(n => { var t = body.Transform.Find(n); return (t, t!.LocalPosition, 0.38f); }).ToArray();
            kit = CarController.Equip(car, 1200f, new Vector3(1.8f, 0.75f, 4.2f), new Vector3(0f, 0.88f, 0f), wheels);
            kit.ReadsInput = false;
            var cameraGo = new GameObject(world, "Car Camera");
            cameraGo.AddComponent<Camera>();
            chase = cameraGo.AddComponent<CarCamera>();
            chase.Car = kit;
            var exhaust = new GameObject(world, "Exhaust", car.Transform);
            pipes = exhaust.AddComponent<CarExhaust>();
            pipes.Car = kit;
            pipes.Flame = new GameObject(world, "Flame", exhaust.Transform);
            pipes.Flame.AddComponent<ParticleEffect>().Loop = true;
            var engine = car.AddComponent<AudioSource>();
            engine.Clip = SoundRecipes.EngineLoop(46f);
            note = car.AddComponent<CarEngineSound>();
            note.Car = kit;
            note.Source = engine;
            driver = car.AddComponent<Driver>();
            driver.car = kit;
            // The ring of streets round the two blocks between x 0…80 and z −80…80, clockwise.
            driver.route = new[] { new Vector3(0f, 0f, 80f), new Vector3(80f, 0f, 80f), new Vector3(80f, 0f, -80f), new Vector3(0f, 0f, -80f) };
        }
        host.RunFrames(3000); // JIT settled, the car up to speed on its loop

        var physics = world.Physics();
        Array.Clear(physics.Timings);
        long stepsBefore = 0;
        const int frames = 6000;
        var samples = new double[5];
        float topSpeed = 0f, minUp = 1f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < samples.Length; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                host.Frame();
                if (kit != null)
                {
                    topSpeed = MathF.Max(topSpeed, kit.Speed);
                    minUp = MathF.Min(minUp, Vector3.Dot(kit.Transform.Up, Vec.Up));
                }
            }
            samples[s] = sw.Elapsed.TotalSeconds / frames;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames * samples.Length);
        Array.Sort(samples);
        long ticks = 0;
        foreach (var t in physics.Timings) ticks += t;
        double steps = frames * samples.Length * (1f / 60f) / 0.02f - stepsBefore;
        double stepSeconds = ticks / (double)Stopwatch.Frequency / steps;
        // The kit's own per-frame work, timed alone: 5/6 of a physics step (50 steps in 60 frames) and a frame's updates.
        double kitSeconds = 0;
        if (kit != null)
        {
            const int n = 20000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) kit.FixedUpdate();
            double step = sw.Elapsed.TotalSeconds / n;
            sw.Restart();
            for (int i = 0; i < n; i++) { kit.LateUpdate(); chase!.LateUpdate(); pipes!.Update(); note!.Update(); }
            kitSeconds = step * 50.0 / 60.0 + sw.Elapsed.TotalSeconds / n;
        }
        string report = kit == null ? "" :
            $"the drive: {driver!.corners} corners taken, top speed {topSpeed:F0} km/h, most lean {MathF.Acos(Math.Clamp(minUp, -1f, 1f)) * Mathx.Rad2Deg:F1}°, {kit.Recoveries} self-rightings";
        return (samples[samples.Length / 2], bytes, stepSeconds, kitSeconds, report);
    }
}
