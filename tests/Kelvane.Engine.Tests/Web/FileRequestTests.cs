/*
 * Checks that web requests also read local files, reporting success as status 200 and failure as a
 * network error with status 0, and that an address with an unsupported scheme ends the same way as
 * a failed transfer.
 */
using Kelvane.Engine.Web;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Web;

public sealed class FileRequestTests : IDisposable
{
    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly TempDirectory _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        _test.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("file://")]
    [InlineData("file:///")]
    public void A_file_is_read_by_plain_path_and_by_file_address(string prefix)
    {
        var path = _folder.WriteFile("StreamingAssets/mainapp.txt", "3\n"u8.ToArray());

        using var request = _test.Complete(WebRequest.Get(prefix + path));

        Assert.Equal((200, false, "3\n"), (request.ResponseCode, request.IsNetworkError, request.DownloadHandler!.Text));
    }

    [Fact]
    public void A_missing_file_is_a_network_error_with_a_text_and_no_status()
    {
        using var request = _test.Complete(WebRequest.Get("file://" + _folder.Combine("none.txt")));

        Assert.Equal((0, true, false), (request.ResponseCode, request.IsNetworkError, request.IsHttpError));
        Assert.StartsWith("Cannot read file", request.Error);
    }

    [Fact]
    public void An_address_of_another_scheme_is_refused()
    {
        using var request = _test.Complete(WebRequest.Get("ftp://host/a.zip"));

        Assert.Equal((true, WebErrors.UnsupportedAddress), (request.IsNetworkError, request.Error));
    }
}
