/*
 * Names the analytics methods on the Java side and holds the service object bound to that class.
 * The strings must keep the Java spelling and case, as a mismatch compiles all the same.
 */
namespace Kelvane;

/// <summary>The Java method names of the analytics class.</summary>
public sealed class QVXAnalyticsAdapter
{
    public const string JavaClass = "com.common.android.analyticscenter.AnalyticsManager";
    public const string StartSession = "startSession";
    public const string StartAllSessions = "startAllSessions";
    /// <summary>
    /// The internal-services adapter has a constant with this same text, so the Service it is
    /// called on decides which class receives it.
    /// </summary>
    public const string EndSession = "endSession";
    public const string SendEvent = "sendEvent";
    public const string SendScreenEvent = "sendScreenEvent";
    public const string SendEventByMap = "sendEventByMap";
    public const string SetSubAppName = "setSubAppName";
    public const string SetDebugMode = "setDebugMode";
    public const string GetDebugMode = "getDebugMode";
    public const string SetUserProperties = "setUserProperties";

    public static QVXAnalyticsAdapter Instance { get; } = new();

    public NativeService Service { get; } = new(JavaClass);
}
