using System.Globalization;
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;

namespace RoboShift.Game.autoplay;

/// <summary>What a monkey session found.</summary>
public sealed record MonkeyReport(int Events, long Frames, float Seconds, int Restarts, IReadOnlyCollection<string> Scenes,
    IReadOnlyCollection<int> ModesPlayed, int Errors, int Stuck, string? Crash)
{
    public bool Passed => Errors == 0 && Stuck == 0 && Crash == null;

    /// <summary>The one line the command prints.</summary>
    public string Line
    {
        get
        {
            string modes = ModesPlayed.Count == 0 ? "none" : string.Join(",", ModesPlayed.Order());
            string crash = Crash != null ? $" crash=\"{Crash}\"" : "";
            return string.Create(CultureInfo.InvariantCulture,
                $"monkey: {(Passed ? "pass" : "FAIL")} events={Events} frames={Frames} seconds={Seconds:0} restarts={Restarts} scenes={Scenes.Count} modes={modes} errors={Errors} stuck={Stuck}{crash}");
        }
    }
}

/// <summary>A random player for finding crashes and dead ends. Each frame it hands the input layer a device
/// snapshot, as the mouse and keyboard would: clicks on the buttons it can see (and sometimes anywhere), drags,
/// held and tapped keys, typed text in several scripts. The same seed sends the same events. It counts presses,
/// releases and typed texts as events and stops after the number asked for; a screen whose set of live buttons
/// has not changed for <see cref="StuckAfter"/> seconds while it kept sending input (outside a running level)
/// is reported as stuck.</summary>
public sealed class MonkeyPlayer
{
    public const float StuckAfter = 60f;
    /// <summary>The menu's button that quits the game: aimed at, it would end most sessions on the first screen
    /// (a stray click anywhere can still hit it; the host then starts the game again).</summary>
    public const string QuitButton = "Exit";

    private static readonly Key[] keys =
    {
        Key.Enter, Key.Escape, Key.Space, Key.F, Key.E, Key.Q, Key.C, Key.R, Key.G, Key.V, Key.Tab, Key.Backspace,
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.Alpha1, Key.Alpha2,
        Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.H, Key.K, Key.B, Key.Home, Key.End, Key.LeftControl,
    };
    private static readonly string[] typed = { "a", "Zed", "é", "李", "🤖", "مرحبا", " ", "0123456789", "x\u0301\u0301", "Player" };

    private World world;
    private readonly Random random;
    private readonly int eventsWanted;
    private readonly List<Button> buttons = new();
    private readonly HashSet<string> scenes = new();
    private readonly SortedSet<int> modes = new();
    private Vector2 window;
    private Vector2 pointer, drag;
    private bool pointerDown;
    private int pointerFrames, keyFrames;
    private Key heldKey;
    private string? typeNext;
    private int sent;
    private long frames;
    private int stuck;
    private int signature;
    private float unchangedSince;
    private string? crash;
    private float seconds;
    private int restarts;
    private long framesBefore;
    private int errorsBefore;

    public MonkeyPlayer(World world, int events, int seed, Vector2 windowSize)
    {
        this.world = world;
        eventsWanted = Math.Max(1, events);
        random = new Random(seed);
        window = windowSize;
        pointer = windowSize * 0.5f;
    }

    /// <summary>Goes on in a new world (the game started again after the monkey's clicks quit it).</summary>
    public void Continue(World next)
    {
        seconds += world.Time.UnscaledTime;
        framesBefore += frames;
        errorsBefore += world.ErrorCount;
        world = next;
        pointerDown = false;
        keyFrames = 0;
        frames = 0;
        restarts++;
    }

    public bool Done => sent >= eventsWanted && !pointerDown && keyFrames == 0;

    /// <summary>Errors the game's worlds reported during the session (caught exceptions and error reports).</summary>
    public int Errors => errorsBefore + world.ErrorCount;

    public void Crashed(Exception ex) => crash = ex.GetType().Name + ": " + ex.Message.Replace('"', '\'');

    public MonkeyReport Report() => new(sent, framesBefore + frames, seconds + world.Time.UnscaledTime, restarts, scenes, modes, Errors, stuck, crash);

    /// <summary>This frame's devices: the monkey's pointer and keys in a window of the given size (the
    /// window's real size and focus come from <paramref name="device"/>).</summary>
    public DeviceSnapshot Next(in DeviceSnapshot device)
    {
        frames++;
        if (device.WindowSize.X > 0 && device.WindowSize.Y > 0) window = device.WindowSize;
        Watch();
        var s = DeviceSnapshot.Idle(window);
        s.HasFocus = true;

        if (pointerDown)
        {
            pointer = Vector2.Clamp(pointer + drag, Vector2.Zero, window - Vector2.One);
            if (--pointerFrames <= 0) { pointerDown = false; sent++; }
        }
        if (keyFrames > 0 && --keyFrames == 0) sent++;

        if (!pointerDown && keyFrames == 0 && sent < eventsWanted && random.NextDouble() < 0.12) Begin();

        s.PointerPosition = pointer;
        s.PointerDown = pointerDown;
        if (keyFrames > 0) s.Keys.Add(heldKey);
        if (typeNext != null) { s.TypedText = typeNext; typeNext = null; }
        return s;
    }

