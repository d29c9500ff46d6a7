using System.Diagnostics;
using Kelvane.Engine.Logging;

namespace Kelvane.DeviceSdk.Support;

/// <summary>
/// Opens links in the desktop's browser. Only absolute http and https addresses are opened, and the system opener
/// gets the address as its one argument without a shell, so no text can become a command.
/// </summary>
public static class LinkOpener
{
    /// <summary>The program that opens an address with the user's preferred application.</summary>
    public const string SystemOpener = "xdg-open";

    /// <summary>True when <paramref name="text"/> is an absolute http or https address (the only links opened).</summary>
    public static bool TryGetOpenableUri(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Starts the system opener with <paramref name="uri"/> as its one argument; failures are logged.</summary>
    public static void OpenWithSystem(Uri uri, EngineLog log)
    {
        var start = new ProcessStartInfo(SystemOpener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"DeviceSdk>> {SystemOpener} could not be started ({ex.Message}); the link was not opened.");
        }
    }
}
