using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.Tests.combat;

public class SoldierTests
{
    [Theory]
    [InlineData(39.9f, true)]
    [InlineData(40f, false)]
    [InlineData(55f, false)]
    public void ASoldierNeverFiresAtAPlayerFortyHighOrMore(float playerHeight, bool fires)
    {
        using var w = new CombatWorld();
        // The soldier stands on a tower, so the high player is within its range (and outside the volume
        // that would alert it).
        var s = w.Soldier(new Vector3(0, playerHeight - 3f, 0));
        w.Player(new Vector3(0, playerHeight, 9.5f));
        Assert.True(Vector3.Distance(s.Transform.Position, new Vector3(0, playerHeight, 9.5f)) < s.range);
        int shots = 0;
        w.Host.BeforeFrame += _ => shots = Math.Max(shots, w.Bullets);
        w.Seconds(6f);
        Assert.Equal(fires, shots > 0);
        if (!fires) Assert.True(s.E_Anim!.GetBool("Idle"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void EachMarkedFrameFiresOneBulletPerBarrel(bool doubleBarrel, int bullets)
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(0, 50, 0), doubleBarrel ? SoldierTemplates.Gunner : SoldierTemplates.Rifleman);
        w.Frames(1);
        Assert.Equal(doubleBarrel, s.isDoubleBarrel);
        s.Shoot_Weapon();
        Assert.Equal(bullets, w.Bullets);
        Assert.True(s.Muzzle!.ActiveSelf);
        Assert.Equal(doubleBarrel, s.Muzzle2!.ActiveSelf);
        w.Frames(3);
        // Pushed for one physics step with 2000 along the soldier's facing: 40 units a second at mass 1.
        foreach (var b in w.World.FindObjectsOfType<Bullet>())
            Assert.Equal(40f, b.GetComponent<Rigidbody>()!.Velocity.Z, 2);
        // The flashes stay lit until the next stop-all step, which puts out both.
        Assert.True(s.Muzzle.ActiveSelf);
        s.Stop_All_Anims();
        Assert.False(s.Muzzle.ActiveSelf);
        Assert.False(s.Muzzle2.ActiveSelf);
    }

    [Fact]
    public void AnAlertCutsTheReloadShortWithoutLeavingTheSoldierUnableToFire()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(0, 20, 0));
        w.Player(new Vector3(0, 20, 9.5f));
        // Fire, then the tick that finds "Fire" on starts the reload.
        Assert.True(w.Host.RunUntil(() => s.randomAnimCheck, 10f));
        Assert.True(s.reload);
        s.Alert = true;
        s.Alert_Enemy();
        Assert.False(s.randomAnimCheck);
        Assert.False(s.reload);
        // Alerted, it holds its fire; a hit ends the hold and it shoots again.
        w.Seconds(1f);
        Assert.False(s.isShooting);
        w.Seconds(2f);
        Assert.Equal(0, w.Bullets);
        int shots = 0;
        w.Host.BeforeFrame += _ => shots = Math.Max(shots, w.Bullets);
        s.Damage(10f);
        w.Seconds(0.4f);
        Assert.Equal(0, shots);
        w.Seconds(3f);
        Assert.True(shots > 0);
    }

    [Fact]
    public void ASecondHitWithinTheReactionHurtsButDoesNotFlinchAgain()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(Vector3.Zero);
        w.Frames(1);
        s.Damage(50f);
        Assert.True(s.react);
        w.Frames(10);
        var played = s.E_Anim!.GetCurrentStateInfo(0).Name;
        Assert.Equal("Hit", played);
        s.Damage(50f);
        Assert.Equal(85f, s.Health, 3);
        Assert.False(s.E_Anim.IsTriggerSet("Hit"));
        w.Seconds(0.5f);
        Assert.False(s.react);
    }

    /// <summary>A level may give its soldiers a longer range and a smaller detection volume: then a soldier
    /// fires at a robot closing in from anywhere between the two, where the plain soldier (range 10.5,
    /// volume 8) would either not reach it or be alerted into holding its fire; inside the small volume
    /// the alerted soldier still holds its fire until it is hit.</summary>
    [Theory]
    [InlineData(10.5f, 8f, 12f, false)]
    [InlineData(10.5f, 8f, 6f, false)]
    [InlineData(16f, 4f, 12f, true)]
    [InlineData(16f, 4f, 6f, true)]
    [InlineData(20f, 4f, 18f, true)]
    [InlineData(16f, 4f, 3f, false)]
    public void ASoldierWithALevelsReachFiresAtARobotOutsideItsVolume(float range, float volume, float distance, bool fires)
    {
        using var w = new CombatWorld();
        var template = range == 10.5f && volume == SoldierTemplates.DetectRadius ? SoldierTemplates.Rifleman : SoldierTemplates.WithReach(SoldierTemplates.Rifleman, range, volume);
        var s = w.Soldier(new Vector3(0, 20, 0), template);
        Assert.Equal(range, s.range);
        w.Player(new Vector3(0, 20, distance));
        int shots = 0;
        w.Host.BeforeFrame += _ => shots = Math.Max(shots, w.Bullets);
        w.Seconds(5f);
        Assert.Equal(fires, shots > 0);
        Assert.Equal(distance < volume, s.Alert);
        if (!s.Alert) return;
        // Hit, the alerted soldier fires again soon after.
        s.Damage(10f);
        w.Seconds(3.5f);
        Assert.True(shots > 0);
    }
}
