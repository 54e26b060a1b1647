using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Tests.Core;

namespace RoboShift.Platform.Tests.Kits;

public class WeaponLauncherTests
{
    [Fact]
    public void AmmoCountsTheShotsLeftInTheMagazineAndAWeaponWithoutOneNeverRunsOut()
    {
        var (world, host, _) = Worlds.New();
        using var disposing = world;
        var shot = new Prefab("Shot", w => new GameObject(w, "Shot"));
        var rifle = new GameObject(world, "Rifle").AddComponent<WeaponLauncher>();
        rifle.Projectile = shot;
        rifle.MagazineSize = 3;
        rifle.FireInterval = 0f;
        rifle.ReloadTime = 1f;
        var cannon = new GameObject(world, "Cannon").AddComponent<WeaponLauncher>();
        cannon.Projectile = shot;
        cannon.MagazineSize = 0; // no magazine
        cannon.FireInterval = 0f;
        host.Frame();

        var left = new List<int> { rifle.Ammo };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rifle.Fire());
            left.Add(rifle.Ammo);
            Assert.True(cannon.Fire());
            host.Frame();
        }
        Assert.Equal(new[] { 3, 2, 1, 0 }, left);
        Assert.True(rifle.IsReloading);
        Assert.Equal(int.MaxValue, cannon.Ammo);

        host.RunSeconds(1.1f);
        Assert.Equal(3, rifle.Ammo);
        Assert.True(rifle.Fire());
        rifle.Reload();
        Assert.Equal(3, rifle.Ammo);
    }
}
