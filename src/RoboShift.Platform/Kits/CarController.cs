using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Kits;

/// <summary>One wheel of a <see cref="CarController"/>: where its hub sits on the car at rest, its size, and
/// whether it steers and is driven. The kit fills the runtime values each physics step.</summary>
public sealed class CarWheel
{
    /// <summary>The drawn wheel (tyre and rim under it); the kit turns, steers and lifts it.</summary>
    public Transform? Visual;
    /// <summary>Hub position at rest, in the car's own space.</summary>
    public Vector3 LocalAnchor;
    public float Radius = 0.38f;
    public bool Steers;
    public bool Driven;

    /// <summary>Whether the tyre touched the ground at the last step.</summary>
    public bool Grounded { get; internal set; }
    /// <summary>Spring travel used at the last step, 0 (fully out) to twice the car's travel (fully in).</summary>
    public float Compression { get; internal set; }
    /// <summary>Steering angle in degrees at the last step (positive turns right).</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>How far the tyre has rolled, in degrees.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>The collider under the tyre at the last step, or null.</summary>
    public Collider? Ground { get; internal set; }

    internal Vector3 restLocalPosition;
    internal Quaternion restLocalRotation;
    internal bool restTaken;
}

/// <summary>
/// A drivable car on the platform's physics, with ray-cast wheels: each wheel is a spring and damper under
/// the body that pushes it off the ground, and grips the road sideways up to its share of the car's weight.
/// Put it beside a dynamic <see cref="Rigidbody"/> (about 1,200 kg) whose origin sits at the wheels' contact
/// height, give the body a box clear of the ground by more than a kerb, and list the four wheels.
/// <para>Driving: <see cref="Throttle"/>, <see cref="BrakeInput"/> and <see cref="Steer"/> come from the
/// pedals (<see cref="CarPedal"/>), the axes "Horizontal" and "Vertical" (W/S/A/D, the arrow keys and
/// the gamepad's left stick) and the gamepad's triggers (axes "Gas" and "Brake", which stand for no key
/// while such a car is out) while <see cref="ReadsInput"/> is on. The brake pedal slows the car and,
/// once it stands, backs it up. Other code may instead write the three inputs (a robot car's driver) with
/// <see cref="ReadsInput"/> off.</para>
/// <para>Tuning: <see cref="EngineTorque"/> and <see cref="BrakeTorque"/> in newton-metres at the wheels,
/// <see cref="SpeedValue"/> the top speed in km/h that the engine pulls towards; all three may change at any
/// time and count from the next step. <see cref="KillEngine"/> cuts the drive (the car rolls and still brakes).</para>
/// <para>Stability: the body's centre of mass is its origin (kept low), anti-roll bars share each axle's
/// load, speed presses the car down, a car in the air levels itself gently, and a car lying on its side or
/// roof rights itself after <see cref="RecoverAfter"/> seconds.</para>
/// </summary>
public sealed class CarController : Behaviour
{
    public readonly List<CarWheel> Wheels = new();

    // ---- tuning ----
    public float EngineTorque = 3000f;
    public float BrakeTorque = 8000f;
    /// <summary>Top speed in km/h: the engine's pull fades to nothing as the car reaches it.</summary>
    public float SpeedValue = 210f;
    /// <summary>Wheel force per newton-metre of torque, over the wheel radius (a fixed gear).</summary>
    public float DriveRatio = 1.05f;
    /// <summary>Share of the brake torque that reaches the road (the rest is lost in the pads).</summary>
    public float BrakeEfficiency = 0.5f;
    public float ReverseSpeed = 35f;
    public float MaxSteerAngle = 34f;
    /// <summary>The steering lock left at top speed, so a full keyboard press at speed is a lane change, not a spin.</summary>
    public float SteerAngleAtSpeed = 7f;
    /// <summary>Steering travel in lock-widths per second (the keyboard's press is eased in).</summary>
    public float SteerRate = 3.5f;
    public float SuspensionTravel = 0.2f;
    /// <summary>Spring damping as a share of critical damping.</summary>
    public float DampingRatio = 0.55f;
    /// <summary>Tyre friction: the largest sideways and lengthways force as a share of the wheel's load.</summary>
    public float Grip = 1.35f;
    public float AntiRoll = 9000f;
    /// <summary>Downward push in newtons per (m/s)².</summary>
    public float Downforce = 2.2f;
    public float RollingResistance = 0.015f;
    public float AirDrag = 0.35f;
    /// <summary>Seconds lying on its side or roof, nearly still, before the car rights itself.</summary>
    public float RecoverAfter = 1.5f;

