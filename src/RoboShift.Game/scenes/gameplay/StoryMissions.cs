using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>A soldier group of a mission: which templates in which proportion.</summary>
public enum SquadMix { Riflemen, RiflemenAndDroids, WithGunners, Droids, Everything }

/// <summary>One story mission: where it is fought (the block its objective stands in), how many soldiers
/// come at once and in all, which kinds, where they enter (the roads around the block, by side and offset)
/// and the cover laid out for the fight. <paramref name="Range"/> is how far its soldiers fire from,
/// <paramref name="Sight"/> the radius of their detection volume and <paramref name="OneByOne"/> how many of its
/// soldiers come one at a time when the robot fights it, before <paramref name="Together"/> come at a time (on the
/// ground; never more than its first wave).</summary>
public sealed record StoryMission(int Level, int FirstWave, int Total, SquadMix Mix, (char Side, float Along)[] Entries, (char Side, float Along, float Across)[] Cover,
    float Range = StoryMission.DefaultRange, float Sight = SoldierTemplates.DetectRadius, int OneByOne = 0, int Together = StoryMissions.GroundWave)
{
    /// <summary>A soldier's own firing range.</summary>
    public const float DefaultRange = 10.5f;
}

/// <summary>The fifteen story missions, each in its own part of the city around its level's objective.
/// Soldiers enter from the roads around the block and hunt the robot wherever it is; every soldier that
/// falls is replaced until the mission's total has come, so each mission holds at least its kill target.</summary>
public static class StoryMissions
{
    public const int Count = 15;
    private const float RoadOffset = 40f;

    // On the ground soldiers come two at a time (three on mission 14), each replaced as it falls, and fire from
    // 14 m on the first missions, 16 m from 6, 18-20 m on 11 and 13 and 24 m on 12, 14 and 15; their detection volume is small, so
    // a robot closing in is fired at until it is almost upon them (a soldier the player comes that close to holds
    // its fire until it is hit). The openings and reaches were set with the bot playing at a person's pace
    // (--person-pace, several seeds a mission): each mission is won in about 40 s to 2 minutes, the robot keeping
    // less of its armour from one group of missions to the next, and lost by a player who stands in the open.
    // The drones of missions 7, 10 and 13 start one to three blocks apart, so they come in one after another
    // instead of all at once (three together took most of a person's armour on 10 and 13). Flown over in Air
    // Battle, where soldiers cannot fire up at the drone, the whole first wave comes at once with the soldier's
    // own reach.
    private const float Sight = 4f;

    /// <summary>How many soldiers a mission fought on the ground sends at once.</summary>
    public const int GroundWave = 2;

    /// <summary>Mission 11 is the first whose robot starts beside the fight: its soldiers are there within five
    /// seconds, firing from 20 m with the heaviest bullets, while the truck, a walking robot and a tank join in.
    /// Two soldiers at once shot a robot that stood still down in about 20 s there, against about 50 s on mission
    /// 10, before a player had found their feet. So its first three soldiers come one at a time, and two come at
    /// a time once the third has fallen. Mission 3 opens with its first two alone: with its robot cars close
    /// by, two soldiers at once ended it in half a minute.</summary>
    private const int FirstThree = 3;

