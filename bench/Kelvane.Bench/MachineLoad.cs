namespace Kelvane.Bench;

/// <summary>The machine's load averages, printed beside timings: other work on the machine stretches every figure.</summary>
internal static class MachineLoad
{
    /// <summary>The 1, 5 and 15 minute load averages, or null where the system does not tell them.</summary>
    public static string[]? Averages()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? parts[..3] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The 1-minute load average, or "unknown".</summary>
    public static string OneMinute() => Averages()?[0] ?? "unknown";
}
