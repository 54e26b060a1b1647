/*
 * Plays scenes headless in this process against damaged settings files and stored values at their
 * extremes, and counts the starts that go wrong. Cases supplies pairs of a name and an action that
 * writes one bad store into a folder; Run crosses them with the scene starts from Starts. For each
 * pair Run empties the folder, applies the action and hands over to Play, which opens the store,
 * runs a world on it and returns a fault text or null. The order matters: the bad data must be in
 * place before the store is opened. Faults are printed as they occur, and the exit code is 0 if
 * there were none.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;
using RoboShift.Game;
using RoboShift.Game.catalogue;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Campaigns;

/// <summary>Every screen of the game started on broken settings files and on every stored key set to an extreme
/// value (negative, zero, the 32-bit limits, huge text, text in several scripts, the wrong type): no error may be
/// reported and no text on screen may be absurd (longer than <see cref="MaxShownLength"/> characters, or NaN).</summary>
public static class BadStoreCampaign
{
    public const int MaxShownLength = 300;
    private const int FramesPerScene = 90;

    private static readonly string[] screens = { SceneNames.Menu, SceneNames.CharacterSelection, SceneNames.ModeSelection, SceneNames.LevelSelection };

    public static int Run(int seed, string dataDir, TextWriter output, int? maxCases = null)
    {
        // The list is materialised so it can be counted and sampled. The actions inside it have
        // not run yet; each writes its store when Run calls it.
        var cases = Cases().ToList();
        if (maxCases is int n && n < cases.Count)
        {
            var random = new Random(seed);
            // Ordering by random keys shuffles the cases, so the first n are a sample that the
            // same seed picks again. The seed has no other use here, as the worlds run on a fixed
            // seed.
            cases = cases.OrderBy(_ => random.Next()).Take(n).ToList();
        }
        int runs = 0, failures = 0;
        foreach (var (name, prepare) in cases)
        {
            foreach (var (scene, mode) in Starts())
            {
                // Whatever the folder held is deleted before each start, not just each case,
                // because the previous start may have repaired or rewritten the store.
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
                Directory.CreateDirectory(dataDir);
                prepare(dataDir);
                runs++;
                string? fault = Play(dataDir, scene, mode);
                if (fault == null) continue;
                failures++;
                output.WriteLine($"badstore: {name}, {scene}{(mode > 0 ? " mode " + mode : "")}: {fault}");
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"badstore: {(failures == 0 ? "pass" : "FAIL")} cases={cases.Count} runs={runs} failures={failures}"));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Ten starts per case: four screens with mode 0, meaning no mode, then the play scene in modes
    /// 1 to 6.
    /// </summary>
    private static IEnumerable<(string Scene, int Mode)> Starts()
    {
        foreach (var s in screens) yield return (s, 0);
        for (int mode = 1; mode <= 6; mode++) yield return (SceneNames.GamePlay, mode);
    }

    /// <summary>One start of one scene; the fault found, or null.</summary>
    private static string? Play(string dataDir, string scene, int mode)
    {
        var messages = new List<string>();
        var store = SettingsStoreFactory.Open(dataDir, messages.Add);
        try
        {
            // Declared inside the try so that the world is disposed before the finally block
            // disposes the store it uses.
            using var world = new World(new WorldOptions { Seed = 7, Settings = store, Log = messages.Add });
            GameBootstrap.Configure(world, new LaunchOptions { Mode = mode > 0 ? mode : null, Robot = 0 });
            var errors = new List<string>();
            // Subscribed before the scene starts, so errors from its first moments count too.
            world.ErrorReported += e => errors.Add(e.ToString());
            world.Scenes.StartWith(scene);
            new HeadlessHost(world).RunFrames(FramesPerScene);
            if (errors.Count > 0) return errors[0];
            foreach (var t in world.FindObjectsOfType<Text>())
            {
                // Length counts UTF-16 units, so a letter carrying 100,000 combining marks counts
                // as 100,001 even though it may draw as one glyph. Exactly 300 passes.
                if (t.Content.Length > MaxShownLength) return $"'{t.GameObject.Name}' shows {t.Content.Length} characters";
                if (t.Content.Contains("NaN", StringComparison.Ordinal)) return $"'{t.GameObject.Name}' shows '{t.Content}'";
            }
            return null;
        }
        catch (Exception ex)
        {
            // An exception becomes a fault text, so one failing start does not end the campaign.
            return "exception: " + ex;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    public static IEnumerable<(string Name, Action<string> Prepare)> Cases()
    {
        string db(string dir) => StoreFile.PathIn(dir);
        yield return ("no file", _ => { });
        yield return ("empty file", d => File.WriteAllBytes(db(d), Array.Empty<byte>()));
        // A fixed byte pattern (11, 48, 85, …) rather than random data, so the case is the same on
        // each run.
        yield return ("garbage", d => File.WriteAllBytes(db(d), Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray()));
        yield return ("truncated", d =>
        {
            StoreFile.Seed(d, MonkeyCampaign.Unlocked);
            // Idle pooled connections may still hold the file; closing them comes before its bytes
            // are read and cut.
            SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(db(d));
            File.WriteAllBytes(db(d), bytes[..(bytes.Length / 2)]);
            // A leftover write-ahead log could let SQLite restore pages that the cut removed.
            // Deleting a file that does not exist is not an error.
            foreach (var side in new[] { "-wal", "-shm" }) File.Delete(db(d) + side);
        });
        yield return ("a folder in its place", d => Directory.CreateDirectory(db(d)));
        // The target's folder is missing as well, so opening through the link cannot simply create
        // the file.
        yield return ("dangling link", d => File.CreateSymbolicLink(db(d), Path.Combine(d, "nowhere", "settings.db")));
        yield return ("foreign database", d => Sql(db(d), "CREATE TABLE things (a, b); INSERT INTO things VALUES (1, 2);"));
        yield return ("newer version", d => Sql(db(d), "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, value NOT NULL) WITHOUT ROWID; PRAGMA user_version = 99;"));

        string huge = new string('W', 1_000_000);
        string marks = "a" + string.Concat(Enumerable.Repeat("\u0301", 100_000));
        var values = new (string Name, object Value)[]
        {
            ("-1", -1), ("0", 0), ("int min", int.MinValue), ("int max", int.MaxValue), ("huge text", huge),
            ("combining marks", marks), ("scripts", "李小龍 🤖 مرحبا Ωmega"), ("wrong type text", "not a number"), ("wrong type number", 12345),
            ("far date", "12/31/9999 23:59:59"),
        };
        // Each key gets ten cases, one per value, in a store seeded with that single pair. A new
        // constant in StoredKeys is therefore covered without a change here, at a cost of 100 more
        // starts.
        foreach (var key in StoredKeyNames())
            foreach (var (vname, value) in values)
                yield return ($"{key} = {vname}", d => StoreFile.Seed(d, new[] { (key, value) }));
    }

    /// <summary>Every stored key the game has a constant for.</summary>
    public static IEnumerable<string> StoredKeyNames() =>
        typeof(StoredKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Distinct();

    private static void Sql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so the game opens it
        // with no handle left from here.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }
}
