/*
 * Times a SqliteSettingsStore under several loads, using database files in a temporary folder that
 * lasts for one Run. Run warms the code first, then measures writes, reads and opening in turn.
 * Each helper opens its own store and disposes it before returning, so no store is still open when
 * Run deletes the folder. The key and text tables are filled before the clocks start, which keeps
 * building those strings out of the measured time and bytes.
 */
using System.Diagnostics;
using RoboShift.Platform.Storage;

namespace RoboShift.Bench;

/// <summary>Stored settings: the cost of a write that survives a killed process (goal: 10,000 writes
/// in at most 1 s), the same with a flush to the disk per write, reads from memory, and opening.</summary>
public static class StoreBench
{
    private const int Writes = 10_000;

    public static void Run()
    {
        Console.WriteLine("store: stored settings on SQLite (write-ahead log)");
        string dir = Path.Combine(Path.GetTempPath(), "roboshift-storebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Gives the runtime a chance to compile the write path first, so that cost does not
            // land on the first measured row.
            Warm(dir);
            Writes10k(dir, "one key, read-modify-write (+70 coins)", flush: false, (s, i) => s.SetInt("LevelPoints", s.GetInt("LevelPoints") + 70));
            Writes10k(dir, "10,000 different integer keys", flush: false, (s, i) => s.SetInt(Keys[i], i));
            Writes10k(dir, "one text key, new text each time", flush: false, (s, i) => s.SetString("LastClaimed", Texts[i]));
            Writes10k(dir, "one key, flushed to disk every write", flush: true, (s, i) => s.SetInt("LevelPoints", i + 1));
            Reads(dir);
            Opening(dir);
        }
        finally
        {
            // Runs even when a benchmark throws, so a failed run does not leave its databases
            // behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly string[] Keys = Enumerable.Range(0, Writes).Select(i => "key" + i).ToArray();
    /// <summary>
    /// The seconds repeat every 60 entries, but the trailing index keeps each text different: entry
    /// 61 ends in `01:61`.
    /// </summary>
    private static readonly string[] Texts = Enumerable.Range(0, Writes).Select(i => "12/22/2026 23:" + (i % 60).ToString("00") + ":" + i).ToArray();

    private static void Warm(string dir)
    {
        using var s = Open(dir, "warm.db", flush: false);
        for (int i = 0; i < 500; i++) s.SetInt("k", i + 1);
    }

    private static void Writes10k(string dir, string label, bool flush, Action<SqliteSettingsStore, int> write)
    {
        // A new file name per call means each load starts from an empty database. The store is
        // disposed after the clock stops, so closing it is not timed.
        using var store = Open(dir, Guid.NewGuid().ToString("N") + ".db", flush);
        // Holds the starting count until the loop ends, then the difference. Only this thread's
        // allocations are counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Writes; i++) write(store, i);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // 500 ms in all would print as 50.0 us/write. The byte figure is an integer division, so a
        // total below 10,000 bytes prints as 0.
        Console.WriteLine($"  {Writes:N0} writes, {label}: {clock.Elapsed.TotalMilliseconds:F0} ms " +
            $"({clock.Elapsed.TotalMilliseconds * 1000 / Writes:F1} us/write, {bytes / Writes} B allocated/write)" +
            (flush ? "" : clock.Elapsed.TotalSeconds <= 1 ? "  [goal <= 1 s: met]" : "  [goal <= 1 s: MISSED]"));
    }

    private static void Reads(string dir)
    {
        using var store = Open(dir, "reads.db", flush: false);
        for (int i = 0; i < 100; i++) store.SetInt(Keys[i], i);
        store.SetString("name", "Player Name");
        const int n = 10_000_000;
        // Printing the sum keeps the reads from being optimised away. Each 100 rounds add 4,950
        // from the integers and 1,100 from the 11-character name, so the full run should print
        // 605,000,000.
        long sum = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            sum += store.GetInt(Keys[i % 100]);
            sum += store.GetString("name").Length;
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"  {2 * n:N0} reads (integer and text, from memory): {clock.Elapsed.TotalNanoseconds / (2.0 * n):F1} ns/read, " +
            $"{bytes} B allocated in all (checksum {sum})");
    }

    private static void Opening(string dir)
    {
        // This store is disposed before the clock starts, so the second open has to load the keys
        // from the file.
        using (var store = Open(dir, "open.db", flush: false))
            for (int i = 0; i < Writes; i++) store.SetInt(Keys[i], i);
        var clock = Stopwatch.StartNew();
        using var again = Open(dir, "open.db", flush: false);
        clock.Stop();
        Console.WriteLine($"  open with {Writes:N0} stored keys (check + load into memory): {clock.Elapsed.TotalMilliseconds:F1} ms");
    }

    private static SqliteSettingsStore Open(string dir, string file, bool flush) =>
        SqliteSettingsStore.Open(Path.Combine(dir, file), Console.Error.WriteLine, TimeProvider.System,
            new SqliteSettingsStore.Tuning(FlushEachWrite: flush));
}
