using Kelvane.Content;
using Kelvane.Engine.Web;

namespace CustomDownloader;

/// <summary>
/// One GET into memory, sent at once. An error status ends the wait as soon as it arrives; at the end, an error
/// status, a broken transfer or one that ended without a status count as errors. Otherwise <see cref="Data"/>
/// holds the body, empty for an empty answer.
/// </summary>
public sealed class SimpleDownload : BaseDownloader
{
    private readonly WebRequest _request;
    private bool _isLoading = true;
    private byte[]? _data;

    /// <param name="limits">Time-outs, body cap and redirect rule; none for the defaults.</param>
    public SimpleDownload(string url, TransferLimits? limits = null)
    {
        _request = WebRequest.Get(url);
        if (limits is not null) _request.Limits = limits;
        _request.SetRequestHeader("Accept-Encoding", "");
        _request.Send();
    }

    public byte[]? Data => _data;

    /// <summary>What went wrong, once <see cref="BaseDownloader.isError"/> is set: the status when one arrived, and the error.</summary>
    public string Error => _isError ? ContentRequests.Outcome(_request) : "";

    public override bool KeepWaiting
    {
        get
        {
            if (!_isLoading) return false;
            if (!_request.IsDone)
            {
                if (!_request.IsHttpError) return true;
                _isError = true;
            }
            else if (_request.IsHttpError || _request.IsNetworkError || _request.ResponseCode <= 0) _isError = true;
            else _data = _request.DownloadHandler?.Data ?? [];
            _isLoading = false;
            return false;
        }
    }

    /// <summary>Aborts a running transfer and releases its buffer.</summary>
    public override void Dispose() => _request.Dispose();
}
