using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>Spins its object: pickups about their own vertical axis, flat images about their view axis.</summary>
public sealed class RotateImg : Behaviour
{
    public float speed = 90f;
    public bool isPickup;

    public override void Update()
    {
        float deg = speed * Time.DeltaTime;
        Transform.Rotate(isPickup ? Vector3.UnitY : Vector3.UnitZ, deg, false);
    }
}
