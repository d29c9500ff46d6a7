using Kelvane.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace SQLiteExtension;

/// <summary>
/// The prepared statements of one key-value table, created with the table on first use. The table name is a
/// quoted identifier; keys and values are parameters. Each operation is one statement, so each write is one
/// transaction.
/// </summary>
/// <remarks>
/// Beside the table sits an index on its key column, named after the table with ".key" appended, so finding a key
/// costs the same in a table of ten keys or of ten thousand; readers of the file still see one table of three
/// columns per name. Index and table names share one namespace: a table whose name equals another table's index
/// name takes the name (the other table goes on without its index).
/// </remarks>
internal sealed class TableStatements : IDisposable
{
    private const string IndexSuffix = ".key";

    private readonly Statement _select;
    private readonly Statement _insert;
    private readonly Statement _update;
    private readonly Statement _delete;
    private readonly Statement _deleteAll;

    public TableStatements(sqlite3 db, string table)
    {
        var name = QuoteIdentifier(table);
        Ensure(db, table, name);
        _select = new Statement(db, $"SELECT value FROM {name} WHERE key = ?1 LIMIT 1");
        _insert = new Statement(db, $"INSERT INTO {name} (key, value) VALUES (?1, ?2)");
        _update = new Statement(db, $"UPDATE {name} SET value = ?2 WHERE key = ?1");
        _delete = new Statement(db, $"DELETE FROM {name} WHERE key = ?1");
        _deleteAll = new Statement(db, $"DELETE FROM {name}");
    }

    /// <summary>A table name as an identifier: in double quotes, embedded quotes doubled; empty and NUL refused.</summary>
    public static string QuoteIdentifier(string table)
    {
        if (string.IsNullOrEmpty(table)) throw new ArgumentException("SQLite>>> a table name must not be empty");
        if (table.Contains('\0')) throw new ArgumentException("SQLite>>> a table name must not contain NUL");
        return "\"" + table.Replace("\"", "\"\"") + "\"";
    }

    public bool Contains(string key) => _select.HasRow(key);

    /// <summary>Whether the key has a row; <paramref name="value"/> is the first row's value, null when it is not text.</summary>
    public bool TrySelect(string key, out string? value) => _select.TryReadText(key, out value);

    /// <summary>Sets the value of every row with the key, or inserts one row when there is none.</summary>
    public void Set(string key, string? value)
    {
        if (_update.Execute(key, value) == 0) _insert.Execute(key, value);
    }

    public void Delete(string key) => _delete.Execute(key);

    public void DeleteAll() => _deleteAll.Execute();

    public void Dispose()
    {
        _select.Dispose();
        _insert.Dispose();
        _update.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
    }

    private static void Ensure(sqlite3 db, string table, string name)
    {
        using (var takenByIndex = new Statement(db, "SELECT 1 FROM sqlite_master WHERE type = 'index' AND name = ?1"))
        {
            if (takenByIndex.HasRow(table)) Run(db, "DROP INDEX " + name);
        }
        Run(db, $"CREATE TABLE IF NOT EXISTS {name} (id INTEGER PRIMARY KEY, key TEXT, value TEXT)");
        try
        {
            Run(db, $"CREATE INDEX IF NOT EXISTS {QuoteIdentifier(table + IndexSuffix)} ON {name} (key)");
        }
        catch (SqliteException e)
        {
            GameEngine.CurrentOrNull?.Log.Warning(
                $"SQLite>>> table {table} goes without a key index ({e.Message}); its reads scan the table");
        }
    }

    private static void Run(sqlite3 db, string sql)
    {
        using var statement = new Statement(db, sql);
        statement.Execute();
    }
}
