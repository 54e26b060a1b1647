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
/// the corners) and one drone flown round the same blocks above the roofs' height by a pilot on its stick: the
/// frame cost of the city with both (their physics, the car kit with its chase camera, exhaust and engine
/// note, the flight kit with its camera, rotors, effects and sound) against the same city standing empty, the
/// physics step's share, each kit's own work timed alone, and the bytes a steady frame allocates.</summary>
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

    /// <summary>Flies the drone round a loop of crossings: turn towards the next one, full stick forward once
    /// it points there, and hold a cruising height with the climb and descend.</summary>
    private sealed class Pilot : Behaviour
    {
        public DroneFlight? drone;
        public Vector3[] route = Array.Empty<Vector3>();
        public float height = 30f;
        public int next;
        public int corners;

        public override void FixedUpdate()
        {
            if (drone == null || route.Length == 0) return;
            var at = drone.Transform.Position;
            var to = route[next] - at;
            to.Y = 0f;
            if (to.LengthSquared() < 10f * 10f) { next = (next + 1) % route.Length; corners++; return; }
            float angle = Vec.SignedAngle(Vec.Flat(drone.Transform.Forward), to, Vec.Up);
            drone.Turn = Math.Clamp(angle / 30f, -1f, 1f);
            drone.Forward = MathF.Abs(angle) < 30f ? 1f : 0.2f;
            drone.Lift = Math.Clamp((height - at.Y) / 3f, -1f, 1f);
        }
    }

    /// <summary>Counts the physics steps the frames made.</summary>
    private sealed class StepCounter : Behaviour
    {
        public long steps;
        public override void FixedUpdate() => steps++;
    }

    public static void Run()
    {
        Console.WriteLine("car: one car driven and one drone flown round the city (the play scene's city, 60 frames/s, 50 physics steps/s)");
        Console.WriteLine($"  machine load before: {Load()}");
        var empty = Measure(withForms: false);
        var both = Measure(withForms: true);
        double physicsPerFrame = (both.StepSeconds - empty.StepSeconds) * 50.0 / 60.0;
        Console.WriteLine($"  whole frame: city alone {empty.FrameSeconds * 1e3:F4} ms, with the car driving and the drone flying {both.FrameSeconds * 1e3:F4} ms");
        Console.WriteLine($"  physics step: city alone {empty.StepSeconds * 1e3:F4} ms, with the car and the drone {both.StepSeconds * 1e3:F4} ms ({both.Steps} steps in {both.Frames} frames)");
        Console.WriteLine($"  the car kit's own work (wheel rays, forces, wheels, camera, exhaust, engine note): {both.CarKitSeconds * 1e3:F4} ms/frame");
        Console.WriteLine($"  the flight kit's own work (ground probe, velocity, bounds, tilt, rotors, effects, sound, camera): {both.DroneKitSeconds * 1e3:F4} ms/frame");
        // Two more bodies in a step of the whole city are within the step's noise on a busy machine; a negative difference counts as none.
        Console.WriteLine($"  the car's and the drone's physics + kits: {(Math.Max(0, physicsPerFrame) + both.CarKitSeconds + both.DroneKitSeconds) * 1e3:F4} ms/frame (goal <= 0.1)");
        Console.WriteLine($"  bytes allocated per steady frame: {both.Bytes} (goal 0; the city alone {empty.Bytes})");
        Console.WriteLine($"  {both.Report}");
        Console.WriteLine($"  machine load after: {Load()}");
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    private readonly record struct Figures(double FrameSeconds, long Bytes, double StepSeconds, double CarKitSeconds, double DroneKitSeconds, string Report, long Steps, long Frames);

    private static Figures Measure(bool withForms)
    {
        using var world = new World(new WorldOptions { Seed = 4, Log = _ => { } });
        var host = new HeadlessHost(world);
        CityBuilder.Build(world);
        var counter = new GameObject(world, "Step Counter").AddComponent<StepCounter>();
        CarController? kit = null;
        Driver? driver = null;
        CarCamera? chase = null;
        CarExhaust? pipes = null;
        CarEngineSound? note = null;
        DroneFlight? flight = null;
        DroneCamera? droneView = null;
        Pilot? pilot = null;
        if (withForms)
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

            // The drone, as the play scene equips it: body and sphere, the flight kit with its rotors, effects
            // and hum, held inside the city, and its camera.
            var drone = new GameObject(world, "Drone") { Tag = Tags.Player };
            drone.Transform.Position = new Vector3(0f, 30f, 40f);
            var model = RobotModels.BuildDrone(world, 0, drone.Transform, "Drone Body");
            model.Transform.LocalScale = new Vector3(DronePlayer.ModelScale);
            var droneBody = drone.AddComponent<Rigidbody>();
            droneBody.Mass = 25f;
            droneBody.UseGravity = false;
            var sphere = drone.AddComponent<SphereCollider>();
            sphere.Radius = 1.15f;
            sphere.Center = new Vector3(0f, 1.2f, 0f);
            flight = drone.AddComponent<DroneFlight>();
            flight.ReadInput = false;
            flight.Body = model.Transform.Find("Body") ?? model.Transform;
            Collect(model.Transform, flight.Rotors);
            flight.BoundsMin = new Vector3(CityBuilder.MinX + 4f, -50f, CityBuilder.MinZ + 4f);
            flight.BoundsMax = new Vector3(CityBuilder.MaxX - 4f, DronePlayer.Ceiling, CityBuilder.MaxZ - 4f);
            flight.WindEffect = Effect(world, drone.Transform, "Wind");
            flight.DownwashEffect = Effect(world, drone.Transform, "Downwash");
            flight.LandingEffect = Effect(world, drone.Transform, "Landing Particles");
            var hum = drone.AddComponent<AudioSource>();
            hum.Clip = SoundRecipes.EngineLoop(150f, 1f);
            hum.Loop = true;
            flight.RotorSound = hum;
            var droneCameraGo = new GameObject(world, "Drone Camera");
            droneCameraGo.AddComponent<Camera>();
            droneView = droneCameraGo.AddComponent<DroneCamera>();
            droneView.Target = drone.Transform;
            pilot = drone.AddComponent<Pilot>();
            pilot.drone = flight;
            // The next ring of blocks east, the other way round.
            pilot.route = new[] { new Vector3(80f, 0f, -80f), new Vector3(160f, 0f, -80f), new Vector3(160f, 0f, 80f), new Vector3(80f, 0f, 80f) };
        }
        host.RunFrames(3000); // JIT settled, the car up to speed on its loop

        var physics = world.Physics();
        Array.Clear(physics.Timings);
        long stepsBefore = counter.steps;
        const int frames = 6000;
        var samples = new double[5];
        float topSpeed = 0f, minUp = 1f, droneTop = 0f, lowest = float.MaxValue;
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
                if (flight != null)
                {
                    var v = flight.Velocity;
                    droneTop = MathF.Max(droneTop, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
                    lowest = MathF.Min(lowest, flight.Transform.Position.Y);
                }
            }
            samples[s] = sw.Elapsed.TotalSeconds / frames;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames * samples.Length);
        Array.Sort(samples);
        long ticks = 0;
        foreach (var t in physics.Timings) ticks += t;
        double steps = counter.steps - stepsBefore;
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
        double droneSeconds = 0;
        if (flight != null)
        {
            const int n = 20000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) flight.FixedUpdate();
            double step = sw.Elapsed.TotalSeconds / n;
            sw.Restart();
            for (int i = 0; i < n; i++) { flight.Update(); droneView!.LateUpdate(); }
            droneSeconds = step * 50.0 / 60.0 + sw.Elapsed.TotalSeconds / n;
        }
        string report = kit == null ? "" :
            $"the drive: {driver!.corners} corners taken, top speed {topSpeed:F0} km/h, most lean {MathF.Acos(Math.Clamp(minUp, -1f, 1f)) * Mathx.Rad2Deg:F1}°, {kit.Recoveries} self-rightings; " +
            $"the flight: {pilot!.corners} corners taken, top speed {droneTop * 3.6f:F0} km/h, lowest {lowest:F1} m";
        return new Figures(samples[samples.Length / 2], bytes, stepSeconds, kitSeconds, droneSeconds, report, (long)steps, (long)frames * samples.Length);
    }

    private static void Collect(Transform t, List<Transform> rotors)
    {
        if (t.GameObject.Name == "Rotor") rotors.Add(t);
        foreach (var c in t.Children) Collect(c, rotors);
    }

    private static GameObject Effect(World world, Transform parent, string name)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<ParticleEffect>().Loop = true;
        go.SetActive(false);
        return go;
    }
}
