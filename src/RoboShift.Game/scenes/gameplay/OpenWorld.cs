using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The living city: road traffic and pedestrians driven by the road-traffic kit, the open-world
/// spawner, the civilians' voices, the pickups of the open world and of the levels, the hazards (the water,
/// the boundary walls) and the street props that break.</summary>
public static class OpenWorld
{
    /// <summary>Caps of the open world: vehicles, pedestrians and enemies alive at once.</summary>
    public const int BattleZoneVehicles = 44, BattleZonePedestrians = 30, BattleZoneEnemies = 15;
    /// <summary>The lighter traffic of the levelled robot and drone modes.</summary>
    public const int LevelVehicles = 16, LevelPedestrians = 14;
    /// <summary>The Battle Zone spawner's timer reset: with its tick of one second and timers that run down by
    /// one frame's time per tick, a value under one frame's time tries a new enemy or pedestrian every other
    /// tick, every two seconds (the default 2 would mean one every two minutes). About half the tries find
    /// their random place crowded, so the fight gets a new enemy every four seconds or so.</summary>
    public const float BattleZoneInstantiateTime = 0.01f;

    public static void Build(World world, GameManager gm, UIManager ui, int mode)
    {
        // The city's own burst kit: the crates and the shelters' glass shatter through it in every mode,
        // not only where a cut-scene brings one.
        new GameObject(world, "Mesh Explosion").AddComponent<MeshExplosion>();
        var props = new GameObject(world, "City Props");
        // The soldiers of War Zone fight among cleared streets.
        props.AddComponent<TurnoffColliders>();
        BuildHazards(world, gm);
        BuildBreakables(world, props.Transform);
        BuildDemoCars(world, props.Transform);
        BuildLevelPickUps(world, gm);
        StoryMissions.BlockRoads(world, RoadNetwork.Build(world, CityBuilder.Streets));
        if (mode is Catalogue.WarZone or Catalogue.MechCombat)
        {
            // No traffic on the cleared streets; the manager only drives the levels' robot cars round their blocks.
            new GameObject(world, "Traffic Manager").AddComponent<TrafficManager>();
            return;
        }

        BuildTraffic(world, gm, ui, mode);
        if (mode == Catalogue.BattleZone) BuildOpenWorldPickUps(world, props.Transform);
    }

    // ---- traffic ----

    private static void BuildTraffic(World world, GameManager gm, UIManager ui, int mode)
    {
        bool open = mode == Catalogue.BattleZone;
        var go = new GameObject(world, "Traffic Manager");
        var traffic = go.AddComponent<TrafficManager>();
        traffic.vehicleTemplates.AddRange(TrafficTemplates.Vehicles);
        traffic.pedestrianTemplates.AddRange(TrafficTemplates.Pedestrians);
        if (open) traffic.enemyTemplates.AddRange(OpenWorldEnemies.All);
        traffic.maxVehicles = open ? BattleZoneVehicles : LevelVehicles;
        traffic.maxPedestrians = open ? BattleZonePedestrians : LevelPedestrians;
        traffic.maxEnemies = open ? BattleZoneEnemies : 0;
        traffic.pedestriansAtStart = traffic.maxPedestrians;
        // The open world starts busy; the levels' roads fill as the spawner finds free places.
        if (open) traffic.vehiclesAtStart = BattleZoneVehicles * 2 / 3;
        traffic.focus = () => gm.activePlayer?.Transform;
        // The open world keeps its crowd close round the player, so that a street corner is busy.
        if (open)
        {
            traffic.vehicleRange = 200f;
            traffic.vehicleFillReach = 150f;
            traffic.pedestrianRange = 130f;
            traffic.pedestrianFillReach = 97f;
            traffic.pedestrianReturnReach = 104f;
        }
        foreach (var form in new[] { gm._robotPlayer, gm._carPlayer, gm._dronePlayer })
            if (form != null) traffic.AddObstacle(form.Transform, 1.4f);
        world.SetService<ITrafficCounts>(new TrafficCounts(world));

        // The spawner rides with the player; the result screens switch it off with the AI controller.
        var ai = ui.aiController ?? new GameObject(world, "AI Controller");
        var spawner = ai.AddComponent<CreateAI>();
        spawner.nodeMask = LayerMask.Of(RoadNetwork.NodeLayer);
        if (open) spawner.InstantiateTime = BattleZoneInstantiateTime;
        traffic.followers.Add(ai.Transform);

        var voices = new GameObject(world, "External Sounds");
        voices.AddComponent<AudioSource>().Volume = 0.7f;
        var speech = voices.AddComponent<ExternalSoundManager>();
        speech.CivillianMaleClips.AddRange(CityVoices.Male);
        speech.CivillianFemaleClips.AddRange(CityVoices.Female);

        var street = new GameObject(world, "Street Ambiance");
        var hum = street.AddComponent<AudioSource>();
        hum.Clip = CityVoices.CityTraffic;
        hum.Volume = 0.22f;
        street.AddComponent<AmbianceSoundHandler>().wait = 6f;
    }

