using Kelvane.Engine.JavaCalls;

namespace Kelvane.DeviceSdk.Services;

/// <summary>Reads the boxed arguments of a Java call; a missing or mistyped one throws <see cref="JavaCallException"/>.</summary>
internal static class JavaArgs
{
    public static string String(object?[] args, int index) => Get<string?>(args, index, "a string") ?? "";

    public static int Int(object?[] args, int index) => Get<int>(args, index, "an int");

    public static bool Bool(object?[] args, int index) => Get<bool>(args, index, "a bool");

    /// <summary>A long, or an int where the caller boxed a small number as int.</summary>
    public static long Long(object?[] args, int index) =>
        index < args.Length && args[index] is int small ? small : Get<long>(args, index, "a long");

    /// <summary>A "java.util.HashMap" argument's pairs as text.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Map(object?[] args, int index)
    {
        var map = Get<JavaObject?>(args, index, "a java.util.HashMap")?.Implementation as JavaHashMap
                  ?? throw new JavaCallException($"Argument {index + 1} is not a java.util.HashMap.");
        return [.. map.Entries.Select(e => new KeyValuePair<string, string>(e.Key.ToString() ?? "", e.Value?.ToString() ?? ""))];
    }

    private static T Get<T>(object?[] args, int index, string expected)
    {
        if (index >= args.Length)
            throw new JavaCallException($"Argument {index + 1} ({expected}) is missing.");
        if (args[index] is T value) return value;
        if (args[index] is null && default(T) is null) return default!;
        throw new JavaCallException($"Argument {index + 1} should be {expected}.");
    }
}
