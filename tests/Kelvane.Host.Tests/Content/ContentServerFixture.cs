using Kelvane.Content;
using Kelvane.Engine.Storage;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Host.Tests.Content;

/// <summary>
/// A test engine with a data directory and a real loopback content server serving a folder laid out as
/// "android/test/&lt;version&gt;/...", an updater pointed at it, and recorded callbacks and analytics events.
/// Changes process-wide switches: use it in the process-wide state collection only.
/// </summary>
public sealed class ContentServerFixture : IDisposable
{
    public const int Version = 3;

    public ContentServerFixture()
    {
        Engine.Engine.Platform.PersistentDataPath = Dir.Combine("data");
        Directory.CreateDirectory(Dir.Combine("data"));
        Directory.CreateDirectory(Dir.Combine("server"));
        Server = new LoopbackHttpServer(Dir.Combine("server"));
        Services = new FakeServices().Install();
        AppConst.SetConfig($$"""{"wrapVersion": {{Version}}}""");
        AppConst.UpdateMode = true;
        AppConst.DebugMode = true;
        Updater = AppUpdateAndDownloader.Instance;
        Updater.BuiltInServers = [new ConfigUrls { url = Server.BaseUrl + "/", slash = "/" }];
        Updater.Preferences = PreferenceStore.InDirectory(Dir.Combine("data"));
        Updater.OnComplete = app => Calls.Add("complete:" + app);
        Updater.OnFail = app => Calls.Add("fail:" + app);
        Updater.OnNoUpdate = () => Calls.Add("noupdate");
        Updater.OnProgress = Progress.Add;
    }

    public TestEngine Engine { get; } = new();

    public TempDirectory Dir { get; } = new();

    public LoopbackHttpServer Server { get; }

    public FakeServices Services { get; }

    public AppUpdateAndDownloader Updater { get; }

    public List<string> Calls { get; } = [];

    public List<float> Progress { get; } = [];

    public string Root => $"android/test/{Version}/";

    public string Data(string relative) => Dir.Combine("data", relative);

    public string Serve(string relative, string content) => Dir.Write("server/" + Root + relative, content);

    public string Serve(string relative, byte[] content) => Dir.WriteFile("server/" + Root + relative, content);

    /// <summary>Serves a package and its descriptor ("md5|size").</summary>
    public void ServePackage(string name, byte[] zip)
    {
        Serve(name, zip);
        Serve(name + ".txt", Util.md5file(Dir.Combine("server", Root + name)) + "|" + zip.Length);
    }

    /// <summary>The list line of a file with this content.</summary>
    public static string Line(string path, string content) => path + "|" + Util.md5(content);

    public IEnumerable<string> RequestedPaths => Server.Requests.Select(r => r.Path);

    /// <summary>Runs frames until a final callback (complete, fail or no update) arrived.</summary>
    public void RunToOutcome(int outcomes = 1)
    {
        Assert.True(Engine.RunUntilReal(() => Calls.Count >= outcomes, TimeSpan.FromSeconds(30)),
            "no outcome; calls so far: " + string.Join(", ", Calls));
        Engine.RunFrames(5);
    }

    public void Dispose()
    {
        Updater.CancelDownload();
        Engine.RunFrames(2);
        Server.Dispose();
        Dir.Dispose();
        Engine.Dispose();
    }
}
