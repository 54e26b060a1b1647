/*
 * Checks how a WeaponLauncher counts its ammunition and what it attaches to the shots it fires.
 * The tests set up launchers in code, run a frame, then alternate Fire with host frames, because
 * the fire interval and the reload run on world time. The two static prefabs serve the dressing
 * test; the ammo test makes do with a bare object as its projectile.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Tests.Core;

namespace RoboShift.Platform.Tests.Kits;

public class WeaponLauncherTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the worlds made here belong to
    /// one test and go with it in Dispose.
    /// </summary>
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    private static readonly Prefab Shot = new("Shot", w =>
    {
        var go = new GameObject(w, "Shot");
        go.AddComponent<Rigidbody>().UseGravity = false;
        return go;
    });

    /// <summary>
    /// Two effects on two levels, the trail on the root and the flare on a child, so the test can
    /// tell whether the speed reaches nested effects too.
    /// </summary>
    private static readonly Prefab Smoke = new("Smoke", w =>
    {
        var go = new GameObject(w, "Smoke");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.SmokeTrail; fx.Loop = true; fx.PlayOnAwake = true;
        var flare = new GameObject(w, "Flare", go.Transform);
        flare.AddComponent<ParticleEffect>().Kind = ParticleKind.Trail;
        return go;
    });

    [Fact]
    public void AmmoCountsTheShotsLeftInTheMagazineAndAWeaponWithoutOneNeverRunsOut()
    {
        var (world, host, _) = worlds.New();
        var shot = new Prefab("Shot", w => new GameObject(w, "Shot"));
        var rifle = new GameObject(world, "Rifle").AddComponent<WeaponLauncher>();
        rifle.Projectile = shot;
        rifle.MagazineSize = 3;
        // With no interval the launcher can fire again on the next frame, so the three shots empty
        // the magazine in three frames.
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
        // Nobody called Reload: the third shot took the count to 0 and that alone started the
        // reload.
        Assert.True(rifle.IsReloading);
        Assert.Equal(int.MaxValue, cannon.Ammo);

        // Just past the ReloadTime of 1 second, so the magazine is full again.
        host.RunSeconds(1.1f);
        Assert.Equal(3, rifle.Ammo);
        Assert.True(rifle.Fire());
        // Called with 2 of 3 left. No frame runs before the check, so an explicit Reload fills the
        // magazine at once instead of taking ReloadTime.
        rifle.Reload();
        Assert.Equal(3, rifle.Ammo);
    }

    [Fact]
    public void EveryShotCarriesTheDressingAndItsEffectsKnowTheShotsSpeed()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var host = new HeadlessHost(world, 1f / 60f);
        var gun = new GameObject(world, "Gun");
        gun.Transform.Position = new Vector3(0, 2, 0);
        var l = gun.AddComponent<WeaponLauncher>();
        l.Projectile = Shot; l.ShotDressing = Smoke; l.ProjectileSpeed = 45f; l.FireInterval = 0.1f; l.MagazineSize = 0;
        host.Frame();

        Assert.True(l.Fire());
        // Ten frames of 1/60 s are about 0.17 s, longer than the 0.1 s interval, so the second
        // shot is allowed.
        host.RunFrames(10);
        Assert.True(l.Fire());
        host.Frame();

        var shots = world.AllObjects.Where(o => o.Name == "Shot" && o.IsAlive).ToList();
        Assert.Equal(2, shots.Count);
        foreach (var shot in shots)
        {
            var effects = shot.GetComponentsInChildren<ParticleEffect>();
            Assert.Equal(2, effects.Length);
            Assert.All(effects, e => Assert.Equal(45f, e.TravelSpeed));
            // The dressing rides with its shot.
            var smoke = effects.First(e => e.Kind == ParticleKind.SmokeTrail);
            // The first shot has been flying for eleven frames by now, so a dressing left behind
            // at the muzzle would fail here.
            Assert.True(Vector3.Distance(smoke.Transform.Position, shot.Transform.Position) < 0.01f);
            Assert.True(smoke.IsPlaying);
        }
    }
}
