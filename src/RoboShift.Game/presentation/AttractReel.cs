using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.presentation;

/// <summary>
/// The house adverts' "video": a short fight played live on a small stage far outside the city and filmed
/// into a picture the advert shows, the way a store trailer shows the game. A robot strafes and fires, the
/// machines it hits flash and blow up, new ones walk in; the camera circles. The stage lives only while its
/// advert shows (it survives scene loads with it) and costs nothing once it is gone.
/// </summary>
public static class AttractReel
{
    /// <summary>Far from every street, so no level, enemy or camera of the game ever sees the stage.</summary>
    public static readonly Vector3 StageCentre = new(6000f, 0f, 6000f);
    public const int PictureWidth = 640, PictureHeight = 360;

    public static (GameObject Stage, Texture Picture) Build(World world)
    {
        var stage = new GameObject(world, "Attract Stage");
        world.DontDestroyOnLoad(stage);
        stage.Transform.Position = StageCentre;
        var t = stage.Transform;

        var asphalt = new Material("reel asphalt", Color.FromHex("#3A3F47"));
        var lane = new Material("reel lane", Color.FromHex("#F2F2EA"));
        var pavement = new Material("reel pavement", Color.FromHex("#A7ABB2"));
        Box(world, t, asphalt, new Vector3(0, -0.25f, 0), new Vector3(120, 0.5f, 120));
        for (int i = -5; i <= 5; i++) Box(world, t, lane, new Vector3(0, 0.02f, i * 9f), new Vector3(0.35f, 0.04f, 4.5f));
        Box(world, t, pavement, new Vector3(-14f, 0.15f, 0), new Vector3(8f, 0.3f, 120f));
        Box(world, t, pavement, new Vector3(14f, 0.15f, 0), new Vector3(8f, 0.3f, 120f));
        // Buildings down both sides of the street, with the city's windows.
        var rnd = new System.Random(5);
        string[] facades = { "#D9C7A7", "#B5654A", "#4F9C9A", "#E6E6E1", "#6D7A8C", "#D69A3A" };
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 5; i++)
            {
                float h = 10f + (float)rnd.NextDouble() * 26f;
                var m = new Material("reel facade", Color.FromHex(facades[rnd.Next(facades.Length)]))
                {
                    Texture = CityDetails.WindowTexture((CityDetails.Style)rnd.Next(3)),
                    TextureScale = new Vector2(3f, h / CityDetails.Floor / 2f),
                };
                Box(world, t, m, new Vector3(side * 26f, h * 0.5f, -40f + i * 20f), new Vector3(14f, h, 16f));
            }

        var hero = RobotModels.BuildRobot(world, rnd.Next(RobotColours.Count), t, "Reel Robot");
        FormAnimations.Animate(hero, FormAnimations.Humanoid);
        var enemies = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var e = RobotModels.BuildRobot(world, 4, t, $"Reel Enemy {i}");
            e.Transform.LocalScale = new Vector3(1.15f);
            FormAnimations.Animate(e, FormAnimations.Humanoid);
            enemies.Add(e);
        }

        var target = new RenderTarget(PictureWidth, PictureHeight);
        var camGo = new GameObject(world, "Reel Camera", t);
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.DrawEffects = true; // the shots, sparks and blasts are the point of the film
        cam.FieldOfView = 55f;
        cam.FarClip = 160f;
        cam.ClearColor = new Color(0.62f, 0.78f, 0.95f);
        var fight = stage.AddComponent<AttractFight>();
        fight.hero = hero;
        fight.enemies.AddRange(enemies);
        fight.film = camGo.Transform;
        return (stage, target.Texture);
    }

    internal static MeshRenderer Box(World world, Transform parent, Material m, Vector3 at, Vector3 size)
    {
        var go = new GameObject(world, "Reel Prop", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Material = m;
        return r;
    }
}

