using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits;

/// <summary>The mech combat kit's weapons: launchers on objects tagged <see cref="WeaponTag"/> under the mech,
/// in two groups (the guns on the fire control, the missiles on the second). While a group's trigger is held,
/// each of its launchers that is shown is asked to fire every frame and keeps its own rate. The muzzles turn
/// toward <see cref="AimPoint"/> when one is given, so shots from high on the hull still meet the ground
/// ahead where the targets stand.</summary>
public sealed class MechWeapons : Behaviour
{
    public string WeaponTag { get; set; } = "MechWeapon";
    public List<WeaponLauncher> Primary { get; } = new();
    public List<WeaponLauncher> Secondary { get; } = new();
    public Transform? AimPoint { get; set; }

    public bool PrimaryHeld { get; private set; }
    public bool SecondaryHeld { get; private set; }

    public void PrimaryDown() => PrimaryHeld = true;
    public void PrimaryUp() => PrimaryHeld = false;
    public void SecondaryDown() => SecondaryHeld = true;
    public void SecondaryUp() => SecondaryHeld = false;

    /// <summary>Without groups given, every tagged launcher under the mech fires on the primary trigger.</summary>
    public override void Start()
    {
        if (Primary.Count > 0 || Secondary.Count > 0) return;
        foreach (var l in GetComponentsInChildren<WeaponLauncher>(true))
            if (l.GameObject.CompareTag(WeaponTag) || (l.Transform.Parent?.GameObject.CompareTag(WeaponTag) ?? false)) Primary.Add(l);
    }

    public override void Update()
    {
        if (PrimaryHeld) Fire(Primary);
        if (SecondaryHeld) Fire(Secondary);
    }

    private void Fire(List<WeaponLauncher> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            var l = group[i];
            if (!l.GameObject.ActiveInHierarchy) continue;
            if (AimPoint != null && l.Muzzle != null)
            {
                var d = AimPoint.Position - l.Muzzle.Position;
                if (d.LengthSquared() > 1e-4f) l.Muzzle.Rotation = Quat.LookRotation(Vector3.Normalize(d));
            }
            l.Fire();
        }
    }
}
