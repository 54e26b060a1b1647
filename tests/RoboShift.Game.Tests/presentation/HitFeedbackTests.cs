/*
 * Checks what the player sees when something is struck: the flash, the jolt, the floating damage
 * number, the marker and the sparks. Each test builds its world and feedback through Setup, places
 * a target, strikes it through HitVocabulary.HitSequence or reports the strike straight to
 * HitFeedback.Report, and then counts or reads the numbers whose objects are active. Report is
 * given the health the target had before the blow, so a test that deals the damage itself must
 * read HealthBefore first. Numbers are read only after at least one more frame has run.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.presentation;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.presentation;

public class HitFeedbackTests
{
    /// <summary>
    /// The tagged main camera is in the world before the feedback is built, and one frame runs
    /// before either is handed to the test.
    /// </summary>
    private static (CombatWorld W, HitFeedback Fb) Setup()
    {
        var w = new CombatWorld();
        var cam = new GameObject(w.World, "Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 3, -10);
        cam.AddComponent<Camera>();
        var fb = FeedbackBuilder.Build(w.World);
        w.Frames(1);
        return (w, fb);
    }

    [Fact]
    public void AStruckSoldierFlashesJoltsAndShowsItsDamageAtThePointOfImpact()
    {
        var (w, fb) = Setup();
        var soldier = w.Soldier(new Vector3(0, 0, 0));
        w.Frames(2);
        // The visible body is the first direct child with a mesh renderer on it or below it; its
        // local position is what the jolt shifts, while the soldier's root is left out of the
        // measurement.
        var body = soldier.Transform.Children.First(c => c.GameObject.GetComponentInChildren<MeshRenderer>() != null);
        var rest = body.LocalPosition;
        var collider = soldier.GetComponentInChildren<RoboShift.Platform.Physics.Collider>()!;

        HitVocabulary.HitSequence(collider, new HitVocabulary.SequenceAmounts(100f, 10000f, 100f, 250f, 250f, 100f, 200f));
        Assert.Equal(1, fb.Hits);
        var renderers = soldier.GetComponentsInChildren<MeshRenderer>();
        // FlashUntil is a point in world time, so a value ahead of the clock means the part is
        // still flashing. No frame has run since the blow, so the strike itself must have set it.
        Assert.All(renderers, r => Assert.True(r.FlashUntil > w.World.Time.TimeAsDouble));
        w.Frames(3);
        var shown = fb.numbers.Where(n => n.Rect.GameObject.ActiveSelf).ToList();
        Assert.Single(shown);
        // The soldier loses a tenth of each of the two steps' 250, and 2.5 more for each: 55 of its health.
        Assert.Equal("55", shown[0].Label.Content);
        Assert.True(fb.marker!.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(rest, body.LocalPosition) > 0.08f, "the body did not jolt"); 

        // One second is enough for all the effects to end: the body is back within 0.03 of its
        // rest position, no number is active, the marker is hidden and the flash times lie in the
        // past.
        w.Seconds(1f);
        Assert.True(Vector3.Distance(rest, body.LocalPosition) < 0.03f, "the body did not settle where it stood");
        Assert.DoesNotContain(fb.numbers, n => n.Rect.GameObject.ActiveSelf);
        Assert.False(fb.marker.GameObject.ActiveSelf);
        Assert.All(renderers, r => Assert.True(r.FlashUntil < w.World.Time.TimeAsDouble));
    }

    /// <summary>
    /// Pairs each kind with its full health, which is also the number a stomp must show.
    /// </summary>
    public static TheoryData<string, float> Kinds => new()
    {
        { "soldier", 100f }, { "walking robot", 600f }, { "tank", 1800f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AStompFloatsUpTheHealthItTookNotItsHugeAmount(string kind, float health)
    {
        var (w, fb) = Setup();
        using var _ = w;
        GameObject enemy = kind switch
        {
            "soldier" => w.Soldier(Vector3.Zero).GameObject,
            "walking robot" => w.Spawn(GroundEnemies.WalkingRobot, Vector3.Zero),
            _ => w.Spawn(EnemyTanks.Tank, Vector3.Zero),
        };
        w.Frames(2);
        var collider = Struck(enemy);
        // Confirms the starting health first, so that the number checked below is known to be the
        // whole of it.
        Assert.Equal(health, HitFeedback.HealthBefore(collider.GameObject));
        HitVocabulary.HitSequence(collider, RoboShift.Game.player.RobotPlayerCustomController.StompAmounts);
        w.Frames(2);
        var shown = fb.numbers.Where(n => n.Rect.GameObject.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.Equal(health.ToString(System.Globalization.CultureInfo.InvariantCulture), shown[0].Label.Content);
    }

    [Fact]
    public void AShotThatDoesNotKillShowsItsDamageAndTheKillingShotOnlyWhatWasLeft()
    {
        var (w, fb) = Setup();
        using var _ = w;
        var robot = w.Spawn(GroundEnemies.WalkingRobot, Vector3.Zero);
        w.Frames(2);
        var collider = Struck(robot);
        var texts = new List<string>();
        // The robot starts with 600. The first 450 leaves 150, so the second 450 can take only
        // 150, and that is what must be shown.
        foreach (float damage in new[] { 450f, 450f })
        {
            // Read before the damage is dealt, because afterwards the health already has the loss
            // in it and the difference would be gone.
            float before = HitFeedback.HealthBefore(collider.GameObject);
            robot.GetComponent<EnemyFireGrounded>()!.ReduceEnemyHealth(damage);
            HitFeedback.Report(w.World, collider.GameObject, collider.Transform.Position, before);
            w.Frames(1);
            // The first shot's number may still be floating when the second appears, so the last
            // active one in the list is taken.
            texts.Add(fb.numbers.Where(n => n.Rect.GameObject.ActiveSelf).Select(n => n.Label.Content).Last());
        }
        Assert.Equal(new[] { "450", "150" }, texts);
    }

    /// <summary>The collider a blow on this enemy lands on: the one on the object that holds its health.</summary>
    private static RoboShift.Platform.Physics.Collider Struck(GameObject enemy) =>
        enemy.GetComponentsInChildren<RoboShift.Platform.Physics.Collider>().FirstOrDefault(c => !c.IsTrigger && c.GameObject == enemy)
        ?? enemy.GetComponentsInChildren<RoboShift.Platform.Physics.Collider>().First(c => !c.IsTrigger);

    [Fact]
    public void SeveralStrikesOnOneEnemyInOneFrameFloatUpOneNumber()
    {
        var (w, fb) = Setup();
        var soldier = w.Soldier(new Vector3(0, 0, 0));
        var other = w.Soldier(new Vector3(4, 0, 0));
        w.Frames(2);
        // The two strikes on the first soldier fall in one frame and share a number, while the
        // other soldier gets its own: three reports, two numbers.
        HitFeedback.Report(w.World, soldier.GameObject, new Vector3(0, 1, 0), 150f);
        HitFeedback.Report(w.World, soldier.GameObject, new Vector3(0, 1.5f, 0), 150f);
        HitFeedback.Report(w.World, other.GameObject, new Vector3(4, 1, 0), 150f);
        w.Frames(1);
        Assert.Equal(2, fb.numbers.Count(n => n.Rect.GameObject.ActiveSelf));
        // The next frame's hit on the same enemy is a new strike with its own number.
        HitFeedback.Report(w.World, soldier.GameObject, new Vector3(0, 1, 0), 150f);
        w.Frames(1);
        // The two earlier numbers are still floating one frame later, so the new strike brings the
        // count to three.
        Assert.Equal(3, fb.numbers.Count(n => n.Rect.GameObject.ActiveSelf));
        // Hits counts each of the four reports, including the one that was merged into a shared
        // number.
        Assert.Equal(4, fb.Hits);
    }

    [Fact]
    public void AShotIntoAWallThrowsSparksAndNoDamageNumber()
    {
        var (w, fb) = Setup();
        var wall = w.Box("Wall", new Vector3(0, 2, 5), new Vector3(6, 4, 1));
        HitFeedback.Report(w.World, wall, new Vector3(0, 2, 4.5f), 25f);
        w.Frames(2);
        // The report is made on an object without health, so it must not count as a hit even
        // though an amount was passed with it.
        Assert.Equal(0, fb.Hits);
        Assert.DoesNotContain(fb.numbers, n => n.Rect.GameObject.ActiveSelf);
        Assert.Contains(w.World.FindObjectsOfType<ParticleEffect>(), e => e.Kind == ParticleKind.Sparks && e.IsPlaying);
    }
}