    private void Begin()
    {
        // A press and its release are two events, so a session ends on exactly the number asked for.
        double roll = eventsWanted - sent >= 2 ? random.NextDouble() : 1.0;
        if (roll < 0.62)
        {
            var b = RandomButton();
            if (b == null) { Press(RandomPoint(), 1 + random.Next(4), Vector2.Zero); return; }
            var r = UiLayout.ComputeScreenRect(b.GameObject, window);
            var at = r.Center + new Vector2((float)(random.NextDouble() - 0.5) * r.Width * 0.6f, (float)(random.NextDouble() - 0.5) * r.Height * 0.6f);
            // Mostly taps; sometimes a long hold (fire, joystick-like buttons).
            Press(at, random.NextDouble() < 0.8 ? 1 + random.Next(3) : 10 + random.Next(90), Vector2.Zero);
        }
        else if (roll < 0.77)
        {
            var d = new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * 12f;
            Press(RandomPoint(), 1 + random.Next(60), d);
        }
        else if (roll < 0.95)
        {
            heldKey = keys[random.Next(keys.Length)];
            keyFrames = random.NextDouble() < 0.7 ? 1 + random.Next(3) : 10 + random.Next(120);
            sent++;
        }
        else
        {
            typeNext = typed[random.Next(typed.Length)];
            sent++;
        }
    }

    private void Press(Vector2 at, int holdFrames, Vector2 dragPerFrame)
    {
        pointer = Vector2.Clamp(at, Vector2.Zero, window - Vector2.One);
        pointerDown = true;
        pointerFrames = holdFrames;
        drag = dragPerFrame;
        sent++;
    }

    private Vector2 RandomPoint() => new((float)random.NextDouble() * window.X, (float)random.NextDouble() * window.Y);

    /// <summary>A button the pointer can reach (not hidden under a panel). After <see cref="Impatient"/>
    /// seconds on an unchanged screen, a way back (close, back, OK, no, skip) when the screen has one.</summary>
    private Button? RandomButton()
    {
        buttons.Clear();
        world.FindObjectsOfType(buttons);
        var ui = EventSystem.For(world);
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            bool reachable = b.Interactable && b.IsActiveAndEnabled && b.GameObject.Name != QuitButton &&
                             ui.HitTest(UiLayout.ComputeScreenRect(b.GameObject, window).Center, out _, out var target) && ReferenceEquals(target, b);
            if (!reachable) buttons.RemoveAt(i);
        }
        if (buttons.Count == 0) return null;
        if (world.Time.UnscaledTime - unchangedSince > Impatient && random.NextDouble() < 0.5)
        {
            var back = buttons.Where(b => IsWayBack(b.GameObject.Name)).ToList();
            if (back.Count > 0) return back[random.Next(back.Count)];
        }
        return buttons[random.Next(buttons.Count)];
    }

    /// <summary>Seconds on an unchanged screen after which the monkey looks for a way back, as a person would.</summary>
    public const float Impatient = 20f;

    private static bool IsWayBack(string name) =>
        name.Contains("Close", StringComparison.OrdinalIgnoreCase) || name.Contains("Back", StringComparison.OrdinalIgnoreCase) ||
        name.Contains("Ok", StringComparison.OrdinalIgnoreCase) || name.Contains("No", StringComparison.Ordinal) ||
        name.Contains("Skip", StringComparison.OrdinalIgnoreCase) || name.Contains("Resume", StringComparison.OrdinalIgnoreCase);

    /// <summary>Notes the scene and mode, and whether the screen has changed lately.</summary>
    private void Watch()
    {
        var scene = world.Scenes.ActiveScene?.Name ?? "";
        scenes.Add(scene);
        if (scene == SceneNames.GamePlay) modes.Add(PlayChoices.PlayMode(world));

        buttons.Clear();
        world.FindObjectsOfType(buttons);
        var hash = new HashCode();
        hash.Add(scene);
        foreach (var b in buttons) if (b.Interactable) hash.Add(b.GameObject.Name);
        int now = hash.ToHashCode();
        float t = world.Time.UnscaledTime;
        // A level in play changes by itself (enemies, timers) even when its buttons stay the same.
        bool playing = scene == SceneNames.GamePlay && world.Time.TimeScale > 0f;
        if (now != signature || frames == 1 || playing) { signature = now; unchangedSince = t; return; }
        if (t - unchangedSince > StuckAfter)
        {
            stuck++;
            var live = string.Join(", ", buttons.Where(b => b.Interactable).Select(b => b.GameObject.Name).Take(12));
            world.Log($"monkey: the screen in '{scene}' has not changed for {StuckAfter:0} s of input (frame {frames}; buttons: {(live.Length == 0 ? "none" : live)})");
            unchangedSince = t;
        }
    }
}