/// <summary>The scripted fight of the advert reel (real time, so it also plays over a paused game).</summary>
public sealed class AttractFight : Behaviour
{
    public GameObject? hero;
    public readonly List<GameObject> enemies = new();
    public Transform? film;
    private readonly float[] health = new float[8];
    private readonly double[] downUntil = new double[8];
    private double nextShot;
    private int aim;
    private float clock;

    public override void Start()
    {
        for (int i = 0; i < enemies.Count; i++) { health[i] = 3; Place(i, i * 0.9f); }
    }

    public override void Update()
    {
        if (hero == null) return;
        float dt = Time.UnscaledDeltaTime;
        clock += dt;
        double now = Time.UnscaledTimeAsDouble;
        // The hero strafes across the street, facing the fight.
        hero.Transform.LocalPosition = new Vector3(MathF.Sin(clock * 0.8f) * 5f, 0, -8f);
        hero.Transform.LocalRotation = Quat.Euler(0, MathF.Sin(clock * 0.8f) * -12f, 0);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.ActiveSelf)
            {
                if (now >= downUntil[i]) { health[i] = 3; Place(i, clock); e.SetActive(true); }
                continue;
            }
            // Enemies advance slowly down the street towards the hero.
            var p = e.Transform.LocalPosition;
            e.Transform.LocalPosition = p + new Vector3(0, 0, -1.4f * dt);
            e.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
        }
        if (now >= nextShot) Shoot(now);
        if (film != null)
        {
            float a = clock * 0.25f;
            film.LocalPosition = new Vector3(MathF.Sin(a) * 9f + 4f, 4.2f, -22f + MathF.Cos(a) * 3f);
            film.LookAt(Transform.Position + new Vector3(0, 1.8f, 2f));
        }
    }

    private void Place(int i, float seed)
    {
        var e = enemies[i];
        // Close enough to the hero that the film, a few seconds long, is all fight.
        e.Transform.LocalPosition = new Vector3((i - 1) * 5.5f + MathF.Sin(seed * 3.1f) * 1.5f, 0, 5f + (seed * 7f % 6f));
    }

    private void Shoot(double now)
    {
        nextShot = now + 0.22;
        if (hero == null || enemies.Count == 0) return;
        for (int k = 0; k < enemies.Count && !enemies[aim % enemies.Count].ActiveSelf; k++) aim++;
        int i = aim % enemies.Count;
        var e = enemies[i];
        if (!e.ActiveSelf) return;
        var from = hero.Transform.Position + Vector3.Transform(new Vector3(0.6f, 1.6f, 0.6f), hero.Transform.Rotation);
        var to = e.Transform.Position + new Vector3(0, 1.6f, 0);
        Effect(from, to - from, ParticleKind.MuzzleFlash, new Color(1f, 0.8f, 0.35f), 0.6f, 0.4f);
        Effect(to, from - to, ParticleKind.Sparks, new Color(1f, 0.8f, 0.4f), 0.6f, 0.6f);
        var tracer = Effect(Vector3.Lerp(from, to, 0.5f), to - from, ParticleKind.Tracer, new Color(1f, 0.85f, 0.45f), 2f, 0.25f);
        tracer.Duration = 0.1f;
        foreach (var r in e.GetComponentsInChildren<MeshRenderer>()) r.FlashUntil = Time.TimeAsDouble + 0.08;
        if (--health[i] > 0) return;
        Effect(e.Transform.Position + new Vector3(0, 1.2f, 0), Vector3.UnitZ, ParticleKind.Burst, new Color(1f, 0.55f, 0.15f), 3.2f, 2.6f);
        e.SetActive(false);
        downUntil[i] = now + 2.2;
        aim++;
    }

    private ParticleEffect Effect(Vector3 at, Vector3 facing, ParticleKind kind, Color colour, float size, float life)
    {
        var go = new GameObject(World, "Reel Effect", Transform);
        go.Transform.Position = at;
        if (facing.LengthSquared() > 1e-6f) go.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(facing));
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = kind; fx.StartColor = colour; fx.Size = size; fx.Duration = life;
        fx.Play();
        World.Destroy(go, life + 2.5f);
        return fx;
    }
}