    // ---- input ----
    /// <summary>Take the inputs from the pedals and the axes "Horizontal" and "Vertical" each step; off, the
    /// three inputs are left to whoever writes them (a robot car's driver, a test).</summary>
    public bool ReadsInput = true;
    public CarPedal? GasPedal, BrakePedal, LeftPedal, RightPedal;
    /// <summary>0–1: how hard the engine pulls forward (the pedals and axes set it each step while read).</summary>
    public float Throttle;
    /// <summary>0–1: the brake pedal; held at a standstill it backs the car up.</summary>
    public float BrakeInput;
    /// <summary>−1 (left) to 1 (right).</summary>
    public float Steer;

    // ---- state ----
    public bool EngineOn { get; private set; } = true;
    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float Speed => forwardSpeed * 3.6f;
    /// <summary>Forward speed in metres per second.</summary>
    public float ForwardSpeed => forwardSpeed;
    /// <summary>Speed as a share of <see cref="SpeedValue"/> (0 standing, 1 at top speed).</summary>
    public float SpeedFraction => SpeedValue > 0f ? Math.Clamp(MathF.Abs(Speed) / SpeedValue, 0f, 1f) : 0f;
    public bool IsGrounded { get; private set; }
    /// <summary>Steering in −1…1 after easing.</summary>
    public float SteerSmoothed { get; private set; }
    /// <summary>Times the car has righted itself.</summary>
    public int Recoveries { get; private set; }

    private Rigidbody? body;
    private float forwardSpeed;
    private float upsideDownFor;
    private bool triggersClaimed;

    public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    /// <summary>Makes <paramref name="car"/> drivable: a dynamic body of <paramref name="mass"/> kg (drawn
    /// smoothly between steps), a solid box of <paramref name="bodySize"/> around <paramref name="bodyCenter"/>
    /// (keep its bottom above kerb height) and a wheel per entry: the first two steer, the last two drive.
    /// The object's origin is the centre of mass: put it at the wheels' contact height.</summary>
    public static CarController Equip(GameObject car, float mass, Vector3 bodySize, Vector3 bodyCenter,
        params (Transform? Visual, Vector3 Anchor, float Radius)[] wheels)
    {
        var rb = car.GetComponent<Rigidbody>() ?? car.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.6f;
        rb.Interpolate = true;
        var box = car.AddComponent<BoxCollider>();
        box.Size = bodySize;
        box.Center = bodyCenter;
        var kit = car.AddComponent<CarController>();
        for (int i = 0; i < wheels.Length; i++)
            kit.Wheels.Add(new CarWheel { Visual = wheels[i].Visual, LocalAnchor = wheels[i].Anchor, Radius = wheels[i].Radius, Steers = i < 2, Driven = i >= 2 });
        kit.TakeRestPoses();
        return kit;
    }

