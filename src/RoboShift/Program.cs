using System.Numerics;
using RoboShift.Desktop;
using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.catalogue;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"RoboShift: {error}");
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return Run(cl);
        }
        catch (Exception ex)
        {
            // Last line of defence: one clear line, the details in the log.
            Console.Error.WriteLine($"RoboShift stopped: {ex.Message}");
            // Leaving Run has already disposed its log, so the full exception goes straight to
            // standard error.
            Console.Error.WriteLine(ex);
            return 1;
        }
    }

    private static int Run(CommandLine cl)
    {
        // A window is coming: its typefaces are rasterised on another thread while the store opens, the
        // world is built and the window opens.
        bool window = cl.Replay == null && (cl.Autoplay ? cl.Windowed : !cl.Headless);
        if (window && DesktopHost.HasDisplay()) DesktopHost.PreloadFonts();
        string dataDir = DataFolder.Resolve(cl.DataDir);
        using var log = new LogSink(dataDir);
        if (cl.Replay != null) return RunReplay(cl.Replay, log);
        // A recorded session needs its seed and clock written down before anything draws on them.
        int seed = cl.Seed ?? Environment.TickCount;

        // The game in its window opens the window while the store is opened and the world built on another
        // thread: the game never touches the window library, so the world is simply handed over once made.
        bool early = window && !cl.Autoplay && cl.Monkey == null && DesktopHost.HasDisplay();
        // Opening the window changes the working folder for a moment: a relative recording path is taken
        // from the folder the game was started in.
        string? recordPath = cl.Record;
        if (recordPath != null && early)
        {
            try { recordPath = Path.GetFullPath(recordPath); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { } // the writer says what is wrong with it
        }
        Start start;
        if (early)
        {
            var building = Task.Run(() => Prepare(cl, recordPath, dataDir, log, seed));
            bool opened = DesktopHost.OpenWindow(new DesktopOptions { Width = cl.Width, Height = cl.Height, DataDir = dataDir });
            try { start = building.GetAwaiter().GetResult(); }
            catch { DesktopHost.CloseWindow(); throw; }
            if (!opened) { start.Dispose(); return 1; }
            if (start.ExitCode != 0) DesktopHost.CloseWindow();
        }
        else start = Prepare(cl, recordPath, dataDir, log, seed);
        // The world is disposed before the settings store and the log, which its objects may still use while it goes.
        using var _ = start;
        if (start.ExitCode != 0) return start.ExitCode;
        var world = start.World!;
        var settings = start.Settings!;

        if (cl.Autoplay && !cl.Windowed) return AutoplayRunner.Run(world, Console.Out, Console.Error);
        if (cl.Autoplay) return RunAutoplayWindowed(world, cl, dataDir);

        var session = new Session(world, start.Recorder);
        int rc;
        if (cl.Monkey is int events) rc = RunMonkey(session, cl, dataDir, events, () => NewWorld(cl, dataDir, settings, log, seed));
        else if (cl.Headless) rc = RunHeadless(session, cl);
        else
        {
            // The window the player chose on the settings screen, unless the command line chose one.
            var chosen = world.GetService<WindowSettings>();
            bool stored = !cl.WindowGiven && chosen != null;
            rc = DesktopHost.Run(world, new DesktopOptions
            {
                Width = stored ? chosen!.Width : cl.Width, Height = stored ? chosen!.Height : cl.Height,
                Fullscreen = stored ? chosen!.Fullscreen : cl.Fullscreen, ScreenshotPath = cl.Screenshot,
                MaxFrames = cl.Frames, MaxSeconds = cl.Seconds, DataDir = dataDir, ShowFrameRate = cl.Fps,
                InputFilter = start.Recorder != null ? session.Record : null,
            });
        }
        session.End();
        if (!ReferenceEquals(session.World, world)) session.World.Dispose();
        return rc;
    }

    /// <summary>What a session starts from: the store, the world and, for a session of the game itself, the
    /// recording and the first scene; <see cref="ExitCode"/> says when it cannot start (said why already).</summary>
    private sealed class Start : IDisposable
    {
        public ISettingsStore? Settings;
        public World? World;
        public InputRecording.Writer? Recorder;
        public int ExitCode;

        public void Dispose()
        {
            Recorder?.Dispose();
            World?.Dispose();
            (Settings as IDisposable)?.Dispose();
        }
    }

    private static Start Prepare(CommandLine cl, string? recordPath, string dataDir, LogSink log, int seed)
    {
        var start = new Start();
        try
        {
            start.Settings = SettingsStoreFactory.Open(dataDir, log.Write);
            var world = start.World = NewWorld(cl, dataDir, start.Settings, log, seed);
            if (cl.Autoplay) return start;
            if (cl.Scene != null && world.Scenes.IndexOf(cl.Scene) < 0)
            {
                Console.Error.WriteLine($"RoboShift: unknown scene '{cl.Scene}'");
                start.ExitCode = 2;
                return start;
            }
            if (recordPath != null)
            {
                var begun = DateTime.Now;
                world.SetService<IClock>(new InputRecording.SessionClock(world, begun));
                try
                {
                    start.Recorder = new InputRecording.Writer(recordPath, new RecordingHeader(seed, cl.Scene, cl.Mode, cl.Level, cl.Robot, cl.Dev, begun.Ticks, start.Settings.Entries()));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"RoboShift: cannot write the recording '{cl.Record}': {ex.Message}");
                    start.ExitCode = 2;
                    return start;
                }
            }
            if (cl.Scene != null) world.Scenes.StartWith(cl.Scene);
            else world.Scenes.StartWith(0);
            return start;
        }
        catch
        {
            start.Dispose();
            throw;
        }
    }

    /// <summary>The world being played and, when recording, where each frame's input goes.</summary>
    private sealed class Session(World world, InputRecording.Writer? recorder)
    {
        public World World { get; set; } = world;
        private InputRecording.Writer? recorder = recorder;

        public DeviceSnapshot Record(DeviceSnapshot snapshot, float dt)
        {
            recorder?.Frame(dt, snapshot);
            return snapshot;
        }

        /// <summary>Writes the closing line of a recording and prints it; later frames are not recorded.</summary>
        public void End()
        {
            if (recorder == null) return;
            var line = InputRecording.SessionLine(World, recorder.Frames);
            recorder.End(line);
            recorder = null;
            Console.WriteLine(line);
        }

        /// <summary>One headless frame as the window does it: the input, the step, then the interface's layout
        /// (the window lays it out while drawing) for the next frame's pointer.</summary>
        public void Frame(in DeviceSnapshot snapshot, float dt)
        {
            recorder?.Frame(dt, snapshot);
            DeviceInput.Apply(snapshot, World.Input);
            World.Step(dt);
            EventSystem.For(World).Layout(snapshot.WindowSize);
        }
    }

    private static World NewWorld(CommandLine cl, string dataDir, ISettingsStore settings, LogSink log, int seed)
    {
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Settings = settings,
            Log = log.Write,
        });
        // Services that write files (analytics, notifications, screenshots) only get a folder that keeps them.
        if (settings.IsPersistent) world.SetService(new DataFolderInfo(dataDir));
        // The random player's clicks on links must not open browser windows.
        if (cl.Monkey != null) world.SetService<IUrlOpener>(new NoBrowser());
        GameBootstrap.Configure(world, new LaunchOptions
        {
            Mode = cl.Mode, Level = cl.Level, Robot = cl.Robot, Dev = cl.Dev, Autoplay = cl.Autoplay, Seconds = cl.Seconds,
            PersonPace = cl.PersonPace,
        });
        return world;
    }

    /// <summary>Plays a recording back headless from its own store, seed and clock (nothing is written to the
    /// data folder but the log) and compares the session line it ends on with the recorded one.</summary>
    private static int RunReplay(string path, LogSink log)
    {
        using var reader = InputRecording.Reader.Open(path, out var why);
        if (reader == null)
        {
            Console.Error.WriteLine($"RoboShift: {why}");
            return 2;
        }
        var h = reader.Header;
        var store = new MemorySettingsStore();
        foreach (var (key, value) in h.Store)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        using var world = new World(new WorldOptions { Seed = h.Seed, Settings = store, Log = log.Write });
        world.SetService<IClock>(new InputRecording.SessionClock(world, new DateTime(h.ClockStartTicks, DateTimeKind.Local)));
        world.SetService<IUrlOpener>(new NoBrowser());
        GameBootstrap.Configure(world, new LaunchOptions { Mode = h.Mode, Level = h.Level, Robot = h.Robot, Dev = h.Dev });
        if (h.Scene != null) world.Scenes.StartWith(h.Scene);
        else world.Scenes.StartWith(0);
        var session = new Session(world, null);
        long frames = 0;
        while (reader.Next(out float dt, out var snapshot))
        {
            session.Frame(snapshot, dt);
            frames++;
        }
        var line = InputRecording.SessionLine(world, frames);
        Console.WriteLine(line);
        if (reader.ClosingLine == null)
        {
            Console.Error.WriteLine("RoboShift: the recording stops without its closing line (the session did not end cleanly): replayed what it holds");
            return 0;
        }
        if (reader.ClosingLine == line) return 0;
        Console.Error.WriteLine($"RoboShift: the replay ended differently from the recording, which ended on: {reader.ClosingLine}");
        return 1;
    }

    /// <summary>The random player: headless it starts the game again (same data folder) whenever its clicks quit
    /// it, until all its events are sent (a recording ends at the first such quit); in the window a quit ends
    /// the session. Prints the report line.</summary>
    private static int RunMonkey(Session session, CommandLine cl, string dataDir, int events, Func<World> restart)
    {
        var size = new Vector2(cl.Width, cl.Height);
        var world = session.World;
        var first = world; // the caller disposes it, and the last one
        var monkey = new MonkeyPlayer(world, events, cl.Seed ?? 1, size);
        if (!cl.Headless)
        {
            int rc = DesktopHost.Run(world, new DesktopOptions
            {
                Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen, ScreenshotPath = cl.Screenshot,
                MaxFrames = cl.Frames, MaxSeconds = cl.Seconds, DataDir = dataDir, ShowFrameRate = cl.Fps,
                InputFilter = (device, dt) => session.Record(monkey.Done ? device : monkey.Next(device), dt),
                BeforeStep = w => { if (monkey.Done) w.Quit(); },
            });
            if (rc != 0) return rc;
        }
        else
        {
            while (true)
            {
                try
                {
                    while (!monkey.Done && !world.QuitRequested)
                        session.Frame(monkey.Next(DeviceSnapshot.Idle(size)), HeadlessFrame);
                }
                catch (Exception ex)
                {
                    monkey.Crashed(ex);
                    Console.Error.WriteLine($"RoboShift: the random player crashed the game: {ex}");
                    break;
                }
                if (monkey.Done) break;
                session.End();
                if (!ReferenceEquals(world, first)) world.Dispose();
                world = restart();
                world.Scenes.StartWith(0);
                session.World = world;
                monkey.Continue(world);
            }
        }
        var report = monkey.Report();
        Console.WriteLine(report.Line);
        if (!ReferenceEquals(world, first)) world.Dispose();
        return report.Passed ? 0 : 1;
    }

    private const float HeadlessFrame = 1f / 60f;

    /// <summary>The bot plays in the window: the same session as headless, fed after the devices each frame.</summary>
    private static int RunAutoplayWindowed(World world, CommandLine cl, string dataDir)
    {
        var launch = world.GetService<LaunchOptions>() ?? new LaunchOptions();
        if (AutoplayRunner.Refuse(launch.Mode, launch.Level, launch.Robot) is string why)
        {
            Console.Error.WriteLine($"RoboShift: {why}");
            return 2;
        }
        var session = new AutoplaySession(world);
        session.Begin();
        // In Battle Zone --seconds is how long the bot plays once the level has started, which the session
        // judges itself; as a window limit it closed the window during the loading screens' share of it,
        // before the bot had survived.
        float? windowSeconds = launch.Mode == Catalogue.BattleZone ? null : cl.Seconds;
        int rc = DesktopHost.Run(world, new DesktopOptions
        {
            Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen, ScreenshotPath = cl.Screenshot,
            MaxFrames = cl.Frames, MaxSeconds = windowSeconds, DataDir = dataDir, ShowFrameRate = cl.Fps, BeforeStep = session.BeforeStep,
        });
        if (rc != 0) return rc;
        if (session.Result == null)
        {
            Console.Error.WriteLine("RoboShift: the window closed before the level was decided");
            return 2;
        }
        Console.WriteLine(session.Result.Line);
        return session.Result.ExitCode;
    }

    private static int RunHeadless(Session session, CommandLine cl)
    {
        var idle = DeviceSnapshot.Idle(new Vector2(cl.Width, cl.Height));
        long maxFrames = cl.Frames ?? (cl.Seconds.HasValue ? (long)Math.Ceiling(cl.Seconds.Value * 60f) : long.MaxValue);
        for (long f = 0; f < maxFrames && !session.World.QuitRequested; f++) session.Frame(idle, HeadlessFrame);
        return 0;
    }

    /// <summary>Links followed by the random player open nothing, as on a machine without a browser.</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
