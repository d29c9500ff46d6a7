/*
 * Checks that the loopback server used by other tests maps request paths to files below its root
 * folder and answers 404 for the rest.
 */
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Engine.Tests.Web;

public sealed class LoopbackServerTests : IDisposable
{
    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly TempDirectory _root = new();

    public void Dispose()
    {
        _root.Dispose();
        _test.Dispose();
    }

    [Theory]
    [InlineData("/android/mainapp.txt", 200)]
    [InlineData("/android/%2E%2E/android/mainapp.txt", 200)]
    [InlineData("/android/none.txt", 404)]
    [InlineData("/%2E%2E/outside.txt", 404)]
    [InlineData("/android/%2E%2E/%2E%2E/outside.txt", 404)]
    public void Files_are_served_from_the_folder_and_nothing_outside_it(string path, int status)
    {
        _root.WriteFile("served/android/mainapp.txt", "3"u8.ToArray());
        // This file does exist, one level above the served folder, so handing it out would give
        // 200 and fail the row. "%2E%2E" is an escaped "..": the second row climbs out of android
        // and back in, which stays inside.
        _root.WriteFile("outside.txt", "no"u8.ToArray());
        using var server = new LoopbackHttpServer(_root.Combine("served"));

        using var request = _test.Complete(WebRequest.Get(server.Url(path)));

        Assert.Equal(status, request.ResponseCode);
        if (status == 200) Assert.Equal("3", request.DownloadHandler!.Text);
    }
}
