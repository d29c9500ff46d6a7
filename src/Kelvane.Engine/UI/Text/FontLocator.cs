using System.Diagnostics;

namespace Kelvane.Engine.UI;

/// <summary>
/// Finds font files on this machine through fontconfig's "fc-match" (never downloading anything). The default
/// pattern asks for a sans face that covers Chinese, which on common systems also covers Latin.
/// </summary>
public static class FontLocator
{
    public const string DefaultPattern = "sans:lang=zh-cn";

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(5);

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null (no fontconfig, no match, no file).</summary>
    public static string? Find(string pattern = DefaultPattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(s_timeout))
            {
                process.Kill();
                return null;
            }
            var path = output.Result.Trim();
            return process.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
