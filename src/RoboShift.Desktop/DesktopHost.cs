using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Services;

namespace RoboShift.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Writes a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public int? MaxFrames { get; init; }
    /// <summary>Quits after this many seconds of real time.</summary>
    public float? MaxSeconds { get; init; }
    /// <summary>Where F12 screenshots go.</summary>
    public string DataDir { get; init; } = ".";
    /// <summary>Frames per second the loop is held to; 0 runs as fast as the machine draws (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Looks for the interface fonts only in this folder (tests of the missing-font fallback).</summary>
    public string? FontFolder { get; init; }
    /// <summary>Told after each drawn frame (benchmarks).</summary>
    public Action<FrameStats>? OnFrame { get; init; }
    /// <summary>False leaves the interface undrawn (benchmarks measure what it costs).</summary>
    public bool DrawInterface { get; init; } = true;
    /// <summary>Lines for the log; standard error when not set.</summary>
    public Action<string>? Log { get; init; }
    /// <summary>Called after the devices are read and before the world steps: a scripted driver (the autoplay
    /// bot) sets the frame's input here, over what the devices gave.</summary>
    public Action<World>? BeforeStep { get; init; }
    /// <summary>Replaces (or watches) each frame's device snapshot, with the frame's length, before the input
    /// layer reads it: the random player and input recording use it.</summary>
    public Func<DeviceSnapshot, float, DeviceSnapshot>? InputFilter { get; init; }
    /// <summary>Shows the frame rate and frame time whatever the settings say (--fps).</summary>
    public bool ShowFrameRate { get; init; }
    /// <summary>Records frames and draws them again through the bare library calls (the frame benchmark).</summary>
    public FrameReplay? Replay { get; init; }
    /// <summary>Steps the world for the next frame while the software renderer's threads shade this one, so the
    /// simulation costs the frame nothing while they work; what the player does shows one frame later. False
    /// steps, then draws what the step made (the frame shows the input read just before it).</summary>
    public bool StepAhead { get; init; } = true;
}

/// <summary>What one frame cost, in milliseconds, how many meshes and textures it sent to the card, and the
/// graphics copies the window holds after it.</summary>
public readonly record struct FrameStats(int Frame, double StepMs, double DrawMs, int DrawCalls, int Instances, int Uploads = 0)
{
    public int GpuMeshes { get; init; }
    public int GpuTextures { get; init; }
    public int GpuTargets { get; init; }
    public int MergedBatches { get; init; }
    /// <summary>Bytes the main thread allocated in the frame's step (input and sound included) and in the rest
    /// of the frame, the drawing.</summary>
    public long StepBytes { get; init; }
    public long DrawBytes { get; init; }
}

/// <summary>Runs a world in a native window: each frame it reads the devices into the world's input, steps
/// the world by the real frame time, plays sound and draws the 3D view and the interface.</summary>
public static unsafe class DesktopHost
{
    public const string Title = "RoboShift";
    public const string NoDisplayMessage = "RoboShift: no display: run under a display (e.g. xvfb-run) or with --headless";
    public const int MinWidth = 320, MinHeight = 240;
    private const int BatchBuffers = 8;

    /// <summary>Whether a window can be opened at all: without an X or Wayland display the native window
    /// library would take the whole process down.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Starts rasterising the interface's typefaces on another thread, for the window opened next
    /// (<see cref="Run"/> starts it itself when nobody did earlier).</summary>
    public static void PreloadFonts(string? fontFolder = null) => Fonts.Preload(fontFolder);

    // A window opened before its world was made (see OpenWindow), with the clock started as it began to open.
    private static Stopwatch? openedEarly;

    /// <summary>Opens the window before its world exists, so the game can build the world on another thread
    /// meanwhile; the next <see cref="Run"/> draws that world in it (at the size it asks for). False, said why,
    /// when no window can be opened.</summary>
    public static bool OpenWindow(DesktopOptions options)
    {
        if (openedEarly != null) return true;
        var clock = Open(options);
        if (clock == null) return false;
        openedEarly = clock;
        return true;
    }

    /// <summary>Closes a window opened by <see cref="OpenWindow"/> that no world will be drawn in.</summary>
    public static void CloseWindow()
    {
        if (openedEarly == null) return;
        openedEarly = null;
        Raylib.CloseWindow();
    }

