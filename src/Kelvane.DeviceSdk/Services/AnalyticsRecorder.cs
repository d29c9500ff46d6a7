using System.Globalization;
using System.Text.Json;
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// Keeps the analytics calls the stand-in receives: one JSON object per line in "analytics.jsonl" in the data
/// directory ({"time", "call", then the call's own fields}), and one log line each.
/// </summary>
internal sealed class AnalyticsRecorder(GameEngine engine, string dataDirectory)
{
    public const string FileName = "analytics.jsonl";

    public string FilePath { get; } = Path.Combine(dataDirectory, FileName);

    public void Record(string call, Action<Utf8JsonWriter> fields, string summary)
    {
        engine.Log.Info($"DeviceSdk>> analytics {call}: {LogText.Safe(summary)}");
        var line = JsonText.Object(w =>
        {
            w.WriteString("time", engine.Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("call", call);
            fields(w);
        });
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"DeviceSdk>> {FilePath} could not be written ({ex.Message}); the {call} record is only logged.");
        }
    }
}
