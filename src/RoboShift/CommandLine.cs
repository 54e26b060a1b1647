/*
 * Turns the program's argument list into one CommandLine object, or into null plus a single error
 * sentence. Parse walks the list once from left to right, and each option that takes a value pulls
 * it through the local function Value, which moves the shared index past it. Numbers and sizes are
 * range-checked as they are read, by TryInt and TryParseSize. Conflict runs last, on the filled
 * object, because it judges combinations and so must not depend on the order in which options were
 * typed.
 */
using System.Globalization;

namespace RoboShift;

/// <summary>The executable's options. Parsing never throws: a bad option gives one clear line and exit code 2.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which keeps it apart from a real zero: --robot 0 and
    /// --seed 0 are valid choices, and Conflict counts them as given because it tests for null.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// These defaults look the same as an explicit --size 1280x720, so only WindowGiven tells
    /// whether the user asked for the size.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    /// <summary>Whether --size or --fullscreen chose the window (else the stored settings do).</summary>
    public bool WindowGiven { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Mode { get; private set; }
    public int? Level { get; private set; }
    public int? Robot { get; private set; }
    public bool Dev { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Windowed { get; private set; }
    public bool PersonPace { get; private set; }
    public int? Monkey { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    public bool Fps { get; private set; }

    /// <summary>
    /// The ranges and defaults in this text are typed by hand and repeat the checks in Parse, for
    /// example mode 1-6 and robot 0-4, so change both together. The indentation of the closing
    /// quotes is stripped from every line, and no text line may be indented less than that.
    /// </summary>
    public const string Usage = """
        Usage: RoboShift [options]
          --data-dir DIR     keep progress, logs and screenshots in DIR (default: $XDG_DATA_HOME/RoboShift)
          --headless         no window and no sound; fixed 1/60 s frames, as fast as the machine goes
          --frames N         quit after N frames
          --seconds S        quit after S seconds of play
          --seed N           seed the random source (same seed, same game)
          --scene NAME       start in that scene (Menu, Character Selection, Mode Selection,
                             Level Selection, GamePlay, Gallery, ...)
          --size WxH         window size (default 1280x720)
          --fullscreen       start in full screen (F11 toggles)
          --fps              show the frame rate and frame time in the window
          --screenshot FILE  write a PNG of the last frame before quitting
          --mode M           mode 1-6 for --scene GamePlay (development and tests)
          --level L          level number for --scene GamePlay
          --robot R          robot 0-4 for --scene GamePlay
          --dev              developer keys in the play scene (report kills, hurt the player)
          --autoplay         let the bot play --mode/--level (headless unless --windowed)
          --windowed         with --autoplay: watch the bot in the window
          --person-pace      with --autoplay: the bot plays at a person's pace (it looks every 0.3-0.6 s,
                             aims a few degrees off and takes a moment to notice the next enemy)
          --monkey N         a random player sends N pointer and key events (with --seed: the same ones),
                             then reports crashes, errors and stuck screens (exit 1 on any)
          --record FILE      write the seed, the store and every input of this session to FILE
          --replay FILE      play a recorded session back headless; it must end on the recorded session line
          --help             show this text
        """;

    /// <summary>Parses the arguments; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in step by step, but handed out only when everything passes: each error path
        // returns null, so a caller never gets half-parsed options. An option given twice keeps
        // its last value.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // An argument starting with two dashes counts as the next option, not as a value.
                // For "--seed --dev" this returns null without moving i, and --seed reports its
                // own error. A single dash passes, so "--seed -5" gives -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Advancing the loop's own index consumes the value; otherwise the next turn of
                // the loop would take it for an unknown option.
                return args[++i];
            }
            switch (a)
            {
                // Only sets a flag and parsing goes on, so a bad option after --help still ends in
                // an error.
                case "--help": case "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--fullscreen": c.Fullscreen = true; c.WindowGiven = true; break;
                case "--dev": c.Dev = true; break;
                case "--fps": c.Fps = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--windowed": c.Windowed = true; break;
                case "--person-pace": c.PersonPace = true; break;
                case "--data-dir":
                    c.DataDir = Value();
                    // Catches both a missing value (null) and a blank one, such as an empty quoted
                    // argument, which Value hands through.
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--scene":
                    c.Scene = Value();
                    if (string.IsNullOrWhiteSpace(c.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--frames":
                    // The whole switch block is one scope, so the out variables of all cases need
                    // different names. A missing value needs no check of its own, as TryInt
                    // refuses null.
                    if (!TryInt(Value(), 1, int.MaxValue, out var f)) { error = "--frames needs a whole number of at least 1"; return null; }
                    c.Frames = f; break;
                case "--seconds":
                    var sv = Value();
                    // Written as !(s > 0f) rather than s <= 0f so that NaN is refused too, since
                    // every comparison with NaN is false. Infinity is greater than zero and needs
                    // its own test. The invariant culture makes "1.5" mean the same on every
                    // machine.
                    if (sv == null || !float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || float.IsInfinity(s))
                    { error = "--seconds needs a positive number"; return null; }
                    c.Seconds = s; break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out var seed)) { error = "--seed needs a whole number"; return null; }
                    c.Seed = seed; break;
                case "--mode":
                    if (!TryInt(Value(), 1, 6, out var m)) { error = "--mode needs a mode number from 1 to 6"; return null; }
                    c.Mode = m; break;
                case "--level":
                    if (!TryInt(Value(), 1, 1000, out var l)) { error = "--level needs a level number of at least 1"; return null; }
                    c.Level = l; break;
                case "--robot":
                    if (!TryInt(Value(), 0, 4, out var r)) { error = "--robot needs a robot number from 0 to 4"; return null; }
                    c.Robot = r; break;
                case "--monkey":
                    if (!TryInt(Value(), 1, 100_000_000, out var events)) { error = "--monkey needs a number of events of at least 1"; return null; }
                    c.Monkey = events; break;
                case "--record":
                    c.Record = Value();
                    if (string.IsNullOrWhiteSpace(c.Record)) { error = "--record needs a file name"; return null; }
                    break;
                case "--replay":
                    c.Replay = Value();
                    if (string.IsNullOrWhiteSpace(c.Replay)) { error = "--replay needs a recording file"; return null; }
                    break;
                case "--size":
                    var size = Value();
                    if (!TryParseSize(size, out var w, out var h)) { error = "--size needs WIDTHxHEIGHT, e.g. 1280x720 (each 320-7680)"; return null; }
                    c.Width = w; c.Height = h; c.WindowGiven = true; break;
                default:
                    // Stray words without dashes land here as well, and so does a different letter
                    // case such as "--Help", because the match is exact.
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        error = Conflict(c);
        return error == null ? c : null;
    }

    /// <summary>Options that would be silently ignored together are refused instead.</summary>
    private static string? Conflict(CommandLine c)
    {
        // The bot runs without a window unless --windowed is given, even when --headless is
        // absent, so the checks below cannot rely on c.Headless alone.
        bool headlessBot = c.Autoplay && !c.Windowed;
        // The checks run from top to bottom and the first match wins, so a command line with
        // several conflicts reports just one.
        if (c.Screenshot != null && (c.Headless || headlessBot))
            return "--screenshot needs the window: it cannot be used with --headless, nor with --autoplay unless --windowed is given";
        if (c.Frames != null && headlessBot)
            return "--frames does not apply to the headless bot, which plays until the level is decided (add --windowed to watch it)";
        if (c.Windowed && !c.Autoplay) return "--windowed goes with --autoplay";
        if (c.PersonPace && !c.Autoplay) return "--person-pace goes with --autoplay";
        if (c.Monkey != null && c.Autoplay) return "--monkey and --autoplay are two different players: choose one";
        if (c.Record != null && c.Autoplay) return "--record does not go with --autoplay: the bot's runs are replayed by giving the same --seed";
        // The recording's header already holds the seed, scene, mode, level, robot and developer
        // flag, and its frames hold the input, so these options would compete with the file.
        // Stopping early through --frames or --seconds would leave the closing line unread.
        if (c.Replay != null && (c.Record != null || c.Autoplay || c.Monkey != null || c.Scene != null || c.Mode != null || c.Level != null ||
                                 c.Robot != null || c.Seed != null || c.Dev || c.Frames != null || c.Seconds != null || c.Screenshot != null))
            return "--replay takes the whole session from its file: give it alone (with --data-dir at most)";
        return null;
    }

    /// <summary>
    /// Null, empty text, decimals and numbers too big for an int all fail in TryParse. Both bounds
    /// are inclusive. When the range test fails, value still holds the parsed number, so use it
    /// only after a true result.
    /// </summary>
    private static bool TryInt(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryParseSize(string? s, out int w, out int h)
    {
        // Both outputs must be set before the early return, and also because && may stop before
        // either TryInt call assigns them.
        w = h = 0;
        if (s == null) return false;
        // Lower-casing lets "1280X720" through. Exactly two parts are required, so "1280" and
        // "1280x720x2" are refused, and "x720" fails on its empty first part.
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2 && TryInt(parts[0], 320, 7680, out w) && TryInt(parts[1], 240, 4320, out h);
    }
}
