using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>One War Zone level (Mech Combat plays the first eighteen in the mech): the crossing it is fought
/// round, how many soldiers come at once and in all, whether heavy gunners are among them, the droid patrol
/// that waits there (the drones follow from the level number), the points the level asks for, and how its
/// cover is laid out.</summary>
public sealed record WarZoneLevel(int Level, string Area, float X, float Z, int FirstWave, int Total, bool Gunners, int Droids, int Points, int CoverSeed)
{
    public Vector3 Centre => new(X, 0f, Z);

    /// <summary>Enemy drones come down on the crossing every third level from level 6, one at first and two from
    /// level 21; never on a rocket launcher's level, whose slow shots are no use against them.</summary>
    public int Drones => Level >= 6 && Level % 3 == 0 && Level % 4 != 3 ? (Level >= 21 ? 2 : 1) : 0;

    /// <summary>Walking robots down the level's street: one on every fourth level from 4, two from 20.</summary>
    public int Robots => Level % 4 == 0 ? (Level >= 20 ? 2 : 1) : 0;
    /// <summary>A turret vehicle on levels 5, 9, 13 … 29.</summary>
    public int TurretVehicles => Level >= 5 && Level % 4 == 1 ? 1 : 0;
    /// <summary>A monster truck lapping a block on the rocket launcher's levels from 7.</summary>
    public int Trucks => Level >= 7 && Level % 4 == 3 ? 1 : 0;
    /// <summary>A tank at the end of the street on levels 10, 16, 22 and 28 (it pays coins, no points).</summary>
    public int Tanks => Level >= 10 && Level % 6 == 4 ? 1 : 0;
    /// <summary>Robot cars lapping a block on levels 2, 6, 10 … 30, two from level 14.</summary>
    public int Cars => Level % 4 == 2 ? (Level >= 14 ? 2 : 1) : 0;
    /// <summary>The machines that count on the level's tank counter.</summary>
    public int Machines => Robots + TurretVehicles + Trucks + Tanks;

    /// <summary>The most points the level can give: every soldier, drone, walking robot, turret vehicle and truck
    /// 150, every droid 50, every robot car 20; a tank pays coins only.</summary>
    public int MaxPoints => (Total + Drones + Robots + TurretVehicles + Trucks) * 150 + Droids * 50 + Cars * 20;
}

/// <summary>The thirty levels of War Zone, each round its own crossing of the city near its start point.
/// Soldiers enter from the four streets of the crossing and hunt the player; each one that falls is replaced
/// until the level's total has come. A droid patrol waits at the crossing from level 3 on, heavy gunners join
/// from level 6, the waves and totals grow to the last level, and every level's points target leaves room for
/// a miss or two (it is below what its enemies are worth).</summary>
public static class WarZoneLevels
{
    public static readonly IReadOnlyList<WarZoneLevel> All = new WarZoneLevel[]
    {
        new(1, "at the south-west gate", -160, -160, 2, 4, false, 0, 450, 1),
        new(2, "on the north-east avenue", 160, 240, 2, 5, false, 0, 600, 2),
        new(3, "by the park's south gate", 0, 80, 3, 6, false, 2, 750, 3),
        new(4, "on the north-west avenue", -160, 240, 3, 7, false, 0, 1000, 4),
        new(5, "at the south-east docks road", 160, -160, 3, 7, false, 2, 1050, 5),
        new(6, "north of the park", 0, 160, 3, 8, true, 0, 1050, 6),
        new(7, "in the warehouse streets", 80, -80, 3, 8, true, 2, 1200, 7),
        new(8, "on the northern boulevard", 0, 240, 4, 9, false, 2, 1300, 8),
        new(9, "in the old quarter", -80, -80, 4, 9, true, 0, 1300, 9),
        new(10, "by the east towers", 80, 80, 4, 10, true, 2, 1400, 10),
        new(11, "on the harbour road", 0, -160, 4, 10, false, 3, 1450, 11),
        new(12, "west of the park", -80, 80, 4, 11, true, 2, 1550, 12),
        new(13, "at the western market", -160, -80, 5, 11, true, 3, 1600, 13),
        new(14, "on the west side crossing", -160, 0, 5, 12, true, 2, 1700, 14),
        new(15, "by the north-west blocks", -160, 160, 5, 12, true, 3, 1750, 15),
        new(16, "at the east crossing", 160, 0, 5, 13, true, 2, 1850, 16),
        new(17, "among the western offices", -160, 80, 5, 13, true, 3, 1900, 17),
        new(18, "on the south gate road", 120, -160, 6, 14, true, 2, 2000, 18),
        new(19, "south of the city centre", 0, -80, 6, 14, true, 3, 2050, 19),
        new(20, "at the east-centre crossing", 80, 0, 6, 15, true, 3, 2150, 20),
        new(21, "on the far west street", -240, 80, 6, 15, true, 4, 2200, 21),
        new(22, "at the docks crossing", 80, -160, 6, 16, true, 3, 2300, 22),
        new(23, "in the city centre", 0, 0, 7, 16, true, 4, 2350, 23),
        new(24, "at the east quarter", 160, 80, 7, 17, true, 3, 2450, 24),
        new(25, "on the central west street", -120, 0, 7, 17, true, 4, 2500, 25),
        new(26, "in the rail yards", 160, -80, 7, 18, true, 4, 2600, 26),
        new(27, "on the far west gate", -240, -80, 7, 18, true, 5, 2650, 27),
        new(28, "on the harbour's west end", -80, -160, 8, 19, true, 4, 2750, 28),
        new(29, "in the southern avenue", 40, -80, 8, 20, true, 5, 2900, 29),
        new(30, "at the eastern wall", 240, 0, 8, 22, true, 6, 3200, 30),
    };

