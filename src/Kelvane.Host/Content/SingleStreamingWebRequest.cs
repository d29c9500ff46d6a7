using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Web;

namespace CustomDownloader;

/// <summary>
/// One GET streamed into one file, starting at once. The target is created anew (its folder must exist). Waiting
/// ends when the request is done or answers with a status other than 200; an error status, and a transfer that
/// breaks or ends without a status, count as errors. With a known size the transfer stops at it: a longer
/// announced length is refused, a longer body cut off as an error. The target is left for the caller to check or
/// delete.
/// </summary>
public sealed class SingleStreamingWebRequest : BaseCustomWebRequest
{
    private readonly EngineLog _log;
    private readonly string _webUrl;
    private readonly Stream? _fs;
    private readonly WebRequest? _request;
    private readonly SingleStreamingDownloader? _handler;
    private bool _finished;

    /// <param name="limits">Time-outs and redirect rule; none for the defaults. The size cap is <paramref name="totalSize"/>.</param>
    public SingleStreamingWebRequest(string webUrl, string localFile, int totalSize, TransferLimits? limits = null)
    {
        var engine = GameEngine.Current;
        _log = engine.Log;
        _webUrl = webUrl;
        try
        {
            if (File.Exists(localFile)) File.Delete(localFile);
            _fs = ContentDisk.For(engine).Create(localFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("SingleStreamingWebRequest: cannot create " + localFile + ": " + e.Message);
            _isError = true;
            _finished = true;
            return;
        }
        _handler = new SingleStreamingDownloader(_fs, totalSize);
        _request = new WebRequest(webUrl, _handler)
        {
            Limits = (limits ?? TransferLimits.Default) with { MaxBodyBytes = Math.Max(0, totalSize) },
        };
        _handler.Request = _request;
        _request.SetRequestHeader("Accept-Encoding", "");
        _request.Send();
    }

    public override float Progress => _handler?.Progress ?? 0f;

    public override bool KeepWaiting
    {
        get
        {
            if (_finished || _request is null) return false;
            ReportProgress();
            var status = _request.ResponseCode;
            if (!_request.IsHttpError && (status <= 0 || status == 200))
            {
                if (!_request.IsDone) return true;
                if (_request.IsNetworkError || status != 200)
                    Fail("SingleStreamingWebRequest: transfer of " + LogSafe.Address(_webUrl) + " failed (" +
                         ContentRequests.Outcome(_request) + ")");
                _finished = true;
                return false;
            }
            Fail("SingleStreamingWebRequest:" + status);
            _log.Warning("SingleStreamingWebRequest: status " + status + " from " + LogSafe.Address(_webUrl));
            _finished = true;
            return false;
        }
    }

    /// <summary>Closes the file and disposes the request; failures of either are ignored.</summary>
    public override void Dispose()
    {
        try
        {
            _request?.Dispose();
        }
        catch (Exception)
        {
            // Disposing only releases; nothing depends on its outcome.
        }
        try
        {
            _fs?.Dispose();
        }
        catch (IOException)
        {
            // The bytes already written stay; the caller checks the file.
        }
    }

    private void Fail(string text)
    {
        _log.Error(text);
        _isError = true;
    }

    private void ReportProgress()
    {
        try
        {
            OnProgress?.Invoke(Progress);
        }
        catch (Exception e)
        {
            _log.Exception(e);
        }
    }
}
