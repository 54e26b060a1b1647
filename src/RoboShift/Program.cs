using System.Numerics;
using RoboShift.Desktop;
using RoboShift.Game;
using RoboShift.Game.autoplay;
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
            Console.Error.WriteLine(ex);
            return 1;
        }
    }

    private static int Run(CommandLine cl)
    {
        string dataDir = DataFolder.Resolve(cl.DataDir);
        using var log = new LogSink(dataDir);
        ISettingsStore settings = SettingsStoreFactory.Open(dataDir, log.Write);
        using var _ = settings as IDisposable;
        // Disposed before the settings store and the log, which its objects may still use while it goes.
        using var world = NewWorld(cl, dataDir, settings, log);

        if (cl.Autoplay && !cl.Windowed) return AutoplayRunner.Run(world, Console.Out, Console.Error);
        if (cl.Autoplay) return RunAutoplayWindowed(world, cl, dataDir);

        if (cl.Scene != null)
        {
            if (world.Scenes.IndexOf(cl.Scene) < 0)
            {
                Console.Error.WriteLine($"RoboShift: unknown scene '{cl.Scene}'");
                return 2;
            }
            world.Scenes.StartWith(cl.Scene);
        }
        else world.Scenes.StartWith(0);

        if (cl.Monkey is int events) return RunMonkey(world, cl, dataDir, events, () => NewWorld(cl, dataDir, settings, log));
        if (cl.Headless) return RunHeadless(world, cl);
        // The window the player chose on the settings screen, unless the command line chose one.
        var chosen = world.GetService<WindowSettings>();
        bool stored = !cl.WindowGiven && chosen != null;
        return DesktopHost.Run(world, new DesktopOptions
        {
            Width = stored ? chosen!.Width : cl.Width, Height = stored ? chosen!.Height : cl.Height,
            Fullscreen = stored ? chosen!.Fullscreen : cl.Fullscreen, ScreenshotPath = cl.Screenshot,
            MaxFrames = cl.Frames, MaxSeconds = cl.Seconds, DataDir = dataDir,
        });
    }

    private static World NewWorld(CommandLine cl, string dataDir, ISettingsStore settings, LogSink log)
    {
        var world = new World(new WorldOptions
        {
            Seed = cl.Seed ?? Environment.TickCount,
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
        });
        return world;
    }

    /// <summary>The random player: headless it starts the game again (same data folder) whenever its clicks quit
    /// it, until all its events are sent; in the window a quit ends the session. Prints the report line.</summary>
    private static int RunMonkey(World world, CommandLine cl, string dataDir, int events, Func<World> restart)
    {
        var size = new Vector2(cl.Width, cl.Height);
        var monkey = new MonkeyPlayer(world, events, cl.Seed ?? 1, size);
        if (!cl.Headless)
        {
            int rc = DesktopHost.Run(world, new DesktopOptions
            {
                Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen, ScreenshotPath = cl.Screenshot,
                MaxFrames = cl.Frames, MaxSeconds = cl.Seconds, DataDir = dataDir,
                InputFilter = device => monkey.Done ? device : monkey.Next(device),
                BeforeStep = w => { if (monkey.Done) w.Quit(); },
            });
            if (rc != 0) return rc;
        }
        else
        {
            while (true)
            {
                var host = new HeadlessHost(world);
                var ui = EventSystem.For(world);
                try
                {
                    while (!monkey.Done && !world.QuitRequested)
                    {
                        var snapshot = monkey.Next(DeviceSnapshot.Idle(size));
                        ui.Layout(size);
                        DeviceInput.Apply(snapshot, world.Input);
                        host.Frame();
                    }
                }
                catch (Exception ex)
                {
                    monkey.Crashed(ex);
                    Console.Error.WriteLine($"RoboShift: the random player crashed the game: {ex}");
                    break;
                }
                if (monkey.Done) break;
                world.Dispose();
                world = restart();
                world.Scenes.StartWith(0);
                monkey.Continue(world);
            }
        }
        var report = monkey.Report();
        world.Dispose();
        Console.WriteLine(report.Line);
        return report.Passed ? 0 : 1;
    }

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
        int rc = DesktopHost.Run(world, new DesktopOptions
        {
            Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen, ScreenshotPath = cl.Screenshot,
            MaxFrames = cl.Frames, MaxSeconds = cl.Seconds, DataDir = dataDir, BeforeStep = session.BeforeStep,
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

    private static int RunHeadless(World world, CommandLine cl)
    {
        var host = new HeadlessHost(world);
        long maxFrames = cl.Frames ?? (cl.Seconds.HasValue ? (long)Math.Ceiling(cl.Seconds.Value * 60f) : long.MaxValue);
        for (long f = 0; f < maxFrames && !world.QuitRequested; f++) host.Frame();
        return 0;
    }

    /// <summary>Links followed by the random player open nothing, as on a machine without a browser.</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
