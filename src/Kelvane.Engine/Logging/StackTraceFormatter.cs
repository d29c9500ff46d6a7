using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Kelvane.Engine.Logging;

/// <summary>
/// Writes a .NET stack trace in the engine's form, one frame per line:
/// "Namespace.Class.Method (ArgType,ArgType) (at /path/File.cs:42)", or "(at &lt;filename unknown&gt;:0)" when the
/// frame has no file. Crash reports parse this form.
/// </summary>
public static class StackTraceFormatter
{
    public static string Format(Exception exception) => Format(new StackTrace(exception, fNeedFileInfo: true));

    public static string Format(StackTrace trace)
    {
        var text = new StringBuilder();
        foreach (var frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            if (method is null) continue;
            AppendFrame(text, method, frame.GetFileName(), frame.GetFileLineNumber());
        }
        return text.ToString();
    }

    private static void AppendFrame(StringBuilder text, MethodBase method, string? file, int line)
    {
        text.Append(method.DeclaringType?.FullName ?? "<unknown>").Append('.').Append(method.Name).Append(" (");
        var parameters = method.GetParameters();
        for (var i = 0; i < parameters.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(parameters[i].ParameterType.Name);
        }
        text.Append(')');
        if (string.IsNullOrEmpty(file))
            text.Append(" (at <filename unknown>:0)");
        else
            text.Append(" (at ").Append(file.Replace('\\', '/')).Append(':').Append(line).Append(')');
        text.Append('\n');
    }
}
