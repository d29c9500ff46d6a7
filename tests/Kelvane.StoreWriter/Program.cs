using System.Globalization;
using SQLiteExtension;

// Writes values into the key-value store in DIR until it is killed, and prints each value's number on its own line
// once SetValue has returned. Every round adds a row of its own ("v" + n) and updates one shared row ("last"), so
// both of the store's write paths are in flight when the kill comes. A new run goes on after the last value kept.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kelvane.StoreWriter DIR");
    return 2;
}

using var store = new SQLite(args[0]);
store.Open();
var next = store.GetValue(StoreWriter.Table, StoreWriter.LastKey, -1L) + 1;
Console.WriteLine("ready");
for (var n = next; ; n++)
{
    store.SetValue(StoreWriter.Table, StoreWriter.RowKey(n), n);
    store.SetValue(StoreWriter.Table, StoreWriter.LastKey, n);
    Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
}

internal static class StoreWriter
{
    public const string Table = "killed";
    public const string LastKey = "last";

    public static string RowKey(long n) => "v" + n.ToString(CultureInfo.InvariantCulture);
}
