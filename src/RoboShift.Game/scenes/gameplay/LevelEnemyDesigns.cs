using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>Turns a level design's enemy list into the level object's <see cref="LevelEnemies"/>, checking it
/// as the scene is built: every kind must have a template, and the level's counter totals must agree with
/// what it places (drones on the drone counter; robots, turret vehicles, trucks and tanks on the tank counter;
/// at least as many robot cars as the level counts). A design that breaks either rule stops the build with a
/// message naming the level, never a level that silently cannot be won.</summary>
public static class LevelEnemyDesigns
{
    /// <summary>Adds the enemies of <paramref name="design"/> (level <paramref name="level"/>, 1-based) to its
    /// level object. <paramref name="countsKills"/>: the level is won by kills (the `levels` group), so its
    /// counter totals are checked too; the points levels only need kinds that exist.</summary>
    public static LevelEnemies Install(GameObject levelObject, LevelDesign design, int level, bool countsKills)
    {
        CheckKinds(design, level);
        if (countsKills) Check(design, level);
        var enemies = levelObject.AddComponent<LevelEnemies>();
        var centre = design.Objective;
        foreach (var p in design.enemies)
        {
            var patrol = new System.Numerics.Vector3[p.patrol.Length];
            for (int i = 0; i < patrol.Length; i++) patrol[i] = centre + EnemyPlacementDesign.V(p.patrol[i]);
            enemies.placements.Add(new LevelEnemies.Placement(p.kind, EnemyKinds.Template(p.kind), centre + p.At, p.yaw, patrol));
        }
        return enemies;
    }

    /// <summary>How many of the level's enemies count on each counter.</summary>
    public static (int Drones, int Tanks, int Cars) Count(LevelDesign design)
    {
        int drones = 0, tanks = 0, cars = 0;
        foreach (var p in design.enemies)
        {
            switch (EnemyKinds.Counter(p.kind))
            {
                case EnemyKinds.DroneCounter: drones++; break;
                case EnemyKinds.TankCounter: tanks++; break;
                case EnemyKinds.CarCounter: cars++; break;
            }
        }
        return (drones, tanks, cars);
    }

    /// <summary>Throws when the design places a kind with no template or its totals disagree with what it holds.</summary>
    public static void Check(LevelDesign design, int level)
    {
        CheckKinds(design, level);
        var (drones, tanks, cars) = Count(design);
        if (design.droneEnemy != drones)
            throw new InvalidOperationException($"level {level}: its totals say {design.droneEnemy} drones but it places {drones}");
        if (design.tankEnemy != tanks)
            throw new InvalidOperationException($"level {level}: its totals say {design.tankEnemy} tanks and robots but it places {tanks}");
        if (cars < design.robotEnemyCars)
            throw new InvalidOperationException($"level {level}: its totals say {design.robotEnemyCars} robot cars but it places {cars}");
        if (design.robotEnemyCars != Catalogue.CarsToKill(level))
            throw new InvalidOperationException($"level {level}: its totals say {design.robotEnemyCars} robot cars but the level counts {Catalogue.CarsToKill(level)}");
    }

    private static void CheckKinds(LevelDesign design, int level)
    {
        foreach (var p in design.enemies)
            if (!EnemyKinds.Exists(p.kind))
                throw new InvalidOperationException($"level {level}: {Error(() => EnemyKinds.Template(p.kind))}");
    }

    private static string Error(Action a)
    {
        try { a(); return ""; }
        catch (InvalidOperationException e) { return e.Message; }
    }
}