    public static readonly IReadOnlyList<StoryMission> All = new StoryMission[]
    {
        new(1, 2, 4, SquadMix.Riflemen, E(('N', -12), ('N', 14), ('E', 0)), C(('N', -4, 4), ('N', 8, -4), ('E', 10, 3)), 14f, Sight),
        new(2, 3, 5, SquadMix.Riflemen, E(('S', -10), ('S', 16), ('W', 4), ('E', -8)), C(('S', 2, 3), ('W', -6, -3), ('E', 6, 4)), 14f, Sight),
        new(3, 3, 5, SquadMix.RiflemenAndDroids, E(('N', 0), ('E', -14), ('W', 12), ('S', -20)), C(('N', 8, 4), ('E', 0, -4), ('W', 0, 4), ('S', -8, -3)), 14f, Sight, 2),
        new(4, 3, 6, SquadMix.RiflemenAndDroids, E(('E', -16), ('E', 12), ('N', -6), ('S', 8)), C(('E', -4, 4), ('E', 20, -4), ('N', 6, 3)), 14f, Sight),
        new(5, 4, 6, SquadMix.Riflemen, E(('W', -18), ('W', 6), ('N', 20), ('S', -4), ('E', 10)), C(('W', -8, 3), ('N', 10, -4), ('S', 6, 4)), 14f, Sight),
        new(6, 4, 6, SquadMix.Droids, E(('S', -14), ('S', 10), ('E', 18), ('W', -22)), C(('S', -2, 4), ('E', 6, -4), ('W', -10, 3), ('S', 20, -3)), 16f, Sight),
        new(7, 4, 6, SquadMix.WithGunners, E(('N', -20), ('N', 4), ('E', -2), ('W', 16), ('S', 0)), C(('N', -8, 4), ('E', 10, -3), ('W', 4, 4)), 16f, Sight),
        new(8, 4, 7, SquadMix.RiflemenAndDroids, E(('E', -10), ('E', 14), ('S', -18), ('N', 12)), C(('E', 2, 4), ('S', -6, -4), ('N', 0, 3), ('E', 24, -3)), 16f, Sight),
        new(9, 5, 7, SquadMix.WithGunners, E(('W', -12), ('W', 12), ('N', -2), ('S', 18), ('E', -20)), C(('W', 0, 4), ('N', 10, -3), ('S', 6, 3)), 16f, Sight),
        new(10, 5, 7, SquadMix.Everything, E(('N', -16), ('N', 10), ('E', 4), ('W', -6), ('S', 14)), C(('N', -4, 4), ('E', 14, -4), ('W', 6, 3), ('S', 2, -3)), 16f, Sight),
        new(11, 5, 7, SquadMix.RiflemenAndDroids, E(('S', -8), ('S', 18), ('E', -16), ('W', 10), ('N', 0)), C(('S', 6, 4), ('E', -4, -3), ('W', -2, 4), ('N', 12, -4)), 20f, Sight, FirstThree),
        new(12, 6, 9, SquadMix.WithGunners, E(('E', -18), ('E', 8), ('N', -10), ('N', 16), ('W', 2), ('S', -4)), C(('E', -6, 4), ('N', 4, -4), ('W', 14, 3), ('S', 8, -3)), 24f, Sight),
        new(13, 6, 9, SquadMix.Everything, E(('W', -20), ('W', 0), ('S', 12), ('N', -14), ('E', 18), ('N', 20)), C(('W', -10, 4), ('S', 0, -4), ('N', -2, 3), ('E', 6, -3)), 18f, Sight),
        new(14, 6, 9, SquadMix.Droids, E(('N', -8), ('N', 18), ('S', -16), ('S', 6), ('E', 0), ('W', -12)), C(('N', 6, 4), ('S', -4, -3), ('E', 12, 4), ('W', 0, -4)), 24f, Sight, Together: 3),
        new(15, 8, 14, SquadMix.Everything, E(('N', -18), ('N', 2), ('N', 20), ('S', -10), ('S', 14), ('E', -4), ('W', 8), ('W', -20)), C(('N', -8, 4), ('N', 12, -4), ('S', 2, 3), ('E', 10, -3), ('W', -6, 4)), 24f, Sight),
    };

    private static (char, float)[] E(params (char, float)[] e) => e;
    private static (char, float, float)[] C(params (char, float, float)[] c) => c;

    /// <summary>The templates of a mix, one entry per share.</summary>
    public static Prefab[] Templates(SquadMix mix) => mix switch
    {
        SquadMix.Riflemen => new[] { SoldierTemplates.Rifleman },
        SquadMix.RiflemenAndDroids => new[] { SoldierTemplates.Rifleman, SoldierTemplates.Rifleman, SoldierTemplates.Droid },
        SquadMix.WithGunners => new[] { SoldierTemplates.Rifleman, SoldierTemplates.Rifleman, SoldierTemplates.Gunner },
        SquadMix.Droids => new[] { SoldierTemplates.Droid, SoldierTemplates.Droid, SoldierTemplates.Rifleman },
        _ => new[] { SoldierTemplates.Rifleman, SoldierTemplates.Droid, SoldierTemplates.Gunner },
    };

