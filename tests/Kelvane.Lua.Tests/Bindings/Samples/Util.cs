/*
 * Supplies small static members whose results reveal how an argument was converted or which
 * overload was picked. Most are pure; the settable properties and LastLog are static and so keep
 * their values across Lua states.
 */
using System.Text;


namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>Static members covering the number, string, optional, params, out and overload rules.</summary>
[LuaBound]
public static class Util
{
    public const int Answer = 42;
    public static readonly string Version = "1.0";

    public static int FrameRate { get; set; } = 30;
    public static long Big { get; set; }
    public static string? LastLog { get; private set; }

    public static void Noop()
    {
    }

    public static int Add(int a, int b) => a + b;

    public static long AddLong(long a, long b) => a + b;

    public static double Half(double x) => x / 2;

    public static byte TakesByte(byte b) => b;

    public static ulong TakesULong(ulong u) => u;

    /// <summary>
    /// The prefix in the Log results names the overload that ran, and the assignment both stores
    /// and returns the text.
    /// </summary>
    public static string Log(string s) => LastLog = "string:" + s;

    public static string Log(bool b) => LastLog = "bool:" + b;

    public static string Log(long l) => LastLog = "long:" + l;

    /// <summary>
    /// The invariant culture keeps the decimal point fixed; 3.0 prints as 3.
    /// </summary>
    public static string Log(double d) => LastLog = "double:" + d.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Repeats s with sep between the copies: 'a', '+', 3 gives a+a+a.
    /// </summary>
    public static string Join(string s, string sep = "-", int times = 2) =>
        string.Join(sep, Enumerable.Repeat(s, times));

    public static int Sum(params int[] values) => values.Sum();

    /// <summary>
    /// An empty key returns false with length 0.
    /// </summary>
    public static bool TryGet(string key, out int length)
    {
        length = key.Length;
        return key.Length > 0;
    }

    public static void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public static int? MaybeLength(string? s) => s?.Length;

    public static string Describe(int? value) => value is null ? "none" : "int:" + value;

    /// <summary>
    /// Builds a new reversed array and leaves the input as it was.
    /// </summary>
    public static byte[] Bytes(byte[] data) => data.Reverse().ToArray();

    public static string Utf8(byte[] data) => Encoding.UTF8.GetString(data);

    public static void Throw(string message) => throw new InvalidOperationException(message);

    public static int TakesEnum(LoadMode mode) => (int)mode;

    public static LoadMode ReturnsEnum() => LoadMode.Streamed;

    /// <summary>
    /// Doubling makes the returned array differ from the one passed in.
    /// </summary>
    public static int[] Numbers(int[] values) => values.Select(v => v * 2).ToArray();

    public static List<int> MakeList(params int[] values) => [.. values];

    public static Dictionary<string, int> MakeMap() => new() { ["a"] = 1, ["b"] = 2 };

    public static object? Echo(object? value) => value;

    /// <summary>
    /// An empty string has no first character and throws.
    /// </summary>
    public static char FirstChar(string s) => s[0];

    public static string TypeName(Type type) => type.Name;

    /// <summary>
    /// The @ only lets C# use a keyword as a name; the member is called event, which is how scripts
    /// reach it.
    /// </summary>
    public static int @event { get; set; } = 3;

    public static IReadOnlyList<string> Names() => ["a", "b"];

    public static IReadOnlyDictionary<string, long> Scores() => new Dictionary<string, long> { ["x"] = 7 };
}