    public void KillEngine() => EngineOn = false;
    public void StartEngine() => EngineOn = true;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        TakeRestPoses();
    }

    public override void OnEnable()
    {
        upsideDownFor = 0f;
        SteerSmoothed = 0f;
    }

    public override void OnDisable() => ClaimTriggers(false);

    /// <summary>Driven on the player's controls, the car holds the gamepad's triggers as its pedals while it is out.</summary>
    private void ClaimTriggers(bool claim)
    {
        if (claim == triggersClaimed) return;
        triggersClaimed = claim;
        Input.TriggersArePedals = claim;
    }

    private void TakeRestPoses()
    {
        foreach (var w in Wheels)
        {
            if (w.restTaken || w.Visual == null) continue;
            w.restLocalPosition = w.Visual.LocalPosition;
            w.restLocalRotation = w.Visual.LocalRotation;
            w.restTaken = true;
        }
    }

    public override void FixedUpdate()
    {
        var rb = Body;
        if (rb == null || rb.IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        ReadControls();

        var pos = rb.Position;
        var rot = rb.Rotation;
        var up = Vector3.Transform(Vec.Up, rot);
        var fwd = Vector3.Transform(Vec.Forward, rot);
        var right = Vector3.Transform(Vec.Right, rot);
        var vel = rb.Velocity;
        forwardSpeed = Vector3.Dot(vel, fwd);
        float mass = rb.Mass;
        int count = Wheels.Count;
        if (count == 0) return;

        // Steering eases towards the wanted lock, which narrows with speed.
        float target = Math.Clamp(Steer, -1f, 1f);
        float rate = SteerRate * (MathF.Abs(target) < MathF.Abs(SteerSmoothed) || target * SteerSmoothed < 0f ? 1.6f : 1f);
        SteerSmoothed = Mathx.MoveTowards(SteerSmoothed, target, rate * dt);
        float speedShare = Math.Clamp(MathF.Abs(forwardSpeed) / 40f, 0f, 1f);
        float lockDeg = Mathx.Lerp(MaxSteerAngle, SteerAngleAtSpeed, speedShare);

        // What the pedals ask for: drive forward, brake, or back up once nearly stopped.
        float drive = 0f, brake = 0f;
        if (Throttle > 0.01f)
        {
            if (forwardSpeed < -1f) brake = Throttle; else drive = Throttle;
        }
        if (BrakeInput > 0.01f)
        {
            if (forwardSpeed > 1f) brake = MathF.Max(brake, BrakeInput);
            else if (Throttle <= 0.01f) drive = -BrakeInput;
        }
        if (!EngineOn) drive = 0f;
        float top = (drive >= 0f ? SpeedValue : ReverseSpeed) / 3.6f;
        float pull = top > 0f ? MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(forwardSpeed) / top, 2f)) : 0f;
        if (drive < 0f && forwardSpeed > 1f) pull = 0f;

        int driven = 0;
        foreach (var w in Wheels) if (w.Driven) driven++;
        if (driven == 0) driven = count;

        float travel = MathF.Max(0.01f, SuspensionTravel);
        float spring = mass * 9.81f / (count * travel);
        float damper = 2f * DampingRatio * MathF.Sqrt(spring * mass / count);
        float rayLength = 2f * travel + 0f;
        var physics = rb.Physics;
        bool anyGrounded = false;

        for (int i = 0; i < count; i++)
        {
            var w = Wheels[i];
            float steerDeg = w.Steers ? SteerSmoothed * lockDeg : 0f;
            w.SteerAngle = steerDeg;
            var anchor = pos + Vector3.Transform(w.LocalAnchor, rot);
            var origin = anchor + up * travel;
            float reach = rayLength + w.Radius;
            float before = w.Compression;
            if (physics.Raycast(origin, -up, out var hit, reach, LayerMask.All, ignoreTriggers: true) && hit.Rigidbody != rb)
            {
                w.Grounded = true;
                w.Ground = hit.Collider;
                w.Compression = Math.Clamp(reach - hit.Distance, 0f, 2f * travel);
            }
            else
            {
                w.Grounded = false;
                w.Ground = null;
                w.Compression = 0f;
            }
            if (!w.Grounded) continue;
            anyGrounded = true;

            float compressionSpeed = (w.Compression - before) / dt;
            float load = MathF.Max(0f, spring * w.Compression + damper * compressionSpeed);
            // A spring at the end of its travel meets the bump stop: a stiff extra push keeps the body off the kerb.
            if (w.Compression > 1.8f * travel) load += spring * 6f * (w.Compression - 1.8f * travel);
            var contact = origin - up * hit.Distance;
            rb.AddForceAtPosition(hit.Normal * load, anchor);

            // The tyre's own directions on the ground.
            var steerRot = Quaternion.CreateFromAxisAngle(up, steerDeg * Mathx.Deg2Rad);
            var wheelFwd = Vector3.Transform(fwd, steerRot);
            var wheelRight = Vector3.Transform(right, steerRot);
            var pointVel = rb.GetPointVelocity(contact);
            float lateral = Vector3.Dot(pointVel, wheelRight);
            float along = Vector3.Dot(pointVel, wheelFwd);

            // Sideways: cancel the slide within a step, as far as the tyre holds.
            float share = mass / count;
            float side = -lateral * share / dt * 0.8f;
            float lengthways = 0f;
            if (w.Driven || driven == count) lengthways += drive * pull * EngineTorque * DriveRatio / w.Radius / driven;
            if (brake > 0f)
            {
                float stop = BrakeTorque * BrakeEfficiency * brake / w.Radius / count;
                float most = MathF.Abs(along) * share / dt;
                lengthways -= MathF.Sign(along) * MathF.Min(stop, most);
            }
            lengthways -= along * RollingResistance * share * 9.81f / MathF.Max(1f, MathF.Abs(along));
            float limit = Grip * MathF.Max(load, share * 9.81f * 0.25f);
            float total = MathF.Sqrt(side * side + lengthways * lengthways);
            if (total > limit) { float k = limit / total; side *= k; lengthways *= k; }
            // Pushed at the body's centre height along the ground, so grip turns the car without rolling it.
            var at = contact + up * Vector3.Dot(pos - contact, up);
            rb.AddForceAtPosition(wheelRight * side + wheelFwd * lengthways, at);

            w.SpinAngle = (w.SpinAngle + along / w.Radius * dt * Mathx.Rad2Deg) % 360f;
        }

        // Anti-roll bars: the more loaded wheel of an axle shares its load with the other (pairs 0–1, 2–3).
        for (int i = 0; i + 1 < count; i += 2)
        {
            var a = Wheels[i];
            var b = Wheels[i + 1];
            if (!a.Grounded && !b.Grounded) continue;
            float diff = (a.Compression - b.Compression) * AntiRoll;
            if (a.Grounded) rb.AddForceAtPosition(-up * diff, pos + Vector3.Transform(a.LocalAnchor, rot));
            if (b.Grounded) rb.AddForceAtPosition(up * diff, pos + Vector3.Transform(b.LocalAnchor, rot));
        }

        IsGrounded = anyGrounded;
        float speed = vel.Length();
        if (anyGrounded) rb.AddForce(-up * Downforce * speed * speed);
        rb.AddForce(-vel * AirDrag * speed);
        if (!anyGrounded)
        {
            // In the air the car levels itself gently, so it lands on its wheels.
            var level = Vector3.Cross(up, Vec.Up);
            rb.AddTorque(level * mass * 6f - rb.AngularVelocity * mass * 0.8f, ForceMode.Force);
        }
        Recover(rb, up, speed, dt);
    }

    private void Recover(Rigidbody rb, Vector3 up, float speed, float dt)
    {
        bool lying = Vector3.Dot(up, Vec.Up) < 0.35f;
        if (lying && speed < 3f) upsideDownFor += dt; else upsideDownFor = 0f;
        if (upsideDownFor < RecoverAfter) return;
        Right();
    }

    /// <summary>Stands the car back on its wheels where it lies, facing the way it was heading.</summary>
    public void Right()
    {
        var rb = Body;
        if (rb == null) return;
        upsideDownFor = 0f;
        var fwd = Vector3.Transform(Vec.Forward, rb.Rotation);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
        rb.MovePosition(rb.Position + new Vector3(0f, 1.2f, 0f));
        rb.MoveRotation(Quat.Euler(0f, yaw, 0f));
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Recoveries++;
    }

    private void ReadControls()
    {
        ClaimTriggers(ReadsInput);
        if (!ReadsInput) return;
        float gas = GasPedal != null && GasPedal.pressing ? 1f : 0f;
        float stop = BrakePedal != null && BrakePedal.pressing ? 1f : 0f;
        float steer = (RightPedal != null && RightPedal.pressing ? 1f : 0f) - (LeftPedal != null && LeftPedal.pressing ? 1f : 0f);
        float v = Input.GetAxis(DeviceInput.Vertical);
        float h = Input.GetAxis(DeviceInput.Horizontal);
        if (v > 0f) gas = MathF.Max(gas, MathF.Min(1f, v));
        if (v < 0f) stop = MathF.Max(stop, MathF.Min(1f, -v));
        gas = MathF.Max(gas, Math.Clamp(Input.GetAxis(DeviceInput.Gas), 0f, 1f));
        stop = MathF.Max(stop, Math.Clamp(Input.GetAxis(DeviceInput.Brake), 0f, 1f));
        if (MathF.Abs(h) > MathF.Abs(steer)) steer = h;
        Throttle = gas;
        BrakeInput = stop;
        Steer = Math.Clamp(steer, -1f, 1f);
    }

    /// <summary>The wheels follow the springs, the steering and the rolling.</summary>
    public override void LateUpdate()
    {
        TakeRestPoses();
        float travel = SuspensionTravel;
        foreach (var w in Wheels)
        {
            if (w.Visual == null) continue;
            float drop = w.Grounded ? w.Compression - travel : -travel;
            w.Visual.LocalPosition = w.restLocalPosition + new Vector3(0f, drop, 0f);
            w.Visual.LocalRotation = Quat.Euler(0f, w.SteerAngle, 0f) * w.restLocalRotation * Quat.Euler(w.SpinAngle, 0f, 0f);
        }
    }
}
