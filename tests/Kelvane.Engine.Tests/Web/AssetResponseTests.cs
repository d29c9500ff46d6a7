/*
 * Checks how an answer body turns into an engine asset or into a data error. A loopback server
 * holds the answer, the test engine runs the request to its end, and the test casts the request's
 * handler to the type that carries the decoded asset. The handler is read before the request is
 * disposed at the end of the test.
 */
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;
using Kelvane.TestSupport.Http;

namespace Kelvane.Engine.Tests.Web;

public sealed class AssetResponseTests : IDisposable
{
    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _test.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_image_answer_decodes_to_a_texture(bool nonReadable)
    {
        _server.Serve("/art/icon.png", LoopbackAnswer.Bytes(TestImages.Gradient(5, 3)));

        using var request = _test.Complete(WebRequest.GetTexture(_server.Url("/art/icon.png"), nonReadable));

        var texture = ((DownloadHandlerTexture)request.DownloadHandler!).Texture!;
        Assert.Equal((5, 3, !nonReadable), (texture.Width, texture.Height, texture.IsReadable));
        // Pixels are read just in the readable case. (4, 2) is the last column and last row of the
        // 5 by 3 texture, so a wrong size or row order is likely to show.
        if (!nonReadable) Assert.Equal(new Color32(4, 2, 7, 255), texture.GetPixel32(4, 2));
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_body_that_is_no_image_is_a_data_error_naming_the_address_without_query()
    {
        _server.Serve("/art/icon.png", LoopbackAnswer.Text("<html>maintenance</html>"));

        using var request = _test.Complete(WebRequest.GetTexture(_server.Url("/art/icon.png?ran=1")));

        Assert.Equal((true, false, false), (request.IsDataError, request.IsNetworkError, request.IsHttpError));
        // The request was sent with ?ran=1, yet the error must go straight from the path to the
        // colon.
        Assert.StartsWith(_server.Url("/art/icon.png") + ": ", request.Error);
        Assert.Null(((DownloadHandlerTexture)request.DownloadHandler!).Texture);
    }

    [Fact]
    public void A_sound_answer_decodes_to_a_clip_with_the_callers_name()
    {
        _server.Serve("/sound/click.wav", LoopbackAnswer.Bytes(TestSounds.Silence(0.5f)));

        using var request = _test.Complete(WebRequest.GetAudioClip(_server.Url("/sound/click.wav"), "sound/click"));

        var clip = ((DownloadHandlerAudioClip)request.DownloadHandler!).AudioClip!;
        Assert.Equal(("sound/click", 0.5f), (clip.Name, clip.Length));
    }
}
