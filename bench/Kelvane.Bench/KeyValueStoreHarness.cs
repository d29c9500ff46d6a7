using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLiteExtension;

namespace Kelvane.Bench;

/// <summary>
/// 100,000 SetValue/GetValue pairs through the key-value store against the same statements run directly on
/// Microsoft.Data.Sqlite with prepared commands, each on a fresh database file.
/// </summary>
public sealed class KeyValueStoreHarness : IHarness
{
    private const int Pairs = 100_000;
    private const int Keys = 1_000;

    public string Name => "kv-store";

    public string Description => "100,000 SetValue/GetValue pairs: key-value store vs prepared commands (goal <= 1.3x)";

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("kelvane-kv-");
        try
        {
            var ours = Best(2, () => Ours(Fresh(root, "ours")));
            var peer = Best(2, () => Peer(Fresh(root, "peer")));
            output.WriteLine($"SQLite.SetValue/GetValue: {ours.TotalMilliseconds,8:F0} ms ({ours.TotalMicroseconds / Pairs:F2} us a pair)");
            output.WriteLine($"prepared commands:        {peer.TotalMilliseconds,8:F0} ms ({peer.TotalMicroseconds / Pairs:F2} us a pair)");
            output.WriteLine($"cost ratio (ours / peer): {ours / peer:F2}x (goal <= 1.3x)");
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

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
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Pairs; i++)
        {
            var key = "k" + (i % Keys);
            store.SetValue("bench", key, i);
            if (store.GetValue("bench", key, 0) != i) throw new InvalidOperationException("wrong value read back");
        }
        return watch.Elapsed;
    }

    private static TimeSpan Peer(string dir)
    {
        using var connection = new SqliteConnection($"Data Source={dir}/data.db;Pooling=False");
        connection.Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                                 "CREATE TABLE IF NOT EXISTS \"bench\" (id INTEGER PRIMARY KEY, key TEXT, value TEXT)";
            create.ExecuteNonQuery();
        }
        using var count = Prepare(connection, "SELECT COUNT(*) FROM \"bench\" WHERE key = $key", "$key");
        using var select = Prepare(connection, "SELECT value FROM \"bench\" WHERE key = $key LIMIT 1", "$key");
        using var insert = Prepare(connection, "INSERT INTO \"bench\" (key, value) VALUES ($key, $value)", "$key", "$value");
        using var update = Prepare(connection, "UPDATE \"bench\" SET value = $value WHERE key = $key", "$key", "$value");
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Pairs; i++)
        {
            var key = "k" + (i % Keys);
            var text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            count.Parameters[0].Value = key;
            var target = (long)count.ExecuteScalar()! > 0 ? update : insert;
            target.Parameters[0].Value = key;
            target.Parameters[1].Value = text;
            target.ExecuteNonQuery();
            count.Parameters[0].Value = key;
            if ((long)count.ExecuteScalar()! == 0) throw new InvalidOperationException("row missing");
            select.Parameters[0].Value = key;
            if (int.Parse((string)select.ExecuteScalar()!, System.Globalization.CultureInfo.InvariantCulture) != i)
                throw new InvalidOperationException("wrong value read back");
        }
        return watch.Elapsed;
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var parameter in parameters) command.Parameters.Add(parameter, SqliteType.Text);
        command.Prepare();
        return command;
    }

    private static TimeSpan Best(int runs, Func<TimeSpan> run)
    {
        var best = TimeSpan.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var time = run();
            if (time < best) best = time;
        }
        return best;
    }
}