    /// <summary>A point on the road beside a block: 'N' the road north of it, 'S' south, 'E' east, 'W' west,
    /// <paramref name="along"/> metres along that road from the block's middle, <paramref name="across"/> to
    /// the side of the road's centre line.</summary>
    public static Vector3 OnRoad(Vector3 block, char side, float along, float across = 0f) => side switch
    {
        'N' => new Vector3(block.X + along, 0f, block.Z + RoadOffset + across),
        'S' => new Vector3(block.X + along, 0f, block.Z - RoadOffset + across),
        'E' => new Vector3(block.X + RoadOffset + across, 0f, block.Z + along),
        _ => new Vector3(block.X - RoadOffset + across, 0f, block.Z + along),
    };

    /// <summary>Where mission <paramref name="level"/> is fought: its level's objective.</summary>
    public static Vector3 Centre(int level) => LevelDesigns.Levels[level - 1].Objective;

    /// <summary>Puts the missions into the first fifteen level objects (their spawners, entries and the data the
    /// level object reports), lays the cover in the city, equips the robot and makes the city walkable.</summary>
    public static void Build(World world, GameManager gm, int mode)
    {
        var cover = new GameObject(world, "Mission Cover");
        // The scene is built for one level: only the mission it plays lays its cover across the streets (and so
        // closes them to the traffic); the other modes' streets stay open.
        PlayChoices.ApplyLaunchLevel(world);
        int playing = mode is Catalogue.StoryMissions or Catalogue.AirBattle ? world.Settings.GetInt(StoredKeys.CurrentLevel) : 0;
        foreach (var m in All)
        {
            var level = gm.levels != null && m.Level - 1 < gm.levels.Transform.ChildCount ? gm.levels.Transform.GetChild(m.Level - 1).GameObject : null;
            if (level == null) continue;
            Equip(world, level, m, onTheGround: mode != Catalogue.AirBattle);
            if (m.Level != playing) continue;
            var centre = Centre(m.Level);
            foreach (var (side, along, across) in m.Cover) Barricade(world, cover.Transform, OnRoad(centre, side, along, across), side);
        }
        // The kill voice-over the enemies call as they fall, and the city's hum now and then.
        var voice = new GameObject(world, "Voice Overs");
        voice.AddComponent<AudioSource>().Volume = 0.8f;
        voice.AddComponent<VoiceOverHandler>().voiceOvers.AddRange(CombatSounds.RadioLines);
        var ambiance = new GameObject(world, "Ambiance");
        var hum = ambiance.AddComponent<AudioSource>();
        hum.Clip = CombatSounds.Ambiance;
        hum.Volume = 0.25f;
        ambiance.AddComponent<AmbianceSoundHandler>().wait = 9f;

        var walkable = new GameObject(world, "Walkable City");
        walkable.AddComponent<WalkableCity>();
        StoryMissionsRobot.Build(world, gm);
        gm.cutScenePrefab = StoryMissionsCutScene.CutScene;
        gm.cutScenesTimes.Clear();
        gm.cutScenesTimes.AddRange(StoryMissionsCutScene.ShotTimes);
    }

