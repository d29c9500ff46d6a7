using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;

namespace Kelvane;

/// <summary>
/// Passes every exception the engine logs (and every unhandled exception of the process) to analytics as the
/// event "exception" and to the phone SDK's exception recorder; in test mode it shows the trace as a toast instead.
/// Reporting never raises or reports another exception.
/// </summary>
public sealed class Report : Behaviour
{
    private const int StackTraceEventLength = 99;

    /// <summary>How long a dying thread waits for the engine's thread to send its report.</summary>
    private static readonly TimeSpan ReportWait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, string> _info = new(StringComparer.Ordinal);
    private bool _reporting;

    public bool isTest { get; private set; }

    protected override void Start()
    {
        isTest = PluginManager.Instance.internalSDk.isTestMode();
        Engine.Log.MessageReceived += OnLogMessage;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    protected override void OnDestroy()
    {
        Engine.Log.MessageReceived -= OnLogMessage;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
    }

    /// <summary>
    /// An exception no code caught, on any thread. The hub and the SDK are used on the engine's thread only, so
    /// one from another thread is queued there; that thread waits a moment for the report, as the process ends
    /// once the handlers return.
    /// </summary>
    internal void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception exception) return;
        var entry = new LogEntry(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}",
            StackTraceFormatter.Format(exception));
        if (Environment.CurrentManagedThreadId == Engine.MainThread)
        {
            Handle(entry);
            return;
        }
        using var reported = new ManualResetEventSlim();
        Engine.Inbox.Post(() =>
        {
            Handle(entry);
            reported.Set();
        });
        reported.Wait(ReportWait);
    }

    private void OnLogMessage(LogEntry entry)
    {
        if (entry.Type == LogType.Exception) Handle(entry);
    }

    private void Handle(LogEntry entry)
    {
        if (_reporting) return;
        _reporting = true;
        try
        {
            Send(entry);
        }
        catch (Exception)
        {
            // A failure while reporting is dropped: reporting it would loop back here.
        }
        finally
        {
            _reporting = false;
        }
    }

    private void Send(LogEntry entry)
    {
        var hub = PluginManager.Instance;
        if (isTest)
        {
            hub.internalSDk.makeToast(entry.StackTrace + "\n" + entry.StackTrace);
            return;
        }
        _info.Clear();
        _info["stackTrace"] = entry.StackTrace.Length > StackTraceEventLength
            ? entry.StackTrace[..StackTraceEventLength]
            : entry.StackTrace;
        hub.analyticsPlugin.SendEvent("exception", _info);
        var (name, message) = SplitMessage(entry.Text);
        hub.internalSDk.RecordCustomException(name, message, entry.StackTrace);
    }

    /// <summary>"Name: message" into its two trimmed pieces; without a ":" the name is "Exception".</summary>
    internal static (string Name, string Message) SplitMessage(string text)
    {
        var colon = text.IndexOf(':');
        return colon < 0 ? ("Exception", text) : (text[..colon].Trim(), text[(colon + 1)..].Trim());
    }
}
