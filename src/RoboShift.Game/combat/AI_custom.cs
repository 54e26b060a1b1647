using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.combat;

/// <summary>Walks a walking robot, or drives a turret vehicle, round a loop of waypoints on the walkable
/// surface. <see cref="EnemyFireGrounded"/> halts it while the player is in range and lets it go on after.
/// The turret vehicle's tracks scroll with its speed.</summary>
public sealed class AI_custom : Behaviour
{
    public bool is_crocodile, is_tank, is_robot_enemy;
    public Transform[] waypoint_container = Array.Empty<Transform>();
    public float stop_distance = 2f;
    /// <summary>The turret vehicle's two track meshes.</summary>
    public MeshRenderer[] track_mesh_renderer = Array.Empty<MeshRenderer>();

    // runtime
    public NavAgent? agent;
    public Transform? target_waypoint;
    public float distance;
    public int counter = -1;
    public bool local_moving_bool;
    public Rigidbody? rb;
    private Animator? anim;
    /// <summary>How far the tracks' texture has moved: speed × 0.1 per second, so the tread visibly runs.</summary>
    public float trackOffset;

    public override void Start()
    {
        agent = GetComponentInChildren<NavAgent>();
        if (agent != null) agent.UpdateRotation = true;
        anim = GetComponent<Animator>();
        get_new_target();
        if (is_tank && !is_crocodile && !is_robot_enemy) rb = GetComponent<Rigidbody>();
    }

    public void get_new_target()
    {
        if (waypoint_container.Length == 0) return;
        counter += 1;
        if (counter >= waypoint_container.Length) counter = 0;
        target_waypoint = waypoint_container[counter];
        if (agent != null && agent.IsOnNavMesh) agent.SetDestination(target_waypoint.Position);
        local_moving_bool = true;
        if (is_crocodile || is_robot_enemy) anim?.SetBool(AnimatorParams.Walk, true);
    }

    public void stop_movement()
    {
        local_moving_bool = false;
        if (agent != null) agent.IsStopped = true;
    }

    public void start_movement()
    {
        local_moving_bool = true;
        if (agent != null) agent.IsStopped = false;
    }

    public override void Update()
    {
        if (agent == null || !agent.IsActiveAndEnabled || !local_moving_bool) return;
        if (target_waypoint != null)
        {
            distance = Vector3.Distance(Transform.Position, target_waypoint.Position);
            if (distance <= stop_distance)
            {
                if (is_crocodile || is_robot_enemy) anim?.SetBool(AnimatorParams.Walk, false);
                local_moving_bool = false;
                get_new_target();
            }
        }
        if (is_tank)
        {
            // The vehicle is moved by its walking agent, so its body's speed is the agent's when the body has none.
            float speed = rb != null && rb.Velocity.LengthSquared() > 0f ? rb.Velocity.Length() : agent.Velocity.Length();
            trackOffset = (trackOffset + 0.1f * speed * Time.DeltaTime) % 1f;
            for (int i = 0; i < track_mesh_renderer.Length && i < 2; i++)
            {
                var m = track_mesh_renderer[i]?.Material;
                if (m != null) m.TextureOffset = new Vector2(trackOffset, 0f);
            }
        }
    }
}
