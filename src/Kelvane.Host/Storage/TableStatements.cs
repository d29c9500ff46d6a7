using Microsoft.Data.Sqlite;

namespace SQLiteExtension;

/// <summary>
/// The prepared statements of one key-value table, created with the table on first use. The table name is a
/// quoted identifier; keys and values are parameters.
/// </summary>
internal sealed class TableStatements : IDisposable
{
    private readonly SqliteCommand _count;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _update;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;

    public TableStatements(SqliteConnection connection, string table)
    {
        var name = QuoteIdentifier(table);
        using (var create = connection.CreateCommand())
        {
            create.CommandText = $"CREATE TABLE IF NOT EXISTS {name} (id INTEGER PRIMARY KEY, key TEXT, value TEXT)";
            create.ExecuteNonQuery();
        }
        _count = Prepare(connection, $"SELECT COUNT(*) FROM {name} WHERE key = $key", withValue: false);
        _select = Prepare(connection, $"SELECT value FROM {name} WHERE key = $key LIMIT 1", withValue: false);
        _insert = Prepare(connection, $"INSERT INTO {name} (key, value) VALUES ($key, $value)", withValue: true);
        _update = Prepare(connection, $"UPDATE {name} SET value = $value WHERE key = $key", withValue: true);
        _delete = Prepare(connection, $"DELETE FROM {name} WHERE key = $key", withValue: false);
        _deleteAll = Prepare(connection, $"DELETE FROM {name}", withValue: false, withKey: false);
    }

    /// <summary>A table name as an identifier: in double quotes, embedded quotes doubled; empty and NUL refused.</summary>
    public static string QuoteIdentifier(string table)
    {
        if (string.IsNullOrEmpty(table)) throw new ArgumentException("SQLite>>> a table name must not be empty");
        if (table.Contains('\0')) throw new ArgumentException("SQLite>>> a table name must not contain NUL");
        return "\"" + table.Replace("\"", "\"\"") + "\"";
    }

    public long Count(string key) => (long)Run(_count, key).ExecuteScalar()!;

    public object? Select(string key)
    {
        var value = Run(_select, key).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public void Insert(string key, string? value) => Run(_insert, key, value).ExecuteNonQuery();

    public void Update(string key, string? value) => Run(_update, key, value).ExecuteNonQuery();

    public void Delete(string key) => Run(_delete, key).ExecuteNonQuery();

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    public void Dispose()
    {
        _count.Dispose();
        _select.Dispose();
        _insert.Dispose();
        _update.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, bool withValue, bool withKey = true)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        if (withKey) command.Parameters.Add("$key", SqliteType.Text);
        if (withValue) command.Parameters.Add("$value", SqliteType.Text);
        command.Prepare();
        return command;
    }

    private static SqliteCommand Run(SqliteCommand command, string key, string? value = null)
    {
        command.Parameters[0].Value = key;
        if (command.Parameters.Count > 1) command.Parameters[1].Value = (object?)value ?? DBNull.Value;
        return command;
    }
}