    /// <summary>Height of the sandbag walls and crates: below the soldier's muzzle less a shotgun pellet's
    /// downward spread, so the soldier's shots clear the cover it stands behind.</summary>
    public const float CoverHeight = 0.95f;

    /// <summary>Height over the player a drone attacks at: its body then spans the soldier's line of fire.</summary>
    public const float DroneAttackHeight = 1.3f;

    /// <summary>How far from the crossing the soldiers enter along each of its streets.</summary>
    private static readonly float[] EntryDistances = { 26f, 38f };

    /// <summary>The soldier templates of a level: riflemen, with gunners in one of three from level 6.</summary>
    public static Prefab[] Templates(WarZoneLevel l) => l.Gunners
        ? new[] { SoldierTemplates.Rifleman, SoldierTemplates.Rifleman, SoldierTemplates.Gunner }
        : new[] { SoldierTemplates.Rifleman };

    /// <summary>Puts every level into its child of <c>levelsM3</c> (spawner, spawn points, the droid patrol, and
    /// the data the level object reports), lays the cover when War Zone or Mech Combat is played, and equips
    /// the soldiers, the mech and the mode's music.</summary>
    public static void Equip(World world, GameManager gm, int mode)
    {
        bool here = mode is Catalogue.WarZone or Catalogue.MechCombat;
        var cover = here ? new GameObject(world, "War Zone Cover") : null;
        foreach (var l in All)
        {
            var level = gm.levelsM3 != null && l.Level - 1 < gm.levelsM3.Transform.ChildCount ? gm.levelsM3.Transform.GetChild(l.Level - 1).GameObject : null;
            if (level == null) continue;
            Fill(world, level, l);
            if (cover != null) Cover(world, cover.Transform, l);
        }
    }

    /// <summary>The spawn points of a level: on each street into its crossing that lies inside the city.</summary>
    public static IEnumerable<Vector3> Entries(WarZoneLevel l)
    {
        var c = l.Centre;
        foreach (var d in new[] { Vec.Right, -Vec.Right, Vec.Forward, -Vec.Forward })
            foreach (float along in EntryDistances)
            {
                var p = c + d * along;
                if (p.X > -250f && p.X < 250f && p.Z > -170f && p.Z < 250f) yield return p;
            }
    }

