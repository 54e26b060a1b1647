/*
 * Tests the program from the outside: its exit codes, its option checks and the durability of its
 * store. Most tests call Program.Main in this process with a temporary data folder. The kill test
 * needs a real child process, since only that can be ended without any clean-up, and it watches
 * the database file through ReadGems until the expected write appears.
 */
using System.Diagnostics;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.executable;

public class ExecutableTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("roboshift-exe-").FullName;

    [Fact]
    public void AHeadlessRunOfAFixedNumberOfFramesEndsCleanlyAndKeepsItsStore()
    {
        string dir = TempDir();
        int rc = Program.Main(new[] { "--headless", "--frames", "120", "--data-dir", dir, "--seed", "3" });
        Assert.Equal(0, rc);
        Assert.True(File.Exists(Path.Combine(dir, SqliteSettingsStore.FileName)));
    }

    /// <summary>
    /// Covers unknown options, missing or invalid values, and options that are valid alone but not
    /// together, such as a screenshot in a headless run.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--mode", "9")]
    [InlineData("--robot", "5")]
    [InlineData("--size", "12x")]
    [InlineData("--data-dir")]
    [InlineData("--scene", "Nowhere", "--headless", "--frames", "1")]
    [InlineData("--headless", "--frames", "2", "--screenshot", "shot.png")]
    [InlineData("--autoplay", "--mode", "1", "--level", "1", "--screenshot", "shot.png")]
    [InlineData("--autoplay", "--mode", "1", "--level", "1", "--frames", "10")]
    [InlineData("--windowed", "--frames", "1")]
    [InlineData("--person-pace", "--headless", "--frames", "1")]
    public void MalformedOrUnknownOptionsExitWithCodeTwo(params string[] args)
    {
        // A temporary data folder is added so that no case can touch the player's own. For a bare
        // --frames, what follows it is then --data-dir, which is no number, so the case stays
        // malformed.
        var all = args.Concat(new[] { "--data-dir", TempDir() }).ToArray();
        if (args.Length == 1 && args[0] == "--data-dir") all = args; // the folder itself is what is missing
        Assert.Equal(2, Program.Main(all));
    }

    [Fact]
    public void HelpListsTheOptionsAndExitsZero()
    {
        Assert.Equal(0, Program.Main(new[] { "--help" }));
        Assert.Contains("--data-dir", CommandLine.Usage);
        Assert.Contains("--headless", CommandLine.Usage);
    }

    /// <summary>Runs the real executable, lets the menu write its starting gems, kills the process without
    /// warning and checks that the write survived.</summary>
    [Fact]
    public void AWriteSurvivesTheProcessBeingKilledRightAfterIt()
    {
        string dir = TempDir();
        string exe = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // No frame count is given, so the run does not end by itself before it is killed.
        foreach (var a in new[] { exe, "--headless", "--scene", "Menu", "--data-dir", dir, "--seed", "1" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both redirected streams must be drained, or the child could block on a full pipe before
        // it writes its gems.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        string db = Path.Combine(dir, SqliteSettingsStore.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        bool written = false;
        // Polls until the 25 starting gems can be read, and gives up after 60 s or when the
        // process has ended.
        while (!written && DateTime.UtcNow < deadline && !p.HasExited)
        {
            Thread.Sleep(100);
            written = ReadGems(db) == 25;
        }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        // Checked only after the kill, so that a failure does not leave the game running.
        Assert.True(written, "the menu never stored its starting gems");
        // Opening the store the way the game does also shows that the file is still usable after
        // the abrupt end.
        var store = SqliteSettingsStore.Open(db, _ => { });
        try { Assert.Equal(25, store.GetInt("Total_Dimond")); }
        finally { store.Dispose(); }
    }

    /// <summary>Reads the gem balance straight from the file, as a second process would.</summary>
    private static int ReadGems(string db)
    {
        // Answers -1 while there is nothing to read: no file, no row, or an SQLite error such as a
        // table not yet created or a locked database. The caller then simply tries again.
        if (!File.Exists(db)) return -1;
        try
        {
            // Read-only mode keeps the poll from creating or changing the database, and without
            // pooling the file is released as soon as the connection is disposed.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM settings WHERE key = 'Total_Dimond'";
            return q.ExecuteScalar() is long v ? (int)v : -1;
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return -1; }
    }
}
