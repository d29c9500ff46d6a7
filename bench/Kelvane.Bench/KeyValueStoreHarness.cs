/*
 * Compares the cost of write-then-read pairs in the key-value store with the same SQL run by a
 * Python script. Run writes the script to a temporary folder, then alternates Ours, which times
 * the store in this process, with Peer, which starts the script and reads back the time it
 * printed. Each run gets its own new folder, so it starts on an empty database. If python3 isn't
 * on the PATH, the store is still timed and judged against its absolute goal, and only the
 * comparison is dropped.
 */
using System.Diagnostics;
using System.Globalization;
using SQLiteExtension;

namespace Kelvane.Bench;

/// <summary>
/// SetValue/GetValue pairs through the key-value store against Python's sqlite3 module running the store's own
/// statements (same settings, schema and SQL, each write its own committed transaction) on a database in the same
/// folder, in the same run. Both sides cycle over the same keys; each side's best of five interleaved rounds counts.
/// </summary>
public sealed class KeyValueStoreHarness : IHarness
{
    /// <summary>
    /// Each of the 1,000 keys is written 50 times, so the peer inserts in its first 1,000 pairs and
    /// updates in the other 49,000.
    /// </summary>
    private const int Pairs = 50_000;
    private const int Keys = 1_000;
    private const int Rounds = 5;
    private const double GoalMicroseconds = 20;

    // What SQLite.Open and the first use of a table run, then the statements of one SetValue and one GetValue.
    private const string PythonPeer = """
        import sqlite3, sys, time
        path, pairs, keys = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
        con = sqlite3.connect(path, isolation_level=None)
        con.execute("PRAGMA locking_mode=EXCLUSIVE")
        con.execute("PRAGMA journal_mode=WAL")
        con.execute("PRAGMA synchronous=NORMAL")
        con.execute('CREATE TABLE IF NOT EXISTS "bench" (id INTEGER PRIMARY KEY, key TEXT, value TEXT)')
        con.execute('CREATE INDEX IF NOT EXISTS "bench.key" ON "bench" (key)')
        start = time.perf_counter()
        for i in range(pairs):
            key = "k" + str(i % keys)
            text = str(i)
            if con.execute('UPDATE "bench" SET value = ?2 WHERE key = ?1', (key, text)).rowcount == 0:
                con.execute('INSERT INTO "bench" (key, value) VALUES (?1, ?2)', (key, text))
            row = con.execute('SELECT value FROM "bench" WHERE key = ?1 LIMIT 1', (key,)).fetchone()
            if int(row[0]) != i:
                sys.exit("wrong value read back")
        print((time.perf_counter() - start) * 1e6)
        """;

    public string Name => "kv-store";

    public string Description =>
        $"{Pairs:N0} SetValue/GetValue pairs: key-value store vs Python's sqlite3, same statements (goal <= 1.0x, <= {GoalMicroseconds} us a pair)";

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("kelvane-kv-");
        try
        {
            var python = FindPython();
            var script = Path.Combine(root.FullName, "peer.py");
            File.WriteAllText(script, PythonPeer);
            // The largest value, so that the first round's time replaces it.
            var ours = TimeSpan.MaxValue;
            var peer = TimeSpan.MaxValue;
            for (var round = 0; round < Rounds; round++)
            {
                var time = Ours(Fresh(root, "ours"));
                if (time < ours) ours = time;
                // Leaves the peer's time at its starting value, which is never printed: the method
                // returns before the comparison when there is no Python.
                if (python is null) continue;
                time = Peer(python, script, Fresh(root, "peer"));
                if (time < peer) peer = time;
            }
            // For example, 500 ms over 50,000 pairs is 10 us a pair.
            var oursPair = ours.TotalMicroseconds / Pairs;
            output.WriteLine($"SQLite.SetValue/GetValue:       {ours.TotalMilliseconds,8:F0} ms ({oursPair:F2} us a pair; goal <= {GoalMicroseconds} us: {(oursPair <= GoalMicroseconds ? "met" : "NOT met")})");
            if (python is null)
            {
                output.WriteLine("python3 not found: the peer (Python's sqlite3 module) is skipped");
                return;
            }
            output.WriteLine($"Python sqlite3, same statements: {peer.TotalMilliseconds,7:F0} ms ({peer.TotalMicroseconds / Pairs:F2} us a pair)");
            // Dividing two time spans gives a plain number; below 1 the store was the faster.
            output.WriteLine($"cost ratio (ours / Python): {ours / peer:F2}x (goal <= 1.0x: {(ours <= peer ? "met" : "NOT met")})");
        }
        finally
        {
            // By now the store has been disposed and the script's process has ended in each
            // completed round, so neither still holds its database open.
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The random suffix keeps rounds apart: a reused folder would already hold the keys, turning
    /// the first inserts into updates.
    /// </summary>
    private static string Fresh(DirectoryInfo root, string name)
    {
        var dir = Path.Combine(root.FullName, name + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static TimeSpan Ours(string dir)
    {
        using var store = new SQLite(dir);
        store.Open();
        store.CreateTable("bench");
        // Opening the file and creating the table stay outside the timing, as they do in the
        // script.
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Pairs; i++)
        {
            var key = "k" + (i % Keys).ToString(CultureInfo.InvariantCulture);
            store.SetValue("bench", key, i);
            // The check makes sure the read does real work and matches the one in the script, so
            // both loops carry the same extra step.
            if (store.GetValue("bench", key, 0) != i) throw new InvalidOperationException("wrong value read back");
        }
        // The elapsed time is read before the store is disposed, so closing it is not counted.
        return watch.Elapsed;
    }

    /// <summary>The peer's own timing of its loop, so the interpreter's start is not counted.</summary>
    private static TimeSpan Peer(string python, string script, string dir)
    {
        var start = new ProcessStartInfo(python) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The order must match the script's sys.argv: database path, pairs, keys. Numbers are
        // written in the invariant culture so that Python's int can parse them.
        foreach (var argument in new[] { script, Path.Combine(dir, SQLite.FileName), Pairs.ToString(CultureInfo.InvariantCulture), Keys.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var printed = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The script's sys.exit with a message, used when a wrong value is read back, prints to
        // standard error and exits with code 1, so it surfaces here.
        if (process.ExitCode != 0) throw new InvalidOperationException("the Python peer failed: " + errors);
        // The script prints microseconds with a decimal point, hence the invariant culture.
        return TimeSpan.FromMicroseconds(double.Parse(printed, CultureInfo.InvariantCulture));
    }

    private static string? FindPython()
    {
        // The first match in PATH order wins. An unset PATH becomes one empty entry, which is
        // skipped, so the result is null.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            var candidate = Path.Combine(folder, "python3");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
