using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.player;

/// <summary>The robot's way out of the water. A revive puts the robot back where it fell, so after a fall into
/// the water it stands on the sea, below the quay's edge, which it cannot walk up. Standing in the water and
/// walked against an edge no higher than <see cref="maxRise"/> above its feet, with room to stand on top, it
/// hauls itself up: first up over the edge, then in onto the top. Anywhere else the robot walks as it always
/// does (it does not climb kerbs, crates or cars).</summary>
public sealed class QuayClimb : Behaviour
{
    /// <summary>The highest edge it climbs, above its feet.</summary>
    public float maxRise = 1.8f;
    /// <summary>How long the climb takes.</summary>
    public float climbSeconds = 0.6f;
    /// <summary>How hard the stick must push toward the edge.</summary>
    public float minPush = 0.3f;

    /// <summary>Whether the robot is on its way up.</summary>
    public bool climbing;
    private float elapsed;
    private Vector3 from, to;

    private Rigidbody? body;
    private CapsuleCollider? capsule;
    private ThirdPersonUserControl? control;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        control = GetComponent<ThirdPersonUserControl>();
    }

    public override void OnDisable()
    {
        // A change of form mid-climb leaves the body as the physics had it.
        if (climbing) Finish();
    }

    public override void FixedUpdate()
    {
        if (body == null || capsule == null || control == null) return;
        if (climbing) { Climb(); return; }
        var move = new Vector3(control.m_Move.X, 0f, control.m_Move.Z);
        if (move.Length() < minPush) return;
        if (FindLanding(Transform.Position, Vector3.Normalize(move), out var landing)) Begin(landing);
    }

    /// <summary>Where the robot, standing at <paramref name="feet"/> in the water and pushed toward
    /// <paramref name="dir"/>, would stand on top of the edge in front of it; false when it is not in the water,
    /// nothing is in front, the edge is too high or too low, or there is no room on top.</summary>
    public bool FindLanding(Vector3 feet, Vector3 dir, out Vector3 landing)
    {
        landing = default;
        var physics = PhysicsSystem.For(World);
        float r = capsule!.Radius;
        if (!physics.Raycast(feet + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var ground, 0.6f, LayerMask.All, ignoreTriggers: true)
            || ground.Collider.GetComponent<WaterMover>() == null) return false;
        // An edge close in front, at knee height.
        if (!physics.Raycast(feet + Vector3.UnitY * 0.4f, dir, out var edge, r + 0.6f, LayerMask.All, ignoreTriggers: true)) return false;
        var side = new Vector3(dir.Z, 0f, -dir.X);
        // Straight ahead first; a bollard on the top there, and it climbs a little to one side of it.
        for (int i = 0; i < Sideways.Length; i++)
        {
            var over = feet + dir * (edge.Distance + r + 0.9f) + side * Sideways[i];
            float drop = maxRise + 0.6f;
            if (!physics.Raycast(over + Vector3.UnitY * drop, -Vector3.UnitY, out var top, drop, LayerMask.All, ignoreTriggers: true)) continue;
            float rise = top.Point.Y - feet.Y;
            if (rise < 0.25f || rise > maxRise || top.Collider.GetComponent<WaterMover>() != null) continue;
            // Room for the whole body on top.
            float height = capsule.Height;
            if (physics.CheckSphere(top.Point + Vector3.UnitY * (r + 0.05f), r, LayerMask.All, ignoreTriggers: true)
                || physics.CheckSphere(top.Point + Vector3.UnitY * (height - r), r, LayerMask.All, ignoreTriggers: true)) continue;
            landing = top.Point + Vector3.UnitY * 0.02f;
            return true;
        }
        return false;
    }

    private static readonly float[] Sideways = { 0f, 0.9f, -0.9f };

    private void Begin(Vector3 landing)
    {
        climbing = true;
        elapsed = 0f;
        from = Transform.Position;
        to = landing;
        // Carried, not pushed: gravity and the wall would fight the climb.
        body!.IsKinematic = true;
    }

    private void Climb()
    {
        elapsed += Time.FixedDeltaTime;
        float k = Math.Clamp(elapsed / climbSeconds, 0f, 1f);
        // Up over the edge in the first part of the climb, then in onto the top.
        float up = Math.Clamp(k / 0.6f, 0f, 1f), across = Math.Clamp((k - 0.55f) / 0.45f, 0f, 1f);
        var at = new Vector3(from.X + (to.X - from.X) * across, from.Y + (to.Y - from.Y) * up, from.Z + (to.Z - from.Z) * across);
        Transform.Position = at;
        if (k >= 1f) Finish();
    }

    private void Finish()
    {
        climbing = false;
        if (body == null) return;
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
    }
}
