using System.Globalization;
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.presentation;

/// <summary>
/// What the player sees and hears when a shot lands: the struck enemy flashes white and jolts back, a hit
/// marker snaps round the point of impact, the health the hit took floats up from it, and a short tick plays
/// (at most one every few hundredths of a second, so a burst of fire does not pile up into noise). Shots that
/// hit walls throw sparks and dust instead. One per play scene; a weapon reads <see cref="HealthBefore"/>,
/// lands its hit, then reports it through <see cref="Report"/>.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    public static HitFeedback? instance;

    public Canvas? canvas;
    public RectTransform? marker;
    public readonly List<(RectTransform Rect, Text Label)> numbers = new();
    public AudioSource? source;
    public AudioClip? hitClip, impactClip;
    public Prefab? impactEffect;

    public const float NumberSeconds = 0.8f, MarkerSeconds = 0.16f, FlashSeconds = 0.09f;

    private Vector3[] numberAt = Array.Empty<Vector3>();
    private double[] numberStart = Array.Empty<double>();
    private int nextNumber;
    private GameObject? lastNumbered;
    private int lastNumberFrame = -1;
    private Vector3 markerAt;
    private double markerStart = double.NegativeInfinity, lastTick = double.NegativeInfinity, lastImpact = double.NegativeInfinity;

    /// <summary>How many hits on enemies were reported (tests read this).</summary>
    public int Hits { get; private set; }

    public override void Awake() => instance = this;

    public override void Start()
    {
        numberAt = new Vector3[numbers.Count];
        numberStart = new double[numbers.Count];
        Array.Fill(numberStart, double.NegativeInfinity);
        foreach (var (rect, _) in numbers) rect.GameObject.SetActive(false);
        marker?.GameObject.SetActive(false);
    }

    /// <summary>A hit at <paramref name="point"/> on <paramref name="struck"/>, whose enemy had
    /// <paramref name="healthBefore"/> (<see cref="HealthBefore"/>) just before it landed: the feedback of an
    /// enemy hit, showing the health the hit took, when the struck object belongs to an enemy; sparks and dust
    /// otherwise. Weapons deal blows far beyond any health (a stomp is meant to flatten anything), and a
    /// soldier takes a tenth of a hit's amount: the number is what the enemy lost, never the weapon's amount.</summary>
    public static void Report(World world, GameObject struck, Vector3 point, float healthBefore)
    {
        var fb = instance;
        if (fb == null || !fb.IsAlive || fb.World != world) return;
        var enemy = EnemyPart(struck);
        if (enemy != null) fb.EnemyHit(enemy.GameObject, point, healthBefore - Math.Max(0f, HealthOf(enemy)));
        else fb.Impact(point);
    }

    /// <summary>The health the enemy <paramref name="struck"/> belongs to has left (0 for anything else).</summary>
    public static float HealthBefore(GameObject struck) => EnemyPart(struck) is { } enemy ? Math.Max(0f, HealthOf(enemy)) : 0f;

    /// <summary>The enemy the struck object is part of (soldier, robot, tank, car, drone), or null.</summary>
    public static GameObject? EnemyOf(GameObject struck) => EnemyPart(struck)?.GameObject;

    private static Component? EnemyPart(GameObject struck) =>
        struck.GetComponentInParent<Enemy_Controller>() as Component ?? struck.GetComponentInParent<EnemyFireGrounded>()
        ?? struck.GetComponentInParent<EnemyTank>() ?? struck.GetComponentInParent<CarDamage>()
        ?? (Component?)struck.GetComponentInParent<DroneDamag>();

    private static float HealthOf(Component enemy) => enemy switch
    {
        Enemy_Controller soldier => soldier.Health,
        EnemyFireGrounded robot => robot.enemyHealth,
        EnemyTank tank => tank.tankHealth,
        CarDamage car => car.health,
        DroneDamag drone => drone.health,
        _ => 0f,
    };

    // A weapon's hits are a handful of amounts: each one's text is made once.
    private readonly Dictionary<int, string> amountTexts = new();
    private readonly List<MeshRenderer> flashed = new();

    private string AmountText(float amount)
    {
        int whole = (int)MathF.Round(amount);
        // Amounts up to a thousand come from the counters' table, made before play; a bigger one is made once.
        if (whole >= 0 && whole <= 1000) return RoboShift.Game.economy.Numbers.Plain(whole);
        if (!amountTexts.TryGetValue(whole, out var text))
        {
            text = whole.ToString("0", CultureInfo.InvariantCulture);
            if (amountTexts.Count < 256) amountTexts[whole] = text;
        }
        return text;
    }

    private void EnemyHit(GameObject enemy, Vector3 point, float amount)
    {
        Hits++;
        double now = Time.UnscaledTimeAsDouble;
        double until = Time.TimeAsDouble + FlashSeconds;
        flashed.Clear();
        enemy.GetComponentsInChildren(flashed);
        foreach (var r in flashed) r.FlashUntil = until;
        flashed.Clear();
        var cam = Camera.Main(World);
        var push = cam != null ? Vec.Normalized(new Vector3(enemy.Transform.Position.X - cam.Transform.Position.X, 0f, enemy.Transform.Position.Z - cam.Transform.Position.Z)) : Vector3.Zero;
        (enemy.GetComponent<HitStagger>() ?? enemy.AddComponent<HitStagger>()).Kick(push);

        // One number per enemy and frame: a stomp or a blast strikes several of its colliders at once.
        bool again = ReferenceEquals(enemy, lastNumbered) && Time.FrameCount == lastNumberFrame;
        if (numberAt.Length > 0 && amount > 0f && !again)
        {
            lastNumbered = enemy;
            lastNumberFrame = Time.FrameCount;
            int i = nextNumber;
            nextNumber = (nextNumber + 1) % numberAt.Length;
            numberAt[i] = point + new Vector3((Random.Value - 0.5f) * 0.6f, 0.4f, 0f);
            numberStart[i] = now;
            var (rect, label) = numbers[i];
            label.Content = AmountText(MathF.Max(1f, MathF.Round(amount)));
            float big = amount >= 500f ? 1.35f : 1f;
            label.FontSize = 44f * big;
            label.Color = amount >= 500f ? new Color(1f, 0.55f, 0.15f) : new Color(1f, 0.92f, 0.4f);
            rect.GameObject.SetActive(true);
        }
        markerAt = point;
        markerStart = now;
        marker?.GameObject.SetActive(true);
        if (now - lastTick > 0.06)
        {
            lastTick = now;
            source?.PlayOneShot(hitClip, 0.55f);
        }
    }

    private void Impact(Vector3 point)
    {
        double now = Time.UnscaledTimeAsDouble;
        if (now - lastImpact < 0.05) return;
        lastImpact = now;
        if (impactEffect != null) Instantiate(impactEffect, point, Quaternion.Identity);
        source?.PlayOneShot(impactClip, 0.35f);
    }

    public override void LateUpdate()
    {
        if (canvas == null) return;
        double now = Time.UnscaledTimeAsDouble;
        var cam = Camera.Main(World);
        float scale = UiLayout.ScaleFactor(canvas, Input.ScreenSize);
        for (int i = 0; i < numberAt.Length; i++)
        {
            var (rect, label) = numbers[i];
            if (!rect.GameObject.ActiveSelf) continue;
            float age = (float)(now - numberStart[i]);
            if (age > NumberSeconds || cam == null || !ToCanvas(cam, numberAt[i] + new Vector3(0f, age * 1.8f, 0f), scale, out var at))
            {
                rect.GameObject.SetActive(false);
                continue;
            }
            rect.AnchoredPosition = at;
            float pop = age < 0.08f ? 1f + (0.08f - age) * 6f : 1f;
            rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, Math.Clamp(1.4f - age / NumberSeconds * 1.4f, 0f, 1f));
        }
        if (marker != null && marker.GameObject.ActiveSelf)
        {
            float age = (float)(now - markerStart);
            if (age > MarkerSeconds || cam == null || !ToCanvas(cam, markerAt, scale, out var at)) marker.GameObject.SetActive(false);
            else
            {
                marker.AnchoredPosition = at;
                float s = 1.25f - age / MarkerSeconds * 0.35f;
                marker.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    /// <summary>A world point in canvas units from the bottom-left corner; false when it is behind the camera.</summary>
    private bool ToCanvas(Camera cam, Vector3 world, float scale, out Vector2 at)
    {
        at = default;
        var v = Vector3.Transform(world, cam.ViewMatrix());
        if (v.Z <= cam.NearClip) return false;
        var screen = Input.ScreenSize;
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        float aspect = screen.X / MathF.Max(1f, screen.Y);
        float nx = v.X / (v.Z * tanY * aspect), ny = v.Y / (v.Z * tanY);
        at = new Vector2((nx + 1f) * 0.5f * screen.X, (ny + 1f) * 0.5f * screen.Y) / MathF.Max(0.01f, scale);
        return MathF.Abs(nx) < 1.2f && MathF.Abs(ny) < 1.2f;
    }
}

/// <summary>A struck enemy's body jolts back along the shot and settles again within a few hundredths of a
/// second. It moves the body model (the first child that draws), never the enemy itself, so its mover and
/// physics are untouched.</summary>
public sealed class HitStagger : Behaviour
{
    public const float Seconds = 0.14f, Distance = 0.22f;
    private Transform? body;
    private Vector3 offset, applied, written;
    private double started = double.NegativeInfinity;

    public void Kick(Vector3 direction)
    {
        // By index: a foreach over the read-only list boxed its enumerator at every life's first hit.
        for (int i = 0; body == null && i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.GameObject.GetComponentInChildren<MeshRenderer>() != null) { body = c; written = c.LocalPosition; }
        }
        if (body == null) return;
        // The push in the body's own frame, so a turned enemy still jolts away from the camera.
        var parent = body.Parent ?? Transform;
        offset = Vector3.Transform(direction * Distance, Quaternion.Inverse(parent.Rotation));
        started = Time.TimeAsDouble;
    }

    public override void LateUpdate()
    {
        if (body == null || double.IsNegativeInfinity(started)) return;
        // Where the body would stand without the jolt: an animation may have placed it afresh this frame,
        // otherwise it still carries last frame's push.
        var current = body.LocalPosition;
        var rest = current == written ? current - applied : current;
        float t = (float)(Time.TimeAsDouble - started) / Seconds;
        if (t >= 1f)
        {
            applied = Vector3.Zero;
            started = double.NegativeInfinity;
        }
        else applied = offset * (t < 0.25f ? t / 0.25f : 1f - (t - 0.25f) / 0.75f);
        body.LocalPosition = rest + applied;
        written = body.LocalPosition;
    }
}
