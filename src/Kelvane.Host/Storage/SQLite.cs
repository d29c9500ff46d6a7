using System.Globalization;
using Kelvane.Engine;
using Microsoft.Data.Sqlite;
using Kelvane.Engine.Scripting;

namespace SQLiteExtension;

/// <summary>
/// The persistent key-value store: named tables of text keys and text values in one SQLite file,
/// data directory + "/data.db". Typed setters and getters convert to and from text; numbers use the invariant
/// culture so a value written under any culture reads back equal. Main thread only.
/// </summary>
/// <remarks>
/// Table names are written into statements as quoted identifiers, keys and values are always bound parameters,
/// and each table's statements are prepared once and reused. Statement failures and unparsable typed reads are
/// raised to the caller as <see cref="SqliteException"/> or <see cref="FormatException"/>.
/// </remarks>
[LuaBound]
public sealed partial class SQLite : IDisposable
{
    public const string FileName = "data.db";

    private readonly Dictionary<string, TableStatements> _tables = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;

    /// <summary>
    /// A store over a database file of its own (tests, tools); the app uses <see cref="Instance"/>. Scripts reach
    /// only the store in the data directory, never one at a path of their choosing.
    /// </summary>
    [LuaHidden]
    public SQLite(string dataDirectory)
    {
        DataDirectory = dataDirectory;
    }

    /// <summary>
    /// The single store over the current engine's data directory, opened on first use (and again after the data
    /// directory changed or the store was closed); the engine closes it when it is disposed.
    /// </summary>
    public static SQLite Instance
    {
        get
        {
            var engine = GameEngine.Current;
            var slot = engine.Services.Get(static _ => new EngineStore());
            var dataDirectory = engine.Platform.PersistentDataPath;
            if (slot.Store is { IsOpen: true } open && open.DataDirectory == dataDirectory) return open;
            slot.Store?.CloseDB();
            slot.Store = new SQLite(dataDirectory);
            slot.Store.Open();
            return slot.Store;
        }
    }

    public string DataDirectory { get; }

    public string DatabasePath => DataDirectory + "/" + FileName;

    public bool IsOpen => _connection is not null;

    /// <summary>Opens (creating if needed) the database file. Opening an open store is an error.</summary>
    public void Open()
    {
        if (_connection is not null) throw new InvalidOperationException("SQLite>>> the database is already open");
        Directory.CreateDirectory(DataDirectory);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        using (var pragmas = connection.CreateCommand())
        {
            // Write-ahead logging: a commit appends its pages to the log with one write and returns; the operating
            // system holds what was written, so a kill of the program at any moment loses nothing committed.
            // NORMAL syncs the log to the disk at checkpoints rather than at every commit (a power cut can take
            // back the last commits, never corrupt the file). The program is the file's only user, so it holds it
            // exclusively: no shared-memory index or file locks to take at each transaction.
            pragmas.CommandText = "PRAGMA locking_mode=EXCLUSIVE; PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
            pragmas.ExecuteNonQuery();
        }
        _connection = connection;
        GameEngine.CurrentOrNull?.Log.Info("SQLite>>> open db" + DatabasePath);
    }

    public void CloseDB()
    {
        foreach (var statements in _tables.Values) statements.Dispose();
        _tables.Clear();
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => CloseDB();

    public void CreateTable(string table) => Table(table);

    public bool ContainKey(string table, string key) => Table(table).Contains(key);

    public void Delete(string table, string key) => Table(table).Delete(key);

    /// <summary>Empties the table; the table itself stays.</summary>
    public void DeleteTable(string table) => Table(table).DeleteAll();

    /// <summary>Sets the value of every row with the key, or adds one row; committed when the call returns.</summary>
    [LuaHidden]
    public void SetValue(string table, string key, string? value) => Table(table).Set(key, value);

    [LuaHidden]
    public void SetValue(string table, string key, bool value) => SetValue(table, key, value ? "1" : "0");

    [LuaHidden]
    public void SetValue(string table, string key, int value) => SetValue(table, key, Text(value));

    [LuaHidden]
    public void SetValue(string table, string key, long value) => SetValue(table, key, Text(value));

    [LuaHidden]
    public void SetValue(string table, string key, float value) => SetValue(table, key, Text(value));

    [LuaHidden]
    public void SetValue(string table, string key, double value) => SetValue(table, key, Text(value));

    /// <summary>
    /// The stored text, or <paramref name="defaultValue"/> when the key is missing. A stored NULL logs an error and
    /// reads as null, not as the default.
    /// </summary>
    [LuaHidden]
    public string? GetValue(string table, string key, string? defaultValue)
    {
        if (!Table(table).TrySelect(key, out var value)) return defaultValue;
        if (value is not null) return value;
        GameEngine.CurrentOrNull?.Log.Error("SQLITE>>" + table + "   Key:" + key + "   是Null数据");
        return null;
    }

    [LuaHidden]
    public bool GetValue(string table, string key, bool defaultValue) =>
        Typed(table, key, defaultValue ? "1" : "0") == "1";

    [LuaHidden]
    public int GetValue(string table, string key, int defaultValue) =>
        int.Parse(Typed(table, key, Text(defaultValue)), NumberStyles.Integer, CultureInfo.InvariantCulture);

    [LuaHidden]
    public long GetValue(string table, string key, long defaultValue) =>
        long.Parse(Typed(table, key, Text(defaultValue)), NumberStyles.Integer, CultureInfo.InvariantCulture);

    [LuaHidden]
    public float GetValue(string table, string key, float defaultValue) =>
        float.Parse(Typed(table, key, Text(defaultValue)), NumberStyles.Float, CultureInfo.InvariantCulture);

    [LuaHidden]
    public double GetValue(string table, string key, double defaultValue) =>
        double.Parse(Typed(table, key, Text(defaultValue)), NumberStyles.Float, CultureInfo.InvariantCulture);

    private string Typed(string table, string key, string defaultText) =>
        GetValue(table, key, defaultText)
        ?? throw new FormatException($"SQLITE>>{table}   Key:{key} holds NULL, not a value of the asked kind");

    private static string Text(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    private TableStatements Table(string table)
    {
        if (_tables.TryGetValue(table, out var statements)) return statements;
        var connection = _connection ?? throw new InvalidOperationException("SQLite>>> the database is not open");
        statements = new TableStatements(connection.Handle!, table);
        _tables.Add(table, statements);
        return statements;
    }

    /// <summary>One engine's store, closed with the engine.</summary>
    private sealed class EngineStore : IDisposable
    {
        public SQLite? Store;

        public void Dispose() => Store?.CloseDB();
    }
}
