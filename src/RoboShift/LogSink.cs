namespace RoboShift;

/// <summary>The game's log: every line goes to standard error and, when the data folder can be written,
/// to roboshift.log there. The previous run's log is kept as roboshift.previous.log, moved aside rather than
/// overwritten, so a full disk at start cannot empty it. Writing the log never stops the game.</summary>
public sealed class LogSink : IDisposable
{
    public const string FileName = "roboshift.log";
    public const string PreviousFileName = "roboshift.previous.log";
    private StreamWriter? file;

    public LogSink(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string path = Path.Combine(dataDir, FileName);
            // A rename needs no free space, so the last run's lines survive even when nothing new fits.
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            file = null; // the store reports the unwritable folder; the log still reaches standard error
        }
    }

    /// <summary>A log that writes to the given file writer (or standard error only when null).</summary>
    public LogSink(StreamWriter? file) => this.file = file;

    public void Write(string message)
    {
        Console.Error.WriteLine(message);
        if (file == null) return;
        try { file.WriteLine($"{DateTime.Now:HH:mm:ss} {message}"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        var f = file;
        file = null;
        // The final flush can meet a full disk; the lines already reached standard error.
        try { f?.Dispose(); }
        catch (IOException) { }
    }
}
