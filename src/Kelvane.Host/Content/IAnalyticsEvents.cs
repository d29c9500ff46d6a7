namespace Kelvane.Content;

/// <summary>The analytics calls that content code makes into the phone SDK wrapper.</summary>
public interface IAnalyticsEvents
{
    /// <summary>A two-text event (action, label).</summary>
    void SendEvent(string action, string label);

    /// <summary>
    /// An event with a text map. The map may be reused by the caller after the call returns, so an implementation
    /// that keeps it must copy it.
    /// </summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> map);
}