    /// <summary>The window open (the clock started as it began to open), or null, said why.</summary>
    private static Stopwatch? Open(DesktopOptions options)
    {
        var log = options.Log ?? (m => Console.Error.WriteLine(m));
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return null;
        }
        var clock = Stopwatch.StartNew();
        NativeHeap.KeepScratchMemory(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The glyphs are rasterised on another thread while the window opens.
        Fonts.Preload(options.FontFolder);
        // Vsync where the display honours it; benchmarks run uncapped.
        Raylib.SetConfigFlags(options.TargetFps > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        OpenWindowStoringCapturesIn(options.DataDir, Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("RoboShift: the window could not be opened (no usable OpenGL 3.3 display); try --headless");
            return null;
        }
        return clock;
    }

    public static int Run(World world, DesktopOptions options)
    {
        var log = options.Log ?? (m => Console.Error.WriteLine(m));
        var clock = openedEarly;
        openedEarly = null;
        if (clock != null)
        {
            // Opened before the world said which size it wants.
            int width = Math.Max(MinWidth, options.Width), height = Math.Max(MinHeight, options.Height);
            if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        }
        else clock = Open(options);
        if (clock == null) return 1;
        // Several vertex buffers for raylib's 2D batch: refilling the one buffer the last draw still reads would make
        // the software renderer finish everything queued first (the whole 3D view), every time the batch flushes.
        var batch = Rlgl.LoadRenderBatch(BatchBuffers, 8192);
        Rlgl.SetRenderBatchActive(&batch);
        try
        {
            return Loop(world, options, log, clock);
        }
        finally
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(batch);
            Raylib.CloseWindow();
        }
    }

