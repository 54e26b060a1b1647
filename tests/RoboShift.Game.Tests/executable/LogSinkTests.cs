namespace RoboShift.Game.Tests.executable;

public class LogSinkTests
{
    [Fact]
    public void AFullDiskNeverStopsTheGameThroughItsLog()
    {
        // Writes to /dev/full fail with "no space left on device", on every write and on the final flush.
        // The sink owns the writer and closes it in its Dispose below (the point of the test).
#pragma warning disable CA2000
        var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), bufferSize: 4096);
#pragma warning restore CA2000
        var log = new LogSink(full);
        for (int i = 0; i < 2000; i++) log.Write($"line {i} that cannot be stored");
        log.Dispose();
        log.Write("after the end: standard error only");
    }

    [Fact]
    public void ThePreviousRunsLogIsKeptAsideNotEmptied()
    {
        var dir = Directory.CreateTempSubdirectory("roboshift-log-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, LogSink.FileName), "last run\n");
            using (var log = new LogSink(dir.FullName)) log.Write("this run");
            Assert.Equal("last run\n", File.ReadAllText(Path.Combine(dir.FullName, LogSink.PreviousFileName)));
            Assert.EndsWith("this run\n", File.ReadAllText(Path.Combine(dir.FullName, LogSink.FileName)), StringComparison.Ordinal);
        }
        finally { dir.Delete(true); }
    }
}
