/*
 * Checks that a recorded input session can be played back with the same outcome and that
 * unsuitable files are refused. Game runs the program in this process and captures its exit code
 * and both output streams; SessionLine picks out the summary by which a recording and its replay
 * are compared. The last test bypasses the program and sends one snapshot through InputRecording's
 * writer and reader.
 */
using System.Numerics;
using System.Reflection;
using RoboShift.Platform.Input;

namespace RoboShift.Game.Tests.executable;

public class RecordingTests
{
    /// <summary>
    /// Both console streams are swapped for the length of the run and restored in the finally
    /// block, even when Main throws. The captured text is taken after Main has returned, so it is
    /// complete.
    /// </summary>
    private static (int Code, string Out, string Err) Game(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var (o, e) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try { return (Program.Main(args), output.ToString(), errors.ToString()); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }

    /// <summary>
    /// Takes the last line that starts with "session:", and throws if the run printed none.
    /// </summary>
    private static string SessionLine(string output) =>
        output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("session:", StringComparison.Ordinal));

    [Fact]
    public void ARecordedSessionPlaysBackToTheSameSessionLineAndStore()
    {
        var dir = Directory.CreateTempSubdirectory("roboshift-record-");
        try
        {
            string file = Path.Combine(dir.FullName, "session.rec");
            var recorded = Game("--headless", "--monkey", "800", "--seed", "31", "--record", file, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.Equal(0, recorded.Code);
            var line = SessionLine(recorded.Out);
            // The pattern is checked first, so that the comparison below is known to cover the
            // frame count, scene, coins, gems and the store's 16 hex digits.
            Assert.Matches(@"^session: frames=\d+ scene=\S+ coins=\d+ gems=\d+ store=[0-9a-f]{16}$", line);

            // Neither seed nor event count is passed: the replay must get all it needs from the
            // file.
            var replayed = Game("--replay", file, "--data-dir", Path.Combine(dir.FullName, "replay"));
            Assert.True(replayed.Code == 0, replayed.Err);
            Assert.Equal(line, SessionLine(replayed.Out));
            // The replay keeps its store in memory: the recording's data folder is not touched again.
            Assert.False(File.Exists(Path.Combine(dir.FullName, "replay", "settings.db")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void AFileThatIsNoRecordingOfThisBuildIsRefusedInOneLine()
    {
        var dir = Directory.CreateTempSubdirectory("roboshift-record-");
        try
        {
            string junk = Path.Combine(dir.FullName, "junk.rec");
            File.WriteAllText(junk, "hello");
            string other = Path.Combine(dir.FullName, "other.rec");
            // Writes a header with the right magic and format version but a made-up build
            // identifier. The file therefore gets past the first checks and is refused for its
            // build, not as unreadable.
            using (var w = new BinaryWriter(File.Create(other)))
            {
                w.Write(InputRecording.Magic);
                w.Write(InputRecording.FormatVersion);
                w.Write("0123456789abcdef0123456789abcdef");
            }
            foreach (var (file, says) in new[] { (junk, "cannot be read"), (other, "another build"), (Path.Combine(dir.FullName, "missing.rec"), "cannot be read") })
            {
                var r = Game("--replay", file, "--data-dir", dir.FullName);
                Assert.Equal(2, r.Code);
                // Single requires exactly one non-empty line, so a stack trace or a second message
                // would fail the test.
                var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains(says, line, StringComparison.Ordinal);
            }
            Assert.Equal(2, Game("--replay", junk, "--seed", "3").Code);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void EveryFieldOfADeviceSnapshotSurvivesTheRecording()
    {
        // Every public field gets a value of its own, so a field the recorder forgets fails here.
        var s = new DeviceSnapshot();
        // SetValue changes the object it is given. The loop keeps filling this one boxed copy,
        // which is unboxed into s afterwards; passing s itself would fill a new box each time and
        // lose the values.
        object boxed = s;
        int n = 1;
        foreach (var f in typeof(DeviceSnapshot).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Vectors and floats depend on n, so two swapped fields are noticed: a float in second
            // place gets 2.5, in third place 3.75. The key set has bits in both of its words, and
            // the string has characters of one to four UTF-8 bytes. A field of a new type throws,
            // so whoever adds one must extend this switch.
            object value = f.FieldType switch
            {
                var t when t == typeof(Vector2) => new Vector2(n, -n * 0.5f),
                var t when t == typeof(bool) => true,
                var t when t == typeof(float) => n * 1.25f,
                var t when t == typeof(string) => "typed é 李 🤖",
                var t when t == typeof(KeySet) => KeySet.FromBits(0x8000_0000_0000_0101UL, 0x3UL),
                var t when t == typeof(GamepadButtons) => GamepadButtons.South | GamepadButtons.DPadLeft,
                var t => throw new Xunit.Sdk.XunitException($"the test does not know how to fill a {t.Name} field ({f.Name})"),
            };
            f.SetValue(boxed, value);
            n++;
        }
        s = (DeviceSnapshot)boxed;
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the stream is rewound, and leaveOpen keeps the
        // stream usable for the reader.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) InputRecording.WriteSnapshot(writer, s);
        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        var back = InputRecording.ReadSnapshot(reader);
        // The fields are listed by reflection again, so a field added later is compared without a
        // change here, and the message names the one that was lost.
        foreach (var f in typeof(DeviceSnapshot).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(Equals(f.GetValue(s), f.GetValue(back)), $"{f.Name} was not kept");
    }
}
