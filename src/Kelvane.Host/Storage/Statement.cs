using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace SQLiteExtension;

/// <summary>
/// One statement prepared once on the store's connection and run many times straight through SQLite's C API: no
/// command, reader or parameter objects per call. Every run binds its text parameters in order, steps, and resets
/// the statement before returning, so no read stays open between calls.
/// </summary>
internal sealed class Statement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly int _parameters;

    public Statement(sqlite3 db, string sql)
    {
        _db = db;
        Check(raw.sqlite3_prepare_v2(db, sql, out _stmt));
        _parameters = raw.sqlite3_bind_parameter_count(_stmt);
    }

    /// <summary>Runs a statement that returns no rows; the number of rows it changed.</summary>
    public int Execute(string? first = null, string? second = null)
    {
        try
        {
            Bind(first, second);
            var rc = raw.sqlite3_step(_stmt);
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) Check(rc);
            return raw.sqlite3_changes(_db);
        }
        finally
        {
            raw.sqlite3_reset(_stmt);
        }
    }

    /// <summary>Whether the statement returns a row for the key.</summary>
    public bool HasRow(string key)
    {
        try
        {
            Bind(key, null);
            return Step();
        }
        finally
        {
            raw.sqlite3_reset(_stmt);
        }
    }

    /// <summary>The first column of the first row for the key: found or not, and its text (null when not text).</summary>
    public bool TryReadText(string key, out string? text)
    {
        try
        {
            Bind(key, null);
            text = null;
            if (!Step()) return false;
            if (raw.sqlite3_column_type(_stmt, 0) == raw.SQLITE_TEXT)
                text = Encoding.UTF8.GetString(raw.sqlite3_column_blob(_stmt, 0));
            return true;
        }
        finally
        {
            raw.sqlite3_reset(_stmt);
        }
    }

    public void Dispose() => _stmt.Dispose();

    private bool Step()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc != raw.SQLITE_DONE) Check(rc);
        return false;
    }

    private void Bind(string? first, string? second)
    {
        if (_parameters >= 1) BindText(1, first);
        if (_parameters >= 2) BindText(2, second);
    }

    private void BindText(int index, string? text) =>
        Check(text is null ? raw.sqlite3_bind_null(_stmt, index) : raw.sqlite3_bind_text(_stmt, index, text));

    /// <summary>A failing result code becomes the same exception the rest of the data layer raises, with SQLite's message.</summary>
    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }
}
