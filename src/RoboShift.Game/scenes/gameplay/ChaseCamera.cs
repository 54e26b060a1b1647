using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>A camera that stays behind and above its form and looks at it; each form has its own, and the
/// level controller switches them with the forms.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 4.5f, -9f);
    public float lookHeight = 1.6f;
    public float smoothing = 8f;
    /// <summary>Follows whichever form the level controller is playing (the soldier camera).</summary>
    public bool followActivePlayer;

    public override void OnEnable() => Snap();

    public override void LateUpdate()
    {
        if (followActivePlayer) target = RoboShift.Game.level.GameManager.instance?.activePlayer?.Transform;
        if (target == null) return;
        var wanted = Wanted();
        float k = Math.Clamp(smoothing * Time.UnscaledDeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(target.Position + new Vector3(0f, lookHeight, 0f));
    }

    /// <summary>Puts the camera straight at its place (on switching, so it does not sweep across the city).</summary>
    public void Snap()
    {
        if (target == null) return;
        Transform.Position = Wanted();
        Transform.LookAt(target.Position + new Vector3(0f, lookHeight, 0f));
    }

    private Vector3 Wanted() => target!.Position + Vector3.Transform(offset, target.Rotation);
}

/// <summary>The celebration camera of the drone and mech victories: it circles the form that won.</summary>
public sealed class CelebrationOrbit : Behaviour
{
    public float radius = 12f, height = 5f, degreesPerSecond = 30f;
    private float angle;
    private Vector3 centre;

    public override void OnEnable()
    {
        var won = RoboShift.Game.level.GameManager.instance?.activePlayer;
        var dummy = RoboShift.Game.level.UIManager.instance?.dummyDrone;
        centre = dummy != null && dummy.ActiveInHierarchy ? dummy.Transform.Position : won?.Transform.Position ?? Vector3.Zero;
        angle = 0f;
        Place();
    }

    public override void LateUpdate()
    {
        angle += degreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        float a = angle * Mathx.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(centre + new Vector3(0, 1.5f, 0));
    }
}
