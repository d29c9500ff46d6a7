/*
 * Stands between the JavaObject and JavaClass wrappers and the IJavaObject that answers them.
 * Invoke checks the arguments, runs the method and reports failure as JavaCallException; the
 * generic callers then pass the raw result to Convert, which gives it the requested type.
 */
namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// Checks arguments and results of Java calls and turns failures into <see cref="JavaCallException"/>.
/// </summary>
internal static class JavaCall
{
    public static object? Invoke(IJavaObject target, string method, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        args ??= [];
        CheckArguments(target.ClassName, method, args);
        bool found;
        object? result;
        try
        {
            found = target.TryInvoke(method, args, out result);
        }
        catch (JavaCallException)
        {
            // Rethrown unwrapped, so a failure from a nested Java call or a null HashMap key keeps
            // its own message.
            throw;
        }
        catch (Exception ex)
        {
            throw new JavaCallException($"Java method \"{method}\" of \"{target.ClassName}\" failed: {ex.Message}", ex);
        }
        if (!found)
            throw new JavaCallException(
                $"Java class \"{target.ClassName}\" has no method \"{method}\" taking {args.Length} argument(s).");
        return result;
    }

    public static T Convert<T>(object? value, string className, string member)
    {
        // Implementations return a bare IJavaObject, which is no JavaObject, so it needs this
        // wrapper before the cast.
        if (value is IJavaObject implementation && typeof(T) == typeof(JavaObject))
            return (T)(object)new JavaObject(implementation);
        // The type must match exactly: a boxed int requested as long is not widened and throws
        // below.
        if (value is T typed) return typed;
        // Void results arrive as null, which suits string or int? but throws for int, whose
        // default is 0.
        if (value is null && default(T) is null) return default!;
        throw new JavaCallException($"\"{member}\" of \"{className}\" gave {Describe(value)}, not {typeof(T).Name}.");
    }

    public static void CheckArguments(string className, string method, object?[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is null or int or long or float or bool or string or byte[] or JavaObject) continue;
            throw new JavaCallException(
                $"Argument {i + 1} of \"{method}\" on \"{className}\" is {Describe(args[i])}; " +
                "Java calls take int, long, float, bool, string, byte[] or Java objects.");
        }
    }

    private static string Describe(object? value) => value is null ? "nothing" : $"a {value.GetType().Name}";
}
