/*
 * Renders received sequences as text, so a test can see the element values and types that a Lua
 * table was turned into.
 */
namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>Members taking lists and arrays of values, which Lua fills from sequence tables.</summary>
[LuaBound]
public class Tally
{
    public IReadOnlyList<string> Labels { get; set; } = [];

    public static string Ints(int[] values) => Show(values);

    /// <summary>
    /// Appends the runtime type name, which shows that a real List was built.
    /// </summary>
    public static string IntList(List<int> values) => Show(values) + ":" + values.GetType().Name;

    public static string Doubles(IList<double> values) => Show(values);

    public static string Names(IReadOnlyList<string> names) => string.Join("|", names);

    public static string Flags(IList<bool> flags) => Show(flags);

    /// <summary>
    /// Type names tell a Lua integer (Int64) from a float (Double).
    /// </summary>
    public static string Objects(IList<object?> values, IList<object?> more) =>
        string.Join("|", values.Concat(more).Select(v => v is null ? "nil" : v.GetType().Name + " " + Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));

    public static string Nested(List<List<int>> rows) => string.Join("/", rows.Select(Show));

    /// <summary>
    /// Compares references, so a copied list would give false.
    /// </summary>
    public static bool SameList(List<int> values, List<int> expected) => ReferenceEquals(values, expected);

    public static List<int> MakeIntList() => [1, 2];

    /// <summary>
    /// Its result is what it adds to the caller's list, which a list copied from a table would
    /// lose.
    /// </summary>
    public static int Fill(List<Asset> results)
    {
        results.Add(new Asset("filled"));
        return results.Count;
    }

    /// <summary>
    /// Null gives -1, which keeps it distinct from an empty list's 0.
    /// </summary>
    public static int Count(IList<int>? values) => values?.Count ?? -1;

    private static string Show<T>(IEnumerable<T> values) =>
        string.Join(",", values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));
}
