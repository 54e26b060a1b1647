using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes;

/// <summary>The close-up's camera: it keeps its place beside the enemy it shows and looks at it, so a kind that
/// drives round its loop or strafes in the air stays in the frame.</summary>
public sealed class RosterCamera : Behaviour
{
    public Transform? subject;
    /// <summary>Where the camera stands from the subject (world axes).</summary>
    public Vector3 offset = new(-7f, 4f, -9f);
    /// <summary>The point looked at, above the subject's feet.</summary>
    public float lookHeight = 1.5f;

    public override void LateUpdate()
    {
        if (subject == null || !subject.GameObject.Exists()) return;
        Transform.Position = subject.Position + offset;
        Transform.LookAt(subject.Position + new Vector3(0f, lookHeight, 0f));
    }
}
