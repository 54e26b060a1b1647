using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Kits;

/// <summary>A weapon that fires copies of a projectile template from its muzzle. It limits its own rate:
/// a fire request while the weapon is ready makes one shot, a request during the fire interval or a reload
/// does nothing. An emptied magazine reloads by itself. The projectile flies along the muzzle's forward
/// direction at <see cref="ProjectileSpeed"/> when it carries a physics body, and is removed after
/// <see cref="ProjectileLifetime"/> seconds unless something removes it first.</summary>
public sealed class WeaponLauncher : Behaviour
{
    /// <summary>The template each shot copies.</summary>
    public Prefab? Projectile { get; set; }
    /// <summary>Where shots leave (position and direction); the launcher's own object when empty.</summary>
    public Transform? Muzzle { get; set; }
    /// <summary>Seconds between two shots.</summary>
    public float FireInterval { get; set; } = 0.2f;
    /// <summary>Shots before a reload; 0 or less means the magazine never runs dry.</summary>
    public int MagazineSize { get; set; } = 30;
    public float ReloadTime { get; set; } = 1.5f;
    public float ProjectileSpeed { get; set; } = 60f;
    public float ProjectileLifetime { get; set; } = 3f;
    /// <summary>Shown for <see cref="MuzzleFlashTime"/> seconds at every shot.</summary>
    public GameObject? MuzzleFlash { get; set; }
    public float MuzzleFlashTime { get; set; } = 0.06f;
    /// <summary>Added to every shot as a child (a missile's smoke trail); its particle effects are told the shot's
    /// speed, so a trail stays where the shot passed.</summary>
    public Prefab? ShotDressing { get; set; }
    public AudioClip? Sound { get; set; }
    /// <summary>Plays <see cref="Sound"/>; the launcher's own audio source when empty.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Shots left in the magazine.</summary>
    public int Ammo => MagazineSize > 0 ? Math.Max(0, MagazineSize - used) : int.MaxValue;
    public bool IsReloading { get; private set; }
    /// <summary>Shots fired since creation.</summary>
    public int ShotsFired { get; private set; }

    private int used;
    private readonly List<Rendering.ParticleEffect> dressingEffects = new();
    private float nextShot;
    private float reloadDone;
    private float flashOff = -1f;

    public override void Awake() => Source ??= GetComponent<AudioSource>();

    /// <summary>Whether a request now would fire.</summary>
    public bool IsReady => !IsReloading && Time.Time >= nextShot && Projectile != null;

    /// <summary>Fires one shot if the weapon is ready; returns whether it did.</summary>
    public bool Fire()
    {
        Refresh();
        if (!IsReady) return false;
        var muzzle = Muzzle ?? Transform;
        var shot = Instantiate(Projectile!, muzzle.Position, muzzle.Rotation);
        var body = shot.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = muzzle.Forward * ProjectileSpeed;
        if (ShotDressing != null)
        {
            var dressing = Instantiate(ShotDressing, muzzle.Position, muzzle.Rotation, shot.Transform);
            dressingEffects.Clear();
            dressing.GetComponentsInChildren(dressingEffects);
            foreach (var fx in dressingEffects) fx.TravelSpeed = body != null ? ProjectileSpeed : 0f;
        }
        if (ProjectileLifetime > 0f) Destroy(shot, ProjectileLifetime);
        ShotsFired++;
        nextShot = Time.Time + FireInterval;
        used++;
        if (MagazineSize > 0 && used >= MagazineSize)
        {
            IsReloading = true;
            reloadDone = Time.Time + ReloadTime;
        }
        if (MuzzleFlash != null)
        {
            MuzzleFlash.SetActive(true);
            flashOff = Time.Time + MuzzleFlashTime;
        }
        if (Sound != null) Source?.PlayOneShot(Sound);
        return true;
    }

    /// <summary>Refills the magazine at once.</summary>
    public void Reload()
    {
        used = 0;
        IsReloading = false;
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        float now = Time.Time;
        if (IsReloading && now >= reloadDone) Reload();
        if (flashOff >= 0f && now >= flashOff)
        {
            flashOff = -1f;
            MuzzleFlash?.SetActive(false);
        }
    }
}
