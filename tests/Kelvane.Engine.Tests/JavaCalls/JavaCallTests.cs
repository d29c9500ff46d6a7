/*
 * Tests calling Java classes by name, with C# delegates answering. A JavaMethodTable maps method
 * names to delegates and is registered in JavaRegistry.Current; a call then goes from JavaClass
 * through its "instance" field to a JavaObject, whose Call runs the delegate and checks the result
 * against the requested type. The constructor registers the ads table after the field initialisers
 * have created the test engine. Calls that can't be served end in a JavaCallException whose
 * message names the failing part.
 */
using Kelvane.Engine.JavaCalls;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.JavaCalls;

public class JavaCallTests : IDisposable
{
    private const string Ads = "com.common.android.ads.AdsManager";
    private const string Analytics = "com.common.android.analyticscenter.AnalyticsManager";

    private readonly TestEngine _test = new();
    private readonly List<string> _calls = [];
    private readonly JavaMethodTable _ads = new(Ads);

    public JavaCallTests()
    {
        // On registers a method with a result, OnVoid one without, so asking removeAd for a bool
        // fails. The cast in showAd unboxes an int and no other type, which is why the argument
        // 1.5 is refused.
        _ads.On("showAd", args =>
            {
                Record("showAd", args);
                return (int)args[0]! == 1;
            })
            .OnVoid("removeAd", args => Record("removeAd", args))
            .On("getAdBannerWidth", _ => 320)
            .On("densityScale", _ => 2.5f)
            .On("getAppName", _ => "Kelvane")
            .On("echo", args => args[0])
            .On("fail", _ => throw new IOException("disk gone"));
        JavaRegistry.Current.RegisterSingleton(_ads);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The class must be registered, or the JavaClass constructor throws before the field is read.
    /// </summary>
    private static JavaObject Instance(string className) =>
        new JavaClass(className).GetStatic<JavaObject>("instance");

    /// <summary>
    /// Notes the runtime type next to each value, so a changed boxing would show: the int 1 gives
    /// "showAd(Int32 1)".
    /// </summary>
    private void Record(string method, object?[] args) =>
        _calls.Add($"{method}({string.Join(", ", args.Select(a => a is null ? "null" : $"{a.GetType().Name} {a}"))})");

    [Fact]
    public void The_singleton_answers_calls_by_name_with_typed_results()
    {
        var ads = Instance(Ads);
        Assert.True(ads.Call<bool>("showAd", 1));
        Assert.False(ads.Call<bool>("showAd", 2));
        ads.Call("removeAd", 3);
        Assert.Equal(320, ads.Call<int>("getAdBannerWidth"));
        Assert.Equal(2.5f, ads.Call<float>("densityScale"));
        Assert.Equal("Kelvane", ads.Call<string>("getAppName"));
        Assert.Equal(["showAd(Int32 1)", "showAd(Int32 2)", "removeAd(Int32 3)"], _calls);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(7L)]
    [InlineData(0.5f)]
    [InlineData(true)]
    [InlineData("text")]
    [InlineData(null)]
    public void Boxed_arguments_reach_the_provider_as_they_were_given(object? argument)
    {
        var echoed = Instance(Ads).Call<object?>("echo", argument);
        Assert.Equal(argument, echoed);
        // Compares types as well as values, so an int that came back as a long would be noticed. A
        // null argument has no type, hence the conditional access on both sides.
        Assert.Equal(argument?.GetType(), echoed?.GetType());
        var bytes = new byte[] { 1, 2 };
        // Same demands the identical array, so a copy with equal bytes would fail.
        Assert.Same(bytes, Instance(Ads).Call<byte[]>("echo", [bytes]));
    }

    [Fact]
    public void A_hash_map_filled_by_put_is_passed_to_a_provider()
    {
        // Filled by the delegate during the call. The map is argument 1, after the event name, and
        // arrives wrapped in a JavaObject whose Implementation holds the entries.
        IReadOnlyDictionary<object, object?>? received = null;
        JavaRegistry.Current.RegisterSingleton(new JavaMethodTable(Analytics).OnVoid("sendEventByMap", args =>
            received = ((JavaHashMap)((JavaObject)args[1]!).Implementation).Entries));

        var map = new JavaObject("java.util.HashMap");
        // As in Java, put returns the value it replaces: null for a new key, then "cake" once
        // "pie" takes its place. Replacing adds no entry, so the size stays 2.
        Assert.Null(map.Call<string>("put", "food_id", "cake"));
        map.Call("put", "download_time", "120");
        Assert.Equal("cake", map.Call<string>("put", "food_id", "pie"));
        Assert.Equal(2, map.Call<int>("size"));
        Instance(Analytics).Call("sendEventByMap", "download_completed", map);

        Assert.Equal(new Dictionary<object, object?> { ["food_id"] = "pie", ["download_time"] = "120" }, received);
    }

    [Fact]
    public void The_current_activity_is_the_registered_one()
    {
        // Must come before the assignment below, as reading the activity throws while none is
        // registered.
        Assert.Throws<JavaCallException>(() => JavaClass.CurrentActivity);
        JavaRegistry.Current.Activity = new JavaMethodTable("activity")
            .OnVoid("quitGame", args => Record("quitGame", args))
            .OnVoid("setCanShowAd", args => Record("setCanShowAd", args));
        JavaClass.CurrentActivity.Call("setCanShowAd", false);
        JavaClass.CurrentActivity.Call("quitGame");
        Assert.Equal(["setCanShowAd(Boolean False)", "quitGame()"], _calls);
    }

    [Fact]
    public void Static_methods_go_to_the_class_statics()
    {
        const string ready = "com.common.android.utils.QnSDK";
        // Statics are registered apart from singletons, and CallStatic reaches them without an
        // "instance" field.
        JavaRegistry.Current.RegisterStatics(ready, new JavaMethodTable(ready).On("isReady", _ => true));
        Assert.True(new JavaClass(ready).CallStatic<bool>("isReady"));
    }

    /// <summary>
    /// The actions are stored here and run inside the test, after the constructor has registered
    /// the ads table they need. Argument positions in messages count from 1, so "Argument 1" is
    /// args[0].
    /// </summary>
    public static TheoryData<string, Action> Failures => new()
    {
        { "Java class \"com.example.Missing\" is not available.", () => _ = new JavaClass("com.example.Missing") },
        { "Java class \"com.example.Missing\" is not available.", () => _ = new JavaObject("com.example.Missing") },
        {
            $"Java class \"{Ads}\" has no static field \"shared\".",
            () => new JavaClass(Ads).GetStatic<JavaObject>("shared")
        },
        {
            $"Java class \"{Ads}\" has no method \"showAds\" taking 1 argument(s).",
            () => Instance(Ads).Call("showAds", 1)
        },
        { "Argument 1 of \"showAd\"", () => Instance(Ads).Call("showAd", 1.5) },
        { "\"getAppName\" of \"" + Ads + "\" gave a String, not Int32.", () => Instance(Ads).Call<int>("getAppName") },
        { "\"removeAd\" of \"" + Ads + "\" gave nothing, not Boolean.", () => Instance(Ads).Call<bool>("removeAd", 1) },
        { "Java method \"fail\" of \"" + Ads + "\" failed: disk gone", () => Instance(Ads).Call("fail") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_throw_a_java_call_exception_that_says_what_failed(string message, Action call)
    {
        var error = Assert.Throws<JavaCallException>(call);
        // Some rows give just the beginning of the message, such as "Argument 1 of".
        Assert.StartsWith(message, error.Message);
    }
}