    private static void Fill(World world, GameObject level, WarZoneLevel l)
    {
        var spawnerGo = new GameObject(world, "Soldier Spawner", level.Transform);
        var entries = new GameObject(world, "Spawn Points", spawnerGo.Transform);
        foreach (var at in Entries(l))
            new GameObject(world, "Spawn Point", entries.Transform).Transform.Position = at;
        var soldiers = new GameObject(world, "Soldiers", level.Transform);
        var spawner = spawnerGo.AddComponent<Enemy_Spawner_Custom>();
        spawner.maxEnemies_at_a_time = l.FirstWave;
        spawner.totalEnemiestoSpwan = l.Total;
        spawner.Enemies.AddRange(Templates(l));
        spawner.spawning_obj = entries;
        spawner.objective_obj = soldiers;

        // The droid patrol stands round the crossing, a little off the middle, until the level starts.
        var patrol = new GameObject(world, "Droid Patrol", level.Transform);
        for (int i = 0; i < l.Droids; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / Math.Max(1, l.Droids) + l.CoverSeed;
            var at = l.Centre + new Vector3(MathF.Sin(a) * 4f, 0f, MathF.Cos(a) * 4f);
            world.Instantiate(SoldierTemplates.Droid, at, Quat.Euler(0f, a * Mathx.Rad2Deg, 0f), patrol.Transform);
        }

        // The drones wait high over the crossing and dive on the player; they attack low enough for a soldier's
        // level shots (and the mech's) to meet them.
        var flight = new GameObject(world, "Drones", level.Transform);
        for (int i = 0; i < l.Drones; i++)
        {
            float a = i * MathF.Tau / l.Drones + l.CoverSeed;
            var at = l.Centre + new Vector3(MathF.Sin(a) * 12f, 14f, MathF.Cos(a) * 12f);
            var drone = world.Instantiate(EnemyKinds.Template(EnemyDrones.Kind), at, Quaternion.Identity, flight.Transform);
            var fly = drone.GetComponent<EnemyDroneFlight>();
            if (fly != null) fly.attackHeight = DroneAttackHeight;
            OpenWorldEnemies.Mark(drone, 14f);
        }

        Machines(level, l);

        var stats = level.GetComponent<LevelStats>();
        if (stats != null)
        {
            stats.robotEnemy = l.Total + l.Droids;
            stats.droneEnemy = l.Drones;
            stats.tankEnemy = l.Machines;
            stats.robotEnemyCars = l.Cars;
            stats.points = l.Points;
            stats.isDroneLevel = false;
            if (stats.mainObjectives.Count > 0) stats.mainObjectives[0].Transform.Position = l.Centre;
        }
    }

    /// <summary>The machines of a level, placed through its <see cref="LevelEnemies"/> so they appear with the
    /// level: walking robots and the turret vehicle patrol the level's own street up to the fight, the tank
    /// waits further down it, and the truck and the robot cars lap a block beside the crossing.</summary>
    private static void Machines(GameObject level, WarZoneLevel l)
    {
        var enemies = level.GetComponent<LevelEnemies>() ?? level.AddComponent<LevelEnemies>();
        var street = StreetOf(l);
        var c = l.Centre;
        float yawIn(Vector3 d) => MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg; // facing back to the crossing
        for (int i = 0; i < l.Robots; i++)
        {
            var d = i == 0 ? street : -street;
            Add(enemies, GroundEnemies.WalkingRobotKind, c + d * 30f, yawIn(d), c + d * 30f, c + d * 10f);
        }
        for (int i = 0; i < l.TurretVehicles; i++)
            Add(enemies, GroundEnemies.TurretVehicleKind, c + street * 34f, yawIn(street), c + street * 34f, c + street * 14f);
        for (int i = 0; i < l.Tanks; i++)
            Add(enemies, EnemyTanks.Kind, c + street * 44f, yawIn(street));
        var loop = BlockLoop(l);
        for (int i = 0; i < l.Trucks; i++) Add(enemies, GroundEnemies.MonsterTruckKind, loop[0], 90f, loop);
        for (int i = 0; i < l.Cars; i++) Add(enemies, RobotCars.Kind, loop[(i * 2 + 1) % 4], 0f, loop);
    }

    private static void Add(LevelEnemies enemies, string kind, Vector3 at, float yaw, params Vector3[] patrol) =>
        enemies.placements.Add(new LevelEnemies.Placement(kind, EnemyKinds.Template(kind), at, yaw, patrol));

    /// <summary>The way along the street the level is fought on (every level's crossing or stretch lies on an
    /// east-west street), pointing to the side with room for the machines inside the city.</summary>
    private static Vector3 StreetOf(WarZoneLevel l)
    {
        bool alongX = CityBuilder.RoadZ.Contains(l.Z);
        if (alongX) return l.X + 50f < CityBuilder.RoadX[^1] ? Vec.Right : -Vec.Right;
        return l.Z + 50f < CityBuilder.RoadZ[^1] ? Vec.Forward : -Vec.Forward;
    }

