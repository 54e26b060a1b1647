using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.combat;

/// <summary>The enemies' shots and their effects are pooled: the second shot of a kind is the first one's
/// copy again, and it flies, strikes and hurts exactly as the first did.</summary>
public class PooledShotTests
{
    [Fact]
    public void EveryEnemyShotKindReusedFliesAndHurtsThePlayerAsANewOne()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.PressOk();
        scene.Seconds(3f);
        var player = scene.GM.activePlayer!;
        // Shots a soldier or a walking robot pushes, and shots that fly by themselves.
        var kinds = new (Prefab Template, bool Pushed)[]
        {
            (SoldierTemplates.EnemyBullet, true),
            (GroundEnemies.PlasmaBolt, true),
            (GroundEnemies.CannonShell, false),
            (EnemyTanks.Rocket, false),
        };
        foreach (var (template, pushed) in kinds)
        {
            GameObject? first = null;
            float? firstHurt = null;
            for (int life = 0; life < 2; life++)
            {
                var at = player.Transform.Position + new Vector3(0, 1.3f, 6);
                float health = scene.GM.playerHealth;
                var shot = scene.World.Instantiate(template, at, Quat.LookRotation(new Vector3(0, 0, -1)));
                if (life == 0) first = shot;
                else Assert.Same(first, shot);
                var body = shot.GetComponent<Rigidbody>()!;
                Assert.Equal(Vector3.Zero, body.Velocity); // from rest, whatever the last flight left
                if (pushed) body.AddForce(new Vector3(0, 0, -2000f), ForceMode.Force);
                scene.Seconds(0.6f);
                Assert.False(shot.IsAlive);
                float hurt = health - scene.GM.playerHealth;
                Assert.True(hurt > 0f, $"{template.Name} (life {life + 1}) did not hurt the player");
                if (firstHurt is { } h) Assert.Equal(h, hurt, 3);
                firstHurt = hurt;
                scene.GM.playerHealth = health;
            }
        }
    }

    [Fact]
    public void AReusedRocketImpactPlaysFromTheStartAndGoesAfterItsSecond()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.PressOk();
        scene.Seconds(3f);
        var at = scene.GM.activePlayer!.Transform.Position + new Vector3(30, 1.3f, 0);
        var wall = new GameObject(scene.World, "Wall");
        wall.Transform.Position = at + new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        ParticleEffect? firstImpact = null;
        for (int life = 0; life < 2; life++)
        {
            scene.World.Instantiate(EnemyTanks.Rocket, at, Quaternion.Identity);
            scene.Seconds(0.4f);
            var impact = scene.World.FindObjectsOfType<ParticleEffect>().Single(e => e.GameObject.Name == "Rocket Impact");
            if (life == 0) firstImpact = impact;
            else Assert.Same(firstImpact, impact);
            // It burst at the wall within this flight, not at the last one's time.
            Assert.InRange(scene.World.Time.TimeAsDouble - impact.StartedAt, 0.0, 0.4);
            Assert.Equal(1, impact.PlayCount);
            Assert.Equal(1, impact.GameObject.GetComponent<RoboShift.Platform.Audio.AudioSource>()!.PlayCount);
            scene.Seconds(1.2f);
            Assert.False(impact.IsAlive);
        }
    }
}
