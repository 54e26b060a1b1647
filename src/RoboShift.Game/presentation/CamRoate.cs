using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.presentation;

/// <summary>The showroom camera: circles the model slowly by itself and faster under one finger. In
/// customisation mode it turns only under the finger. The step is per frame, as the showroom was tuned.</summary>
public sealed class CamRoate : Behaviour
{
    public float TouchRotateSpeed = 5f;
    public float cameraRotateSpeed = 5f;
    public Transform? vehicleRoot;
    public float x;
    public bool is_customizaion_on;

    private Camera? cam;

    public override void Start() => cam = GetComponent<Camera>() ?? FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();

    private static float Approach(float a, float b, float rate) => a + (b - a) * MathF.Min(1f, rate);

    public override void Update()
    {
        float t = Time.DeltaTime;
        bool oneFinger = Input.TouchCount == 1;
        bool overUi = Input.PointerOverInterface;
        if (!is_customizaion_on)
        {
            if (!oneFinger)
            {
                x = Approach(x, cameraRotateSpeed * 0.05f, 3f * t);
                if (cam != null) cam.FieldOfView = Approach(cam.FieldOfView, 60f, t);
                Turn();
                return;
            }
            if (overUi) { Turn(); return; }
        }
        else if (!oneFinger || overUi) return;

        float dx = Input.PointerDelta.X;
        if (dx != 0f)
        {
            x = Approach(x, Math.Clamp(dx, -2f, 2f) * TouchRotateSpeed, 3f * t);
            if (cam != null) cam.FieldOfView = Approach(Math.Clamp(cam.FieldOfView, 20f, 60f), 60f, t);
        }
        Turn();
    }

    private void Turn()
    {
        if (vehicleRoot != null) Transform.RotateAround(vehicleRoot.Position, Vector3.UnitY, x);
    }
}
