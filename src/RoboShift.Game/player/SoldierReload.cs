using System.Globalization;
using RoboShift.Game.combat;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.player;

/// <summary>The War Zone soldier's magazine. It counts the shooter's shots; when the magazine is empty, or the
/// reload button is pressed, the soldier stops firing, plays the reload and holds the fire button for
/// <see cref="reloadTime"/>; a fire button still held after that fires on. The ammunition label shows the
/// rounds left, or "RELOADING".</summary>
public sealed class SoldierReload : Behaviour
{
    public TPShooter? shooter;
    public Animator? anim;
    public Button? fireButton;
    public Text? ammoText;
    public int magazineSize = 30;
    public float reloadTime = 1.6f;

    public bool reloading;
    private int firedAtReload;
    private float reloadDone;
    private int shownLeft = -1;

    public int RoundsLeft => shooter == null ? magazineSize : Math.Max(0, magazineSize - (shooter.ShotsFired - firedAtReload));

    public override void Update()
    {
        if (shooter == null) return;
        if (reloading)
        {
            if (Time.Time < reloadDone) return;
            reloading = false;
            firedAtReload = shooter.ShotsFired;
            if (fireButton != null) fireButton.Interactable = true;
            // The player kept the trigger down through the reload: the soldier fires on.
            if (fireButton != null && fireButton.IsPressed) shooter.Shoot();
            Show();
            return;
        }
        if (RoundsLeft <= 0) Reload();
        else Show();
    }

    /// <summary>The reload button, and an empty magazine.</summary>
    public void Reload()
    {
        if (reloading || shooter == null || RoundsLeft >= magazineSize) return;
        reloading = true;
        reloadDone = Time.Time + reloadTime;
        shooter.StopShoot();
        if (fireButton != null) fireButton.Interactable = false;
        anim?.SetTrigger("Reload");
        if (ammoText != null) ammoText.Content = "RELOADING";
        shownLeft = -1;
    }

    private void Show()
    {
        int left = RoundsLeft;
        if (left == shownLeft || ammoText == null) return;
        shownLeft = left;
        ammoText.Content = Numbers[Math.Min(left, Numbers.Length - 1)];
    }

    // The label's texts, made once so a steady frame allocates nothing.
    private static readonly string[] Numbers = Enumerable.Range(0, 201).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}

/// <summary>The crosshair's hit mark: it lights for a moment when one of the soldier's bullets strikes an
/// enemy.</summary>
public sealed class HitMarker : Behaviour
{
    public GameObject? mark;
    public float showFor = 0.15f;
    private float hideAt = -1f;

    /// <summary>The marker of this world, if the scene has one.</summary>
    public static HitMarker? instance;

    public override void Awake() => instance = this;

    /// <summary>A soldier's bullet struck <paramref name="what"/>: mark it when it belongs to an enemy.</summary>
    public static void Struck(World world, GameObject what)
    {
        var m = economy.Live.Of(instance, world);
        if (m == null || !IsEnemy(what)) return;
        m.mark?.SetActive(true);
        m.hideAt = world.Time.Time + m.showFor;
    }

    private static bool IsEnemy(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var tag = t.GameObject.Tag;
            if (tag is CombatTags.Enemy or CombatTags.EnemyTank or CombatTags.Vehicle or CombatTags.TpVehicle) return true;
            if (t.GameObject.GetComponent<combat.Enemy_Controller>() != null || t.GameObject.GetComponent<combat.DroneDamag>() != null) return true;
        }
        return false;
    }

    public override void Update()
    {
        if (hideAt >= 0f && Time.Time >= hideAt)
        {
            hideAt = -1f;
            mark?.SetActive(false);
        }
    }
}
