using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>The car kit's chase camera: it rides behind and above <see cref="Car"/>, swings round with the
/// car's heading (lagging a little so turns read), and widens its view with speed between
/// <see cref="MinFieldOfView"/> (standing) and <see cref="MaxFieldOfView"/> (at <see cref="FullSpeed"/> km/h).
/// Boosts change the range; the view eases to it. A wall between the car and the camera pulls the camera in.</summary>
public sealed class CarCamera : Behaviour
{
    public CarController? Car;
    public float Distance = 9.5f;
    public float Height = 3.4f;
    public float LookHeight = 1.2f;
    /// <summary>How quickly the camera swings round behind the car (per second).</summary>
    public float FollowRate = 4.5f;
    public float MinFieldOfView = 50f;
    public float MaxFieldOfView = 70f;
    /// <summary>The speed (km/h) at which the view is widest.</summary>
    public float FullSpeed = 180f;
    /// <summary>How quickly the view follows (per second).</summary>
    public float FieldOfViewRate = 3f;
    /// <summary>Keep the camera out of walls and buildings (a ray from the car to the camera each frame).</summary>
    public bool AvoidWalls = true;

    private Camera? camera;
    private float yaw;
    private Vector3 focus;

    public Camera? View => camera ??= GetComponent<Camera>();

    public override void OnEnable() => Snap();

    /// <summary>Puts the camera straight behind the car (on switching, so it does not sweep across the city).</summary>
    public void Snap()
    {
        if (Car == null) return;
        yaw = Heading();
        focus = Car.Transform.Position;
        Place();
        if (View != null) View.FieldOfView = WantedFieldOfView();
    }

    public override void LateUpdate()
    {
        if (Car == null) return;
        float dt = Time.UnscaledDeltaTime;
        float k = 1f - MathF.Exp(-FollowRate * dt);
        // Reversing keeps the camera where it is rather than swinging it in front of the car.
        float heading = Heading();
        if (Car.ForwardSpeed > -2f) yaw = Mathx.LerpAngle(yaw, heading, k);
        focus = Vector3.Lerp(focus, Car.Transform.Position, 1f - MathF.Exp(-30f * dt));
        Place();
        if (View != null) View.FieldOfView = Mathx.Lerp(View.FieldOfView, WantedFieldOfView(), 1f - MathF.Exp(-FieldOfViewRate * dt));
    }

    public float WantedFieldOfView()
    {
        float s = Car == null || FullSpeed <= 0f ? 0f : Math.Clamp(MathF.Abs(Car.Speed) / FullSpeed, 0f, 1f);
        return Mathx.LerpUnclamped(MinFieldOfView, MaxFieldOfView, s);
    }

    /// <summary>A wall or a building between the car and the camera pulls the camera in front of it.</summary>
    private Vector3 Unblocked(Vector3 look, Vector3 wanted)
    {
        if (!AvoidWalls) return wanted;
        var ray = wanted - look;
        float length = ray.Length();
        if (length < 0.5f) return wanted;
        var physics = RoboShift.Platform.Physics.PhysicsSystem.For(World);
        if (!physics.Raycast(look, ray, out var hit, length, RoboShift.Platform.Physics.LayerMask.All, ignoreTriggers: true)) return wanted;
        if (Car != null && hit.Rigidbody != null && hit.Rigidbody == Car.Body) return wanted;
        return look + ray / length * MathF.Max(0.5f, hit.Distance - 0.4f);
    }

    private float Heading()
    {
        var f = Car!.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    private void Place()
    {
        var back = Quat.Euler(0f, yaw, 0f);
        // A wider view comes in closer, halfway to keeping the car its size on screen, so speed reads as
        // rushing scenery rather than a shrinking car.
        float fov = View?.FieldOfView ?? 60f;
        float keep = MathF.Tan(30f * Mathx.Deg2Rad) / MathF.Tan(Math.Clamp(fov, 20f, 150f) * 0.5f * Mathx.Deg2Rad);
        float d = Distance * Mathx.LerpUnclamped(1f, Math.Clamp(keep, 0.3f, 2f), 0.5f);
        var look = focus + new Vector3(0f, LookHeight, 0f);
        var wanted = focus + Vector3.Transform(new Vector3(0f, Height * MathF.Min(1f, d / Distance + 0.2f), -d), back);
        Transform.Position = Unblocked(look, wanted);
        Transform.LookAt(look);
    }
}
