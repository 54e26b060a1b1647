/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its output
 * and the files it leaves. Tests that open a window call RequireDisplay first, because RunGame
 * takes xvfb-run as present when there is no display. RunGame then starts the process, waits for
 * it and returns what it wrote. The F12 test starts its own process through a shell script, since
 * keys must be pressed while the game runs. Each windowed test works in its own temporary
 * directory and deletes it even when a check fails.
 */
using System.Diagnostics;

namespace RoboShift.Game.Tests.desktop;

/// <summary>
/// Starts the built game in a real window (under a virtual X display when there is no display) and looks at
/// the picture it writes. Without a display and without xvfb-run the window test cannot run: on CI that is a
/// failure, elsewhere a skip that says why.
/// </summary>
public sealed class WindowTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the build has to place the game there.
    /// </summary>
    private static readonly string AppDll = Path.Combine(AppContext.BaseDirectory, "RoboShift.dll");

    private sealed record RunResult(int ExitCode, string StdErr, string StdOut);

    /// <summary>
    /// Returns only after the game has quit, whatever its exit code, which the caller must check. A
    /// run of more than two minutes is killed and throws.
    /// </summary>
    private static RunResult RunGame(IEnumerable<string> args, bool withDisplay, IDictionary<string, string>? env = null)
    {
        // The dotnet command line sets this variable to its own host, so the game runs on the same
        // one as the tests; otherwise the one on the PATH is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (withDisplay && !hasDisplay)
        {
            // Only reached without a display, where RequireDisplay has already made sure that
            // XvfbRun is not null.
            psi.FileName = XvfbRun!;
            // -a picks a free display number, so parallel runs do not collide, and -s hands the
            // screen size to the virtual server. What follows is the command to run inside it.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, AppDll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = dotnet;
            psi.ArgumentList.Add(AppDll);
        }
        // Added after the assembly's path in both branches, so they reach the game and not dotnet
        // or xvfb-run.
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        if (!withDisplay)
        {
            // The child inherits the test's environment, so on a desktop machine the variables
            // must be taken out for the game to find no display.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. Waiting first could hang, because a child
        // that fills a pipe's buffer blocks until someone reads it.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the whole process tree, since under xvfb-run the game is not the direct child.
            p.Kill(true);
            throw new TimeoutException("the game did not quit within two minutes");
        }
        return new RunResult(p.ExitCode, err.Result, outp.Result);
    }

    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>
    /// Gives the first match in PATH order, or null when the tool is not installed. The colon as
    /// separator fits Unix systems only.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Passes when there is a display or xvfb-run can supply one. Skip.If works by throwing, so
    /// callers need a Skippable attribute for it to count as a skip and not a failure.
    /// </summary>
    private static void RequireDisplay()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay || XvfbRun != null) return;
        const string why = "no display and no xvfb-run: install xvfb (see .ci/run) to run the window test";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.Fail(why);
        Skip.If(true, why);
    }

    [SkippableFact]
    public void GalleryWindowDrawsTheLitSceneAndTheInterfaceIntoTheScreenshot()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("roboshift-window-");
        try
        {
            // The "shots" folder is not created here, so the game has to make it for the
            // screenshot to exist.
            string shot = Path.Combine(dir.FullName, "shots", "gallery.png");
            var run = RunGame(new[] { "--scene", "Gallery", "--frames", "45", "--screenshot", shot, "--data-dir", dir.FullName }, withDisplay: true);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StdErr}");
            Assert.True(File.Exists(shot), $"no screenshot; stderr:\n{run.StdErr}");

            var png = PngPicture.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // The 3D part (robots, blocks, water, sky) and the interface panel on the left.
            int scene = png.DistinctColours(380, 140, 1030, 480);
            int panel = png.DistinctColours(20, 20, 360, 700);
            // A blank or flat area holds very few colours, so these minimums show that something
            // was drawn without tying the test to exact pixels.
            Assert.True(scene >= 12, $"the 3D part has only {scene} colours");
            Assert.True(panel >= 6, $"the interface part has only {panel} colours");

            // The yellow beacon stands on the camera's right (+X): it must show on the right of the picture.
            int left = 0, right = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (r, g, b) = png[x, y];
                    // A band, not one exact colour, leaves room for shading: (250, 230, 30)
                    // counts, and at x = 700 it falls in the right half, which starts at 640.
                    if (r > 240 && g >= 215 && g <= 245 && b < 45) { if (x < png.Width / 2) left++; else right++; }
                }
            Assert.True(right > 400, $"the right-hand marker is missing ({right} yellow pixels on the right)");
            // A few stray pixels are allowed on the left: with 500 on the right, up to 49.
            Assert.True(left * 10 < right, $"the right-hand marker shows on the left ({left} left, {right} right): the view is mirrored");

            // The minimap (top right) draws the static scenery from the picture it made of it after the first frames:
            // the ground fills it, and the row of static blocks along the back lies across its top, warm on the left
            // and blue on the right, as the camera looking straight down sees it.
            const int mapLeft = 1058, mapRight = 1248, mapTop = 32, mapBottom = 222, mapMidX = 1153, mapMidY = 127;
            int ground = 0, warmTopLeft = 0, blueTopRight = 0, blocksBelow = 0;
            for (int y = mapTop; y < mapBottom; y++)
                for (int x = mapLeft; x < mapRight; x++)
                {
                    var (r, g, b) = png[x, y];
                    bool warm = r > 240 && g > 235 && b < 215, blue = b > 245 && r > 150 && r < 215 && g > 220;
                    // The order matters for the block counts: the lower half is claimed first, so
                    // the two counts after it see only the upper half. Warm pixels at the top
                    // right and blue ones at the top left are counted nowhere.
                    if (r > 160 && r < 200 && g > 210 && g < 240 && b > 140 && b < 180) ground++;
                    else if (y >= mapMidY && (warm || blue)) blocksBelow++;
                    else if (warm && x < mapMidX) warmTopLeft++;
                    else if (blue && x >= mapMidX) blueTopRight++;
                }
            int area = (mapRight - mapLeft) * (mapBottom - mapTop);
            // The map is 190 by 190 pixels, 36100 in all, so the ground needs at least 18051.
            Assert.True(ground * 2 > area, $"the minimap shows the ground in only {ground} of {area} pixels");
            // Both ends of the row must show, and pixels below the middle must stay under a tenth
            // of them: 150 warm and 150 blue allow at most 29 below.
            Assert.True(warmTopLeft > 100 && blueTopRight > 100 && blocksBelow * 10 < warmTopLeft + blueTopRight,
                $"the minimap's static blocks are not along its top, warm to blue from left to right ({warmTopLeft} warm top left, {blueTopRight} blue top right, {blocksBelow} below the middle)");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void WithASoundDeviceTheGalleryPlaysItsSynthesisedSoundsAndQuitsCleanly()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("roboshift-audio-");
        try
        {
            // ALSA's null device: a sound card that plays into nothing.
            string conf = Path.Combine(dir.FullName, "asound.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\n");
            // The variable points ALSA at this file for the child only, so the result does not
            // depend on the machine's sound hardware.
            var run = RunGame(new[] { "--scene", "Gallery", "--frames", "120", "--data-dir", dir.FullName }, withDisplay: true,
                new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StdErr}");
            // The exit code only tells that the game quit; the missing message is what shows that
            // it found a device.
            Assert.DoesNotContain("no audio device", run.StdErr);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void EachF12PressKeepsOnePictureInTheDataFolderAndNothingInTheWorkingDirectory()
    {
        RequireDisplay();
        var xdotool = FindOnPath("xdotool");
        const string why = "xdotool is needed to press F12 in the window (see .ci/apt-packages)";
        // Same policy as RequireDisplay: a missing tool fails on CI, where it should be installed,
        // and skips elsewhere.
        if (xdotool == null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.Fail(why);
        Skip.If(xdotool == null, why);
        var dir = Directory.CreateTempSubdirectory("roboshift-f12-");
        try
        {
            // Data and working directory are kept apart so that a picture written to the wrong one
            // is noticed.
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            var cwd = Directory.CreateDirectory(Path.Combine(dir.FullName, "cwd")).FullName;
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            string script = Path.Combine(dir.FullName, "press.sh");
            // The game runs in the background for 7 seconds. The presses start after 4 and take
            // about 0.65 seconds each, so they end well before it quits. Each key is held for 0.15
            // seconds, long enough to span several frames. "wait $game" makes the script exit with
            // the game's own code, which is checked below.
            File.WriteAllLines(script, new[]
            {
                $"\"{dotnet}\" \"{AppDll}\" --scene Menu --seconds 7 --data-dir \"{data}\" &",
                "game=$!",
                "sleep 4",
                "for i in 1 2; do xdotool keydown F12; sleep 0.15; xdotool keyup F12; sleep 0.5; done",
                "wait $game",
            });
            // Unlike RunGame, this prefers xvfb-run even when there is a display, which keeps the
            // key presses off the user's desktop. The script is passed to sh, so it needs no
            // execute permission.
            var psi = new ProcessStartInfo { FileName = XvfbRun ?? "sh", WorkingDirectory = cwd, UseShellExecute = false, RedirectStandardError = true };
            if (XvfbRun != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", script }) psi.ArgumentList.Add(a);
            else psi.ArgumentList.Add(script);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not quit");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}; stderr:\n{err.Result}");
            Assert.Empty(Directory.GetFiles(cwd));
            var shots = Directory.GetFiles(data, "*.png");
            // Exactly two: holding a key must not add pictures, and two presses within about a
            // second must not overwrite each other.
            Assert.Equal(2, shots.Length);
            Assert.All(shots, f => Assert.StartsWith("RoboShift-", Path.GetFileName(f), StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // The window steps the next frame's world while the last one is shaded: still one step per frame, and each
    // step with the input it recorded, so the session replays headless to the same line.
    [SkippableTheory]
    [InlineData("--scene Menu --frames 40", "frames=40 ")]
    [InlineData("--monkey 150 --seed 31", "")]
    public void AWindowSessionStepsOncePerFrameAndReplaysHeadlessToTheSameLine(string args, string expected)
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("roboshift-window-record-");
        try
        {
            string file = Path.Combine(dir.FullName, "session.rec");
            // The arguments are split at each space, so no value in the test data may contain one.
            // The recording and the replay get separate data folders, so nothing saved by the
            // first run can affect the second.
            var run = RunGame(args.Split(' ').Concat(new[] { "--record", file, "--data-dir", Path.Combine(dir.FullName, "data") }), withDisplay: true);
            Assert.True(run.ExitCode == 0, run.StdErr);
            var line = SessionLine(run.StdOut);
            Assert.Contains(expected, line);
            // The replay is given no scene or seed, so whatever it needs of them must come from
            // the recorded file.
            var replay = RunGame(new[] { "--replay", file, "--data-dir", Path.Combine(dir.FullName, "replay") }, withDisplay: false);
            Assert.True(replay.ExitCode == 0, replay.StdErr);
            Assert.Equal(line, SessionLine(replay.StdOut));
        }
        finally { dir.Delete(true); }
    }

    // Battle Zone's --seconds counts from the level's start, after the loading screens: the window stays open
    // until the bot has played that long, and the survival line comes out as it does headless.
    [SkippableFact]
    public void TheWindowedBotPlaysBattleZoneForItsSecondsAndReportsSurviving()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("roboshift-window-bz-");
        try
        {
            var run = RunGame(new[] { "--autoplay", "--windowed", "--mode", "2", "--seconds", "3", "--seed", "5", "--data-dir", dir.FullName }, withDisplay: true);
            // Takes the last result line, trimmed so that the pattern below can anchor at its end.
            var line = run.StdOut.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("result:", StringComparison.Ordinal));
            // Checked before the exit code, so that a run that died early fails with its error
            // output.
            Assert.True(line != null, run.StdErr);
            Assert.StartsWith("result: survived mode=2 level=0 ", line);
            Assert.Equal(0, run.ExitCode);
            // Accepts 3.0 to 3.9 seconds, as play may run slightly past the limit before it stops.
            Assert.Matches(@"seconds=3\.\d health=\d+$", line);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Takes the last matching line. When there is none, the placeholder text shows up in the
    /// failed comparison in place of a null.
    /// </summary>
    private static string SessionLine(string output) =>
        output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("session:", StringComparison.Ordinal)) ?? "(no session line)";

    [Fact]
    public void WithoutADisplayTheGameSaysHowToRunAndExitsWithCodeOne()
    {
        // Needs neither a display nor xvfb-run, so this is a plain Fact that runs on every
        // machine.
        var run = RunGame(new[] { "--scene", "Gallery", "--frames", "5" }, withDisplay: false);
        Assert.Equal(1, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single also demands that nothing else was written to the error output, so a stack trace
        // beside the message would fail the test.
        var line = Assert.Single(lines);
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
    }
}
