using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Time;

namespace RoboShift.Game.player;

/// <summary>The War Zone soldier's shooter. The fire button's press starts a fire loop that shoots at once and
/// then every <see cref="wait"/> seconds until the release; a second press without a release starts a second
/// loop, so the soldier then fires twice as fast. Plain bullets are made here and pushed along the soldier's
/// facing; the rocket launcher and the machine gun (whose barrel starts spinning) fire through the launcher,
/// which also keeps its own rate.</summary>
public sealed class TPShooter : Behaviour
{
    /// <summary>The push a plain bullet gets, as a force for one physics step.</summary>
    public const float BulletForce = 10000f;

    public Animator? anim;
    public Prefab? bullet;
    public Transform? aim;
    public bool isShooting;
    public float wait = 0.15f;
    public bool isRpg;
    public WeaponLauncher? rpg;
    public Behaviour? rotate;
    public bool ismachineGun;

    /// <summary>Plain bullets made and launcher requests made since the level began (the magazine counts them).</summary>
    public int ShotsFired { get; private set; }

    public void Shoot()
    {
        isShooting = true;
        anim?.SetBool("TPShoot", true);
        FireAndWait();
    }

    public void StopShoot()
    {
        isShooting = false;
        anim?.SetBool("TPShoot", false);
        CancelInvoke(nameof(FireAgain));
    }

    // A fire loop is a chain of timed steps (a routine per press, or per shot, made garbage at the gun's rate):
    // it shoots, then comes back after the pause and goes on while the trigger is held.
    private void FireAndWait()
    {
        SpawnBullet();
        Invoke(nameof(FireAgain), wait);
    }

    private void FireAgain()
    {
        if (isShooting) FireAndWait();
    }

    /// <summary>Switching the soldier off ends its fire loops, as it ends routines; only disabling the shooter does not.</summary>
    public override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) CancelInvoke(nameof(FireAgain));
    }

    public void SpawnBullet()
    {
        if (!isShooting) return;
        if (isRpg)
        {
            if (rpg != null && rpg.Fire()) ShotsFired++;
            return;
        }
        if (ismachineGun)
        {
            if (rpg != null && rpg.Fire()) ShotsFired++;
            if (rotate != null) rotate.Enabled = true;
            return;
        }
        if (bullet == null || aim == null) return;
        var copy = Instantiate(bullet, aim.Position, aim.Rotation);
        copy.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * BulletForce, ForceMode.Force);
        ShotsFired++;
    }

    /// <summary>Switches the aiming rig on (called by the aim animation's marked frame).</summary>
    public void EnableIK()
    {
        var ik = GetComponent<IKControl>();
        if (ik != null) ik.ikActive = true;
    }
}
