/*
 * Checks that the SQLite settings store keeps each finished write, survives a killed process, and
 * starts afresh when its file cannot be used. Most tests write through one store, close it and
 * read through a second one, because a single store could answer from memory. The failure tests
 * damage the file first, through MakeBroken or directly, then look at the values, the messages and
 * the files set aside. StoreFolder provides the directory, the message list and the clock behind
 * the names of set-aside files, so those names can be compared exactly.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using RoboShift.Platform.Storage;

namespace RoboShift.Platform.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder, and Dispose cleans up after each one.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesAreReadBackAfterTheStoreIsReopened()
    {
        using (var store = folder.Open())
        {
            store.SetInt("LevelPoints", 1570);
            store.SetInt("Total_Dimond", int.MaxValue);
            store.SetInt("FailedOnLv", int.MinValue);
            store.SetInt("avatar", -1);
            store.SetString("name", "Zoë «Ironfist» 機");
            store.SetString("LastClaimed", "");
            store.SetInt("CDeaths", 2);
            store.DeleteKey("CDeaths");
        }

        using var reopened = folder.Open();
        Assert.True(reopened.IsPersistent);
        Assert.Equal(1570, reopened.GetInt("LevelPoints"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Total_Dimond"));
        Assert.Equal(int.MinValue, reopened.GetInt("FailedOnLv"));
        // The default of 99 differs from the stored -1, so a lost key cannot pass as a stored one.
        Assert.Equal(-1, reopened.GetInt("avatar", 99));
        Assert.Equal("Zoë «Ironfist» 機", reopened.GetString("name"));
        Assert.True(reopened.HasKey("LastClaimed")); // an empty text is still a stored key
        Assert.Equal("", reopened.GetString("LastClaimed"));
        Assert.False(reopened.HasKey("CDeaths"));
        Assert.Equal(0, reopened.GetInt("CDeaths"));
        Assert.Empty(folder.Messages);
    }

    [Fact]
    public void AbsentKeysGiveTheDefaults()
    {
        using var store = folder.Open();
        Assert.Equal(0, store.GetInt("IsFirstTime"));
        Assert.Equal(7, store.GetInt("IsFirstTime", 7));
        Assert.Equal("", store.GetString("name"));
        Assert.False(store.HasKey("name"));
    }

    [Fact]
    public void KeysDifferingOnlyInCaseAreDifferentKeys()
    {
        using (var store = folder.Open())
        {
            store.SetInt("IsFirstTime", 1);
            store.SetInt("isFirstTime", 2);
        }
        using var reopened = folder.Open();
        Assert.Equal(1, reopened.GetInt("IsFirstTime"));
        Assert.Equal(2, reopened.GetInt("isFirstTime"));
        Assert.False(reopened.HasKey("ISFIRSTTIME"));
    }

    /// <summary>
    /// Without reopening, the answers come from the store that took the writes; with it, they come
    /// from what was loaded from the file, where the type must have been kept as well.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyReadAsTheOtherTypeGivesTheDefault(bool reopen)
    {
        var store = folder.Open();
        store.SetInt("LevelPoints", 500);
        store.SetString("name", "42");
        if (reopen)
        {
            store.Dispose();
            store = folder.Open();
        }

        Assert.Equal("", store.GetString("LevelPoints"));
        Assert.Equal(0, store.GetInt("name"));        // a text of digits is still a text
        Assert.Equal(99, store.GetInt("name", 99));
        Assert.True(store.HasKey("name"));
        store.Dispose();
    }

    [Fact]
    public void WritingAKeyAsTheOtherTypeReplacesItsValue()
    {
        using (var store = folder.Open())
        {
            // Each key is written in both types, one in each order. The later type must win, and
            // reading the earlier type must give its default, not the old value.
            store.SetInt("LastClaimed", 3);
            store.SetString("LastClaimed", "12/22/2026 23:30:00");
            store.SetString("avatar", "x");
            store.SetInt("avatar", 4);
        }
        using var reopened = folder.Open();
        Assert.Equal(0, reopened.GetInt("LastClaimed"));
        Assert.Equal("12/22/2026 23:30:00", reopened.GetString("LastClaimed"));
        Assert.Equal(4, reopened.GetInt("avatar"));
        Assert.Equal("", reopened.GetString("avatar"));
    }

    [Fact]
    public void AWriteIsOnDiskBeforeTheStoreIsClosed()
    {
        // Copy the files as they lie on disk while the writer still has them open: the same state a
        // killed process leaves behind (no close, no checkpoint of the log).
        var writer = folder.Open();
        writer.SetInt("LevelPoints", 70);
        writer.SetInt("LevelPoints", 140);
        writer.SetString("name", "Ace");
        writer.DeleteKey("name");
        writer.SetInt("LevelsDone", 3);

        using var copy = new StoreFolder();
        // In write-ahead mode the newest commits may exist only in the -wal file, so the main file
        // alone could lack them. The copy comes before Dispose, since closing the last connection
        // folds the log into the database and removes it. The shared-memory file is left out
        // because SQLite rebuilds it.
        foreach (var suffix in new[] { "", "-wal" })
            File.Copy(folder.DbPath + suffix, copy.DbPath + suffix);
        writer.Dispose();

        using var recovered = copy.Open();
        Assert.Equal(140, recovered.GetInt("LevelPoints"));
        Assert.Equal(3, recovered.GetInt("LevelsDone"));
        Assert.False(recovered.HasKey("name"));
        Assert.Empty(copy.Messages);
    }

    [Fact]
    public void WritesSurviveTheWritingProcessBeingKilled()
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Runs this test assembly as a program, with the command word and folder that
        // SettingsWriterChild.Main expects.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(SettingsWriterChild).Assembly.Location);
        start.ArgumentList.Add(SettingsWriterChild.Command);
        start.ArgumentList.Add(folder.Dir);

        // Stays at -1 if the child never reports a number, which then fails the check after the
        // loop.
        int lastReturned = -1;
        using (var child = Process.Start(start)!)
        {
            try
            {
                // Kill it at an arbitrary moment while it writes, as soon as 300 writes have returned.
                string? line;
                // ReadLine returns null once the child's output closes, so a child that exits
                // early ends the loop instead of hanging the test.
                while ((line = child.StandardOutput.ReadLine()) != null)
                {
                    lastReturned = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                    if (lastReturned >= 300) break;
                }
            }
            finally
            {
                // Sits in the finally block because the child writes without end and would outlive
                // a test that failed while reading.
                child.Kill(); // SIGKILL: no close, no checkpoint, no finaliser
                // Waits until the process is really gone, so that its locks are released before
                // the store is opened here.
                child.WaitForExit();
            }
            Assert.True(lastReturned >= 300, "the writer stopped early: " + child.StandardError.ReadToEnd());
        }

        using var store = folder.Open();
        Assert.Empty(folder.Messages);
        Assert.Equal("Player Name", store.GetString("name"));
        // A number is printed only after its write returned, so each key up to lastReturned must
        // be there: reading 300 requires k0 to k300. Later keys may or may not have been written,
        // so they are not checked. The default of -1 matches no expected value.
        for (int i = 0; i <= lastReturned; i++)
            Assert.Equal(i, store.GetInt("k" + i, -1));
    }

    /// <summary>
    /// The first three kinds are damaged as SQLite files; the others are sound databases whose
    /// tables or version do not fit this store.
    /// </summary>
    public enum BrokenKind { Garbage, TruncatedHeader, TruncatedBody, ForeignTables, OtherVersion, MissingColumn }

    [Theory]
    [InlineData(BrokenKind.Garbage)]
    [InlineData(BrokenKind.TruncatedHeader)]
    [InlineData(BrokenKind.TruncatedBody)]
    [InlineData(BrokenKind.ForeignTables)]
    [InlineData(BrokenKind.OtherVersion)]
    [InlineData(BrokenKind.MissingColumn)]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsFromDefaults(BrokenKind kind)
    {
        MakeBroken(kind);
        // Taken before opening, because opening moves the file away; the moved file must match
        // byte for byte.
        byte[] original = File.ReadAllBytes(folder.DbPath);

        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent);
            // Several of the broken files still contain k1, so its absence shows that the store
            // does not mix salvaged rows with defaults.
            Assert.False(store.HasKey("k1"));
            Assert.Equal(0, store.GetInt("LevelPoints"));
            Assert.Equal("", store.GetString("name"));
            store.SetInt("LevelPoints", 25);
        }

        // The list has exactly one entry, so the second half of the test also shows that the
        // replacement file is not set aside.
        Assert.Equal(new[] { "settings.db.broken-20261222-233000" }, folder.SetAsideFiles());
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.Dir, "settings.db.broken-20261222-233000")));
        var message = Assert.Single(folder.Messages);
        Assert.Contains("settings.db.broken-20261222-233000", message, StringComparison.Ordinal);
        Assert.Contains("default", message, StringComparison.Ordinal);

        // The new file is a good one: the next start reads it and says nothing.
        folder.Messages.Clear();
        using var next = folder.Open();
        Assert.Equal(25, next.GetInt("LevelPoints"));
        Assert.Empty(folder.Messages);
    }

    [Fact]
    public void TheLogOfABrokenFileIsSetAsideWithIt()
    {
        // A log whose last change touched one leaf page only; the file it belongs to then breaks.
        FillAndClose();
        using (var writer = folder.Open())
        {
            writer.SetString("k1000", new string('y', 40) + 1000);
            // Saved while the writer is open, because closing it would remove the log.
            File.Copy(folder.DbPath + "-wal", Path.Combine(folder.Dir, "saved-wal"));
        }
        // Replaces the database with text once the writer has closed; the saved log is then put
        // back beside it, as after a crash.
        File.WriteAllText(folder.DbPath, new string('#', 8192));
        File.Move(Path.Combine(folder.Dir, "saved-wal"), folder.DbPath + "-wal");

        using (var store = folder.Open())
        {
            // If the old log stayed next to the new database, SQLite could replay its pages and
            // bring k1000 back.
            Assert.False(store.HasKey("k1000"));
            store.SetInt("LevelsDone", 2);
        }
        // The stamp comes before -wal, so the log keeps the name SQLite expects for the set-aside
        // database.
        Assert.True(File.Exists(folder.DbPath + ".broken-20261222-233000-wal"));
        Assert.Single(folder.Messages);

        // The new file starts clean beside it.
        folder.Messages.Clear();
        using var next = folder.Open();
        Assert.Empty(folder.Messages);
        Assert.Equal(2, next.GetInt("LevelsDone"));
        Assert.False(next.HasKey("k1000"));
    }

    [Fact]
    public void ASecondBrokenFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(folder.DbPath, "first broken file, not a database at all.........................................");
        folder.Open().Dispose();
        File.WriteAllText(folder.DbPath, "second broken file, not a database either........................................");
        folder.Open().Dispose();

        var aside = folder.SetAsideFiles();
        // The clock gives both files the same stamp, so the second one gets -2 added to its name.
        Assert.Equal(new[] { "settings.db.broken-20261222-233000", "settings.db.broken-20261222-233000-2" }, aside);
        Assert.StartsWith("first", File.ReadAllText(Path.Combine(folder.Dir, aside[0])), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(Path.Combine(folder.Dir, aside[1])), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyFileIsANewStoreNotABrokenOne()
    {
        // SQLite treats a file of zero length as a new, empty database, so there is nothing to set
        // aside or report.
        File.WriteAllBytes(folder.DbPath, []);
        using var store = folder.Open();
        store.SetInt("LevelPoints", 5);
        Assert.True(store.IsPersistent);
        Assert.Empty(folder.Messages);
        Assert.Empty(folder.SetAsideFiles());
    }

    [Fact]
    public void AFailedWriteKeepsTheValueInMemoryAndSaysOnceThatProgressIsNotKept()
    {
        // Opened directly instead of through the folder helper in order to pass a lock wait of 1
        // s, which keeps the test short.
        var store = SqliteSettingsStore.Open(folder.DbPath, folder.Messages.Add, folder.Clock,
            new SqliteSettingsStore.Tuning(LockWaitSeconds: 1));
        store.SetInt("LevelPoints", 10);

        // Another process holds the file's write lock for longer than a write will wait.
        using (var other = new SqliteConnection($"Data Source={folder.DbPath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // BEGIN IMMEDIATE takes the write lock at once, without changing any data. Disposing
            // the unpooled connection ends the transaction and frees the lock.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            store.SetInt("LevelPoints", 20);
            // A second write under the same lock must also reach memory, but must not add a second
            // message.
            store.SetInt("LevelsDone", 1);
        }

        Assert.False(store.IsPersistent);
        Assert.Equal(20, store.GetInt("LevelPoints"));
        Assert.Equal(1, store.GetInt("LevelsDone"));
        var message = Assert.Single(folder.Messages);
        Assert.Contains("not be kept", message, StringComparison.Ordinal);
        store.Dispose();

        using var reopened = folder.Open();
        // Only the value committed before the lock is in the file; closing the store does not
        // write the 20 afterwards.
        Assert.Equal(10, reopened.GetInt("LevelPoints"));
    }

    [Fact]
    public void RowsThisStoreNeverWritesAreSkippedAndTheRestIsRead()
    {
        // A hand-edited file: a row without a key, a real number, a blob and a 64-bit integer.
        RunSql("CREATE TABLE settings (key TEXT PRIMARY KEY, value); PRAGMA user_version = 1;" +
               "INSERT INTO settings VALUES (NULL, 5), ('real', 2.5), ('blob', x'00ff'), ('big', 5000000000), ('LevelPoints', 70), ('name', 'Ace');");

        // The version and both columns fit, so the file is accepted and judged row by row. SQLite
        // allows NULL in a TEXT primary key, and 5000000000 is above the int maximum of
        // 2147483647, so such rows can really occur.
        using var store = folder.Open();
        Assert.Equal(70, store.GetInt("LevelPoints"));
        Assert.Equal("Ace", store.GetString("name"));
        Assert.False(store.HasKey("real"));
        Assert.False(store.HasKey("blob"));
        Assert.False(store.HasKey("big"));
        Assert.Empty(folder.Messages);
        // The file already holds a row under this key, so a skipped key must still accept a new
        // value.
        store.SetInt("big", 3);
        Assert.Equal(3, store.GetInt("big"));
    }

    /// <summary>
    /// Leaves one broken database at DbPath with no connection open, so that the caller can read
    /// its bytes and then open a store on it.
    /// </summary>
    private void MakeBroken(BrokenKind kind)
    {
        switch (kind)
        {
            case BrokenKind.Garbage:
                var noise = new byte[20000];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(folder.DbPath, noise);
                break;
            case BrokenKind.TruncatedHeader:
                FillAndClose();
                // The SQLite header is 100 bytes long, so 60 bytes cut through the header itself.
                Truncate(60);
                break;
            case BrokenKind.TruncatedBody:
                FillAndClose();
                // The header survives but later pages are missing, so the damage shows only beyond
                // the first bytes.
                Truncate(new FileInfo(folder.DbPath).Length / 2);
                break;
            case BrokenKind.ForeignTables:
                RunSql("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case BrokenKind.OtherVersion:
                FillAndClose();
                // The rows stay intact; only the version number differs from the 1 used in the
                // hand-made files.
                RunSql("PRAGMA user_version = 9;");
                break;
            case BrokenKind.MissingColumn:
                // Table name and version are right but the value column is missing, so checking
                // the version alone would not catch it.
                RunSql("CREATE TABLE settings (key TEXT PRIMARY KEY); INSERT INTO settings VALUES ('k1'); PRAGMA user_version = 1;");
                break;
        }
    }

    /// <summary>
    /// Writes 2000 texts of 41 to 44 characters, for example k7 as forty x and a 7, so the data
    /// spreads over many pages and half the file cannot hold it. The store is closed on return,
    /// which puts the rows in the main file before a caller cuts it.
    /// </summary>
    private void FillAndClose()
    {
        using var store = folder.Open();
        for (int i = 0; i < 2000; i++) store.SetString("k" + i, new string('x', 40) + i);
    }

    private void Truncate(long length)
    {
        // FileMode.Open keeps the existing content and fails if there is no file, so a cut never
        // creates one by mistake.
        using var f = new FileStream(folder.DbPath, FileMode.Open, FileAccess.Write);
        f.SetLength(length);
    }

    private void RunSql(string sql)
    {
        // Creates the database if it is missing. Pooling is off because a pooled connection would
        // keep the file open after Dispose and disturb later moves or reads.
        using var c = new SqliteConnection($"Data Source={folder.DbPath};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Finds the dotnet program for the child process: first the path in DOTNET_HOST_PATH if that
    /// file exists, then the current process if it is dotnet itself. A test runner with its own
    /// executable fits neither, and the bare name then leaves the search to PATH.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
