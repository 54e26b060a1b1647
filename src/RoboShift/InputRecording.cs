using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using RoboShift.Game;
using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift;

/// <summary>What starts a recorded session: the random seed, the launch choices, the wall-clock time it began
/// and every stored setting as it was.</summary>
public sealed record RecordingHeader(int Seed, string? Scene, int? Mode, int? Level, int? Robot, bool Dev, long ClockStartTicks,
    IReadOnlyList<KeyValuePair<string, object>> Store);

/// <summary>
/// A session as a file: the header, then every frame's length and device snapshot (pointer, keys, typed text,
/// gamepad, window size), then the closing session line. `--record FILE` writes one from the window or a headless
/// run; `--replay FILE` plays it back headless from the same store, seed and clock, and must end on the same
/// session line. The file is flushed every frame, so a session that crashes keeps everything up to the crash.
/// A file of another format or another build of the game is refused: the same inputs need the same game.
/// </summary>
public static class InputRecording
{
    public const string Magic = "RoboShift input recording";
    public const int FormatVersion = 2;
    private const byte FrameMark = 1, EndMark = 0;

    /// <summary>Identifies the build of the game: the same source built the same way gives the same value.</summary>
    public static string Build => typeof(GameBootstrap).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The wall clock of a recorded session: its start plus the session's real elapsed time, so the
    /// replay sees the same dates (timed bonuses, reminders) as the recording did.</summary>
    public sealed class SessionClock(World world, DateTime start) : IClock
    {
        public DateTime Now => DateTime.SpecifyKind(start, DateTimeKind.Local) + TimeSpan.FromSeconds(world.Time.UnscaledTimeAsDouble);
        public DateTime UtcNow => Now.ToUniversalTime();
    }

