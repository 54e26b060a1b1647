namespace RoboShift.Platform.Services;

/// <summary>Where the application keeps its files (stored settings, analytics log, notification schedule,
/// screenshots). The host sets it; services that write files take their paths from here.</summary>
public sealed class DataFolderInfo
{
    public DataFolderInfo(string path) { Path = path; }

    public string Path { get; }

    /// <summary>A file inside the data folder; creates the folder when missing.</summary>
    public string File(string name)
    {
        Directory.CreateDirectory(Path);
        return System.IO.Path.Combine(Path, name);
    }
}
