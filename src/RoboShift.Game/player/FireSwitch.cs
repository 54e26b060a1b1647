using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.player;

/// <summary>A fire switch: the fire and missile buttons set their flag while held, and each frame a set flag
/// asks the launcher to fire; the launcher's own interval decides whether a shot leaves.</summary>
public abstract class FireSwitch : Behaviour
{
    public bool isMissile;
    public bool isShooting;
    public WeaponLauncher? weapon;

    public void SetShootingTrue() => isShooting = true;
    public void SetShootingFalse() => isShooting = false;
    public void SetMissileTrue() => isMissile = true;
    public void SetMissileFalse() => isMissile = false;

    public override void Update()
    {
        if (isMissile) weapon?.Fire();
        if (isShooting) weapon?.Fire();
    }
}