    // ---- hazards ----

    private static void BuildHazards(World world, GameManager gm)
    {
        var water = world.Find("Water");
        if (water != null)
        {
            var r = water.GetComponent<MeshRenderer>();
            if (r?.Material != null)
            {
                var m = r.Material.Clone();
                m.Texture = Ripples.Value;
                m.TextureScale = new Vector2(24f, 6f);
                r.Material = m;
            }
            water.AddComponent<WaterMover>().speed = 0.04f;
        }

        var warning = Warning(gm);
        var walls = new List<GameObject>();
        world.FindGameObjectsWithTag(CombatTags.Boundary, walls);
        foreach (var wall in walls) wall.AddComponent<Boundary>().message = warning;
    }

    private static GameObject? Warning(GameManager gm)
    {
        var hud = gm._GeneralCanvas?.Transform;
        if (hud == null) return null;
        var panel = Ui.Panel(hud, "Boundary Warning", Place.At(Anchors.Top, 0, -250, 760, 96), new Color(0.35f, 0.04f, 0.04f, 0.85f), 26);
        panel.RaycastTarget = false;
        Ui.Panel(panel.Transform, "Edge", Place.At(Anchors.Bottom, 0, 0, 700, 6), Ui.Colors.Negative, 3).RaycastTarget = false;
        Ui.Label(panel.Transform, "Text", "TURN BACK! YOU ARE LEAVING THE CITY", Place.Stretch(20, 8, 20, 8), 34, Ui.Colors.Text, bold: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A seamless ripple texture for the scrolling water.</summary>
    private static readonly Lazy<Texture> Ripples = new(() =>
    {
        const int n = 64;
        var t = new Texture("water ripples", n, n) { Repeat = true };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n * MathF.Tau, v = y / (float)n * MathF.Tau;
                float wave = 0.5f + 0.25f * MathF.Sin(u * 2f + MathF.Sin(v) * 1.5f) + 0.25f * MathF.Sin(v * 3f + MathF.Cos(u * 2f));
                float k = 0.82f + 0.3f * wave;
                t.SetPixel(x, y, new Color(k, k, Math.Min(1f, k + 0.05f), 1f));
            }
        t.MarkChanged();
        return t;
    });

    // ---- pickups ----

    /// <summary>Three pickups on the pavements around each levelled mission's objective; they show with the level.</summary>
    private static void BuildLevelPickUps(World world, GameManager gm)
    {
        if (gm.levels == null) return;
        int count = Math.Min(gm.levels.Transform.ChildCount, LevelDesigns.Levels.Count);
        for (int i = 0; i < count; i++)
        {
            var level = gm.levels.Transform.GetChild(i);
            var c = LevelDesigns.Levels[i].Objective;
            PutPickUp(world, level, PickUpTemplates.Kind.Gem, StoryMissions.OnRoad(c, 'N', -6f, -9.5f));
            PutPickUp(world, level, PickUpTemplates.Kind.Health, StoryMissions.OnRoad(c, 'S', 8f, 9.5f));
            PutPickUp(world, level, PickUpTemplates.Kind.Missile, StoryMissions.OnRoad(c, 'E', -4f, -9.5f));
        }
    }

    /// <summary>Pickups at street corners all over the city (gems, health and missiles), each back at its
    /// corner a while after it was taken.</summary>
    private static void BuildOpenWorldPickUps(World world, Transform parent)
    {
        var root = new GameObject(world, "Open World PickUps", parent);
        var places = root.AddComponent<PickUpRespawn>();
        var rnd = new System.Random(20261224);
        float corner = CityBuilder.RoadWidth * 0.5f + 3f;
        int k = 0;
        foreach (float x in CityBuilder.RoadX)
            foreach (float z in CityBuilder.RoadZ)
            {
                if (rnd.Next(5) > 1) continue;
                var kind = (k++ % 3) switch { 0 => PickUpTemplates.Kind.Health, 1 => PickUpTemplates.Kind.Gem, _ => PickUpTemplates.Kind.Missile };
                var at = new Vector3(x + (rnd.Next(2) == 0 ? -corner : corner), 0.3f, z + (rnd.Next(2) == 0 ? -corner : corner));
                places.places.Add((PickUpTemplates.Of(kind), at));
            }
    }

    private static void PutPickUp(World world, Transform parent, PickUpTemplates.Kind kind, Vector3 at)
    {
        var p = world.Instantiate(PickUpTemplates.Of(kind), at, Quaternion.Identity, parent);
        p.Transform.Position = at;
    }

    // ---- breakables and demo cars ----

    private static readonly Material ShelterFrame = new("shelter frame", Color.FromHex("#2F3A48"));
    private static readonly Material ShelterGlass = new("shelter glass", new Color(0.62f, 0.85f, 1f, 0.45f)) { Transparent = true, Emission = new Color(0.05f, 0.08f, 0.1f) };
    private static readonly Material CrateWood = new("street crate", Color.FromHex("#9A7444"));
    private static readonly Material CrateBand = new("street crate band", Color.FromHex("#5E4326"));
    private static readonly Material Plinth = new("show plinth", Color.FromHex("#D9DDE3"));
    private static readonly Material ShowPaint = new("show car", Color.FromHex("#E0592A"));

    /// <summary>Glass bus shelters and crate stacks at some corners: a shot or a bump shatters them.</summary>
    private static void BuildBreakables(World world, Transform parent)
    {
        var root = new GameObject(world, "Breakables", parent);
        var rnd = new System.Random(1224);
        float corner = CityBuilder.RoadWidth * 0.5f + 2.2f;
        foreach (float x in CityBuilder.RoadX)
            foreach (float z in CityBuilder.RoadZ)
            {
                int pick = rnd.Next(6);
                float sx = rnd.Next(2) == 0 ? -1f : 1f, sz = rnd.Next(2) == 0 ? -1f : 1f;
                if (pick == 0) Shelter(world, root.Transform, new Vector3(x + sx * (corner + 6f), 0.3f, z + sz * corner));
                else if (pick == 1) Crates(world, root.Transform, new Vector3(x + sx * corner, 0.3f, z + sz * (corner + 6f)));
            }
    }

    private static void Shelter(World world, Transform parent, Vector3 at)
    {
        var shelter = new GameObject(world, "Bus Shelter", parent);
        shelter.Transform.Position = at;
        for (int s = -1; s <= 1; s += 2)
            Solid(world, shelter.Transform, "Post", ShelterFrame, new Vector3(s * 1.9f, 1.2f, 0f), new Vector3(0.15f, 2.4f, 0.15f));
        Solid(world, shelter.Transform, "Roof", ShelterFrame, new Vector3(0f, 2.45f, 0.3f), new Vector3(4.2f, 0.12f, 1.4f));
        var pane = Solid(world, shelter.Transform, "Glass", ShelterGlass, new Vector3(0f, 1.25f, -0.3f), new Vector3(3.6f, 2f, 0.06f));
        var burst = pane.AddComponent<ExplodeObjScript>();
        burst.Enabled = false;
        var glass = pane.AddComponent<GlassDestroyScript>();
        glass.obj = burst;
        pane.AddComponent<BreakOnHit>().glass = glass;
    }

    private static void Crates(World world, Transform parent, Vector3 at)
    {
        var stack = new GameObject(world, "Crates", parent);
        stack.Transform.Position = at;
        var offsets = new[] { new Vector3(-0.65f, 0.6f, 0f), new Vector3(0.65f, 0.6f, 0.1f), new Vector3(0f, 1.8f, 0.05f) };
        foreach (var o in offsets)
        {
            var crate = Solid(world, stack.Transform, "Crate", CrateWood, o, new Vector3(1.2f));
            Parts.Box(world, "Band", crate.Transform, CrateBand, Vector3.Zero, new Vector3(1.02f, 0.2f, 1.02f));
            var burst = crate.AddComponent<ExplodeObjScript>();
            burst.Enabled = false;
            crate.AddComponent<BreakOnHit>().burst = burst;
        }
    }

    /// <summary>Two cars on show: dropped onto their plinth (named "Plane") as the scene starts, they raise
    /// a puff of dust when they land.</summary>
    private static void BuildDemoCars(World world, Transform parent)
    {
        var root = new GameObject(world, "Demo Cars", parent);
        var places = new[] { new Vector3(-200f, 0f, -60f), new Vector3(120f, 0f, 200f) };
        foreach (var at in places)
        {
            var plinth = Solid(world, root.Transform, "Plane", Plinth, at + new Vector3(0f, 0.35f, 0f), new Vector3(6f, 0.4f, 8f));
            plinth.Name = "Plane";
            var car = new GameObject(world, "Demo Car", root.Transform);
            car.Transform.Position = at + new Vector3(0f, 3f, 0f);
            car.Transform.Rotation = Quat.Euler(0f, 30f, 0f);
            var body = car.AddComponent<Rigidbody>();
            body.Mass = 900f;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.2f, 4.2f);
            Parts.Box(world, "Chassis", car.Transform, ShowPaint, new Vector3(0f, -0.15f, 0f), new Vector3(1.9f, 0.6f, 4.2f));
            Parts.Box(world, "Cabin", car.Transform, ShowPaint, new Vector3(0f, 0.35f, -0.3f), new Vector3(1.7f, 0.5f, 2f));
            var dust = new GameObject(world, "Dust", car.Transform);
            dust.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
            var fx = dust.AddComponent<ParticleEffect>();
            fx.Kind = ParticleKind.Dust;
            fx.StartColor = new Color(0.85f, 0.8f, 0.7f);
            fx.Size = 2f;
            fx.PlayOnAwake = true;
            car.AddComponent<DemoCarsScripts>().particle = dust;
        }
    }

    private static GameObject Solid(World world, Transform parent, string name, Material m, Vector3 at, Vector3 size)
    {
        var r = Parts.Box(world, name, parent, m, at, size);
        r.GameObject.AddComponent<BoxCollider>();
        return r.GameObject;
    }
}
