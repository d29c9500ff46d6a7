/*
 * Exercises the SQLite key-value store against a real database file in a temporary folder. xUnit
 * creates the class anew for each test, so the constructor opens an empty store and Dispose closes
 * it before deleting the folder. Most checks go through the store's own typed reads and writes.
 * Row counts and a duplicate row made by hand need a second connection, which WhileClosed gives by
 * closing the store, running a callback and opening the store again. The TestEngine is built
 * before the store opens, so the opening log line is captured too.
 */
using System.Globalization;
using Kelvane.TestSupport;
using Microsoft.Data.Sqlite;
using SQLiteExtension;

namespace Kelvane.Host.Tests.Storage;

public class SQLiteTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kelvane-sqlite-");
    private readonly SQLite _store;

    public SQLiteTests()
    {
        _store = new SQLite(_dir.FullName);
        _store.Open();
    }

    public void Dispose()
    {
        // The store goes first because its database file lies in the folder deleted last, and on
        // Windows an open file blocks that delete.
        _store.Dispose();
        _test.Dispose();
        _dir.Delete(recursive: true);
    }

    /// <summary>The store holds its file exclusively while open, so other connections look in while it is closed.</summary>
    private T WhileClosed<T>(Func<SqliteConnection, T> look)
    {
        _store.CloseDB();
        try
        {
            // Without Pooling=False the pool could keep the file open after dispose, and the
            // exclusive reopen in the finally block would meet a held file. The using ends before
            // that block runs.
            using var connection = new SqliteConnection($"Data Source={_store.DatabasePath};Pooling=False");
            connection.Open();
            return look(connection);
        }
        finally
        {
            _store.Open();
        }
    }

    private long RowCount(string table) => WhileClosed(connection =>
    {
        using var command = connection.CreateCommand();
        // Doubling an inner quote is SQL's escape for identifiers: t"x becomes "t""x", so even the
        // hostile name below can be counted.
        command.CommandText = $"SELECT COUNT(*) FROM \"{table.Replace("\"", "\"\"")}\"";
        return (long)command.ExecuteScalar()!;
    });

    [Fact]
    public void Missing_key_returns_the_default_and_leaves_an_empty_table()
    {
        Assert.Equal("x", _store.GetValue("t", "k", "x"));
        // The read itself must have created the table, or this count would fail with an unknown
        // table. Zero rows shows that the default was not stored.
        Assert.Equal(0, RowCount("t"));
        Assert.True(_test.Logs.Contains("SQLite>>> open db" + _dir.FullName + "/data.db"));
    }

    [Fact]
    public void Typed_values_round_trip_through_their_text_forms()
    {
        _store.SetValue("t", "b", true);
        _store.SetValue("t", "s", "true");
        _store.SetValue("t", "i", 5);
        _store.SetValue("t", "l", long.MaxValue);
        _store.SetValue("t", "d", 0.1);
        _store.SetValue("t", "f", 1.5f);

        Assert.True(_store.GetValue("t", "b", false));
        // The string "true" does not read as a true bool, although the bool above does, so the two
        // are stored in different forms.
        Assert.False(_store.GetValue("t", "s", false));
        Assert.Equal("5", _store.GetValue("t", "i", ""));
        Assert.Equal(long.MaxValue, _store.GetValue("t", "l", 0L));
        Assert.Equal(0.1, _store.GetValue("t", "d", 0.0));
        Assert.Equal(1.5f, _store.GetValue("t", "f", 0f));
        Assert.Equal(7, _store.GetValue("t", "missing", 7));
    }

    [Fact]
    public void A_float_written_under_a_decimal_comma_culture_reads_back_equal()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 1.5 as "1,5", and an en-US parse takes the comma as a
            // group separator and gives 15. The text read at the end pins the stored form to
            // "1.5".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            _store.SetValue("t", "f", 1.5);
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            Assert.Equal(1.5, _store.GetValue("t", "f", 0.0));
            Assert.Equal("1.5", _store.GetValue("t", "f", ""));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void One_key_stays_one_row_and_rows_inserted_twice_are_updated_together()
    {
        _store.SetValue("t", "k", "a");
        _store.SetValue("t", "k", "b");
        Assert.Equal(1, RowCount("t"));
        // Puts in a second row for the same key behind the store's back. The next SetValue must
        // update both rows, leaving the count at 2, instead of adding a third.
        WhileClosed(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO t (key, value) VALUES ('k', 'old')";
            return command.ExecuteNonQuery();
        });
        _store.SetValue("t", "k", "c");
        Assert.Equal(2, RowCount("t"));
        Assert.Equal("c", _store.GetValue("t", "k", ""));
    }

    [Fact]
    public void Null_value_reads_as_none_with_the_error_line_and_typed_reads_raise()
    {
        _store.SetValue("t", "k", (string?)null);
        // The row exists, so its null wins over the default. An int read of the same row raises an
        // exception and does not fall back to 0.
        Assert.Null(_store.GetValue("t", "k", "default"));
        Assert.True(_test.Logs.Contains("SQLITE>>t   Key:k   是Null数据"));
        Assert.Throws<FormatException>(() => _store.GetValue("t", "k", 0));
        _store.SetValue("t", "n", "abc");
        Assert.Throws<FormatException>(() => _store.GetValue("t", "n", 0));
    }

    [Fact]
    public void Delete_and_DeleteTable_keep_the_table()
    {
        // Table t does not exist yet here, so this also checks that deleting from an unknown table
        // does not throw.
        _store.Delete("t", "missing");
        _store.SetValue("t", "a", 1);
        _store.SetValue("t", "b", 2);
        _store.Delete("t", "a");
        Assert.False(_store.ContainKey("t", "a"));
        Assert.True(_store.ContainKey("t", "b"));
        _store.DeleteTable("t");
        Assert.Equal(0, RowCount("t"));
    }

    [Fact]
    public void A_hostile_table_name_is_just_an_odd_name()
    {
        _store.SetValue("mainapp", "nextAppSceneName", "Game");
        // Pasted unquoted into SQL, this name would end the statement and drop mainapp, which is
        // filled first so that its survival can be read back. The inner quote tests the escaping
        // of the name.
        const string hostile = "t(id);DROP TABLE mainapp;--\"x";
        _store.SetValue(hostile, "k", "v");
        Assert.Equal("v", _store.GetValue(hostile, "k", ""));
        Assert.Equal("Game", _store.GetValue("mainapp", "nextAppSceneName", ""));
        Assert.Equal(1, RowCount(hostile));
        Assert.Throws<ArgumentException>(() => _store.SetValue("", "k", "v"));
    }

    [Fact]
    public void A_table_named_like_another_tables_key_index_takes_the_name_and_both_keep_their_values()
    {
        // SQLite keeps tables and indexes in one namespace, so both orders are tried: a has its
        // index before table a.key wants the name, while b.key already holds the name when b is
        // created. In the second case b works without an index and logs it.
        _store.SetValue("a", "k", "in a");
        _store.SetValue("a.key", "k", "in a.key");
        _store.SetValue("b.key", "k", "in b.key");
        _store.SetValue("b", "k", "in b");

        Assert.Equal(("in a", "in a.key"), (_store.GetValue("a", "k", ""), _store.GetValue("a.key", "k", "")));
        Assert.Equal(("in b", "in b.key"), (_store.GetValue("b", "k", ""), _store.GetValue("b.key", "k", "")));
        Assert.True(_test.Logs.Contains("SQLite>>> table b goes without a key index"));
        _store.CloseDB();
        _store.Open();
        Assert.Equal("in a", _store.GetValue("a", "k", ""));
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        _store.SetValue("mainapp", "shouldResetLua", true);
        _store.CloseDB();
        Assert.Throws<InvalidOperationException>(() => _store.GetValue("mainapp", "shouldResetLua", false));
        _store.Open();
        Assert.True(_store.GetValue("mainapp", "shouldResetLua", false));
        Assert.Throws<InvalidOperationException>(_store.Open);
    }
}
