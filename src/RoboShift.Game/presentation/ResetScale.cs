using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>Shrinks its object to nothing whenever it is hidden; whatever shows it again scales it up.</summary>
public sealed class ResetScale : Behaviour
{
    public override void OnDisable() => Transform.LocalScale = Vector3.Zero;
}