    /// <summary>The line a session ends on: frames, scene, coins, gems and a digest of the whole store.</summary>
    public static string SessionLine(World world, long frames)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in world.Settings.Entries())
            sb.Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16].ToLowerInvariant();
        return string.Create(CultureInfo.InvariantCulture,
            $"session: frames={frames} scene={world.Scenes.ActiveScene?.Name.Replace(' ', '_') ?? "none"} coins={world.Settings.GetInt(StoredKeys.LevelPoints)} gems={world.Settings.GetInt(StoredKeys.Total_Dimond)} store={digest}");
    }

    public sealed class Writer : IDisposable
    {
        private readonly BinaryWriter w;
        public long Frames { get; private set; }

        public Writer(string path, RecordingHeader h)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            w = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), Encoding.UTF8);
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Build);
            w.Write(h.Seed);
            w.Write(h.Scene ?? "");
            w.Write(h.Mode ?? -1);
            w.Write(h.Level ?? -1);
            w.Write(h.Robot ?? -1);
            w.Write(h.Dev);
            w.Write(h.ClockStartTicks);
            w.Write(h.Store.Count);
            foreach (var (key, value) in h.Store)
            {
                w.Write(key);
                if (value is int i) { w.Write((byte)0); w.Write(i); }
                else { w.Write((byte)1); w.Write(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); }
            }
            w.Flush();
        }

        public void Frame(float dt, in DeviceSnapshot s)
        {
            w.Write(FrameMark);
            w.Write(dt);
            WriteSnapshot(w, s);
            w.Flush();
            Frames++;
        }

        public void End(string sessionLine)
        {
            w.Write(EndMark);
            w.Write(sessionLine);
            w.Flush();
        }

        public void Dispose() => w.Dispose();
    }

    /// <summary>Every field of a snapshot, in order. A field added to <see cref="DeviceSnapshot"/> must be added
    /// here and in <see cref="ReadSnapshot"/> (a test compares a round trip field by field).</summary>
    public static void WriteSnapshot(BinaryWriter w, in DeviceSnapshot s)
    {
        w.Write(s.WindowSize.X); w.Write(s.WindowSize.Y);
        w.Write(s.HasFocus);
        w.Write(s.PointerPosition.X); w.Write(s.PointerPosition.Y);
        w.Write(s.PointerDown);
        w.Write(s.SecondaryDown);
        w.Write(s.Scroll);
        var (low, high) = s.Keys.Bits;
        w.Write(low); w.Write(high);
        w.Write(s.TypedText != null);
        if (s.TypedText != null) w.Write(s.TypedText);
        w.Write(s.GamepadConnected);
        w.Write(s.LeftStick.X); w.Write(s.LeftStick.Y);
        w.Write(s.RightStick.X); w.Write(s.RightStick.Y);
        w.Write(s.LeftTrigger); w.Write(s.RightTrigger);
        w.Write((int)s.GamepadButtons);
    }

    public static DeviceSnapshot ReadSnapshot(BinaryReader r)
    {
        var s = new DeviceSnapshot
        {
            WindowSize = new Vector2(r.ReadSingle(), r.ReadSingle()),
            HasFocus = r.ReadBoolean(),
            PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle()),
            PointerDown = r.ReadBoolean(),
            SecondaryDown = r.ReadBoolean(),
            Scroll = r.ReadSingle(),
        };
        ulong low = r.ReadUInt64(), high = r.ReadUInt64();
        s.Keys = KeySet.FromBits(low, high);
        s.TypedText = r.ReadBoolean() ? r.ReadString() : null;
        s.GamepadConnected = r.ReadBoolean();
        s.LeftStick = new Vector2(r.ReadSingle(), r.ReadSingle());
        s.RightStick = new Vector2(r.ReadSingle(), r.ReadSingle());
        s.LeftTrigger = r.ReadSingle();
        s.RightTrigger = r.ReadSingle();
        s.GamepadButtons = (GamepadButtons)r.ReadInt32();
        return s;
    }

    /// <summary>A recording opened for playing back.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly BinaryReader r;
        public RecordingHeader Header { get; }
        /// <summary>The recorded session's closing line, once the frames are read (null if it never ended, e.g. a crash).</summary>
        public string? ClosingLine { get; private set; }

        private Reader(BinaryReader r, RecordingHeader header) { this.r = r; Header = header; }

        /// <summary>Opens a recording; null with the reason when it is not one, or not of this build.</summary>
        public static Reader? Open(string path, out string? why)
        {
            why = null;
            BinaryReader? r = null;
            try
            {
                r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
                if (r.ReadString() != Magic) { why = $"'{path}' is not an input recording"; r.Dispose(); return null; }
                int version = r.ReadInt32();
                if (version != FormatVersion) { why = $"'{path}' is a recording of format {version}; this game reads format {FormatVersion}"; r.Dispose(); return null; }
                string build = r.ReadString();
                if (build != Build) { why = $"'{path}' was recorded by another build of the game ({build}, this is {Build}): its inputs would not play the same"; r.Dispose(); return null; }
                int seed = r.ReadInt32();
                string scene = r.ReadString();
                int mode = r.ReadInt32(), level = r.ReadInt32(), robot = r.ReadInt32();
                bool dev = r.ReadBoolean();
                long clock = r.ReadInt64();
                int count = r.ReadInt32();
                if (count < 0 || count > 1_000_000) throw new InvalidDataException("bad store size");
                var store = new List<KeyValuePair<string, object>>(count);
                for (int i = 0; i < count; i++)
                {
                    string key = r.ReadString();
                    object value = r.ReadByte() == 0 ? r.ReadInt32() : r.ReadString();
                    store.Add(new(key, value));
                }
                static int? Opt(int v) => v < 0 ? null : v;
                return new Reader(r, new RecordingHeader(seed, scene.Length == 0 ? null : scene, Opt(mode), Opt(level), Opt(robot), dev, clock, store));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException or InvalidDataException or ArgumentException)
            {
                r?.Dispose();
                why = $"'{path}' cannot be read as an input recording ({ex.Message})";
                return null;
            }
        }

        /// <summary>The next frame, or false at the end (or where a crashed session's file stops).</summary>
        public bool Next(out float dt, out DeviceSnapshot snapshot)
        {
            dt = 0f;
            snapshot = default;
            try
            {
                byte mark = r.ReadByte();
                if (mark != FrameMark) { ClosingLine = r.ReadString(); return false; }
                dt = r.ReadSingle();
                snapshot = ReadSnapshot(r);
                return true;
            }
            catch (EndOfStreamException) { return false; }
        }

        public void Dispose() => r.Dispose();
    }
}
