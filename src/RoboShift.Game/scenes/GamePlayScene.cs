using System.Numerics;
using RoboShift.Game.bomb;
using RoboShift.Game.frontend;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;
using RoboShift.Platform.Rendering;
using RoboShift.Game.combat;

namespace RoboShift.Game.scenes;

/// <summary>Builds "GamePlay": the city every mode plays in, the level objects, start points and instruction
/// panels of every level, the player's forms and cameras, the interface and the two level controllers.</summary>
public static class GamePlayScene
{
    public const string Name = catalogue.SceneNames.GamePlay;

    public static void Build(World world)
    {
        GameServices.Install(world);
        int mode = PlayChoices.PlayMode(world);
        bool dev = PlayChoices.DevKeys(world);

        world.SetService(new RenderSettings
        {
            Ambient = new Color(0.5f, 0.53f, 0.6f),
            Fog = true, FogColor = new Color(0.74f, 0.82f, 0.92f), FogStart = 120f, FogEnd = 520f,
            SkyTop = new Color(0.3f, 0.55f, 0.92f), SkyHorizon = new Color(0.8f, 0.87f, 0.96f),
            CloudCover = 0.75f,
        });
        world.SetService(new ScorchMarks());
        var sun = new GameObject(world, "Sun");
        sun.Transform.Rotation = Quat.Euler(52f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        // The city's drawn-only dressing (signals, crowns, awnings, signs) stops the cameras' wall sweep too.
        RoboShift.Platform.Kits.ViewBlockers.Gather(world, CityBuilder.Build(world));

        var controllers = new GameObject(world, "Level Controllers");
        var gm = controllers.AddComponent<GameManager>();
        // A full-screen advert over the level holds it still.
        controllers.AddComponent<AdvertHold>();
        controllers.AddComponent<RoboShift.Game.player.ClickToFire>();
        var uiGo = new GameObject(world, "UIManager", controllers.Transform);
        var ui = uiGo.AddComponent<UIManager>();
        gm.uiManRef = ui;
        ui.myAudio = uiGo.AddComponent<AudioSource>();
        ui.clickSound = PlaySounds.Click;
        ui.nextSound = PlaySounds.Next;
        ui.pauseSound = PlaySounds.Pause;
        ui.playSound = PlaySounds.Play;
        ui.coinAudioClip = PlaySounds.CoinTick;

        gm.levels = LevelObjects(world, "levels", LevelDesigns.Levels);
        gm.levelsM3 = LevelObjects(world, "levelsM3", LevelDesigns.LevelsM3);
        gm._PlayerPosition = StartPoints(world);

        PlayersBuilder.Build(world, gm, ui);
        HudBuilder.Build(world, gm, ui, mode, dev);
        FeedbackBuilder.Build(world);
        StoryMissions.Build(world, gm, mode);
        AirBattleLevels.Build(world, gm);
        DronePlayer.Build(world, gm);
        CarForm.Build(world, gm);
        BuildBomb(world, gm, ui);
        BuildSound(world, ui);
        WarZone.Build(world, gm, ui);

        var ai = new GameObject(world, "AI Controller");
        ui.aiController = ai;
        OpenWorld.Build(world, gm, ui, mode);

        // What the win hides: the in-level display, every control panel and the countdown.
        ui.objectsToDisable.AddRange(new[]
        {
            gm._GeneralCanvas, gm._robotCanvas, gm._carCanvas, gm._droneCanvas, gm._droneControls, gm.m4Canvas, gm.sgCanvas,
            gm.rpgCanvas, gm.mgCanvas, gm.mechCanvas, gm.mechTrackPad, gm._freeLookCanvas, gm.timebar,
        }.OfType<GameObject>());

        if (dev) controllers.AddComponent<DevKeys>();
    }

    /// <summary>A container of level objects, one per design, each with its data, tagged "myLevel" and hidden
    /// until its level starts; the first objective marks where the level is fought.</summary>
    private static GameObject LevelObjects(World world, string name, IReadOnlyList<LevelDesign> designs)
    {
        var container = new GameObject(world, name);
        var beacon = new Material("objective beacon", new Color(1f, 0.75f, 0.2f, 0.55f)) { Transparent = true, Unlit = true };
        for (int i = 0; i < designs.Count; i++)
        {
            var d = designs[i];
            var level = new GameObject(world, $"Level {i + 1}", container.Transform) { Tag = CombatTags.MyLevel };
            var stats = level.AddComponent<LevelStats>();
            stats.cashReward = d.cashReward;
            stats.robotEnemy = d.robotEnemy;
            stats.droneEnemy = d.droneEnemy;
            stats.tankEnemy = d.tankEnemy;
            stats.robotEnemyCars = d.robotEnemyCars;
            stats.points = d.points;
            stats.isDroneLevel = d.isDroneLevel;
            var objective = new GameObject(world, "Objective", level.Transform);
            objective.Transform.Position = d.Objective;
            var column = new GameObject(world, "Beacon", objective.Transform);
            column.Transform.LocalPosition = new Vector3(0, 30f, 0);
            column.Transform.LocalScale = new Vector3(3f, 30f, 3f);
            var r = column.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cylinder;
            r.Material = beacon;
            objective.SetActive(false);
            stats.mainObjectives.Add(objective);
            LevelEnemyDesigns.Install(level, d, i + 1, countsKills: name == "levels");
            level.SetActive(false);
        }
        return container;
    }

    /// <summary>
    /// Child i carries the position and heading of start point i, so "Start 1" is child 0. Yaw
    /// turns about the vertical axis in degrees; pitch and roll stay 0, which keeps the start
    /// upright.
    /// </summary>
    private static GameObject StartPoints(World world)
    {
        var container = new GameObject(world, "_PlayerPosition");
        var points = LevelDesigns.StartPoints;
        for (int i = 0; i < points.Count; i++)
        {
            var p = new GameObject(world, $"Start {i + 1}", container.Transform);
            p.Transform.Position = points[i].Position;
            p.Transform.Rotation = Quat.Euler(0f, points[i].yaw, 0f);
        }
        return container;
    }

    /// <summary>The bomb's places on a level: the four crossings at the corners of the block its fight is in.</summary>
    public static IReadOnlyList<Vector3> BombPlaces(int level)
    {
        var centre = LevelDesigns.Levels[Math.Clamp(level, 1, LevelDesigns.Levels.Count) - 1].Objective;
        const float corner = 40f;
        return new[]
        {
            new Vector3(centre.X - corner, 0.3f, centre.Z + corner), new Vector3(centre.X + corner, 0.3f, centre.Z + corner),
            new Vector3(centre.X + corner, 0.3f, centre.Z - corner), new Vector3(centre.X - corner, 0.3f, centre.Z - corner),
        };
    }

    private static void BuildBomb(World world, GameManager gm, UIManager ui)
    {
        var spawner = new GameObject(world, "Bomb Spawner");
        var script = spawner.AddComponent<BombSpawnner>();
        // The scene is built for one level: its bomb places are that level's.
        PlayChoices.ApplyLaunchLevel(world);
        foreach (var at in BombPlaces(world.Settings.GetInt(catalogue.StoredKeys.CurrentLevel)))
        {
            var point = new GameObject(world, "Bomb Point", spawner.Transform);
            point.Transform.Position = at;
            script.spawnPoints.Add(point.Transform);
        }
        script.bomb = BombProps.Bomb;
        script.bombPlantingAnim = BombProps.Planting;
        spawner.SetActive(false);
        gm.bombSpawnner = spawner;
        gm.bombSpawnnerScript = script;

        var timer = gm._GeneralCanvas?.GetComponentInChildren<Timerr>(true);
        if (timer != null)
        {
            var effects = gm.fadeCanvas?.Transform.Parent;
            if (effects != null)
            {
                timer.bombGameOver = BombProps.GameOverPanel(effects);
                timer.fadeImg = gm.fadeCanvas;
            }
            timer.controls.AddRange(new[] { gm._robotCanvas, gm._carCanvas, gm._droneCanvas, gm._droneControls }.OfType<GameObject>());
            var beep = gm.timebar!.AddComponent<AudioSource>();
            beep.Clip = PlaySounds.Beep;
            beep.Loop = true;
            timer.beepSource = beep;
            timer.loseMessage = ui.gameLoseScreen?.Transform.Find("Window")?.Find("Message")?.GameObject.GetComponent<Text>();
        }
    }

    private static void BuildSound(World world, UIManager ui)
    {
        var music = new GameObject(world, "Game Music");
        ui.gpMusic = music;
        ui.GamePlay_Bg = Music(world, music.Transform, "GamePlay_Bg", PlaySounds.CalmFor(PlayChoices.PlayMode(world)));
        var changer = ui.GamePlay_Bg.AddComponent<BGMChanger>();
        changer.source = ui.GamePlay_Bg.GetComponent<AudioSource>();
        changer.newClip = PlaySounds.Mech;
        ui.Fight_bg = Music(world, music.Transform, "Fight_bg", PlaySounds.Fight);
        ui.Win_Bg = Music(world, null, "Win_Bg", PlaySounds.Win);
        ui.Lose_Bg = Music(world, null, "Lose_Bg", PlaySounds.Lose);
        var death = new GameObject(world, "Death Sound");
        var boom = death.AddComponent<AudioSource>();
        boom.Clip = PlaySounds.Boom;
        boom.PlayOnAwake = true;
        death.SetActive(false);
        ui.deathSfx = death;
        var coins = new GameObject(world, "Coin Counter Sound");
        ui.coinAudioSource = coins.AddComponent<AudioSource>();
    }

    private static GameObject Music(World world, Transform? parent, string name, AudioClip clip)
    {
        var go = new GameObject(world, name, parent);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.PlayOnAwake = true;
        s.Volume = 0.6f;
        s.Channel = AudioChannel.Music;
        go.SetActive(false);
        return go;
    }
}
