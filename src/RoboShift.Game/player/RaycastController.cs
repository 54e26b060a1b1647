using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.catalogue;
using RoboShift.Game.economy;

namespace RoboShift.Game.player;

/// <summary>The landing detector: it measures the robot's height over the city ground each physics step.
/// High up (15 or more) the robot takes its falling pose with the wind; in the band between 5 and 15 it
/// lands, and 1.7 s later the poses drop and ground detection ends.</summary>
public sealed class RaycastController : Behaviour
{
    public const float FallHeight = 15f, LandHeight = 5f;

    public GameObject? wind;

    public override void FixedUpdate()
    {
        // Trigger volumes (detection spheres, pickups) are not ground.
        if (!PhysicsSystem.For(World).Raycast(Transform.Position, -Vector3.UnitY, out var hit, 1000f, LayerMask.All, ignoreTriggers: true)) return;
        if (!hit.GameObject.CompareTag(CombatTags.City)) return;
        var robot = Live.Of(RobotPlayerCustomController.instance, World);
        var anim = robot?.anim;
        if (hit.Distance >= FallHeight)
        {
            anim?.SetLayerWeight(RobotPlayerCustomController.PowerLayer, 1f);
            anim?.SetBool(AnimatorParams.FlyDown, true);
            wind?.SetActive(true);
        }
        else if (hit.Distance > LandHeight)
        {
            anim?.SetBool(AnimatorParams.Land, true);
            Invoke(nameof(landOff), 1.7f);
        }
    }

    public void landparticleOn()
    {
        Live.Of(RobotPlayerCustomController.instance, World)?.terrainlandpatricle();
        wind?.SetActive(false);
    }

    public void landOff()
    {
        var robot = Live.Of(RobotPlayerCustomController.instance, World);
        var anim = robot?.anim;
        anim?.SetLayerWeight(RobotPlayerCustomController.PowerLayer, 0f);
        anim?.SetBool(AnimatorParams.FlyDown, false);
        anim?.SetBool(AnimatorParams.Land, false);
        robot?.terrainDetectedOff();
    }
}
