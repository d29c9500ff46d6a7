/*
 * Stands in for the phone SDK by registering Java method tables that log calls and give scripted
 * answers. The constructor registers a table for each of five Java classes; RecordingTable fills
 * them with handlers that pass through Record into Calls. Tests queue results in ShowAnswers
 * beforehand and afterwards read Calls or CountOf.
 */
using Kelvane.Engine;
using Kelvane.Engine.JavaCalls;

namespace Kelvane.Host.Tests.Platform;

/// <summary>
/// A scripted phone SDK for the hub's tests: records every call as "Class.method(args)" and answers "showAd" from a
/// queue (true when empty).
/// </summary>
internal sealed class FakeSdk
{
    public FakeSdk(GameEngine engine)
    {
        engine.Platform.Platform = Kelvane.Engine.Platform.AppPlatform.Android;
        var registry = JavaRegistry.Of(engine);
        // On is called again for ShowAd after the recording handlers are in place, to give it an
        // answer. The new handler therefore records the call itself; Record returns true, so the
        // result is that of NextShow.
        registry.RegisterSingleton(Service(QVXAdsAdapter.JavaClass)
            .On(QVXAdsAdapter.ShowAd, args => Record(QVXAdsAdapter.JavaClass, QVXAdsAdapter.ShowAd, args) && NextShow()));
        // This handler does not call Record, so queries for the debug flag add no entry to Calls.
        registry.RegisterSingleton(Service(QVXInternalAdapter.JavaClass)
            .On(QVXInternalAdapter.IsDebug, _ => false));
        registry.RegisterSingleton(Service(QVXAnalyticsAdapter.JavaClass));
        registry.RegisterSingleton(Service(QVXPermissionAdapter.JavaClass));
        registry.RegisterSingleton(Service(ReadyNotice.JavaClass));
    }

    public List<string> Calls { get; } = [];

    public Queue<bool> ShowAnswers { get; } = new();

    /// <summary>
    /// Matching on the dot and the opening parenthesis counts whole method names: "showAd" does not
    /// count "showAdLater(".
    /// </summary>
    public int CountOf(string method) => Calls.Count(c => c.Contains("." + method + "(", StringComparison.Ordinal));

    private bool NextShow() => ShowAnswers.Count == 0 || ShowAnswers.Dequeue();

    private bool Record(string javaClass, string method, object?[] args)
    {
        // Keeps what follows the last dot of the class name: class "a.b.Ads", method "load" and
        // arguments 1 and "x" give "Ads.load(1,x)". A null argument leaves an empty place.
        Calls.Add($"{javaClass[(javaClass.LastIndexOf('.') + 1)..]}.{method}({string.Join(",", args)})");
        return true;
    }

    /// <summary>A service whose every method is recorded; specific answers are added with On.</summary>
    private JavaMethodTable Service(string javaClass) => new RecordingTable(javaClass, this).Table;

    private sealed class RecordingTable
    {
        public RecordingTable(string javaClass, FakeSdk owner)
        {
            Table = new JavaMethodTable(javaClass);
            // The handler's answer is null in either case; the conditional is there for the call
            // to Record. A table gets the names of all five classes, not just its own.
            foreach (var method in MethodNames())
                Table.On(method, args => owner.Record(javaClass, method, args) ? null : null);
        }

        public JavaMethodTable Table { get; }

        /// <summary>
        /// Reads the method names from the public constants of the adapter types, so a new constant
        /// is recorded without a change here. Such a constant must be a string or the cast throws;
        /// JavaClass is left out because it names the class, not a method.
        /// </summary>
        private static IEnumerable<string> MethodNames() =>
            new[] { typeof(QVXInternalAdapter), typeof(QVXAdsAdapter), typeof(QVXAnalyticsAdapter), typeof(QVXPermissionAdapter), typeof(ReadyNotice) }
                .SelectMany(t => t.GetFields())
                .Where(f => f.IsLiteral && f.Name != "JavaClass")
                .Select(f => (string)f.GetRawConstantValue()!)
                .Distinct();
    }
}
