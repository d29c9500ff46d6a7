using Kelvane.Content;
using A = Kelvane.QVXAnalyticsAdapter;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Analytics sessions and events of the phone SDK.</summary>
[LuaBound]
public sealed class AnalyticsSDKScript : IAnalyticsEvents
{
    private readonly NativeService _sdk = A.Instance.Service;

    public void StartSession(int types) => _sdk.Call(A.StartSession, types);

    public void StartAllSessions() => _sdk.Call(A.StartAllSessions);

    public void EndSession() => _sdk.Call(A.EndSession);

    public void SendEvent(string action, string label) => _sdk.Call(A.SendEvent, action, label);

    public void SendEvent(string category, string action, string label, long value) =>
        _sdk.Call(A.SendEvent, category, action, label, value);

    public void SendScreenEvent(string screen) => _sdk.Call(A.SendScreenEvent, screen);

    /// <summary>An event with a text map, passed to the SDK as a new map (the caller may reuse its own).</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> map)
    {
        if (!NativeService.OnPhone) return;
        _sdk.Call(A.SendEventByMap, eventName, NativeService.ToJavaMap(map));
    }

    public void SendSubAppName(string name) => _sdk.Call(A.SetSubAppName, name);

    public void SetDebugMode(bool debug) => _sdk.Call(A.SetDebugMode, debug);

    public bool GetDebugMode() => _sdk.Get(A.GetDebugMode, true);

    public void SetUserProperty(string key, string value) => _sdk.Call(A.SetUserProperties, key, value);
}