    /// <summary>The lap round a block next to the level's nearest crossing, 3 m inside the streets round it,
    /// on the side that keeps it in the city and off the waterfront.</summary>
    private static Vector3[] BlockLoop(WarZoneLevel l)
    {
        float cx = MathF.Round(l.X / 80f) * 80f, cz = MathF.Round(l.Z / 80f) * 80f;
        float bx = cx + (cx + 80f <= CityBuilder.RoadX[^1] ? 40f : -40f);
        float bz = cz + (cz + 80f <= CityBuilder.RoadZ[^1] ? 40f : -40f);
        return new[]
        {
            new Vector3(bx - 37f, 0f, bz + 37f), new Vector3(bx + 37f, 0f, bz + 37f),
            new Vector3(bx + 37f, 0f, bz - 37f), new Vector3(bx - 37f, 0f, bz - 37f),
        };
    }

    private static readonly Material Sandbag = new("sandbags", Color.FromHex("#B49A6A"));
    private static readonly Material Crate = new("war crate", Color.FromHex("#7A5C36"));
    private static readonly Material Concrete = new("mech barrier", Color.FromHex("#9EA3A8"));
    private static readonly Material Stripe = new("mech barrier stripe", Color.FromHex("#E8B030"));

    /// <summary>Sandbag walls and crates at the corners of the crossing, placed by the level's own seed so every
    /// crossing reads differently, and two tall concrete barriers for the mech's fight that War Zone takes away.</summary>
    private static void Cover(World world, Transform parent, WarZoneLevel l)
    {
        var rnd = new System.Random(l.CoverSeed * 7919);
        var c = l.Centre;
        int pieces = 3 + l.Level / 6;
        for (int i = 0; i < pieces; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 9f + (float)rnd.NextDouble() * 14f;
            var at = c + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            float yaw = (float)(rnd.NextDouble() * 180.0);
            // Waist high: a soldier standing behind it fires over it (the rifle rides at 1.3), the enemies crouch behind it.
            if (i % 2 == 0) Solid(world, parent, "Sandbag Wall", Sandbag, at + new Vector3(0f, CoverHeight * 0.5f, 0f), new Vector3(3.2f, CoverHeight, 0.9f), yaw);
            else Solid(world, parent, "Crate", Crate, at + new Vector3(0f, CoverHeight * 0.5f, 0f), new Vector3(1.3f, CoverHeight, 1.3f), yaw);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var at = c + new Vector3(side * 12f, 1.5f, side * (5f + l.Level % 4));
            var wall = Solid(world, parent, "Mech Barrier", Concrete, at, new Vector3(1.2f, 3f, 6f), 0f);
            var stripe = Parts.Box(world, "Barrier Stripe", wall.Transform, Stripe, new Vector3(0f, 0.42f, 0f), new Vector3(1.02f, 0.06f, 1.02f));
            stripe.IsStatic = true;
            wall.AddComponent<TurnoffColliders>();
        }
    }

    private static GameObject Solid(World world, Transform parent, string name, Material material, Vector3 at, Vector3 size, float yaw)
    {
        var r = Parts.Box(world, name, parent, material, Vector3.Zero, size);
        r.Transform.Position = at;
        r.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        r.IsStatic = true;
        r.GameObject.AddComponent<BoxCollider>();
        return r.GameObject;
    }
}

/// <summary>The War Zone and Mech Combat parts of the play scene: the levels' content and the soldiers' and the
/// mech's wiring.</summary>
public static class WarZone
{
    /// <summary>The physics layer of the soldiers' and the mech's shots: shots fired together (a shotgun's
    /// pellets, the two arm cannons' shells meeting ahead) pass through each other.</summary>
    public const int ShotLayer = 8;

    public static void Build(World world, GameManager gm, UIManager ui)
    {
        RoboShift.Platform.Physics.PhysicsSystem.For(world).IgnoreLayerCollision(ShotLayer, ShotLayer);
        WarZoneLevels.Equip(world, gm, PlayChoices.PlayMode(world));
        WarZoneSoldiers.Wire(world, gm);
        MechPlayerBuilder.Wire(world, gm, ui);
    }
}