    /// <summary>Gives a level object its mission's spawner. <paramref name="onTheGround"/>: the fight is the
    /// robot's, with the mission's reach, its soldiers that come one by one and <see cref="GroundWave"/>; otherwise it is flown over, and the
    /// soldiers keep their own reach and come a whole first wave at once.</summary>
    internal static void Equip(World world, GameObject level, StoryMission m, bool onTheGround)
    {
        var centre = Centre(m.Level);
        var spawnerGo = new GameObject(world, "Soldier Spawner", level.Transform);
        var entries = new GameObject(world, "Spawn Points", spawnerGo.Transform);
        foreach (var (side, along) in m.Entries)
        {
            var p = new GameObject(world, "Spawn Point", entries.Transform);
            p.Transform.Position = OnRoad(centre, side, along);
        }
        var soldiers = new GameObject(world, "Soldiers", level.Transform);
        var spawner = spawnerGo.AddComponent<Enemy_Spawner_Custom>();
        int atOnce = onTheGround ? Math.Min(m.FirstWave, m.Together) : m.FirstWave;
        bool oneByOne = onTheGround && m.OneByOne > 0 && atOnce > 1;
        spawner.maxEnemies_at_a_time = oneByOne ? 1 : atOnce;
        if (oneByOne)
        {
            var grows = spawnerGo.AddComponent<SquadGrows>();
            grows.atOnce = atOnce;
            grows.fallsFirst = m.OneByOne;
        }
        spawner.totalEnemiestoSpwan = m.Total;
        bool ownReach = !onTheGround || (m.Range == StoryMission.DefaultRange && m.Sight == SoldierTemplates.DetectRadius);
        foreach (var t in Templates(m.Mix))
            spawner.Enemies.Add(ownReach ? t : SoldierTemplates.WithReach(t, m.Range, m.Sight));
        spawner.spawning_obj = entries;
        spawner.objective_obj = soldiers;

        // The level's soldier counter must show what its spawner sends; the other counters were checked
        // against the level's machine enemies when the level object was built.
        var stats = level.GetComponent<LevelStats>();
        if (stats != null && stats.robotEnemy != m.Total)
            throw new InvalidOperationException($"level {m.Level}: its totals say {stats.robotEnemy} soldiers but its spawner sends {m.Total}");
    }

    /// <summary>How far a barrier (4 long) and a crate reach round their middles, as the vehicles keep clear of them.</summary>
    private const float BarrierReach = 2.1f, CrateReach = 0.9f;

    /// <summary>The missions' barricades stand in the road's lanes, and close their streets to the traffic: it
    /// takes another way at the crossing before one, or turns round. (The missions' own vehicles lap their block
    /// regardless.)</summary>
    public static void BlockRoads(World world, RoadNetwork network)
    {
        var cover = world.Find("Mission Cover");
        if (cover == null) return;
        foreach (var piece in cover.Transform.Children)
        {
            var name = piece.GameObject.Name;
            if (name == "Barrier") network.Block(piece.Position, BarrierReach, closes: true);
            else if (name == "Crate") network.Block(piece.Position, CrateReach, closes: true);
        }
    }

    private static readonly Material Concrete = new("barricade", Color.FromHex("#B8B2A6"));
    private static readonly Material Stripe = new("barricade stripe", Color.FromHex("#E8B030"));
    private static readonly Material Crate = new("crate", Color.FromHex("#8A6A3E"));

    /// <summary>A concrete barrier with a striped top and a crate behind it, across the road's direction.</summary>
    internal static void Barricade(World world, Transform parent, Vector3 at, char side)
    {
        bool alongX = side is 'N' or 'S';
        var size = alongX ? new Vector3(4f, 1.2f, 0.8f) : new Vector3(0.8f, 1.2f, 4f);
        var wall = Solid(world, parent, "Barrier", Concrete, at + new Vector3(0f, 0.6f, 0f), size);
        Solid(world, wall.Transform.Parent!, "Barrier Stripe", Stripe, at + new Vector3(0f, 1.25f, 0f), new Vector3(size.X + 0.05f, 0.12f, size.Z + 0.05f));
        var back = alongX ? new Vector3(1.2f, 0f, 1.6f) : new Vector3(1.6f, 0f, 1.2f);
        Solid(world, parent, "Crate", Crate, at + back + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f));
    }

    private static GameObject Solid(World world, Transform parent, string name, Material material, Vector3 at, Vector3 size)
    {
        var r = Parts.Box(world, name, parent, material, Vector3.Zero, size);
        r.Transform.Position = at;
        r.IsStatic = true;
        r.GameObject.AddComponent<BoxCollider>();
        return r.GameObject;
    }
}
