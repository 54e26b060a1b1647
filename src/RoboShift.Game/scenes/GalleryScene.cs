using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using RoboShift.Game.presentation;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Gallery": the team's visual check of every widget kind, the joystick, the five robot
/// colour sets, the car and drone forms, lit primitives, particle effects, a scrolling texture, a minimap and
/// a marker on the camera's right (+X) that must show on the right of the screen.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Where the right-hand marker stands (on the camera's right).</summary>
    public static readonly Vector3 RightMarkerPosition = new(9f, 2f, 4f);

    public static void Build(World world)
    {
        // The camera stands at z -15 and looks towards positive Z, which is what puts +X on the
        // right of the screen.
        CheckStage.Build(world, fogStart: 30f, fogEnd: 120f, new Vector3(0f, 6.5f, -15f), new Vector3(0f, 1.4f, 2f), sunPitch: 50f, sunYaw: -35f);

        BuildGround(world);
        BuildRobots(world);
        BuildPrimitives(world);
        BuildEffects(world);
        // The map camera comes before the interface because the "Minimap" picture needs the
        // texture of its render target.
        var minimap = BuildMinimapCamera(world);
        BuildInterface(world, minimap);

        var speaker = new GameObject(world, "Sounds");
        // SoundShowcase plays through this source; without it on the same object its Start gives
        // up and the scene stays silent.
        speaker.AddComponent<AudioSource>();
        speaker.AddComponent<SoundShowcase>();
    }

    private static void BuildGround(World world)
    {
        var ground = new GameObject(world, "Ground");
        ground.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Plane;
        r.IsStatic = true;
        r.Material = new Material("ground", new Color(0.55f, 0.7f, 0.45f));

        // A stream of water across the back, its texture scrolling.
        var water = new GameObject(world, "Water");
        water.Transform.Position = new Vector3(0f, 0.02f, 9f);
        water.Transform.LocalScale = new Vector3(6f, 1f, 0.5f);
        var wr = water.AddComponent<MeshRenderer>();
        wr.Shape = PrimitiveShape.Plane;
        // The stripe texture repeats eight times along the stream and once across it.
        wr.Material = new Material("water", Color.White) { Texture = StripeTexture(), TextureScale = new Vector2(8f, 1f) };
        // Speed is in texture repeats per second: 0.25 moves the pattern one full repeat in 4
        // seconds, 0.05 in 20.
        water.AddComponent<TextureScroller>().Speed = new Vector2(0.25f, 0.05f);

        // Steps of static scenery (merged by the renderer).
        for (int i = 0; i < 12; i++)
        {
            var block = new GameObject(world, $"Block{i}");
            // Blocks run from x -16 to 17. Heights cycle through 1, 2 and 3, and the centre is
            // raised by half the height, so each block stands on y 0: for i = 2 the height is 3
            // and the centre is at 1.5.
            float x = -16f + i * 3f;
            block.Transform.Position = new Vector3(x, 0.5f + (i % 3) * 0.5f, 15f);
            block.Transform.LocalScale = new Vector3(2.4f, 1f + (i % 3), 2.4f);
            var br = block.AddComponent<MeshRenderer>();
            br.IsStatic = true;
            // Dividing by 11 makes the last of the 12 blocks reach the second colour exactly.
            br.Material = new Material("block", Color.Lerp(new Color(0.95f, 0.8f, 0.55f), new Color(0.6f, 0.7f, 0.95f), i / 11f));
        }
    }

    private static void BuildRobots(World world)
    {
        for (int i = 0; i < RobotColours.Count; i++)
        {
            var robot = RobotModels.BuildRobot(world, i);
            // Robots stand 3 apart, with the third at x 0. BuildInterface repeats this formula for
            // the map markers, so change both.
            robot.Transform.Position = new Vector3(-6f + i * 3f, 0f, 2f);
            // Each robot is turned 12° further than the one before, and the third stands at
            // exactly 180°.
            robot.Transform.Rotation = Quat.Euler(0f, 180f + (i - 2) * 12f, 0f);
            // A speed of 0 keeps the robot still; raising it is enough to make it turn.
            robot.AddComponent<Turntable>().DegreesPerSecond = 0f;
        }
        var car = RobotModels.BuildCar(world, 1);
        car.Transform.Position = new Vector3(-5f, 0f, 7f);
        car.Transform.Rotation = Quat.Euler(0f, 140f, 0f);
        var drone = RobotModels.BuildDrone(world, 3);
        drone.Transform.Position = new Vector3(5f, 1.2f, 7f);
        drone.AddComponent<Turntable>().DegreesPerSecond = 30f;
    }

    private static void BuildPrimitives(World world)
    {
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Quad };
        // Colours are matched to shapes by position, so both arrays must have the same length.
        var colours = new[] { "#FF6B6B", "#FFD93D", "#6BCB77", "#4D96FF", "#C77DFF", "#FF9F45" };
        for (int i = 0; i < shapes.Length; i++)
        {
            var go = new GameObject(world, shapes[i].ToString());
            go.Transform.Position = new Vector3(-7.5f + i * 3f, 0.8f, -3.5f);
            go.Transform.LocalScale = shapes[i] is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? new Vector3(1f, 0.6f, 1f) : new Vector3(1.3f);
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = shapes[i];
            r.Material = new Material(shapes[i].ToString(), Color.FromHex(colours[i]));
            go.AddComponent<Turntable>().DegreesPerSecond = 25f + i * 5f;
        }
        // A mesh built in code: a pyramid.
        var pyramid = new GameObject(world, "Pyramid");
        // At x 10.5 the pyramid carries on the row of shapes, which ends at 7.5 with a spacing of
        // 3; the glowing orb does the same at -10.5.
        pyramid.Transform.Position = new Vector3(10.5f, 0f, -3.5f);
        var pr = pyramid.AddComponent<MeshRenderer>();
        pr.Shape = PrimitiveShape.Custom;
        pr.Mesh = PyramidMesh();
        pr.Material = new Material("pyramid", Color.FromHex("#F4F1DE"));
        // An emissive, unlit and a see-through one.
        var glow = new GameObject(world, "GlowOrb");
        glow.Transform.Position = new Vector3(-10.5f, 1.2f, -3.5f);
        var gr = glow.AddComponent<MeshRenderer>();
        gr.Shape = PrimitiveShape.Sphere;
        gr.Material = new Material("glow", new Color(0.2f, 0.9f, 1f)) { Emission = new Color(0.1f, 0.6f, 0.8f) };
        var glass = new GameObject(world, "Glass");
        // Stands at z -6, between the camera and the row of shapes at -3.5, so there is something
        // to see through it.
        glass.Transform.Position = new Vector3(0f, 1.5f, -6f);
        glass.Transform.LocalScale = new Vector3(2.5f, 2.5f, 0.2f);
        var gl = glass.AddComponent<MeshRenderer>();
        // The alpha of 0.35 goes together with the Transparent flag, which marks the material as
        // see-through.
        gl.Material = new Material("glass", new Color(0.6f, 0.85f, 1f, 0.35f)) { Transparent = true };

        // The right-hand marker: a yellow beacon on the camera's right (+X).
        var marker = new GameObject(world, "RightMarker");
        marker.Transform.Position = RightMarkerPosition;
        marker.Transform.LocalScale = new Vector3(0.8f, 4f, 0.8f);
        var mr = marker.AddComponent<MeshRenderer>();
        // Unlit, so the beacon keeps the same bright yellow whatever the sun and fog settings make
        // of the other objects' shading.
        mr.Material = new Material("right marker", new Color(1f, 0.9f, 0.1f)) { Unlit = true };
    }

    private static void BuildEffects(World world)
    {
        // Reads the kinds from the enum, so a newly added kind appears here by itself, 3 units
        // further right and in the default red.
        var kinds = Enum.GetValues<ParticleKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = new GameObject(world, $"Effect {kinds[i]}");
            // Burst, sparks and confetti start at 1.5 above the ground, the other kinds near it at
            // 0.3.
            go.Transform.Position = new Vector3(-10.5f + i * 3f, kinds[i] is ParticleKind.Burst or ParticleKind.Sparks or ParticleKind.Confetti ? 1.5f : 0.3f, 11f);
            go.Transform.Rotation = Quat.Euler(-30f, 90f, 0f);
            var e = go.AddComponent<ParticleEffect>();
            e.Kind = kinds[i];
            e.StartColor = kinds[i] switch
            {
                ParticleKind.Smoke => new Color(0.55f, 0.55f, 0.6f),
                ParticleKind.Dust => new Color(0.7f, 0.6f, 0.45f),
                ParticleKind.Flame or ParticleKind.MuzzleFlash => new Color(1f, 0.7f, 0.2f),
                ParticleKind.Trail => new Color(0.5f, 0.9f, 1f),
                _ => Color.FromHex("#FF5E5B"),
            };
            e.Duration = kinds[i] is ParticleKind.MuzzleFlash ? 0.3f : 1.2f;
            // Looping keeps even the 0.3 second muzzle flash on view, so the scene can be checked
            // at any moment.
            e.Loop = true;
            e.PlayOnAwake = true;
        }
    }

    private static RenderTarget BuildMinimapCamera(World world)
    {
        var target = new RenderTarget(256, 256);
        var go = new GameObject(world, "Minimap Camera");
        go.Transform.Position = new Vector3(0f, 40f, 4f);
        // A pitch of 90° makes the camera look straight down from its height of 40.
        go.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var c = go.AddComponent<Camera>();
        // Half the height of the view: 16 units each way from the centre, and the same sideways
        // because the target is square. MinimapMarkers.Range must be the same number.
        c.OrthographicSize = 16f;
        c.TargetTexture = target;
        c.ClearColor = new Color(0.12f, 0.16f, 0.22f);
        // The lower depth puts this camera ahead of those with a higher one, so the map picture is
        // drawn before the view that shows it.
        c.Depth = -1f;
        return target;
    }

    private static void BuildInterface(World world, RenderTarget minimap)
    {
        var canvas = Ui.Canvas(world, "Gallery Canvas");
        var root = canvas.Transform;

        var panel = Ui.Panel(root, "Widgets", Place.At(Anchors.TopLeft, 24, -24, 520, 1032), Ui.Colors.Panel, 24);
        var p = panel.Transform;
        Ui.Label(p, "Title", "GALLERY", Place.At(Anchors.Top, 0, -20, 480, 70), 56, Ui.Colors.Accent, bold: true);
        Ui.Label(p, "Body", "Every widget kind: text that wraps inside its box, left aligned, in DejaVu Sans.",
            Place.At(Anchors.Top, 0, -96, 470, 96), 28, Ui.Colors.Text, TextAnchor.UpperLeft);
        Ui.Button(p, "Play", "PLAY", Place.At(Anchors.Top, -118, -210, 220, 90), Ui.Colors.Positive, Key.Enter);
        var locked = Ui.Button(p, "Locked", "LOCKED", Place.At(Anchors.Top, 118, -210, 220, 90), Ui.Colors.Info, Key.L);
        // Left disabled on purpose of the check, so the look of a button that can't be pressed is
        // on show too.
        locked.Interactable = false;
        Ui.Button(p, "Jump", "JUMP", Place.At(Anchors.Top, -118, -316, 220, 90), Ui.Colors.Accent, Key.Space);
        Ui.Button(p, "Quit", "QUIT", Place.At(Anchors.Top, 118, -316, 220, 90), Ui.Colors.Negative, Key.Escape);

        Ui.Label(p, "SliderLabel", "Volume", Place.At(Anchors.Top, 0, -420, 470, 40), 28, Ui.Colors.Text, TextAnchor.MiddleLeft);
        Ui.Slider(p, "Volume", Place.At(Anchors.Top, 0, -466, 440, 40), 0f, 10f, 6.5f, Ui.Colors.Accent);
        var field = Ui.InputField(p, "Name", Place.At(Anchors.Top, 0, -530, 460, 76), "Your name", 16, 34);
        field.Content = "Robo";
        // Position 4 is just after the last letter of "Robo".
        field.CaretPosition = 4;
        field.IsFocused = true;

        Ui.Label(p, "BarsLabel", "Health, fuel, cooldown", Place.At(Anchors.Top, 0, -622, 470, 40), 28, Ui.Colors.Text, TextAnchor.MiddleLeft);
        Ui.Bar(p, "Health", Place.At(Anchors.Top, 0, -670, 460, 34), Ui.Colors.Positive, 0.72f);
        Ui.Bar(p, "Fuel", Place.At(Anchors.Top, -190, -790, 40, 160), Ui.Colors.Info, 0.45f, FillMethod.Vertical);
        var cooldown = Ui.Bar(p, "Cooldown", Place.At(Anchors.Top, -80, -750, 120, 120), Ui.Colors.Accent, 0.6f, FillMethod.Radial360, cornerRadius: 60f);
        // Takes over the fill at run time, so the 0.6 above is only the starting value.
        cooldown.GameObject.AddComponent<FillCycler>();
        Ui.Picture(p, "Checker", Place.At(Anchors.Top, 110, -750, 150, 150), CheckerTexture(), null);
        Ui.Panel(p, "Rounded", Place.At(Anchors.Top, 0, -890, 460, 60), Ui.Colors.PanelLight, 30);
        Ui.Label(p, "RoundedLabel", "Rounded panel", Place.At(Anchors.Top, 0, -890, 460, 60), 30, Ui.Colors.Text, bold: true);

        // The minimap in the top-right corner, with a marker per robot.
        var mapBack = Ui.Panel(root, "MinimapFrame", Place.At(Anchors.TopRight, -24, -24, 332, 332), Ui.Colors.Panel, 16);
        // Insets of 16 on each side of the 332 frame leave a map of 300 by 300, the size
        // MinimapMarkers.LateUpdate counts on.
        var map = Ui.Picture(mapBack.Transform, "Minimap", Place.Stretch(16, 16, 16, 16), minimap.Texture);
        var markers = map.GameObject.AddComponent<MinimapMarkers>();
        // Range and Centre repeat the map camera's size of 16 and its X and Z of 0 and 4. If they
        // differ, the dots drift away from the robots in the picture.
        markers.Range = 16f;
        markers.Centre = new Vector2(0f, 4f);
        for (int i = 0; i < RobotColours.Count; i++)
        {
            var dot = Ui.Panel(map.Transform, $"Marker{i}", Place.Center(0, 0, 22, 22), RobotColours.Armour(i), 11);
            dot.RaycastTarget = false;
            // Uses the same positions as BuildRobots. They are copied once, so a dot does not
            // follow a robot that moves later.
            markers.Add(dot.GetComponent<RectTransform>()!, new Vector3(-6f + i * 3f, 0f, 2f));
        }

        Ui.Joystick(root, "Joystick", Place.At(Anchors.BottomLeft, 620, 60, 260, 260));
        Ui.Label(root, "Hint", "+X (right)  \u2192", Place.At(Anchors.BottomRight, -40, 40, 420, 60), 34, Ui.Colors.Text, TextAnchor.MiddleRight, bold: true);
    }

    // ---- textures and meshes made in code ----

    private static Texture CheckerTexture()
    {
        var t = new Texture("checker", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1f, 0.55f, 0.1f) : new Color(0.15f, 0.2f, 0.35f));
        return t;
    }

    private static Texture StripeTexture()
    {
        var t = new Texture("water", 32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // One wave is 16 pixels long, so two fit the 32 pixel width and the pattern
                // repeats sideways without a seam. The inner sine shifts each row by up to 3
                // pixels, which makes the stripes wavy. The result lies between 0 and 1.
                float wave = 0.5f + 0.5f * MathF.Sin((x + MathF.Sin(y * 0.4f) * 3f) * MathF.Tau / 16f);
                // Squaring the wave lowers its middle values (0.5 becomes 0.25), which gives
                // narrower bright bands on wider dark water.
                t.SetPixel(x, y, Color.Lerp(new Color(0.1f, 0.45f, 0.8f), new Color(0.55f, 0.85f, 1f), wave * wave));
            }
        return t;
    }

    /// <summary>
    /// Four sides and a base of two triangles make 18 vertices. Corners are repeated for each
    /// triangle instead of shared, because every face needs its own normal to look flat.
    /// </summary>
    private static Mesh PyramidMesh()
    {
        Vector3 a = new(-1, 0, -1), b = new(1, 0, -1), c = new(1, 0, 1), d = new(-1, 0, 1), top = new(0, 1.8f, 0);
        // Each triangle ordered so cross(b − a, c − a) points out of the face.
        var tris = new[] { (a, top, b), (b, top, c), (c, top, d), (d, top, a), (a, b, c), (a, c, d) };
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var (p0, p1, p2) in tris)
        {
            // For the first side (a, top, b) the cross product is (0, 2, -3.6), which points up
            // and towards negative Z, away from the inside. Swapping two corners would turn the
            // normal inwards.
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            verts.Add(p0); verts.Add(p1); verts.Add(p2);
            normals.Add(n); normals.Add(n); normals.Add(n);
        }
        return new Mesh { Name = "pyramid", Vertices = verts.ToArray(), Normals = normals.ToArray() };
    }

    // ---- the gallery's own small behaviours ----

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Turntable : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 30f;
        public override void Update()
        {
            // Multiplying by the frame time makes the speed independent of the frame rate; at 30°
            // per second a full turn takes 12 seconds.
            if (DegreesPerSecond != 0f) Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
        }
    }

    /// <summary>Scrolls the texture of its renderer's material (running water, tank tracks).</summary>
    public sealed class TextureScroller : Behaviour
    {
        public Vector2 Speed { get; set; }
        private MeshRenderer? r;
        public override void Start() => r = GetComponent<MeshRenderer>();
        public override void Update()
        {
            if (r == null) return;
            var o = r.Material.TextureOffset + Speed * Time.DeltaTime;
            // Keeps only the fraction of the offset, so it stays from 0 up to 1 and loses no
            // precision in a long run. Negative speeds work too: -0.1 becomes 0.9. The material
            // itself is changed, so any other renderer using the same Material object would scroll
            // with it.
            r.Material.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
        }
    }

    /// <summary>Runs a fill image round from empty to full, like a cooldown.</summary>
    public sealed class FillCycler : Behaviour
    {
        private Image? image;
        public override void Start() => image = GetComponent<Image>();
        public override void Update()
        {
            // One round takes 4 seconds and goes from 0.15 to 1 before it jumps back, so the image
            // is never quite empty. After 2 seconds the fill is 0.15 + 0.85 × 0.5 = 0.575.
            if (image != null) image.FillAmount = 0.15f + 0.85f * Mathx.Repeat(Time.Time * 0.25f, 1f);
        }
    }

    /// <summary>Plays the synthesised sounds in turn over a quiet music loop.</summary>
    public sealed class SoundShowcase : Behaviour
    {
        private AudioSource? source;
        private AudioClip[] clips = Array.Empty<AudioClip>();
        /// <summary>
        /// Index of the clip to play next; PlayNext keeps it inside the array.
        /// </summary>
        private int next;

        public override void Start()
        {
            source = GetComponent<AudioSource>();
            if (source == null) return;
            clips = new[]
            {
                SoundRecipes.Click(), SoundRecipes.Beep(), SoundRecipes.Gunshot(), SoundRecipes.Rocket(), SoundRecipes.Explosion(), SoundRecipes.TransformWhine(),
                SoundRecipes.Footstep(), SoundRecipes.Chime(), SoundRecipes.EngineLoop(),
            };
            source.Clip = SoundRecipes.MusicLoop(0);
            source.Loop = true;
            source.Volume = 0.35f;
            source.Play();
            InvokeRepeating(nameof(PlayNext), 0.3f, 0.7f);
        }

        public void PlayNext()
        {
            if (source == null || clips.Length == 0) return;
            source.PlayOneShot(clips[next], 0.8f);
            next = (next + 1) % clips.Length;
        }
    }

    /// <summary>Places interface markers over a top-down map picture at world positions.</summary>
    public sealed class MinimapMarkers : Behaviour
    {
        /// <summary>
        /// Each entry keeps a fixed world position, set when it is added.
        /// </summary>
        private readonly List<(RectTransform Marker, Vector3 World)> markers = new();
        /// <summary>
        /// World distance from the centre to the edge of the map. It is used as a divisor, so it
        /// must not be 0.
        /// </summary>
        public float Range { get; set; } = 16f;
        /// <summary>
        /// The world point in the middle of the map: X holds world X, and Y holds world Z.
        /// </summary>
        public Vector2 Centre { get; set; }
        public void Add(RectTransform marker, Vector3 world) => markers.Add((marker, world));

        public override void LateUpdate()
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null) return;
            // The map's rectangle in reference pixels: its size follows the stretch inside the frame (300×300).
            const float half = 150f;
            foreach (var (marker, world) in markers)
            {
                // Height is ignored and world Z becomes the map's vertical axis. The first robot
                // at (-6, 0, 2) gives (-0.375, -0.125) and lands at (-56.25, -18.75) from the
                // middle.
                var d = new Vector2(world.X - Centre.X, world.Z - Centre.Y) / Range;
                // Clamping holds distant markers at the map's edge: a point 40 units to the right
                // gives 2.5, is cut to 1 and stays at 150.
                marker.AnchoredPosition = new Vector2(Math.Clamp(d.X, -1f, 1f), Math.Clamp(d.Y, -1f, 1f)) * half;
            }
        }
    }
}
