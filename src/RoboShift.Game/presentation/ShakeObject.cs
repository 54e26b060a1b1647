using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>The camera shake: while the timer runs, every frame adds a random offset within the shake radius
/// to the camera's x and y. The offsets add up; the camera's own follow brings it back.</summary>
public sealed class ShakeObject : Behaviour
{
    public float shakeTimer;
    public float shakeAmount;

    public void ShakeCamera(float shakePower, float shakeDuration)
    {
        shakeTimer = shakeDuration;
        shakeAmount = shakePower;
    }

    public override void Update()
    {
        if (shakeTimer < 0f) return;
        var offset = Random.InsideUnitCircle() * shakeAmount;
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        shakeTimer -= Time.DeltaTime;
    }
}