    private static int Loop(World world, DesktopOptions options, Action<string> log, Stopwatch clock)
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (pause); closing the window is the way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.Fullscreen) Raylib.ToggleFullscreen();

        var logged = new HashSet<string>();
        Action<string> logOnce = m => { if (logged.Add(m)) log(m); };

        using var audio = RaylibAudioDevice.Open(logOnce);
        world.SetService<IAudioDevice>(audio != null ? audio : new SilentAudioDevice());
        using var gpu = new GpuResources();
        using var fonts = new Fonts(logOnce, options.FontFolder);
        using var scene = new SceneRenderer(world, gpu, logOnce);
        var ui = new InterfaceRenderer(world, gpu, fonts) { AlwaysShowFrameRate = options.ShowFrameRate };
        using var poller = new DevicePoller();

        var window = world.GetService<WindowSettings>();
        int windowVersion = window?.Version ?? 0;
        long frame = 0, shown = 0;
        double elapsed = 0;
        bool shotTaken = false, captureMissed = false, f12Tapped = false, toggleFullscreen = false;
        int libraryCaptures = 0;
        long uploadsBefore = 0;
        var stepWatch = new Stopwatch();
        var drawWatch = new Stopwatch();
        bool ahead = options.StepAhead;
        long stepBytes = 0; // of the step(s) made in this turn of the loop

        // Reads the devices and steps the world by the last frame's length. Ahead, this is the next frame's
        // step, made while the rasteriser threads shade the frame just drawn.
        void StepWorld()
        {
            float dt = shown == 0 ? 1f / 60f : Raylib.GetFrameTime();
            elapsed += dt;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            stepWatch.Restart();
            var snapshot = poller.Poll();
            f12Tapped = poller.Pressed(Key.F12);
            if (poller.Pressed(Key.F11)) toggleFullscreen = true;
            if (options.InputFilter != null) snapshot = options.InputFilter(snapshot, dt);
            DeviceInput.Apply(snapshot, world.Input);
            options.BeforeStep?.Invoke(world);
            world.Step(dt);
            audio?.Update();
            stepWatch.Stop();
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frame++;
        }

        if (ahead) { StepWorld(); f12Tapped = false; }
        while (!Raylib.WindowShouldClose() && (ahead || !world.QuitRequested))
        {
            if (window != null && window.Version != windowVersion)
            {
                windowVersion = window.Version;
                ApplyWindow(window);
            }
            // The window library answers F12 itself, inside EndDrawing, with a capture of the finished frame:
            // that file is ours, renamed below, so one press makes one picture in the data folder. A tap too
            // quick for the library's own check makes none there, and is drawn into our own file instead.
            bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            long turnBytes = GC.GetAllocatedBytesForCurrentThread();
            stepBytes = 0;
            if (!ahead) StepWorld();
            if (toggleFullscreen) { toggleFullscreen = false; Raylib.ToggleFullscreen(); }

            bool last = (options.MaxFrames.HasValue && frame >= options.MaxFrames.Value) ||
                        (options.MaxSeconds.HasValue && elapsed >= options.MaxSeconds.Value) || world.QuitRequested;

            var replay = options.Replay;
            bool recording = replay != null && replay.CaptureNext;
            if (recording) replay!.BeginRecording();
            drawWatch.Restart();
            Raylib.BeginDrawing();
            DrawFrame(scene, options.DrawInterface ? ui : null, logOnce);
            if (captureMissed) SaveScreenshot(DatedScreenshotPath(options.DataDir), log);
            captureMissed = false;
            if (last && options.ScreenshotPath != null) { SaveScreenshot(options.ScreenshotPath, log); shotTaken = true; }
            // The first frame is shown before the next step is made: that step may still compile or build a scene.
            bool stepWhileShading = ahead && !last && shown > 0;
            if (stepWhileShading)
            {
                // The frame is handed to the rasteriser threads first, so the step runs while they shade it.
                Gfx.Submit();
                drawWatch.Stop();
                StepWorld();
                drawWatch.Start();
            }
            // Both read the presses the window library had at the last frame's end.
            bool tapped = f12Tapped && !f12;
            f12Tapped = false;
            Raylib.EndDrawing();
            drawWatch.Stop();
            shown++;
            if (recording) replay!.EndRecording();
            if (f12) captureMissed = !KeepLibraryCapture(options.DataDir, libraryCaptures++, log);
            else if (tapped) captureMissed = true;

            if (shown == 1)
            {
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                log($"desktop: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window; first frame drawn {sinceStart:0} ms after start ({clock.ElapsedMilliseconds} ms after opening the window)");
                if (ahead && !last && !stepWhileShading) StepWorld();
            }
            long uploads = gpu.Uploads;
            options.OnFrame?.Invoke(new FrameStats((int)shown, stepWatch.Elapsed.TotalMilliseconds, drawWatch.Elapsed.TotalMilliseconds, scene.LastDrawCalls, scene.LastInstances, (int)(uploads - uploadsBefore))
            {
                GpuMeshes = gpu.MeshCount, GpuTextures = gpu.TextureCount, GpuTargets = gpu.TargetCount, MergedBatches = scene.MergedBatches,
                StepBytes = stepBytes, DrawBytes = GC.GetAllocatedBytesForCurrentThread() - turnBytes - stepBytes,
            });
            uploadsBefore = uploads;
            if (recording) replay!.DrawBareBlock(shown);
            if (last) break;
        }

        // Closed another way (window button): draw the final state once more for the picture.
        if (options.ScreenshotPath != null && !shotTaken)
        {
            Raylib.BeginDrawing();
            DrawFrame(scene, options.DrawInterface ? ui : null, logOnce);
            SaveScreenshot(options.ScreenshotPath, log);
            Raylib.EndDrawing();
        }
        return 0;
    }

    /// <summary>Full screen or a window of the chosen size, centred on the monitor.</summary>
    private static void ApplyWindow(WindowSettings w)
    {
        bool full = Raylib.IsWindowFullscreen();
        if (w.Fullscreen != full) Raylib.ToggleFullscreen();
        if (w.Fullscreen) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int width = mw > 0 ? Math.Min(w.Width, mw) : w.Width, height = mh > 0 ? Math.Min(w.Height, mh) : w.Height;
        Raylib.SetWindowSize(Math.Max(MinWidth, width), Math.Max(MinHeight, height));
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - width) / 2, (mh - height) / 2);
    }

    /// <summary>Below this the interface gets cramped; said once in the log.</summary>
    public const int SmallWidth = 640, SmallHeight = 360;

    private static void DrawFrame(SceneRenderer scene, InterfaceRenderer? ui, Action<string> logOnce)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < SmallWidth || h < SmallHeight) logOnce($"desktop: the window is small ({w}x{h}); the interface is scaled down to fit");
        if (w <= 0 || h <= 0) { Gfx.Clear(new Raylib_cs.Color(0, 0, 0, 255)); return; }
        scene.Gather();
        scene.DrawTargets();
        var cam = scene.MainCamera();
        if (cam != null) scene.DrawMain(cam, w, h);
        else Gfx.Clear(new Raylib_cs.Color(12, 14, 20, 255));
        ui?.Draw(new Vector2(w, h), cam != null);
    }

    /// <summary>Opens the window with the data folder as the working directory, because the window library
    /// keeps the folder it starts in for its own F12 captures; the caller's working directory is restored.</summary>
    private static void OpenWindowStoringCapturesIn(string dataDir, int width, int height)
    {
        string? before = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            before = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            before = null;
        }
        try { Raylib.InitWindow(width, height, Title); }
        finally { if (before != null) Directory.SetCurrentDirectory(before); }
    }

    private static string DatedScreenshotPath(string dataDir) =>
        Path.Combine(dataDir, $"RoboShift-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png");

    /// <summary>Moves the window library's numbered capture (screenshot000.png, 001… counted per process) to a
    /// dated name, so later runs never overwrite it. False when there was none to move.</summary>
    private static bool KeepLibraryCapture(string dataDir, int index, Action<string> log)
    {
        var capture = Path.Combine(dataDir, $"screenshot{index:000}.png");
        try
        {
            if (!File.Exists(capture)) return false;
            var target = DatedScreenshotPath(dataDir);
            File.Move(capture, target, overwrite: false);
            log($"desktop: screenshot written to {Path.GetFullPath(target)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"desktop: could not keep the screenshot {capture}: {ex.Message}");
            return true;
        }
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG (the folder is made if missing).</summary>
    private static void SaveScreenshot(string path, Action<string> log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            log(ok ? $"desktop: screenshot written to {full}" : $"desktop: could not write the screenshot {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"desktop: could not write the screenshot {path}: {ex.Message}");
        }
    }
}
