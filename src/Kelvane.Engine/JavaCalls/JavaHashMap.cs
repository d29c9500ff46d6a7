namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// The built-in "java.util.HashMap": "put" (returns the previous value), "get", "containsKey", "remove", "size",
/// "isEmpty" and "clear". Providers that receive one as an argument read <see cref="Entries"/>.
/// </summary>
public sealed class JavaHashMap : IJavaObject
{
    public const string JavaName = "java.util.HashMap";

    private readonly Dictionary<object, object?> _entries = [];

    public string ClassName => JavaName;

    /// <summary>The pairs put so far, in the order of their first put.</summary>
    public IReadOnlyDictionary<object, object?> Entries => _entries;

    public bool TryInvoke(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method, args.Length)
        {
            case ("put", 2):
                _entries.TryGetValue(Key(args[0]), out result);
                _entries[Key(args[0])] = args[1];
                return true;
            case ("get", 1):
                _entries.TryGetValue(Key(args[0]), out result);
                return true;
            case ("containsKey", 1):
                result = _entries.ContainsKey(Key(args[0]));
                return true;
            case ("remove", 1):
                _entries.Remove(Key(args[0]), out result);
                return true;
            case ("size", 0):
                result = _entries.Count;
                return true;
            case ("isEmpty", 0):
                result = _entries.Count == 0;
                return true;
            case ("clear", 0):
                _entries.Clear();
                return true;
            default:
                return false;
        }
    }

    private static object Key(object? key) =>
        key ?? throw new JavaCallException($"{JavaName} here takes no null keys.");
}
