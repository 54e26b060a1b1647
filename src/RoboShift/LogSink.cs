namespace RoboShift;

/// <summary>The game's log: every line goes to standard error and, when the data folder can be written,
/// to roboshift.log there (kept to the last run's lines).</summary>
public sealed class LogSink : IDisposable
{
    public const string FileName = "roboshift.log";
    private readonly StreamWriter? file;

    public LogSink(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            file = new StreamWriter(Path.Combine(dataDir, FileName), append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            file = null; // the store reports the unwritable folder; the log still reaches standard error
        }
    }

    public void Write(string message)
    {
        Console.Error.WriteLine(message);
        try { file?.WriteLine($"{DateTime.Now:HH:mm:ss} {message}"); }
        catch (IOException) { }
    }

    public void Dispose() => file?.Dispose();
}
