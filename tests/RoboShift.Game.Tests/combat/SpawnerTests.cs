/*
 * Checks how an enemy spawner fills its level and how a mover steps toward its target, both in a
 * bare CombatWorld. A helper builds a spawner from a number of entry points, a limit on enemies at
 * once and a total. The tests then count the children of its objective object or call its methods
 * directly, so no soldier has to be fought.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Core;

namespace RoboShift.Game.Tests.combat;

public class SpawnerTests
{
    private static readonly Prefab Dummy = new("Dummy", w => new GameObject(w, "Dummy"));

    private static Enemy_Spawner_Custom Spawner(CombatWorld w, int points, int atOnce, int total)
    {
        var go = new GameObject(w.World, "Spawner");
        // Kept inactive until the fields are filled: activation brings the first wave, which the
        // tests count without running a frame.
        go.SetActive(false);
        var entries = new GameObject(w.World, "Points", go.Transform);
        for (int i = 0; i < points; i++)
            new GameObject(w.World, $"P{i}", entries.Transform).Transform.Position = new Vector3(i * 10f, 0, 0);
        var soldiers = new GameObject(w.World, "Soldiers");
        var s = go.AddComponent<Enemy_Spawner_Custom>();
        s.maxEnemies_at_a_time = atOnce;
        s.totalEnemiestoSpwan = total;
        s.Enemies.Add(Dummy);
        s.spawning_obj = entries;
        s.objective_obj = soldiers;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void FourComeAtOnceAndOnlyTheFirstTwoDeathsAreReplaced()
    {
        using var w = new CombatWorld();
        var s = Spawner(w, 5, 4, 6);
        Assert.Equal(4, s.objective_obj!.Transform.ChildCount);
        Assert.Equal("mylevel", s.GameObject.Tag);
        // Each call stands for one death. The first wave of 4 plus two replacements reaches the
        // total of 6, and the later two calls add nothing.
        s.spawned_new_enemy();
        s.spawned_new_enemy();
        Assert.Equal(6, s.total_spawned_enemies);
        s.spawned_new_enemy();
        s.spawned_new_enemy();
        Assert.Equal(6, s.objective_obj.Transform.ChildCount);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void PointsGoInRandomOrderWithoutRepeatsAndTheFirstIsNeverPointZero(int seed)
    {
        using var w = new CombatWorld(seed: seed);
        // With 0 at once, no first wave uses up a point, so picks[0] is the first draw.
        var s = Spawner(w, 3, 0, 10);
        var picks = Enumerable.Range(0, 7).Select(_ => s.SelectRandomSpawnPoint()).ToArray();
        Assert.NotEqual(0, picks[0]);
        Assert.Equal(new[] { 0, 1, 2 }, picks.Take(3).OrderBy(p => p));
        // Every three picks use each point once. This also keeps the last point of one round from
        // opening the next.
        Assert.NotEqual(picks[2], picks[3]);
        Assert.Equal(new[] { 0, 1, 2 }, picks.Skip(3).Take(3).OrderBy(p => p));
    }

    [Fact]
    public void ASingleSpawnPointIsUsedEveryTimeInsteadOfSearchingForEver()
    {
        using var w = new CombatWorld();
        var s = Spawner(w, 1, 3, 3);
        Assert.Equal(3, s.objective_obj!.Transform.ChildCount);
        for (int i = 0; i < 3; i++) Assert.Equal(Vector3.Zero, s.objective_obj.Transform.GetChild(i).Position);
    }

    [Fact]
    public void TheOneStepMoverClosesAtMostSixtyUnitsOnce()
    {
        using var w = new CombatWorld();
        var target = new GameObject(w.World, "Target") { Tag = CombatTags.MyPlayer };
        target.Transform.Position = new Vector3(100, 0, 0);
        var mover = new GameObject(w.World, "Mover").AddComponent<MyMover>();
        w.Frames(1);
        Assert.Equal(new Vector3(60, 0, 0), mover.Transform.Position);
        w.Frames(30);
        Assert.Equal(new Vector3(60, 0, 0), mover.Transform.Position);
    }
}
